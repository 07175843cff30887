using System.Collections;

namespace Pelloro;

/// <summary>A rolling or sliding loop faded out over physics steps; the source keeps playing silently.</summary>
public static class VolumeFade
{
    public static IEnumerator Out(AudioSource? source, float seconds)
    {
        if (source is null)
            yield break;
        float start = source.Volume;
        for (var ease = new Tween(seconds); ease.Next(Time.UnscaledFixedStep, out float t);)
        {
            source.Volume = VXLerp.EaseInCubic(start, 0, t, seconds);
            yield return Wait.EndOfFrame;
        }
        source.Volume = 0;
    }
}
