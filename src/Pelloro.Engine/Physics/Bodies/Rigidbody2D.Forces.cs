/*
 * Passes forces, torques and moves on to whichever engine simulates the body. With Source3D set, a
 * call is widened to 3D and handed to that body; otherwise it goes to the Aether body, and a force
 * or torque given while there is no Body is dropped. Kinematic moves wait as targets until
 * BeforeStep turns them into velocities for one step, and FinishMove, run from AfterStep, then
 * sets the exact end pose and stops the body.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Pelloro.Engine.Physics.Bodies;

public sealed partial class Rigidbody2D
{
    private Vector2? _moveTarget;
    private float? _rotateTarget;
    private bool _moving;
    /// <summary>
    /// Kept apart from the targets, which BeforeStep clears before the step that FinishMove
    /// completes.
    /// </summary>
    private Vector2 _moveEnd;
    private float _rotateEnd;

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!float.IsFinite(force.X) || !float.IsFinite(force.Y))
            return;
        if (Source3D is { } s)
        {
            s.AddForce(new Vector3(force, 0f), Mode3D(mode));
            return;
        }
        if (Body is null)
            return;
        var aether = Body.Aether;
        if (mode == ForceMode2D.Impulse)
            aether.ApplyLinearImpulse(force.ToA());
        else
            aether.ApplyForce(force.ToA());
    }

    /// <summary>A force through a point of the board; for a 3D body's stand-in, through that point at the body's depth.</summary>
    public void AddForceAtPosition(Vector2 force, Vector2 position, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!float.IsFinite(force.X) || !float.IsFinite(force.Y) || !float.IsFinite(position.X) || !float.IsFinite(position.Y))
            return;
        if (Source3D is { } s)
        {
            // Taking the depth of the centre of mass leaves no lever arm along z, so the force can
            // turn the body about z only.
            s.AddForceAtPosition(new Vector3(force, 0f), new Vector3(position, s.WorldCenterOfMass.Z), Mode3D(mode));
            return;
        }
        if (Body is null)
            return;
        var aether = Body.Aether;
        if (mode == ForceMode2D.Impulse)
            aether.ApplyLinearImpulse(force.ToA(), position.ToA());
        else
            aether.ApplyForce(force.ToA(), position.ToA());
    }

    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!float.IsFinite(torque))
            return;
        if (Source3D is { } s)
        {
            s.AddTorque(new Vector3(0f, 0f, torque), Mode3D(mode));
            return;
        }
        if (Body is null)
            return;
        if (mode == ForceMode2D.Impulse)
            Body.Aether.ApplyAngularImpulse(torque);
        else
            Body.Aether.ApplyTorque(torque);
    }

    /// <summary>A kinematic body travels there over the next step; any other body is placed there at once.</summary>
    public void MovePosition(Vector2 position)
    {
        if (Source3D is { } s)
        {
            s.MovePosition(new Vector3(position, s.Position.Z));
            return;
        }
        // Position writes the transform, so this branch also works without a body.
        if (Body is null || _bodyType != RigidbodyType2D.Kinematic)
        {
            Position = position;
            return;
        }
        _moveTarget = position;
        Body.Aether.Awake = true;
    }

    /// <summary>The turning counterpart of <see cref="MovePosition"/>, degrees.</summary>
    public void MoveRotation(float degrees)
    {
        if (Source3D is { } s)
        {
            s.MoveRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * GameMath.Deg2Rad));
            return;
        }
        if (Body is null || _bodyType != RigidbodyType2D.Kinematic)
        {
            Rotation = degrees;
            return;
        }
        // Held in radians, as Aether's Rotation is; the Rotation property above takes degrees and
        // converts them itself.
        _rotateTarget = degrees * GameMath.Deg2Rad;
        Body.Aether.Awake = true;
    }

    /// <summary>Before a step: a gravity scale other than one, and kinematic moves.</summary>
    internal void BeforeStep(float dt, Vector2 gravity)
    {
        var aether = Body!.Aether;
        // IgnoreGravity is set for any scale but 1, so the scaled pull is added here by hand: mass
        // 3, scale 2 and gravity -10 give a force of -60. Scale 0 needs none.
        if (_gravityScale != 1f && _gravityScale != 0f && aether.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic)
            aether.ApplyForce((gravity * (_gravityScale * aether.Mass)).ToA());
        if (_moveTarget is null && _rotateTarget is null)
            return;
        // A part without a target aims at its present value and so gets zero velocity. Going from
        // x = 1 to x = 2 with dt = 0.02 takes a velocity of 50.
        _moveEnd = _moveTarget ?? aether.Position.ToNumerics();
        _rotateEnd = _rotateTarget ?? aether.Rotation;
        aether.LinearVelocity = ((_moveEnd - aether.Position.ToNumerics()) / dt).ToA();
        aether.AngularVelocity = (_rotateEnd - aether.Rotation) / dt;
        _moveTarget = null;
        _rotateTarget = null;
        _moving = true;
    }

    private void FinishMove()
    {
        // Setting the pose removes any rounding left by the step. The velocities must be zeroed,
        // or the kinematic body would coast on past its target.
        _moving = false;
        var aether = Body!.Aether;
        var end = _moveEnd.ToA();
        aether.SetTransform(ref end, _rotateEnd);
        aether.LinearVelocity = new nkast.Aether.Physics2D.Common.Vector2(0f, 0f);
        aether.AngularVelocity = 0f;
    }

    /// <summary>
    /// Called from OnDisable, so that a body enabled again does not set off for an old target.
    /// </summary>
    private void ClearPending()
    {
        _moveTarget = null;
        _rotateTarget = null;
        _moving = false;
    }

    private static ForceMode Mode3D(ForceMode2D mode) => mode == ForceMode2D.Impulse ? ForceMode.Impulse : ForceMode.Force;
}
