using System.Numerics;

namespace Pelloro;

/// <summary>
/// The motion a pause takes from a body, held while the body stands still as a kinematic one and handed back
/// when the pause ends. A 2D body's motion is kept in the board plane: its velocity in x, y and its turn about z.
/// </summary>
public struct PausedMotion
{
    public Vector3 velocity;
    public Vector3 angularVelocity;

    /// <summary>Whether the body was kinematic before the pause (a body fixed by design).</summary>
    public bool wasKinematic;

    public void Pause(Rigidbody body)
    {
        wasKinematic = body.IsKinematic;
        velocity = body.Velocity;
        angularVelocity = body.AngularVelocity;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        body.IsKinematic = true;
    }

    public void Pause(Rigidbody2D body)
    {
        wasKinematic = body.IsKinematic;
        velocity = new Vector3(body.Velocity, 0);
        angularVelocity = new Vector3(0, 0, body.AngularVelocity);
        body.Velocity = Vector2.Zero;
        body.AngularVelocity = 0;
        body.IsKinematic = true;
    }

    /// <summary>Gives the body its motion back, kinematic afterwards only when <paramref name="kinematic"/> says so.</summary>
    public readonly void Resume(Rigidbody body, bool kinematic)
    {
        body.IsKinematic = kinematic;
        body.Velocity = velocity;
        body.AngularVelocity = angularVelocity;
        body.WakeUp();
    }

    /// <inheritdoc cref="Resume(Rigidbody, bool)"/>
    public readonly void Resume(Rigidbody2D body, bool kinematic)
    {
        body.IsKinematic = kinematic;
        body.Velocity = new Vector2(velocity.X, velocity.Y);
        body.AngularVelocity = angularVelocity.Z;
        body.WakeUp();
    }
}
