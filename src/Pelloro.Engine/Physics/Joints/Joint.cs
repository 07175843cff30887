using System.Numerics;
using Jitter2.Dynamics.Constraints;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Pelloro.Engine.Physics.Joints;

/// <summary>
/// Base of the 3D joints: holds its object's <see cref="Rigidbody"/> to <see cref="ConnectedBody"/>, or to
/// the world when that is null. <see cref="Anchor"/> is in the object's local space; the connected anchor in
/// the connected body's local space (world space without one), found from the anchor when the joint is made
/// unless <see cref="AutoConfigureConnectedAnchor"/> is off. Joined bodies do not collide unless allowed.
/// A joint whose force passes <see cref="BreakForce"/> breaks: the component is destroyed.
/// </summary>
public abstract class Joint : Component
{
    private readonly List<Constraint> _parts = [];
    [TemplateField]
    private Rigidbody? _connectedBody;
    [TemplateField]
    private Vector3 _anchor;
    [TemplateField]
    private Vector3 _connectedAnchor;
    [TemplateField]
    private bool _autoConfigureConnectedAnchor = true;
    [TemplateField]
    private Vector3 _axis = Vector3.UnitX;
    [TemplateField]
    private bool _enableCollision;
    private World3D? _world;
    private (JRigidBody A, JRigidBody B)? _ignoredPair;
    private BallSocket? _socket;

    public Rigidbody? ConnectedBody
    {
        get => _connectedBody;
        set
        {
            _connectedBody = value;
            Restarted();
            Rebind();
        }
    }

    public Vector3 Anchor
    {
        get => _anchor;
        set { _anchor = value; Rebind(); }
    }

    public Vector3 ConnectedAnchor
    {
        get => _connectedAnchor;
        set
        {
            _connectedAnchor = value;
            _autoConfigureConnectedAnchor = false;
            Rebind();
        }
    }

    public bool AutoConfigureConnectedAnchor
    {
        get => _autoConfigureConnectedAnchor;
        set { _autoConfigureConnectedAnchor = value; Rebind(); }
    }

    /// <summary>The joint's main axis in the object's local space.</summary>
    public Vector3 Axis
    {
        get => _axis;
        set { _axis = value; Rebind(); }
    }

    public bool EnableCollision
    {
        get => _enableCollision;
        set { _enableCollision = value; Rebind(); }
    }

    [field: TemplateField]
    public float BreakForce { get; set; } = float.PositiveInfinity;

    private protected World3D? World => _world;

    /// <summary>True while the library constraints exist (both bodies are there).</summary>
    internal bool IsBound => _parts.Count > 0;

    protected override void OnEnable()
    {
        _world = PhysicsScene.Current.World3D;
        _world.AddJoint(this);
        Restarted();
        Rebind();
    }

    protected override void OnDisable()
    {
        Release();
        _world?.RemoveJoint(this);
        _world = null;
    }

    internal bool Uses(PhysicsBody body)
    {
        foreach (var part in _parts)
            if (part.Body1 == body.Jitter || part.Body2 == body.Jitter)
                return true;
        return false;
    }

