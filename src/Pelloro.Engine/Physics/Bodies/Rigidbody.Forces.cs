using System.Numerics;
using Jitter2.LinearMath;

namespace Pelloro.Engine.Physics.Bodies;

public sealed partial class Rigidbody
{
    // Everything given between two steps is gathered and handed to the body just before the next step,
    // so that a force given in a physics-step handler acts in the step that follows it (the library itself
    // would apply a force one step later).
    private bool hasPending;
    private Vector3 pendingForce;
    private Vector3 pendingAcceleration;
    private Vector3 pendingImpulse;
    private Vector3 pendingVelocityChange;
    private Vector3 pendingTorque;
    private Vector3 pendingAngularAcceleration;
    private Vector3 pendingAngularImpulse;
    private Vector3 pendingAngularVelocityChange;
    private Vector3? moveTarget;
    private Quaternion? rotateTarget;
    private bool moving;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Finite(force))
            return;
        switch (mode)
        {
            case ForceMode.Force: pendingForce += force; break;
            case ForceMode.Acceleration: pendingAcceleration += force; break;
            case ForceMode.Impulse: pendingImpulse += force; break;
            default: pendingVelocityChange += force; break;
        }
        hasPending = true;
        WakeUp();
    }

    /// <summary>A force through a world point: the force itself, and the torque it has about the centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!Finite(force) || !Finite(position))
            return;
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - WorldCenterOfMass, force), mode);
    }

    /// <summary>Torque about world axes; the acceleration and velocity-change modes ignore the inertia.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!Finite(torque))
            return;
        switch (mode)
        {
            case ForceMode.Force: pendingTorque += torque; break;
            case ForceMode.Acceleration: pendingAngularAcceleration += torque; break;
            case ForceMode.Impulse: pendingAngularImpulse += torque; break;
            default: pendingAngularVelocityChange += torque; break;
        }
        hasPending = true;
        WakeUp();
    }

    /// <summary>
    /// A kinematic body travels to the position over the next step, with the matching velocity;
    /// any other body is placed there at once.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (!Finite(position))
            return;
        if (!isKinematic || Body is null)
        {
            Position = position;
            return;
        }
        moveTarget = position;
        WakeUp();
    }

    /// <summary>The turning counterpart of <see cref="MovePosition"/>.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!isKinematic || Body is null)
        {
            Rotation = rotation;
            return;
        }
        rotateTarget = Quaternion.Normalize(rotation);
        WakeUp();
    }

    private void ApplyPending(float dt)
    {
        var jitter = Body!.Jitter;
        if (!isKinematic)
        {
            var inverseMass = 1f / EffectiveMass;
            var linear = pendingVelocityChange + pendingAcceleration * dt + (pendingImpulse + pendingForce * dt) * inverseMass;
            var angularImpulse = (pendingAngularImpulse + pendingTorque * dt).ToJ();
            var inverseInertia = jitter.Data.InverseInertiaWorld;
            var angular = pendingAngularVelocityChange + pendingAngularAcceleration * dt
                          + JVector.Transform(angularImpulse, inverseInertia).ToNumerics();
            jitter.Velocity = (jitter.Velocity.ToNumerics() + linear).ToJ();
            jitter.AngularVelocity = (jitter.AngularVelocity.ToNumerics() + angular).ToJ();
        }
        ClearPending();
    }

    private void ClearPending()
    {
        hasPending = false;
        pendingForce = pendingAcceleration = pendingImpulse = pendingVelocityChange = Vector3.Zero;
        pendingTorque = pendingAngularAcceleration = pendingAngularImpulse = pendingAngularVelocityChange = Vector3.Zero;
        moveTarget = null;
        rotateTarget = null;
    }

    private Vector3 moveEndCentre;
    private Quaternion moveEndRotation;

    private void StartMove(float dt)
    {
        var body = Body!;
        var jitter = body.Jitter;
        moveEndRotation = rotateTarget ?? body.Orientation;
        var origin = moveTarget ?? body.Origin;
        moveEndCentre = origin + Vector3.Transform(body.CenterOfMass, moveEndRotation);
        jitter.Velocity = ((moveEndCentre - jitter.Position.ToNumerics()) / dt).ToJ();
        var turn = moveEndRotation * Quaternion.Conjugate(body.Orientation);
        if (turn.W < 0)
            turn = -turn;
        var sinHalf = MathF.Sqrt(turn.X * turn.X + turn.Y * turn.Y + turn.Z * turn.Z);
        var angle = 2f * MathF.Atan2(sinHalf, turn.W);
        var axis = sinHalf > 1e-9f ? new Vector3(turn.X, turn.Y, turn.Z) / sinHalf : Vector3.Zero;
        jitter.AngularVelocity = (axis * (angle / dt)).ToJ();
        moveTarget = null;
        rotateTarget = null;
        moving = true;
    }

    private void FinishMove()
    {
        moving = false;
        var jitter = Body!.Jitter;
        jitter.Position = moveEndCentre.ToJ();
        jitter.Orientation = moveEndRotation.ToJ();
        jitter.Velocity = JVector.Zero;
        jitter.AngularVelocity = JVector.Zero;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
