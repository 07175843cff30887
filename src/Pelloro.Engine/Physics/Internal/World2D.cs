using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using LibraryContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;

namespace Pelloro.Engine.Physics.Internal;

/// <summary>
/// The 2D world of one host, over the 2D library, in the board plane. Besides its own bodies it holds a
/// stand-in for every 3D body: set to the 3D pose and velocity before each step, gravity-free,
/// its contacts reported but never resolved here (every 3D–2D pair is resolved once, in 3D).
/// </summary>
internal sealed partial class World2D
{
    /// <summary>Fixtures of one negative group never meet: stand-ins of 3D bodies do not touch each other.</summary>
    public const short StandInGroup = -1;

    private readonly List<PhysicsBody2D> _bodies = [];
    private readonly Dictionary<Transform, PhysicsBody2D> _staticBodies = [];
    private readonly Dictionary<Rigidbody, PhysicsBody2D> _standIns = [];
    private readonly List<PhysicsBody2D> _rebuildQueue = [];
    private readonly List<Collider2D> _colliders = [];
    private readonly List<HingeJoint2D> _joints = [];
    private int _appliedMatrix = -1;
    private int _realBodies;
    private bool _standInsStale = true;
    private readonly SceneWorld _scene = SceneWorld.Current;
    private int _seenTransformChanges = -1;
    private int _seenLayerChanges = -1;

    public World2D(PhysicsScene scene, LayerMatrix layers)
    {
        Scene = scene;
        Layers = layers;
        Library = new AWorld(new nkast.Aether.Physics2D.Common.Vector2(0f, -9.81f));
        Library.ContactManager.PreSolve = PreSolve;
        // The library solves big islands on several threads, which changes results from run to run; the game
        // needs the same run every time (recorded solutions replay step by step).
        Library.ContactManager.VelocityConstraintsMultithreadThreshold = int.MaxValue;
        Library.ContactManager.PositionConstraintsMultithreadThreshold = int.MaxValue;
        Library.ContactManager.CollideMultithreadThreshold = int.MaxValue;
        Ground = Library.CreateBody(new nkast.Aether.Physics2D.Common.Vector2(0f, 0f), 0f, BodyType.Static);
        Contacts = new ContactTracker2D(this);
    }

    public PhysicsScene Scene { get; }
    public AWorld Library { get; }
    public LayerMatrix Layers { get; }
    public ContactTracker2D Contacts { get; }

    /// <summary>The static body that hinges without a connected body hold on to.</summary>
    public Body Ground { get; }

    public Vector2 Gravity
    {
        get => Library.Gravity.ToNumerics();
        set => Library.Gravity = value.ToA();
    }

    /// <summary>True while any body or collider of the 2D world's own exists; without one there is nothing to step or report.</summary>
    public bool HasOwnBodies => _realBodies > 0 || _staticBodies.Count > 0;

    /// <summary>How many colliders take part in the world (each once, whichever body holds it).</summary>
    public int ColliderCount => _colliders.Count;

    public void AddBody(PhysicsBody2D body)
    {
        _bodies.Add(body);
        body.Order = _nextOrder++;
        body.Listed = true;
        // A transform tells one body of its moves; a second body on it is looked at before every query.
        if (body.Transform.Watcher is null)
            body.Transform.Watcher = body;
        else
            _unwatched.Add(body);
        if (body.Rigidbody is { Source3D: null })
            _realBodies++;
        foreach (var joint in _joints.ToArray())
            if (!joint.IsBound)
                joint.Rebind();
    }

    public void RemoveBody(PhysicsBody2D body)
    {
        Unlist(body);
        var owned = body.Colliders.ToArray();
        foreach (var collider in owned)
            body.Remove(collider);
        // A collider is in the world's list exactly while it has a body; those that stay enabled join
        // another body below, and must not be listed twice for it.
        foreach (var collider in owned)
        {
            _colliders.Remove(collider);
            collider.Body = null;
            collider.Suspended = false;
        }
        ReleaseJoints(body);
        body.Destroy();
        foreach (var collider in owned)
            if (collider.IsActiveAndEnabled)
                Attach(collider);
    }