    /// <summary>Makes the library constraints again from the current bodies, anchors and settings.</summary>
    internal void Rebind()
    {
        Release();
        if (_world is null || !IsActiveAndEnabled || GetComponent<Rigidbody>()?.Body is not { } own)
            return;
        // The library holds anchors relative to each body's centre of mass and pose, so shapes still waiting to be
        // built (which may move the centre) and transforms written since the last step are taken in first.
        _world.FlushRebuilds();
        own.BeforeStep();
        _connectedBody?.Body?.BeforeStep();
        _world.FlushRebuilds();
        var other = _connectedBody?.Body;
        if (_connectedBody is not null && other is null)
            return;
        var first = other?.Jitter ?? _world.Library.NullBody;
        var worldAnchor = Transform.TransformPoint(_anchor);
        Vector3 otherAnchor;
        if (_autoConfigureConnectedAnchor)
        {
            otherAnchor = worldAnchor;
            _connectedAnchor = other is null ? worldAnchor : _connectedBody!.Transform.InverseTransformPoint(worldAnchor);
        }
        else
        {
            otherAnchor = other is null ? _connectedAnchor : _connectedBody!.Transform.TransformPoint(_connectedAnchor);
        }
        var worldAxis = Vector3.Normalize(Transform.TransformDirection(_axis.LengthSquared() > 0 ? _axis : Vector3.UnitX));
        // A joint made from a non-finite point or axis would hand NaN to both its bodies in every step.
        if (!float.IsFinite(worldAnchor.X + worldAnchor.Y + worldAnchor.Z + otherAnchor.X + otherAnchor.Y + otherAnchor.Z + worldAxis.X + worldAxis.Y + worldAxis.Z))
        {
            Log.Warning("Physics: the joint of " + Name + " has a non-finite anchor or axis; it holds nothing");
            return;
        }
        var made = new Made(_world, first, own.Jitter, worldAnchor, otherAnchor, worldAxis, _parts);
        Build(made);
        _socket = made.Socket;
        if (!_enableCollision)
        {
            _world.Filter.Ignore(first, own.Jitter, true);
            _ignoredPair = (first, own.Jitter);
        }
        own.Jitter.SetActivationState(true);
        if (other is not null)
            other.Jitter.SetActivationState(true);
    }

    /// <summary>Removes the library constraints.</summary>
    internal void Release()
    {
        if (_parts.Count > 0)
            Releasing();
        if (_world is not null && !_world.Library.IsDisposed)
            foreach (var part in _parts)
                if (part.IsValid)
                    _world.Library.Remove(part);
        _parts.Clear();
        _socket = null;
        if (_ignoredPair is { } pair && _world is not null)
            _world.Filter.Ignore(pair.A, pair.B, false);
        _ignoredPair = null;
    }

    internal void CheckBreak(float dt)
    {
        if (_socket is null || float.IsPositiveInfinity(BreakForce) || !_socket.IsValid)
            return;
        if (_socket.Impulse.ToNumerics().Length() / dt > BreakForce)
        {
            Release();
            SceneObject.Destroy(this);
        }
    }

    /// <summary>The constraints are about to go (they may be made again between the same bodies, from the pose they have now).</summary>
    private protected virtual void Releasing() { }

    /// <summary>The joint starts over: new bodies, or enabled again.</summary>
    private protected virtual void Restarted() { }

    /// <summary>Adds this joint's constraints to <paramref name="made"/>.</summary>
    private protected abstract void Build(Made made);

    /// <summary>Wakes both bodies after a change of a drive (a sleeping body would not notice it).</summary>
    private protected void WakeBodies()
    {
        foreach (var part in _parts)
        {
            part.Body1.SetActivationState(true);
            part.Body2.SetActivationState(true);
        }
    }

    /// <summary>What a joint is made from: the two library bodies (the connected one first), anchors and axis in world space.</summary>
    private protected sealed class Made(World3D world, JRigidBody connected, JRigidBody own, Vector3 anchor, Vector3 connectedAnchor, Vector3 axis, List<Constraint> parts)
    {
        public World3D World { get; } = world;
        public JRigidBody Connected { get; } = connected;
        public JRigidBody Own { get; } = own;
        public Vector3 Anchor { get; } = anchor;
        public Vector3 ConnectedAnchor { get; } = connectedAnchor;
        public Vector3 Axis { get; } = axis;
        public BallSocket? Socket { get; set; }

        public T Add<T>() where T : Constraint, new()
        {
            var constraint = World.Library.CreateConstraint<T>(Connected, Own);
            parts.Add(constraint);
            return constraint;
        }

        public void AddAll(Jitter2.Dynamics.Constraints.Joint joint)
        {
            foreach (var constraint in joint.Constraints)
                parts.Add(constraint);
        }
    }
}
