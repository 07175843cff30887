namespace Pelloro;

/// <summary>The draw of a clip that should differ from the one a source holds.</summary>
internal static class ClipChoice
{
    /// <summary>The hit clips a surface tag calls for; none for a tag that has no hit sound.</summary>
    public static AudioClip[] ForSurface(string tag, AudioClip[] sand, AudioClip[] wood, AudioClip[] wall) => tag switch
    {
        "soil" => sand,
        "wood" => wood,
        "wall" or "stone" => wall,
        _ => [],
    };

    /// <summary>
    /// Plays a hit from <paramref name="set"/> on <paramref name="source"/>, unless the set is empty or the source
    /// is still playing a clip of another set (<paramref name="lastSet"/>, which the hit then becomes): a hit
    /// never cuts short a different sound.
    /// </summary>
    public static void PlayHit(AudioSource source, AudioClip[] set, ref AudioClip[] lastSet, float volume)
    {
        if (set.Length == 0 || (source.IsPlaying && set != lastSet))
            return;
        lastSet = set;
        source.Clip = Draw(set, source.Clip);
        source.Volume = volume;
        source.Play();
    }

    /// <summary>
    /// A clip of <paramref name="set"/> (seeded draw), drawn again while it is <paramref name="current"/>; a set
    /// without two distinct clips gives its first draw, so the redraw always ends. Null for an empty set.
    /// </summary>
    public static AudioClip? Draw(AudioClip[] set, AudioClip? current)
    {
        if (set.Length == 0)
            return null;
        var clip = set[VXRandom.Range(0, set.Length, false)];
        if (clip != current || !HasOther(set, current))
            return clip;
        while (clip == current)
            clip = set[VXRandom.Range(0, set.Length, false)];
        return clip;
    }

    private static bool HasOther(AudioClip[] set, AudioClip? current)
    {
        foreach (var clip in set)
            if (clip != current)
                return true;
        return false;
    }
}
