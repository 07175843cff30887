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
    private readonly List<Constraint> parts = [];
    [TemplateField]
    private Rigidbody? connectedBody;
    [TemplateField]
    private Vector3 anchor;
    [TemplateField]
    private Vector3 connectedAnchor;
    [TemplateField]
    private bool autoConfigureConnectedAnchor = true;
    [TemplateField]
    private Vector3 axis = Vector3.UnitX;
    [TemplateField]
    private bool enableCollision;
    private World3D? world;
    private (JRigidBody A, JRigidBody B)? ignoredPair;
    private BallSocket? socket;

    public Rigidbody? ConnectedBody
    {
        get => connectedBody;
        set
        {
            connectedBody = value;
            Restarted();
            Rebind();
        }
    }

    public Vector3 Anchor
    {
        get => anchor;
        set { anchor = value; Rebind(); }
    }

    public Vector3 ConnectedAnchor
    {
        get => connectedAnchor;
        set
        {
            connectedAnchor = value;
            autoConfigureConnectedAnchor = false;
            Rebind();
        }
    }

    public bool AutoConfigureConnectedAnchor
    {
        get => autoConfigureConnectedAnchor;
        set { autoConfigureConnectedAnchor = value; Rebind(); }
    }

    /// <summary>The joint's main axis in the object's local space.</summary>
    public Vector3 Axis
    {
        get => axis;
        set { axis = value; Rebind(); }
    }

    public bool EnableCollision
    {
        get => enableCollision;
        set { enableCollision = value; Rebind(); }
    }

    [field: TemplateField]
    public float BreakForce { get; set; } = float.PositiveInfinity;

    private protected World3D? World => world;

    /// <summary>True while the library constraints exist (both bodies are there).</summary>
    internal bool IsBound => parts.Count > 0;

    protected override void OnEnable()
    {
        world = PhysicsScene.Current.World3D;
        world.AddJoint(this);
        Restarted();
        Rebind();
    }

    protected override void OnDisable()
    {
        Release();
        world?.RemoveJoint(this);
        world = null;
    }

    internal bool Uses(PhysicsBody body)
    {
        foreach (var part in parts)
            if (part.Body1 == body.Jitter || part.Body2 == body.Jitter)
                return true;
        return false;
    }

    /// <summary>Makes the library constraints again from the current bodies, anchors and settings.</summary>
    internal void Rebind()
    {
        Release();
        if (world is null || !IsActiveAndEnabled || GetComponent<Rigidbody>()?.Body is not { } own)
            return;
        // The library holds anchors relative to each body's centre of mass and pose, so shapes still waiting to be
        // built (which may move the centre) and transforms written since the last step are taken in first.
        world.FlushRebuilds();
        own.BeforeStep();
        connectedBody?.Body?.BeforeStep();
        world.FlushRebuilds();
        var other = connectedBody?.Body;
        if (connectedBody is not null && other is null)
            return;
        var first = other?.Jitter ?? world.Library.NullBody;
        var worldAnchor = Transform.TransformPoint(anchor);
        Vector3 otherAnchor;
        if (autoConfigureConnectedAnchor)
        {
            otherAnchor = worldAnchor;
            connectedAnchor = other is null ? worldAnchor : connectedBody!.Transform.InverseTransformPoint(worldAnchor);
        }
        else
        {
            otherAnchor = other is null ? connectedAnchor : connectedBody!.Transform.TransformPoint(connectedAnchor);
        }
        var worldAxis = Vector3.Normalize(Transform.TransformDirection(axis.LengthSquared() > 0 ? axis : Vector3.UnitX));
        var made = new Made(world, first, own.Jitter, worldAnchor, otherAnchor, worldAxis, parts);
        Build(made);
        socket = made.Socket;
        if (!enableCollision)
        {
            world.Filter.Ignore(first, own.Jitter, true);
            ignoredPair = (first, own.Jitter);
        }
        own.Jitter.SetActivationState(true);
        if (other is not null)
            other.Jitter.SetActivationState(true);
    }

    /// <summary>Removes the library constraints.</summary>
    internal void Release()
    {
        if (parts.Count > 0)
            Releasing();
        if (world is not null && !world.Library.IsDisposed)
            foreach (var part in parts)
                if (part.IsValid)
                    world.Library.Remove(part);
        parts.Clear();
        socket = null;
        if (ignoredPair is { } pair && world is not null)
            world.Filter.Ignore(pair.A, pair.B, false);
        ignoredPair = null;
    }

    internal void CheckBreak(float dt)
    {
        if (socket is null || float.IsPositiveInfinity(BreakForce) || !socket.IsValid)
            return;
        if (socket.Impulse.ToNumerics().Length() / dt > BreakForce)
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
        foreach (var part in parts)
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
