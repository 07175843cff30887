using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using LibraryDrive = Jitter2.Dynamics.Constraints.JointDrive;

namespace Pelloro.Engine.Physics;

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
        set { useSpring = value; Rebind(); }
    }

    public JointSpring Spring
    {
        get => spring;
        set { spring = value; Configure(); }
    }

    public bool UseMotor
    {
        get => useMotor;
        set { useMotor = value; Rebind(); }
    }

    public JointMotor Motor
    {
        get => motor;
        set { motor = value; Configure(); }
    }

    /// <summary>The body's turn about the axis since the joint was made, degrees.</summary>
    public float Angle => angle is { IsValid: true } a ? (float)a.Angle * GameMath.Rad2Deg : 0f;

    private protected override void Build(Made made)
    {
        var drive = useMotor ? LibraryDrive.Motor : useSpring ? LibraryDrive.Servo : LibraryDrive.None;
        var hinge = new Jitter2.Dynamics.Constraints.HingeJoint(made.World.Library, made.Connected, made.Own,
            made.Anchor.ToJ(), made.Axis.ToJ(), AngularLimit.Full, drive);
        made.AddAll(hinge);
        made.Socket = hinge.BallSocket;
        angle = hinge.HingeAngle;
        libraryMotor = useMotor ? hinge.Motor : null;
        servo = !useMotor && useSpring ? hinge.Servo : null;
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
            ? AngularLimit.FromDegree(MathF.Min(limits.Min, limits.Max), MathF.Max(limits.Min, limits.Max))
            : AngularLimit.Full;
        if (libraryMotor is not null)
        {
            libraryMotor.TargetVelocity = motor.TargetVelocity * GameMath.Deg2Rad;
            libraryMotor.MaximumTorque = MathF.Max(0f, motor.Force);
        }
        if (servo is not null)
        {
            var target = Math.Clamp(spring.TargetPosition * GameMath.Deg2Rad, -MathF.PI, MathF.PI);
            servo.TargetAngle = (JAngle)target;
            servo.MaximumTorque = float.PositiveInfinity;
            servo.Softness = 1f / MathF.Max(spring.Spring, 1e-3f);
        }
        WakeBodies();
    }
}
