using System.Numerics;
using nkast.Aether.Physics2D.Dynamics.Joints;

namespace Pelloro.Engine.Physics.Joints;

/// <summary>
/// Holds its object's 2D body at <see cref="Anchor"/> (the object's local x, y, scale included) to
/// <see cref="ConnectedBody"/> at <see cref="ConnectedAnchor"/> (that object's local x, y), or to the world at
/// the world point <see cref="ConnectedAnchor"/> when there is none, letting it turn about z. The angle is the
/// body's turn relative to the connected one since the joint was made, degrees counter-clockwise.
/// </summary>
public sealed class HingeJoint2D : Component
{
    [TemplateField]
    private Rigidbody2D? connectedBody;
    [TemplateField]
    private Vector2 anchor;
    [TemplateField]
    private Vector2 connectedAnchor;
    [TemplateField]
    private bool autoConfigureConnectedAnchor = true;
    [TemplateField]
    private bool useLimits;
    [TemplateField]
    private JointAngleLimits2D limits;
    [TemplateField]
    private bool useMotor;
    [TemplateField]
    private JointMotor2D motor;
    [TemplateField]
    private bool enableCollision;
    private RevoluteJoint? joint;
    private World2D? world;

    public Rigidbody2D? ConnectedBody
    {
        get => connectedBody;
        set { connectedBody = value; Rebind(); }
    }

    public Vector2 Anchor
    {
        get => anchor;
        set { anchor = value; Rebind(); }
    }

    /// <summary>Where the joint holds on the connected body (its local x, y) or, without one, in the world.</summary>
    public Vector2 ConnectedAnchor
    {
        get => connectedAnchor;
        set
        {
            connectedAnchor = value;
            autoConfigureConnectedAnchor = false;
            Rebind();
        }
    }

    /// <summary>While on, the connected anchor is taken as the point where the anchor is when the joint is made.</summary>
    public bool AutoConfigureConnectedAnchor
    {
        get => autoConfigureConnectedAnchor;
        set { autoConfigureConnectedAnchor = value; Rebind(); }
    }

    public bool UseLimits
    {
        get => useLimits;
        set { useLimits = value; Configure(); }
    }

    public JointAngleLimits2D Limits
    {
        get => limits;
        set { limits = value; Configure(); }
    }

    public bool UseMotor
    {
        get => useMotor;
        set { useMotor = value; Configure(); }
    }

    public JointMotor2D Motor
    {
        get => motor;
        set { motor = value; Configure(); }
    }

    /// <summary>Whether the two joined bodies still collide with each other.</summary>
    public bool EnableCollision
    {
        get => enableCollision;
        set { enableCollision = value; Configure(); }
    }

    /// <summary>The current angle, degrees.</summary>
    public float JointAngle => joint is null ? 0f : joint.JointAngle * GameMath.Rad2Deg;

    /// <summary>The current speed, degrees per second.</summary>
    public float JointSpeed => joint is null ? 0f : joint.JointSpeed * GameMath.Rad2Deg;

    protected override void OnEnable()
    {
        world = PhysicsScene.Current.World2D;
        world.AddJoint(this);
        Rebind();
    }

    protected override void OnDisable()
    {
        Release();
        world?.RemoveJoint(this);
        world = null;
    }

    /// <summary>True while the library joint exists (both bodies are there).</summary>
    internal bool IsBound => joint is not null;

    internal bool Uses(PhysicsBody2D body) =>
        joint is not null && (joint.BodyA == body.Aether || joint.BodyB == body.Aether);

    /// <summary>Drops the library joint (a body went away); it is made again when both bodies exist.</summary>
    internal void Release()
    {
        if (joint is null || world is null)
            return;
        world.Library.Remove(joint);
        joint = null;
    }

    /// <summary>Makes the library joint again from the current bodies and anchors.</summary>
    internal void Rebind()
    {
        Release();
        if (world is null || !IsActiveAndEnabled)
            return;
        if (GetComponent<Rigidbody2D>() is not { IsRegistered: true } own)
            return;
        var other = connectedBody is null ? world.Ground : connectedBody.Body?.Aether;
        if (other is null)
            return;
        // The bodies take in transforms written since the last step, so the anchors land where the objects are now.
        own.Body!.BeforeStep();
        connectedBody?.Body?.BeforeStep();
        var worldAnchor = Plane(Transform.TransformPoint(new Vector3(anchor, 0f)));
        Vector2 otherWorld;
        if (autoConfigureConnectedAnchor)
        {
            otherWorld = worldAnchor;
            connectedAnchor = connectedBody is null ? worldAnchor : Plane(connectedBody.Transform.InverseTransformPoint(new Vector3(worldAnchor, connectedBody.Transform.Position.Z)));
        }
        else
        {
            otherWorld = connectedBody is null ? connectedAnchor : Plane(connectedBody.Transform.TransformPoint(new Vector3(connectedAnchor, 0f)));
        }
        var ownLocal = own.Body.Aether.GetLocalPoint(worldAnchor.ToA());
        var otherLocal = other.GetLocalPoint(otherWorld.ToA());
        joint = new RevoluteJoint(other, own.Body.Aether, otherLocal, ownLocal, useWorldCoordinates: false);
        world.Library.Add(joint);
        Configure();
    }

    private static Vector2 Plane(Vector3 point) => new(point.X, point.Y);

    private void Configure()
    {
        if (joint is null)
            return;
        joint.CollideConnected = enableCollision;
        joint.LimitEnabled = useLimits;
        if (useLimits)
            joint.SetLimits(MathF.Min(limits.Min, limits.Max) * GameMath.Deg2Rad, MathF.Max(limits.Min, limits.Max) * GameMath.Deg2Rad);
        joint.MotorEnabled = useMotor;
        joint.MotorSpeed = motor.MotorSpeed * GameMath.Deg2Rad;
        joint.MaxMotorTorque = motor.MaxMotorTorque;
        joint.BodyA.Awake = true;
        joint.BodyB.Awake = true;
    }
}
