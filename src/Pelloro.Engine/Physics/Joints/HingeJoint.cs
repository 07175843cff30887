using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using LibraryDrive = Jitter2.Dynamics.Constraints.JointDrive;

namespace Pelloro.Engine.Physics.Joints;

/// <summary>
/// Lets the body turn about <see cref="Joint.Axis"/> through the anchor, relative to the connected body or
/// the world; optional limits, spring (towards a target angle) or motor (a motor wins over a spring).
/// </summary>
public sealed class HingeJoint : Joint
{
    [TemplateField]
    private bool _useLimits;
    [TemplateField]
    private JointLimits _limits;
    [TemplateField]
    private bool _useSpring;
    [TemplateField]
    private JointSpring _spring;
    [TemplateField]
    private bool _useMotor;
    [TemplateField]
    private JointMotor _motor;
    private HingeAngle? _angle;
    private AngularMotor? _libraryMotor;
    private TwistServo? _servo;

    public bool UseLimits
    {
        get => _useLimits;
        set { _useLimits = value; Configure(); }
    }

    public JointLimits Limits
    {
        get => _limits;
        set { _limits = value; Configure(); }
    }

    public bool UseSpring
    {
        get => _useSpring;
        set { var drive = Drive; _useSpring = value; Changed(drive); }
    }

    public JointSpring Spring
    {
        get => _spring;
        set { _spring = value; Configure(); }
    }

    public bool UseMotor
    {
        get => _useMotor;
        set { var drive = Drive; _useMotor = value; Changed(drive); }
    }

    public JointMotor Motor
    {
        get => _motor;
        set { _motor = value; Configure(); }
    }

    /// <summary>The body's turn about the axis since the joint was made, degrees.</summary>
    public float Angle => _angle is { IsValid: true } a ? (float)a.Angle * GameMath.Rad2Deg + _carried : _carried;

    /// <summary>
    /// The library measures the angle from the pose at which its joint was made; when it has to be made again
    /// (new anchors, a drive of another kind) the angle reached so far is carried over, so limits keep their place.
    /// </summary>
    private float _carried;

    /// <summary>A motor (idle while off) unless only the spring is on; switching the motor on and off keeps the joint.</summary>
    private LibraryDrive Drive => _useSpring && !_useMotor ? LibraryDrive.Servo : LibraryDrive.Motor;

    private void Changed(LibraryDrive before)
    {
        if (Drive != before)
            Rebind();
        else
            Configure();
    }

    private protected override void Releasing() => _carried = Angle;

    private protected override void Restarted() => _carried = 0f;

    private protected override void Build(Made made)
    {
        var drive = Drive;
        var hinge = new Jitter2.Dynamics.Constraints.HingeJoint(made.World.Library, made.Connected, made.Own,
            made.Anchor.ToJ(), made.Axis.ToJ(), AngularLimit.Full, drive);
        made.AddAll(hinge);
        made.Socket = hinge.BallSocket;
        _angle = hinge.HingeAngle;
        _libraryMotor = drive == LibraryDrive.Motor ? hinge.Motor : null;
        _servo = drive == LibraryDrive.Servo ? hinge.Servo : null;
        // The library's limits are soft; a stiffer, faster correction keeps a door close to its stop.
        _angle.LimitSoftness = 0.0001f;
        _angle.LimitBias = 0.3f;
        Configure();
    }

    private void Configure()
    {
        if (_angle is not { IsValid: true })
            return;
        _angle.Limit = _useLimits
            ? AngularLimit.FromDegree(MathF.Min(_limits.Min, _limits.Max) - _carried, MathF.Max(_limits.Min, _limits.Max) - _carried)
            : AngularLimit.Full;
        if (_libraryMotor is not null)
        {
            _libraryMotor.TargetVelocity = _useMotor ? _motor.TargetVelocity * GameMath.Deg2Rad : 0f;
            _libraryMotor.MaximumTorque = _useMotor ? MathF.Max(0f, _motor.Force) : 0f;
        }
        if (_servo is not null)
        {
            var target = Math.Clamp((_spring.TargetPosition - _carried) * GameMath.Deg2Rad, -MathF.PI, MathF.PI);
            _servo.TargetAngle = (JAngle)target;
            _servo.MaximumTorque = float.PositiveInfinity;
            _servo.Softness = 1f / MathF.Max(_spring.Spring, 1e-3f);
        }
        WakeBodies();
    }
}
