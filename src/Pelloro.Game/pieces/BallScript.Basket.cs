/*
 * Ends a ball's run when it enters a basket's goal volume. OnTriggerEnter passes goal-layer
 * triggers on until inBasket is set, and EnterGoal compares the two colours: a match freezes the
 * body and has Rotate_CR ease the ball onto the basket's target, a mismatch reports the ball lost.
 * goalBasket has to be set before Rotate_CR starts, since the routine reads its target first.
 */
using System.Collections;
using System.Numerics;

namespace Pelloro;

public partial class BallScript
{
    private const float RotateTime = 0.75f;

    public void OnTriggerEnter(Collider other)
    {
        var entered = other.SceneObject;
        if (entered.Layer == Layers.SwitchedOffOnTouch)
            entered.SetActive(false);
        if (entered.Layer == goalLayer && !inBasket)
            EnterGoal(entered);
    }

    // A ball enters at most one goal volume in its life; only the colour decides whether it counts.
    private void EnterGoal(SceneObject goal)
    {
        // A goal whose parent has no basket, or a basket without a record, is ignored before
        // inBasket is set, so the ball can still enter another.
        if (goal.Transform.Parent?.SceneObject.GetComponent<BasketScript>() is not { ballItem: { } basketItem } basket)
            return;
        inBasket = true;
        bool correct = basketItem.ballColor == ballItem.ballColor;
        if (correct)
        {
            if (face)
                face!.Happy();
            goalBasket = basket;
            basketItem.isFull = true;
            if (rigidBody)
            {
                rigidBody!.Velocity = Vector3.Zero;
                rigidBody.AngularVelocity = Vector3.Zero;
                rigidBody.IsKinematic = true;
            }
            StartRoutine(nameof(Rotate_CR));
            flamableScript?.FireOff();
            basket.GetComponent<FlamableScript>()?.FireOff();
        }
        else
        {
            GameManager.instance?.BallIsLost(false);
        }
        GameManager.instance?.BallEnteredBasket(this, basketItem, correct);
    }

    /// <summary>Settles the ball into its basket's target point, upright, with a bounce.</summary>
    private IEnumerator Rotate_CR()
    {
        if (goalBasket?.target is not { } target)
            yield break;
        Vector3 up = Transform.Up;
        float startZ = VXMath.FixAngle(-VXMath.GetAngle(up.X, up.Y, true));
        // Keeping the world pose makes startPos the ball's offset from the target, which the
        // bounce then takes to zero.
        Transform.SetParent(target, keepWorld: true);
        Vector3 startPos = Transform.LocalPosition;
        float endX = target.EulerAngles.X;
        float elapsed = 0;
        while (elapsed < RotateTime)
        {
            float x = VXLerp.EaseOutCubic(0, endX, elapsed, RotateTime);
            float z = VXLerp.EaseOutCubic(startZ, 0, elapsed, RotateTime);
            Transform.LocalPosition = VXLerp.EaseOutBounce(startPos, Vector3.Zero, elapsed, RotateTime);
            Transform.EulerAngles = new Vector3(x, 0, z);
            elapsed = MathF.Min(RotateTime, elapsed + Time.FrameTime);
            yield return Wait.EndOfFrame;
        }
        // A 0.02 s frame at 0.74 s clamps elapsed to 0.75 and ends the loop undrawn, so the exact
        // rest position is set here.
        Transform.LocalPosition = Vector3.Zero;
    }
}
