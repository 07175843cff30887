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
    private bool useLimits;
    [TemplateField]
    private JointLimits limits;
    [TemplateField]
    private bool useSpring;
    [TemplateField]
    private JointSpring spring;
    [TemplateField]
    private bool useMotor;
    [TemplateField]
    private JointMotor motor;
    private HingeAngle? angle;
    private AngularMotor? libraryMotor;
    private TwistServo? servo;

    public bool UseLimits
    {
        get => useLimits;
        set { useLimits = value; Configure(); }
    }

    public JointLimits Limits
    {
        get => limits;
        set { limits = value; Configure(); }
    }

    public bool UseSpring
    {
        get => useSpring;
        set { var drive = Drive; useSpring = value; Changed(drive); }
    }

    public JointSpring Spring
    {
        get => spring;
        set { spring = value; Configure(); }
    }

    public bool UseMotor
    {
        get => useMotor;
        set { var drive = Drive; useMotor = value; Changed(drive); }
    }

    public JointMotor Motor
    {
        get => motor;
        set { motor = value; Configure(); }
    }

    /// <summary>The body's turn about the axis since the joint was made, degrees.</summary>
    public float Angle => angle is { IsValid: true } a ? (float)a.Angle * GameMath.Rad2Deg + carried : carried;

    /// <summary>
    /// The library measures the angle from the pose at which its joint was made; when it has to be made again
    /// (new anchors, a drive of another kind) the angle reached so far is carried over, so limits keep their place.
    /// </summary>
    private float carried;

    /// <summary>A motor (idle while off) unless only the spring is on; switching the motor on and off keeps the joint.</summary>
    private LibraryDrive Drive => useSpring && !useMotor ? LibraryDrive.Servo : LibraryDrive.Motor;

    private void Changed(LibraryDrive before)
    {
        if (Drive != before)
            Rebind();
        else
            Configure();
    }

    private protected override void Releasing() => carried = Angle;

    private protected override void Restarted() => carried = 0f;

    private protected override void Build(Made made)
    {
        var drive = Drive;
        var hinge = new Jitter2.Dynamics.Constraints.HingeJoint(made.World.Library, made.Connected, made.Own,
            made.Anchor.ToJ(), made.Axis.ToJ(), AngularLimit.Full, drive);
        made.AddAll(hinge);
        made.Socket = hinge.BallSocket;
        angle = hinge.HingeAngle;
        libraryMotor = drive == LibraryDrive.Motor ? hinge.Motor : null;
        servo = drive == LibraryDrive.Servo ? hinge.Servo : null;
        // The library's limits are soft; a stiffer, faster correction keeps a door close to its stop.
        angle.LimitSoftness = 0.0001f;
        angle.LimitBias = 0.3f;
        Configure();
    }

    private void Configure()
    {
        if (angle is not { IsValid: true })
            return;
        angle.Limit = useLimits
            ? AngularLimit.FromDegree(MathF.Min(limits.Min, limits.Max) - carried, MathF.Max(limits.Min, limits.Max) - carried)
            : AngularLimit.Full;
        if (libraryMotor is not null)
        {
            libraryMotor.TargetVelocity = useMotor ? motor.TargetVelocity * GameMath.Deg2Rad : 0f;
            libraryMotor.MaximumTorque = useMotor ? MathF.Max(0f, motor.Force) : 0f;
        }
        if (servo is not null)
        {
            var target = Math.Clamp((spring.TargetPosition - carried) * GameMath.Deg2Rad, -MathF.PI, MathF.PI);
            servo.TargetAngle = (JAngle)target;
            servo.MaximumTorque = float.PositiveInfinity;
            servo.Softness = 1f / MathF.Max(spring.Spring, 1e-3f);
        }
        WakeBodies();
    }
}
