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
    private Rigidbody2D? _connectedBody;
    [TemplateField]
    private Vector2 _anchor;
    [TemplateField]
    private Vector2 _connectedAnchor;
    [TemplateField]
    private bool _autoConfigureConnectedAnchor = true;
    [TemplateField]
    private bool _useLimits;
    [TemplateField]
    private JointAngleLimits2D _limits;
    [TemplateField]
    private bool _useMotor;
    [TemplateField]
    private JointMotor2D _motor;
    [TemplateField]
    private bool _enableCollision;
    private RevoluteJoint? _joint;
    private World2D? _world;

    public Rigidbody2D? ConnectedBody
    {
        get => _connectedBody;
        set { _connectedBody = value; Rebind(); }
    }

    public Vector2 Anchor
    {
        get => _anchor;
        set { _anchor = value; Rebind(); }
    }

    /// <summary>Where the joint holds on the connected body (its local x, y) or, without one, in the world.</summary>
    public Vector2 ConnectedAnchor
    {
        get => _connectedAnchor;
        set
        {
            _connectedAnchor = value;
            _autoConfigureConnectedAnchor = false;
            Rebind();
        }
    }

    /// <summary>While on, the connected anchor is taken as the point where the anchor is when the joint is made.</summary>
    public bool AutoConfigureConnectedAnchor
    {
        get => _autoConfigureConnectedAnchor;
        set { _autoConfigureConnectedAnchor = value; Rebind(); }
    }

    public bool UseLimits
    {
        get => _useLimits;
        set { _useLimits = value; Configure(); }
    }

    public JointAngleLimits2D Limits
    {
        get => _limits;
        set { _limits = value; Configure(); }
    }

    public bool UseMotor
    {
        get => _useMotor;
        set { _useMotor = value; Configure(); }
    }

    public JointMotor2D Motor
    {
        get => _motor;
        set { _motor = value; Configure(); }
    }

    /// <summary>Whether the two joined bodies still collide with each other.</summary>
    public bool EnableCollision
    {
        get => _enableCollision;
        set { _enableCollision = value; Configure(); }
    }

    /// <summary>The current angle, degrees.</summary>
    public float JointAngle => _joint is null ? 0f : _joint.JointAngle * GameMath.Rad2Deg;

    /// <summary>The current speed, degrees per second.</summary>
    public float JointSpeed => _joint is null ? 0f : _joint.JointSpeed * GameMath.Rad2Deg;

    protected override void OnEnable()
    {
        _world = PhysicsScene.Current.World2D;
        _world.AddJoint(this);
        Rebind();
    }

    protected override void OnDisable()
    {
        Release();
        _world?.RemoveJoint(this);
        _world = null;
    }

    /// <summary>True while the library joint exists (both bodies are there).</summary>
    internal bool IsBound => _joint is not null;

    internal bool Uses(PhysicsBody2D body) =>
        _joint is not null && (_joint.BodyA == body.Aether || _joint.BodyB == body.Aether);

    /// <summary>Drops the library joint (a body went away); it is made again when both bodies exist.</summary>
    internal void Release()
    {
        if (_joint is null || _world is null)
            return;
        _world.Library.Remove(_joint);
        _joint = null;
    }

    /// <summary>Makes the library joint again from the current bodies and anchors.</summary>
    internal void Rebind()
    {
        Release();
        if (_world is null || !IsActiveAndEnabled)
            return;
        if (GetComponent<Rigidbody2D>() is not { IsRegistered: true } own)
            return;
        var other = _connectedBody is null ? _world.Ground : _connectedBody.Body?.Aether;
        if (other is null)
            return;
        // The bodies take in transforms written since the last step, so the anchors land where the objects are now.
        own.Body!.BeforeStep();
        _connectedBody?.Body?.BeforeStep();
        var worldAnchor = Plane(Transform.TransformPoint(new Vector3(_anchor, 0f)));
        Vector2 otherWorld;
        if (_autoConfigureConnectedAnchor)
        {
            otherWorld = worldAnchor;
            _connectedAnchor = _connectedBody is null ? worldAnchor : Plane(_connectedBody.Transform.InverseTransformPoint(new Vector3(worldAnchor, _connectedBody.Transform.Position.Z)));
        }
        else
        {
            otherWorld = _connectedBody is null ? _connectedAnchor : Plane(_connectedBody.Transform.TransformPoint(new Vector3(_connectedAnchor, 0f)));
        }
        var ownLocal = own.Body.Aether.GetLocalPoint(worldAnchor.ToA());
        var otherLocal = other.GetLocalPoint(otherWorld.ToA());
        _joint = new RevoluteJoint(other, own.Body.Aether, otherLocal, ownLocal, useWorldCoordinates: false);
        _world.Library.Add(_joint);
        Configure();
    }

    private static Vector2 Plane(Vector3 point) => new(point.X, point.Y);

    private void Configure()
    {
        if (_joint is null)
            return;
        _joint.CollideConnected = _enableCollision;
        _joint.LimitEnabled = _useLimits;
        if (_useLimits)
            _joint.SetLimits(MathF.Min(_limits.Min, _limits.Max) * GameMath.Deg2Rad, MathF.Max(_limits.Min, _limits.Max) * GameMath.Deg2Rad);
        _joint.MotorEnabled = _useMotor;
        _joint.MotorSpeed = _motor.MotorSpeed * GameMath.Deg2Rad;
        _joint.MaxMotorTorque = _motor.MaxMotorTorque;
        _joint.BodyA.Awake = true;
        _joint.BodyB.Awake = true;
    }
}
