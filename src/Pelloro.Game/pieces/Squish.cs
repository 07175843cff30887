using System.Collections;
using System.Numerics;

namespace Pelloro;

/// <summary>
/// The squish of a soft look on a hard impact (balls, mini balls, balloons, power-ups): out of round, bouncing
/// back to round within a second.
/// </summary>
public static class Squish
{
    /// <summary>How far out of round an impact at <paramref name="speed"/> puts the look: up to 10 %, full at speed 40.</summary>
    public static float Depth(float speed) => VXLerp.EaseInCubic(0, 0.1f, VXMath.ProgressInIntervall(speed, 0, 40), 1);

    /// <summary>
    /// Eases <paramref name="scaleObject"/> from (startWidth, startHeight, 1) back to round at each frame's end;
    /// <paramref name="step"/> gives what a frame adds to the elapsed time, since some looks count physics steps
    /// and others the frame's time.
    /// </summary>
    public static IEnumerator Bounce(Transform? scaleObject, float startWidth, float startHeight, Func<float> step)
    {
        for (var ease = new Tween(1); ease.Next(step(), out float t);)
        {
            if (scaleObject)
                scaleObject!.LocalScale = new Vector3(VXLerp.EaseOutBounce(startWidth, 1, t, 1), VXLerp.EaseOutBounce(startHeight, 1, t, 1), 1);
            yield return Wait.EndOfFrame;
        }
        if (scaleObject)
            scaleObject!.LocalScale = Vector3.One;
    }
}
