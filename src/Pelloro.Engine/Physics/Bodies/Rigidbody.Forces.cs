using System.Numerics;
using Jitter2.LinearMath;

namespace Pelloro.Engine.Physics.Bodies;

public sealed partial class Rigidbody
{
    // Everything given between two steps is gathered and handed to the body just before the next step,
    // so that a force given in a physics-step handler acts in the step that follows it (the library itself
    // would apply a force one step later).
    private bool _hasPending;
    private Vector3 _pendingForce;
    private Vector3 _pendingAcceleration;
    private Vector3 _pendingImpulse;
    private Vector3 _pendingVelocityChange;
    private Vector3 _pendingTorque;
    private Vector3 _pendingAngularAcceleration;
    private Vector3 _pendingAngularImpulse;
    private Vector3 _pendingAngularVelocityChange;
    private Vector3? _moveTarget;
    private Quaternion? _rotateTarget;
    private bool _moving;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Finite(force))
        {
            RefuseNonFinite("a force", force);
            return;
        }
        switch (mode)
        {
            case ForceMode.Force: _pendingForce += force; break;
            case ForceMode.Acceleration: _pendingAcceleration += force; break;
            case ForceMode.Impulse: _pendingImpulse += force; break;
            default: _pendingVelocityChange += force; break;
        }
        _hasPending = true;
        DueNextStep();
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
        {
            RefuseNonFinite("a torque", torque);
            return;
        }
        switch (mode)
        {
            case ForceMode.Force: _pendingTorque += torque; break;
            case ForceMode.Acceleration: _pendingAngularAcceleration += torque; break;
            case ForceMode.Impulse: _pendingAngularImpulse += torque; break;
            default: _pendingAngularVelocityChange += torque; break;
        }
        _hasPending = true;
        DueNextStep();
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
        if (!_isKinematic || Body is null)
        {
            Position = position;
            return;
        }
        _moveTarget = position;
        DueNextStep();
        WakeUp();
    }

    /// <summary>The turning counterpart of <see cref="MovePosition"/>.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!float.IsFinite(rotation.X + rotation.Y + rotation.Z + rotation.W))
            return;
        if (!_isKinematic || Body is null)
        {
            Rotation = rotation;
            return;
        }
        _rotateTarget = Quaternion.Normalize(rotation);
        DueNextStep();
        WakeUp();
    }

    private void ApplyPending(float dt)
    {
        var jitter = Body!.Jitter;
        if (!_isKinematic)
        {
            var inverseMass = 1f / EffectiveMass;
            var linear = _pendingVelocityChange + _pendingAcceleration * dt + (_pendingImpulse + _pendingForce * dt) * inverseMass;
            var angularImpulse = (_pendingAngularImpulse + _pendingTorque * dt).ToJ();
            var inverseInertia = jitter.Data.InverseInertiaWorld;
            var angular = _pendingAngularVelocityChange + _pendingAngularAcceleration * dt
                          + JVector.Transform(angularImpulse, inverseInertia).ToNumerics();
            jitter.Velocity = (jitter.Velocity.ToNumerics() + linear).ToJ();
            jitter.AngularVelocity = (jitter.AngularVelocity.ToNumerics() + angular).ToJ();
        }
        ClearPending();
    }

    private void ClearPending()
    {
        _hasPending = false;
        _pendingForce = _pendingAcceleration = _pendingImpulse = _pendingVelocityChange = Vector3.Zero;
        _pendingTorque = _pendingAngularAcceleration = _pendingAngularImpulse = _pendingAngularVelocityChange = Vector3.Zero;
        _moveTarget = null;
        _rotateTarget = null;
    }

    private Vector3 _moveEndCentre;
    private Quaternion _moveEndRotation;

    private void StartMove(float dt)
    {
        var body = Body!;
        var jitter = body.Jitter;
        _moveEndRotation = _rotateTarget ?? body.Orientation;
        var origin = _moveTarget ?? body.Origin;
        _moveEndCentre = origin + Vector3.Transform(body.CenterOfMass, _moveEndRotation);
        jitter.Velocity = ((_moveEndCentre - jitter.Position.ToNumerics()) / dt).ToJ();
        var turn = _moveEndRotation * Quaternion.Conjugate(body.Orientation);
        if (turn.W < 0)
            turn = -turn;
        var sinHalf = MathF.Sqrt(turn.X * turn.X + turn.Y * turn.Y + turn.Z * turn.Z);
        var angle = 2f * MathF.Atan2(sinHalf, turn.W);
        var axis = sinHalf > 1e-9f ? new Vector3(turn.X, turn.Y, turn.Z) / sinHalf : Vector3.Zero;
        jitter.AngularVelocity = (axis * (angle / dt)).ToJ();
        _moveTarget = null;
        _rotateTarget = null;
        _moving = true;
    }

    private void FinishMove()
    {
        _moving = false;
        var jitter = Body!.Jitter;
        jitter.Position = _moveEndCentre.ToJ();
        jitter.Orientation = _moveEndRotation.ToJ();
        jitter.Velocity = JVector.Zero;
        jitter.AngularVelocity = JVector.Zero;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private bool _toldNonFinite;

    /// <summary>
    /// A non-finite motion given to a body would come out of the next step in it and in everything joined to or
    /// touching it; it is refused, and the first refusal of the body is logged.
    /// </summary>
    private void RefuseNonFinite(string what, Vector3 value)
    {
        if (!_toldNonFinite)
            Log.Warning("Physics: " + what + " of " + value + " given to " + Name + " was refused");
        _toldNonFinite = true;
    }
}
