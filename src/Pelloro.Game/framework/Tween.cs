using System.Collections;

namespace Pelloro;

/// <summary>
/// An ease on the host's scaled clock, yielded from a routine: the step is given the time since the start, 0 first
/// and never past the length, once a frame; the routine goes on in the frame the length is reached, so the caller
/// sets the end value itself (not every ease ends on its curve's last value).
/// </summary>
public static class Tween
{
    /// <summary>Steps at each frame's end, after the frame has been laid out.</summary>
    public static IEnumerator Run(float duration, Action<float> step) => Steps(duration, step, Wait.EndOfFrame);

    /// <summary>Steps once a frame in the routine pass.</summary>
    public static IEnumerator RunEachFrame(float duration, Action<float> step) => Steps(duration, step, null);

    private static IEnumerator Steps(float duration, Action<float> step, object? wait)
    {
        float elapsed = 0;
        while (elapsed < duration)
        {
            step(elapsed);
            yield return wait;
            elapsed = Math.Min(duration, elapsed + Time.FrameTime);
        }
    }
}
