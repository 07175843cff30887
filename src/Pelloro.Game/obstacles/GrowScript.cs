using System.Collections;
using System.Numerics;

namespace Pelloro;

/// <summary>A change of the ball's size for a while: it grows (or shrinks) to its size, and returns to the normal size at the end.</summary>
public class GrowScript : PowerScript
{
    /// <summary>The ball's normal scale.</summary>
    private const float NormalSize = 4f;

    /// <summary>Template: the ball's scale while the power lasts.</summary>
    public float size = NormalSize;

    public void StartPower(BallScript ball, int totalSteps)
    {
        Begin(ball, totalSteps);
        StartRoutine(nameof(Scale_CR), size);
    }

    /// <summary>Back to the normal size; the power object stays on the ball.</summary>
    public override void EndPower() => StartRoutine(nameof(Scale_CR), NormalSize);

    public IEnumerator Scale_CR(float targetSize)
    {
        if (!ball)
            yield break;
        var target = ball!.Transform;
        float start = target.LocalScale.X;
        for (var ease = new Tween(0.5f); ease.Next(out float t);)
        {
            target.LocalScale = new Vector3(VXLerp.EaseOutBounce(start, targetSize, t, 0.5f));
            yield return Wait.EndOfFrame;
        }
        target.LocalScale = new Vector3(targetSize);
    }
}