    /// <summary>
    /// Takes a body out of the world with its object, which is going inactive: the library body keeps its fixtures,
    /// so that the object made active again (an object used again from a pool) builds nothing anew.
    /// </summary>
    public void Suspend(PhysicsBody2D body)
    {
        Unlist(body);
        ReleaseJoints(body);
        body.Suspend();
    }

    /// <summary>Brings a suspended body back; its colliders rejoin it as they are enabled again.</summary>
    public void Resume(PhysicsBody2D body)
    {
        body.Resume();
        AddBody(body);
        _resumed.Add(body);
    }

    /// <summary>A collider going inactive with its body's object stays on the body with its fixtures.</summary>
    public void Suspend(Collider2D collider)
    {
        _colliders.Remove(collider);
        collider.Suspended = true;
    }

    // Bodies brought back since the last step or query: colliders that did not come back with them leave them then.
    private readonly List<PhysicsBody2D> _resumed = [];

    private void DropStaleColliders()
    {
        foreach (var body in _resumed)
            if (!body.IsRemoved && !body.IsSuspended)
                body.DropSuspendedColliders();
        _resumed.Clear();
    }

    private void ReleaseJoints(PhysicsBody2D body)
    {
        if (_joints.Count > 0)
            foreach (var joint in _joints.ToArray())
                if (joint.Uses(body))
                    joint.Release();
    }

    private void Unlist(PhysicsBody2D body)
    {
        _bodies.Remove(body);
        if (body.Transform.Watcher == body)
            body.Transform.Watcher = null;
        _unwatched.Remove(body);
        body.Listed = false;
        for (var i = _rebuildQueue.Count - 1; i >= 0; i--)
            if (_rebuildQueue[i] == body)
                _rebuildQueue.RemoveAt(i);
        if (body.Rigidbody is { Source3D: null })
            _realBodies--;
    }

    public void Attach(Collider2D collider)
    {
        if (collider.Suspended && collider.Body is { IsSuspended: false } kept && OwnerFor(collider) == kept)
        {
            collider.Suspended = false;
            _colliders.Add(collider);
            if (collider.AppliedLayer != collider.Layer)
                ApplyLayer(collider);
            return;
        }
        if (collider.Suspended)
            collider.Body?.Forget(collider);
        if (collider.Body is not null)
            Detach(collider);
        else
            _colliders.Add(collider);
        var owner = OwnerFor(collider);
        collider.Body = owner;
        owner.Add(collider);
    }

    public void Detach(Collider2D collider)
    {
        var owner = collider.Body;
        if (owner is null)
            return;
        _colliders.Remove(collider);
        collider.Body = null;
        owner.Remove(collider);
        if (owner.Rigidbody is null && owner.Colliders.Count == 0)
        {
            _staticBodies.Remove(owner.Transform);
            RemoveBody(owner);
        }
    }

    public void AdoptColliders(Component bodyComponent)
    {
        bodyComponent.SceneObject.GetComponentsInChildren(_adopted);
        foreach (var collider in _adopted)
            if (collider.Body is not null && !collider.Suspended)
                Attach(collider);
        _adopted.Clear();
    }

    private readonly List<Collider2D> _adopted = [];

    public void AddJoint(HingeJoint2D joint) => _joints.Add(joint);

    public void RemoveJoint(HingeJoint2D joint) => _joints.Remove(joint);

    public void QueueRebuild(PhysicsBody2D body) => _rebuildQueue.Add(body);

    /// <summary>Gives a 3D body its 2D stand-in.</summary>
    public void AddStandIn(Rigidbody source)
    {
        if (_standIns.ContainsKey(source))
            return;
        var standIn = Rigidbody2D.StandInOf(source);
        var body = new PhysicsBody2D(this, source.Transform, standIn, BodyType.Dynamic);
        body.Aether.IgnoreGravity = true;
        standIn.Body = body;
        source.StandIn2D = standIn;
        _standIns.Add(source, body);
        RefreshStandIn(source);
    }

