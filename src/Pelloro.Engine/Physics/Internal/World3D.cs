using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using JWorld = Jitter2.World;

namespace Pelloro.Engine.Physics.Internal;

/// <summary>
/// The 3D world of one host, over the library's world in its deterministic solve mode, stepped single-threaded
/// with the host's fixed step. It keeps the bodies, follows teleports, writes poses back and gathers contacts.
/// </summary>
internal sealed partial class World3D
{
    private readonly List<PhysicsBody> _bodies = [];
    private readonly Dictionary<Transform, PhysicsBody> _staticBodies = [];
    private readonly List<PhysicsBody> _rebuildQueue = [];
    private readonly Dictionary<ulong, Collider> _colliderOfShape = [];
    private readonly List<Joint> _joints = [];
    private int _drivenBodies;
    private float _lastStepLength = float.NaN;

    /// <summary>Bodies that came out of this step non-finite and were put back.</summary>
    private readonly List<PhysicsBody> _putBack = [];

    public World3D(PhysicsScene scene, LayerMatrix layers)
    {
        Scene = scene;
        Layers = layers;
        Library = new JWorld
        {
            SolveMode = SolveMode.Deterministic,
            Gravity = new Vector3(0f, -9.81f, 0f).ToJ(),
        };
        Filter = new PairFilter3D(this, Library.NarrowPhaseFilter);
        Library.NarrowPhaseFilter = Filter;
        Contacts = new ContactTracker3D(this);
        Feedback = new DriverFeedback(this);
        Triggers = new TriggerTracker3D();
    }

    public PhysicsScene Scene { get; }
    public JWorld Library { get; }
    public PairFilter3D Filter { get; }
    public LayerMatrix Layers { get; }
    public ContactTracker3D Contacts { get; }
    public DriverFeedback Feedback { get; }
    public TriggerTracker3D Triggers { get; }
    public IReadOnlyList<PhysicsBody> Bodies => _bodies;

    public Vector3 Gravity
    {
        get => Library.Gravity.ToNumerics();
        set => Library.Gravity = value.ToJ();
    }

    public void AddBody(PhysicsBody body)
    {
        _bodies.Add(body);
        if (body.Driver2D is not null)
            _drivenBodies++;
    }

    /// <summary>Removes a body; its colliders that are still live move to the next body above them, or become static.</summary>
    public void RemoveBody(PhysicsBody body)
    {
        if (_bodies.Remove(body) && body.Driver2D is not null)
            _drivenBodies--;
        _rebuildQueue.RemoveAll(b => b == body);
        var colliders = body.Colliders.ToArray();
        body.Colliders.Clear();
        foreach (var collider in colliders)
            collider.Body = null;
        foreach (var joint in _joints.ToArray())
            if (joint.Uses(body))
                joint.Rebind();
        body.Destroy();
        foreach (var collider in colliders)
            if (collider.IsActiveAndEnabled)
                Attach(collider);
    }

    /// <summary>Binds a collider to the body it belongs to, creating a static body when it has none.</summary>
    public void Attach(Collider collider)
    {
        if (collider.Body is not null)
            Detach(collider);
        var owner = OwnerFor(collider);
        collider.Body = owner;
        owner.Add(collider);
    }

    public void Detach(Collider collider)
    {
        var owner = collider.Body;
        if (owner is null)
            return;
        collider.Body = null;
        owner.Remove(collider);
        if (owner.Colliders.Count > 0 || owner.Rigidbody is not null)
            return;
        if (owner.IsStatic)
            _staticBodies.Remove(owner.Transform);
        else
            owner.Driver2D!.StandIn3D = null;
        RemoveBody(owner);
    }

    /// <summary>After a rigid body appears, the colliders at and below it that belong to it now move over.</summary>
    public void AdoptColliders(Component bodyComponent)
    {
        bodyComponent.SceneObject.GetComponentsInChildren(_adopted);
        foreach (var collider in _adopted)
            if (collider.Body is not null)
                Attach(collider);
        _adopted.Clear();
    }

    private readonly List<Collider> _adopted = [];

    public void QueueRebuild(PhysicsBody body) => _rebuildQueue.Add(body);

    public void AddJoint(Joint joint) => _joints.Add(joint);

    /// <summary>Joints waiting for this body (made before it was enabled) are made now.</summary>
    public void RebindJointsWaitingFor(Rigidbody rigidbody)
    {
        foreach (var joint in _joints.ToArray())
            if (!joint.IsBound && (joint.ConnectedBody == rigidbody || joint.GetComponent<Rigidbody>() == rigidbody))
                joint.Rebind();
    }

