using System.Numerics;

namespace Pelloro;

/// <summary>The motion of one body kept across a pause.</summary>
public class SavedRBody
{
    public Vector3 velocity;
    public Vector3 angularVelocity;

    public SavedRBody(Rigidbody body)
    {
        velocity = body.Velocity;
        angularVelocity = body.AngularVelocity;
    }

    public void RestoreFrom(Rigidbody body)
    {
        body.Velocity = velocity;
        body.AngularVelocity = angularVelocity;
    }
}