    public void RemoveStandIn(Rigidbody source)
    {
        if (!_standIns.Remove(source, out var body))
            return;
        source.StandIn2D = null;
        foreach (var collider in body.Colliders.ToArray())
            body.Remove(collider);
        body.Destroy();
    }

    /// <summary>Matches the stand-in's outlines to the 3D body's colliders after they changed.</summary>
    public void RefreshStandIn(Rigidbody source)
    {
        if (!_standIns.TryGetValue(source, out var body) || source.Body is null)
            return;
        var wanted = source.Body.Colliders;
        var outlines = _outlineScratch;
        outlines.AddRange(body.Colliders);
        foreach (var outline in outlines)
            if (outline is StandInCollider2D p && !wanted.Contains(p.Source))
                body.Remove(outline);
        outlines.Clear();
        foreach (var collider in wanted)
        {
            if (HasOutlineOf(body, collider))
                continue;
            var outline = new StandInCollider2D(collider) { Body = body };
            body.Add(outline);
        }
        body.MarkDirty();
        _standInsStale = true;
    }

    // The outlines a refresh looks through while it removes some of them: a bomb going off refreshes its stand-in.
    private readonly List<Collider2D> _outlineScratch = [];

    private static bool HasOutlineOf(PhysicsBody2D body, Collider collider)
    {
        foreach (var outline in body.Colliders)
            if (outline is StandInCollider2D p && p.Source == collider)
                return true;
        return false;
    }

    /// <summary>One step of the 2D world: teleports and forces in, stand-ins set from 3D, the library step, poses out, contacts.</summary>
    public void Step(float dt, bool world3DSteps)
    {
        ForgetMoves();
        if (!HasOwnBodies)
        {
            _standInsStale = true;
            return;
        }
        RefreshLayers();
        foreach (var body in _bodies)
        {
            body.BeforeStep();
            if (body.Rigidbody is { } rigidbody)
                rigidbody.BeforeStep(dt, Gravity);
        }
        SyncStandIns();
        FlushRebuilds();
        foreach (var body in _bodies)
            body.RecordMotion();
        foreach (var body in _standIns.Values)
            body.RecordMotion();
        Library.Step(dt);
        foreach (var body in _bodies)
        {
            if (body.Rigidbody is not { } rigidbody)
                continue;
            rigidbody.AfterStep(dt);
            if (body.Aether.Awake || body.Aether.BodyType == BodyType.Kinematic)
                body.WriteTransform();
            rigidbody.StandIn3D?.FollowDriver(body, dt, world3DSteps);
        }
        _standInsStale = true;
        Contacts.Collect();
    }

    // The bodies whose transforms changed since the last look. Objects that cast rays every step (air particles)
    // move themselves between their rays: looking at every body before each ray would grow with the square of
    // their number, while these few are looked at in the world's order, as a look at all of them would.
    private readonly List<PhysicsBody2D> _moved = new(16);
    private readonly List<PhysicsBody2D> _unwatched = [];
    private readonly List<PhysicsBody2D> _apart = [];
    private int _nextOrder;
    private static readonly Comparison<PhysicsBody2D> InWorldOrder = (a, b) => a.Order.CompareTo(b.Order);

    public void NoteMoved(PhysicsBody2D body)
    {
        if (body.Noted)
            return;
        body.Noted = true;
        _moved.Add(body);
    }

    /// <summary>A body gained its first collider on another object, or lost its last.</summary>
    public void NoteCollidersApart(PhysicsBody2D body, bool apart)
    {
        if (apart)
            _apart.Add(body);
        else
            _apart.Remove(body);
    }

    private void LookAtMovedBodies()
    {
        foreach (var body in _unwatched)
            NoteMoved(body);
        foreach (var body in _apart)
            if (body.Listed)
                NoteMoved(body);
        _moved.Sort(InWorldOrder);
        foreach (var body in _moved)
        {
            body.Noted = false;
            if (!body.IsRemoved)
                body.BeforeStep();
        }
        _moved.Clear();
    }

