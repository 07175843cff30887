using System.Numerics;

namespace Pelloro;

// Water: a ball inside a pool is pulled toward the motion of every drop it touches and lifted a little by each,
// so it drifts with the flow and sinks slowly through deep water. Drops paused while a hint shows pull nothing.
public partial class BallScript
{
    private const float WaterDrag = 0.5f;
    private static readonly Vector3 WaterLift = new(0, 2, 0);

    public void OnTriggerStay(Collider other)
    {
        if (!rigidBody || !other.IsTrigger || other.SceneObject.Tag != "water")
            return;
        if (other.SceneObject.GetComponent<WaterDropScript>() is not { paused: false } || other.AttachedRigidbody is not { } drop)
            return;
        var body = rigidBody!;
        body.AddForce((drop.Velocity - body.Velocity) * WaterDrag, ForceMode.Force);
        // The lift acts where the drop is, so water under one side of the ball also turns it.
        body.AddForceAtPosition(WaterLift, other.Transform.Position, ForceMode.Force);
    }
}
