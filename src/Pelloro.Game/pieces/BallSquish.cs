using System.Collections;
using System.Numerics;

namespace Pelloro;

/// <summary>The squish of a ball's look on a hard impact, bouncing back to round within a second of physics steps.</summary>
public static class BallSquish
{
    /// <summary>
    /// Up to 10 % out of round, more for faster impacts (full at speed 40): a player ball narrows towards the
    /// contact and widens across it, a mini ball the other way round.
    /// </summary>
    public static IEnumerator Bounce(Transform? scaleObject, float speed, bool narrowAlongContact)
    {
        float b = VXLerp.EaseInCubic(0, 0.1f, VXMath.ProgressInIntervall(speed, 0, 40), 1);
        float startWidth = narrowAlongContact ? 1 - b : 1 + b, startHeight = narrowAlongContact ? 1 + b : 1 - b;
        float elapsed = 0;
        while (elapsed < 1)
        {
            if (scaleObject is not null)
                scaleObject.LocalScale = new Vector3(VXLerp.EaseOutBounce(startWidth, 1, elapsed, 1), VXLerp.EaseOutBounce(startHeight, 1, elapsed, 1), 1);
            yield return Wait.EndOfFrame;
            elapsed = MathF.Min(1, elapsed + Time.UnscaledFixedStep);
        }
        if (scaleObject is not null)
            scaleObject.LocalScale = Vector3.One;
    }
}
