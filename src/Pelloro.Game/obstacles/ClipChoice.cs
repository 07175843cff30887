namespace Pelloro;

/// <summary>The draw of a clip that should differ from the one a source holds.</summary>
internal static class ClipChoice
{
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