    private void ForgetMoves()
    {
        foreach (var body in _moved)
            body.Noted = false;
        _moved.Clear();
    }

    /// <summary>Brings shapes, layers and stand-ins up to date for a query.</summary>
    public void PrepareQuery()
    {
        RefreshLayers();
        // While no transform of the scene changed since the last look, every body still sits where its transform says.
        if (_seenTransformChanges != _scene.TransformChanges)
        {
            _seenTransformChanges = _scene.TransformChanges;
            LookAtMovedBodies();
        }
        if (_standInsStale)
            SyncStandIns();
        FlushRebuilds();
    }

    public void ApplyLayer(Collider2D collider)
    {
        var layer = collider.Layer;
        collider.AppliedLayer = layer;
        var category = (Category)(1 << layer);
        var mask = (Category)(int)Layers.MaskOf(layer);
        foreach (var fixture in collider.Fixtures)
        {
            fixture.CollisionCategories = category;
            fixture.CollidesWith = mask;
        }
    }

    /// <summary>Gives fixtures their object's current layer and the matrix's current mask.</summary>
    private void RefreshLayers()
    {
        var matrixChanged = _appliedMatrix != Layers.Version;
        // A collider's fixtures take its layer when they are built; after that only a layer given to an object changes it.
        if (!matrixChanged && _seenLayerChanges == _scene.LayerChanges)
            return;
        _appliedMatrix = Layers.Version;
        _seenLayerChanges = _scene.LayerChanges;
        foreach (var collider in _colliders)
            if (matrixChanged || collider.AppliedLayer != collider.Layer)
                ApplyLayer(collider);
        foreach (var body in _standIns.Values)
            foreach (var collider in body.Colliders)
                if (matrixChanged || collider.AppliedLayer != collider.Layer)
                    ApplyLayer(collider);
    }

    private void SyncStandIns()
    {
        foreach (var (source, body) in _standIns)
        {
            if (source.Body is not { } body3D)
                continue;
            // A stand-in of a sleeping 3D body sleeps too once placed: it still meets the 2D world's awake bodies.
            var asleep = !body3D.Jitter.IsActive;
            if (asleep && !body.Aether.Awake)
                continue;
            var origin = body3D.Origin;
            body.Teleport(new Vector2(origin.X, origin.Y), AetherMath.AngleAboutZ(body3D.Orientation));
            var v = asleep ? Vector3.Zero : source.Velocity;
            body.SetVelocity(new Vector2(v.X, v.Y), asleep ? 0f : source.AngularVelocity.Z);
            body.Aether.Awake = !asleep;
            body.SyncedVersion = body.Transform.Version;
        }
        _standInsStale = false;
    }

    private void FlushRebuilds()
    {
        if (_resumed.Count > 0)
            DropStaleColliders();
        for (var i = 0; i < _rebuildQueue.Count; i++)
            if (_rebuildQueue[i].ShapesDirty && !_rebuildQueue[i].IsRemoved && !_rebuildQueue[i].IsSuspended)
                _rebuildQueue[i].Rebuild();
        _rebuildQueue.Clear();
    }

    /// <summary>Pairs with a 3D body's stand-in are reported and never pushed apart here.</summary>
    private static void PreSolve(LibraryContact contact, ref Manifold oldManifold)
    {
        if (((PhysicsBody2D)contact.FixtureA.Body.Tag).IsStandIn || ((PhysicsBody2D)contact.FixtureB.Body.Tag).IsStandIn)
            contact.Enabled = false;
    }

    private PhysicsBody2D OwnerFor(Collider2D collider)
    {
        if (collider.GetComponentInParent<Rigidbody2D>() is { Body: { } body, Source3D: null })
            return body;
        if (!_staticBodies.TryGetValue(collider.Transform, out var fixedBody))
        {
            fixedBody = new PhysicsBody2D(this, collider.Transform, null, BodyType.Static);
            _staticBodies.Add(collider.Transform, fixedBody);
            AddBody(fixedBody);
        }
        return fixedBody;
    }
}
