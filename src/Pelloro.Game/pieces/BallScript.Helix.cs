/*
 * Replaces the ball's horizontal velocity with one along the tangent of the ramp's circle, one
 * step per call, and eases it inward when it strays outside.
 */
using System.Numerics;

namespace Pelloro;

// Helix riding: the ball circles the ramp's vertical axis at radius 4.8, keeping its horizontal speed.
public partial class BallScript
{
    public void HandleBallOnHelix(SceneObject helix)
    {
        if (rigidBody is not { } body)
            return;
        var p = Transform.Position;
        var c = helix.Transform.Position - new Vector3(0, 0, 4.8f);
        var d = new Vector3(c.X - p.X, 0, c.Z - p.Z);
        var velocity = body.Velocity;
        float h = new Vector3(velocity.X, 0, velocity.Z).Length();
        float distance = d.Length();
        var n = distance > 0 ? d / distance : Vector3.Zero;
        // The tangent's sense is fixed by n, so the ball circles one way whatever its incoming
        // direction.
        var t = Vector3.Cross(n, Vector3.UnitY);
        // At distance 5.8 the ball moves 0.2 inward.
        if (distance > 4.8f)
            body.MovePosition(p + n * ((distance - 4.8f) * 0.2f));
        body.Velocity = new Vector3(t.X * h * 0.999f, velocity.Y - 1, t.Z * h * 0.999f);
    }
}
