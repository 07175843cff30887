using System.Numerics;

namespace Pelloro;

public partial class BallScript
{
    private const float StartMoving = 0.5f;
    private const float SlowBelow = 2f;
    private const float SlowPerStep = 0.01f;
    private const float StopBelow = 0.01f;
    private const float BoardZ = 4;
    private const float HelixRadius = 4.8f;
    private const float HelixDepth = 4.8f;
    private const float SnapWithin = 2.5f;
    private const float SnapDelay = 0.1f;

    // A ball rolling on the board below speed 2 loses 0.01 of speed per step and stops dead under 0.01;
    // one off the board (on a helix) is not slowed.
    protected override void OnPhysicsStep()
    {
        if (!rigidBody)
            return;
        var body = rigidBody!;
        Vector3 velocity = body.Velocity;
        vel = new Vector2(velocity.X, velocity.Y);
        speed = vel.Length();

        if (isMoving || speed > StartMoving)
        {
            isMoving = true;
            bool onBoard = body.Position.Z == BoardZ;
            if (speed < SlowBelow && onBoard)
            {
                speed = MathF.Max(speed - SlowPerStep, 0);
                body.Velocity = GameMath.Normalized(velocity) * speed;
            }
            if (speed < StopBelow && onBoard)
            {
                body.Velocity = Vector3.Zero;
                speed = 0;
                vel = Vector2.Zero;
                isMoving = false;
            }
        }

        if (!paused)
            CameraScript.instance?.RegisterBallPosition(this);

        if (slidingOn == SlidingOn.HelixExit)
        {
            if (Time.GameTime > endSlide + SnapDelay)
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

    public void OnContactEnter(Contact contact)
    {
        var other = contact.Collider.SceneObject;
        if (other.Layer != obstacleLayer || other.Tag != "Helix" || !rigidBody)
            return;
        rigidBody!.Constraints = RigidbodyConstraints.None;
        slidingOn = SlidingOn.Helix;
        slidingOnObject = other;
        HandleBallOnHelix(other);
    }

    public void OnContactExit(Contact contact)
    {
        var other = contact.Collider.SceneObject;
        if (other.Layer != obstacleLayer || other.Tag != "Helix")
            return;
        slidingOn = SlidingOn.HelixExit;
        endSlide = Time.GameTime;
    }
}
