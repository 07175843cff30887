using System.Numerics;

namespace Pelloro;

/// <summary>The rolling rules player balls and mini balls share; each measures its own speed and board height.</summary>
internal static class BallMotion
{
    private const float StartMoving = 0.5f;
    private const float SlowBelow = 2f;
    private const float SlowPerStep = 0.01f;
    private const float StopBelow = 0.01f;
    private const float ArcTurnLimit = 0.7f;
    private const float ArcLoss = 0.05f;

    /// <summary>
    /// One physics step of the slow-down: a ball counts as moving once faster than 0.5; on the board it then
    /// loses 0.01 of speed a step below speed 2 and stops dead below 0.01 (true in that step). A ball off the
    /// board (on a helix, falling) is not slowed.
    /// </summary>
    public static bool SlowDown(Rigidbody body, Vector3 velocity, ref float speed, bool onBoard, ref bool isMoving)
    {
        if (!isMoving)
        {
            if (speed <= StartMoving)
                return false;
            isMoving = true;
        }
        if (speed < SlowBelow && onBoard)
        {
            speed = MathF.Max(speed - SlowPerStep, 0);
            body.Velocity = GameMath.Normalized(velocity) * speed;
        }
        if (speed >= StopBelow || !onBoard)
            return false;
        body.Velocity = Vector3.Zero;
        speed = 0;
        isMoving = false;
        return true;
    }

    /// <summary>
    /// The speed after an impact on a curved wall: most of what the impact took (<paramref name="speed"/> before,
    /// <paramref name="impactSpeed"/> after) comes back while the direction held, by <paramref name="turn"/>, the
    /// dot of the old and new directions; after a turn sharper than about 45 degrees none; 0.05 is lost either way.
    /// </summary>
    public static float AlongArc(float impactSpeed, float turn, float speed)
    {
        float k = turn < ArcTurnLimit ? 0 : turn;
        return MathF.Max(impactSpeed + k * (speed - impactSpeed) - ArcLoss, 0);
    }
}
