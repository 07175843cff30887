namespace Pelloro;

/// <summary>
/// The draw of a hit or voice clip that should not repeat the clip a source holds. The draws come from the
/// level's seeded generator, so the redraw keeps its sequence; a set that offers nothing else plays its
/// one clip again instead of drawing for ever.
/// </summary>
public static class ClipDraw
{
    /// <summary>A clip of <paramref name="clips"/> other than <paramref name="current"/> when there is one; null for an empty set.</summary>
    public static AudioClip? Different(AudioClip?[]? clips, AudioClip? current)
    {
        if (clips is null || clips.Length == 0)
            return null;
        var clip = Draw(clips);
        if (clip != current || !Array.Exists(clips, c => c != current))
            return clip;
        while (clip == current)
            clip = Draw(clips);
        return clip;
    }

    // The generator's largest values round to 1 in single precision; they count as the last clip.
    private static AudioClip? Draw(AudioClip?[] clips) => clips[Math.Min(VXRandom.Range(0, clips.Length, false), clips.Length - 1)];
}
