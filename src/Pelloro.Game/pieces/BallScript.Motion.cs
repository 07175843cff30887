using System.Numerics;

namespace Pelloro;

public partial class BallScript
{
    private const float BoardZ = 4;
    private const float HelixRadius = 4.8f;
    private const float HelixDepth = HelixMesh.AxisDepth;
    private const float RideGap = 0.5f;
    private const float SnapWithin = 2.5f;
    private const float SnapDelay = 0.1f;

    protected override void OnPhysicsStep()
    {
        if (!rigidBody)
            return;
        var body = rigidBody!;
        Vector3 velocity = body.Velocity;
        vel = new Vector2(velocity.X, velocity.Y);
        speed = vel.Length();

        if (BallMotion.SlowDown(body, velocity, ref speed, body.Position.Z == BoardZ, ref isMoving))
            vel = Vector2.Zero;

        if (!paused)
            CameraScript.instance?.RegisterBallPosition(this);

        if (slidingOn == SlidingOn.HelixExit)
        {
            // The contact with a ramp breaks whenever the ball hops a hair off it, many times on one ride. Snapping
            // back to the board then would pull the ball into the ramp from wherever it is on the spiral, so the
            // ride only ends once the ball is clear of the ramp, and rides on across a hop close above it.
            if (slidingOnObject && HeightOverHelixRamp(slidingOnObject!, body.Position) is { } height)
            {
                endSlide = Time.GameTime;
                if (height < PieceTemplates.BallRadius + RideGap)
                    HandleBallOnHelix(slidingOnObject!);
            }
            else if (Time.GameTime > endSlide + SnapDelay)
            {
                Vector3 p = body.Position;
                if (MathF.Abs(p.Z - BoardZ) < SnapWithin)
                {
                    Log.Info("EndSlide and Snap to z-plane");
                    Transform.Position = new Vector3(p.X, p.Y, BoardZ);
                    body.Constraints = RigidbodyConstraints.FreezePositionZ;
                    Transform.EulerAngles = Vector3.Zero;
                    body.AngularVelocity = Vector3.Zero;
                }
                else
                {
                    Log.Info("EndSlide with z=" + p.Z);
                }
                slidingOn = SlidingOn.None;
            }
        }
        else if (slidingOn == SlidingOn.Helix && slidingOnObject)
        {
            HandleBallOnHelix(slidingOnObject!);
        }
    }

    /// <summary>One step round a helix ramp: keep the horizontal speed on the tangent, fall a little faster, stay near the radius.</summary>
    public void HandleBallOnHelix(SceneObject slidingOnObject)
    {
        if (!rigidBody)
            return;
        var body = rigidBody!;
        Vector3 p = body.Position;
        Vector3 c = slidingOnObject.Transform.Position - new Vector3(0, 0, HelixDepth);
        var d = new Vector3(c.X - p.X, 0, c.Z - p.Z);
        Vector3 velocity = body.Velocity;
        float h = new Vector3(velocity.X, 0, velocity.Z).Length();
        Vector3 n = GameMath.Normalized(d);
        Vector3 t = Vector3.Cross(n, Vector3.UnitY);
        float distance = d.Length();
        if (distance > HelixRadius)
            body.MovePosition(p + n * ((distance - HelixRadius) * 0.2f));
        body.Velocity = new Vector3(t.X * h * 0.999f, velocity.Y - 1, t.Z * h * 0.999f);
    }

    /// <summary>
    /// How high a point stands above the turn of a helix's ramp right beneath it; null when no turn lies beneath
    /// it (inside or outside the ramp's ring, or below the ramp's lowest turn there, as past its bottom end).
    /// </summary>
    internal static float? HeightOverHelixRamp(SceneObject helix, Vector3 point)
    {
        Vector3 top = helix.Transform.Position;
        float x = point.X - top.X, z = point.Z - (top.Z - HelixDepth);
        float r = MathF.Sqrt(x * x + z * z);
        if (r < HelixMesh.Inner || r > HelixMesh.Outer)
            return null;
        float turn = MathF.Atan2(x, z) / (2 * MathF.PI);
        if (turn < 0)
            turn += 1;
        for (; turn <= HelixMesh.Turns; turn++)
        {
            float height = point.Y - (top.Y - turn * HelixMesh.DropPerTurn);
            if (height >= 0)
                return height;
        }
        return null;
    }
}
