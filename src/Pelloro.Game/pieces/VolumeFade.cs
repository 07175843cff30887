using System.Collections;

namespace Pelloro;

/// <summary>A rolling or sliding loop faded out over physics steps; the source keeps playing silently.</summary>
public static class VolumeFade
{
    public static IEnumerator Out(AudioSource? source, float seconds)
    {
        if (source is null)
            yield break;
        float start = source.Volume, elapsed = 0;
        while (elapsed < seconds)
        {
            source.Volume = VXLerp.EaseInCubic(start, 0, elapsed, seconds);
            yield return Wait.EndOfFrame;
            elapsed = MathF.Min(seconds, elapsed + Time.UnscaledFixedStep);
        }
        source.Volume = 0;
    }
}
