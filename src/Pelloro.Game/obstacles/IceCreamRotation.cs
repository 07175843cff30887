namespace Pelloro;

/// <summary>
/// Turns the scoop's top with a quarter of the ball's rolling, without a jump when the ball's angle wraps. It runs
/// after the frame's updates: the top sits in the ball's look, which the ball turns towards its contact every frame.
/// </summary>
public class IceCreamRotation : Behaviour
{
    public Transform? ball;
    public float factor = 0.25f;
    public float angle;

    protected override void OnLateFrame()
    {
        if (ball is null || ball.IsDestroyed || factor == 0)
            return;
        var up = ball.Up;
        float a = VXMath.GetAngle(up.X, up.Y, false);
        angle += factor * VXMath.FixAngle((a * factor - angle) / factor);
        Transform.Rotation = GameMath.FromEuler(new System.Numerics.Vector3(0, 0, angle));
    }
}