    /// <summary>Joints hold anchors relative to the centre of mass; after it moved they are made again.</summary>
    public void RebindJointsOf(PhysicsBody body)
    {
        foreach (var joint in _joints.ToArray())
            if (joint.Uses(body))
                joint.Rebind();
    }

    public void RemoveJoint(Joint joint) => _joints.Remove(joint);

    /// <summary>Builds the shapes that changed since the last step or query.</summary>
    public void FlushRebuilds()
    {
        for (var i = 0; i < _rebuildQueue.Count; i++)
        {
            var body = _rebuildQueue[i];
            if (body.ShapesDirty && !body.IsRemoved)
                body.Rebuild();
        }
        _rebuildQueue.Clear();
    }

    // Keyed to the collider itself, so a contact finds its colliders without visiting the shapes.
    public void Remember(RigidBodyShape shape) => _colliderOfShape[shape.ShapeId] = ((IColliderShape)shape).Owner;

    public void Forget(RigidBodyShape shape) => _colliderOfShape.Remove(shape.ShapeId);

    public Collider? ColliderOf(ulong shapeId) => _colliderOfShape.GetValueOrDefault(shapeId);

    /// <summary>One step: teleports and forces in, the library step, poses out, contacts and triggers gathered.</summary>
    public void Step(float dt)
    {
        FlushRebuilds();
        var newStepLength = dt != _lastStepLength;
        _lastStepLength = dt;
        foreach (var body in _bodies)
        {
            body.BeforeStep();
            if (body.IsStatic)
                continue;
            if (body.Rigidbody is { } rigidbody && (body.StepWorkDue || newStepLength))
                rigidbody.BeforeStep(dt);
            body.RecordStateBeforeStep();
        }
        FlushRebuilds();
        Triggers.BeginStep();
        Library.BroadPhaseFilter = Filter.FiltersPairs ? Filter : null;
        Library.NarrowPhaseFilter = Filter.FiltersShapes ? Filter : Filter.MeshEdges;
        Library.Step(dt, false);
        foreach (var body in _bodies)
        {
            if (body.IsStatic)
                continue;
            if (body.KeepFinite())
                _putBack.Add(body);
            body.WakeIfSentToSleepMoving();
            if (body.StepWorkDue)
                body.Rigidbody?.AfterStep();
            if (body.Driver2D is null && body.Jitter.IsActive)
                body.WriteTransform();
        }
        // Once every body of the step is finite again: a joint made while a neighbour still held NaN would keep it.
        foreach (var body in _putBack)
            RebindJointsOf(body);
        _putBack.Clear();
        // From the end, so a joint that breaks and leaves the list skips nothing (and no copy is made each step).
        for (int i = _joints.Count - 1; i >= 0; i--)
        {
            if (i < _joints.Count)
                _joints[i].CheckBreak(dt);
        }
        if (_drivenBodies > 0)
            Feedback.Apply(dt);
        Contacts.Collect();
        Triggers.Collect();
    }

    /// <summary>Keeps static and 2D-driven bodies where their objects are while the world does not step.</summary>
    public void FollowTransforms()
    {
        FlushRebuilds();
        foreach (var body in _bodies)
            if (body.Rigidbody is null)
                body.BeforeStep();
        FlushRebuilds();
    }

    public Bounds BoundsOf(Collider collider)
    {
        PrepareQuery();
        var body = collider.Body;
        if (body is null)
            return new Bounds(collider.Transform.Position, Vector3.Zero);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var shape in body.Jitter.Shapes)
        {
            if (((IColliderShape)shape).Owner != collider)
                continue;
            shape.CalculateBoundingBox(body.Jitter.Orientation, body.Jitter.Position, out var box);
            min = Vector3.Min(min, box.Min.ToNumerics());
            max = Vector3.Max(max, box.Max.ToNumerics());
        }
        return min.X > max.X ? new Bounds(collider.Transform.Position, Vector3.Zero) : new Bounds((min + max) * 0.5f, max - min);
    }

    private PhysicsBody OwnerFor(Collider collider)
    {
        var rigidbody = collider.GetComponentInParent<Rigidbody>();
        if (rigidbody?.Body is { } body)
            return body;
        var driver = collider.GetComponentInParent<Rigidbody2D>();
        if (driver?.IsRegistered == true)
        {
            if (driver.StandIn3D is null)
            {
                driver.StandIn3D = new PhysicsBody(this, driver.Transform, null, driver);
                AddBody(driver.StandIn3D);
            }
            return driver.StandIn3D;
        }
        if (!_staticBodies.TryGetValue(collider.Transform, out var fixedBody))
        {
            fixedBody = new PhysicsBody(this, collider.Transform, null, null);
            _staticBodies.Add(collider.Transform, fixedBody);
            AddBody(fixedBody);
        }
        return fixedBody;
    }
}
