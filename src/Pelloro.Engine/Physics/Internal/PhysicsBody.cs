using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Pelloro.Engine.Physics.Internal;

/// <summary>
/// One body of the 3D world and the colliders it carries: a <see cref="Physics.Rigidbody"/>'s body,
/// the static body of colliders without one, or the kinematic stand-in that follows a 2D body.
/// The library body sits at the centre of mass; the object sits at <see cref="CenterOfMass"/> behind it.
/// </summary>
internal sealed class PhysicsBody
{
    private static readonly ShapeBuild Scratch = new();

    // The shapes of one rebuild, placed about the centre of mass; rebuilds run one at a time on the main thread.
    private static readonly List<RigidBodyShape> PlacedShapes = [];
    private readonly List<RigidBodyShape> _shapes = [];
    private Vector3 _syncedScale;
    private bool _poseWritten;
    private bool _toldNonFinite;
    private JVector _positionBeforeStep;
    private JQuaternion _orientationBeforeStep;
    private Vector3 _writtenCentre;
    private Quaternion _writtenRotation;

    /// <summary>Child colliders or mesh colliders can change without the body's transform changing.</summary>
    private bool _watchesColliders = true;

    public PhysicsBody(World3D world, Transform transform, Rigidbody? rigidbody, Rigidbody2D? driver2D)
    {
        World = world;
        Transform = transform;
        Rigidbody = rigidbody;
        Driver2D = driver2D;
        Jitter = world.Library.CreateRigidBody();
        Jitter.Tag = this;
        Jitter.Damping = (0f, 0f);
        Jitter.Friction = PhysicMaterial.Default.DynamicFriction;
        Jitter.Restitution = PhysicMaterial.Default.Bounciness;
        if (rigidbody is null)
        {
            Jitter.MotionType = driver2D is null ? MotionType.Static : MotionType.Kinematic;
            Jitter.AffectedByGravity = false;
        }
        PlaceFromTransform();
    }

    public World3D World { get; }
    public JRigidBody Jitter { get; }
    public Transform Transform { get; }
    public Rigidbody? Rigidbody { get; }
    public Rigidbody2D? Driver2D { get; }
    public List<Collider> Colliders { get; } = [];
    public bool ShapesDirty { get; private set; } = true;
    public int SyncedVersion { get; private set; } = int.MinValue;

    /// <summary>Centre of mass in the body's frame (the object's rotation, unscaled), from the object's origin.</summary>
    public Vector3 CenterOfMass { get; private set; }

    public Vector3 VelocityBeforeStep { get; private set; }
    public Vector3 AngularVelocityBeforeStep { get; private set; }
    public bool IsStatic => Rigidbody is null && Driver2D is null;
    public bool IsDynamic => Jitter.MotionType == MotionType.Dynamic;
    public Quaternion Orientation => Jitter.Orientation.ToNumerics();
    public Vector3 Origin => Jitter.Position.ToNumerics() - Vector3.Transform(CenterOfMass, Orientation);

    /// <summary>
    /// True while its rigid body has work at the next step (drag to set, forces to hand over, a move); the world
    /// leaves the rigid body alone otherwise.
    /// </summary>
    public bool StepWorkDue { get; set; } = true;

    /// <summary>True once the library body is gone.</summary>
    public bool IsRemoved { get; private set; }

    public void MarkDirty()
    {
        if (ShapesDirty || IsRemoved)
            return;
        ShapesDirty = true;
        World.QueueRebuild(this);
    }

    public void Add(Collider collider)
    {
        Colliders.Add(collider);
        MarkDirtyAlways();
    }

    public void Remove(Collider collider)
    {
        Colliders.Remove(collider);
        MarkDirtyAlways();
    }

    private void MarkDirtyAlways()
    {
        ShapesDirty = false;
        MarkDirty();
    }


    /// <summary>Moves the library body to the object's pose at once (a teleport) and wakes it.</summary>
    public void PlaceFromTransform()
    {
        _poseWritten = false;
        var rotation = Transform.Rotation;
        // A non-finite place would spread through the body's joints and contacts to everything it touches; the body
        // stays where it is and its object is put back there.
        if (!Finite(Transform.Position) || !float.IsFinite(rotation.X + rotation.Y + rotation.Z + rotation.W))
        {
            Tell("was moved to a non-finite place; it stays where it was");
            WriteTransform();
            return;
        }
        Jitter.Orientation = rotation.ToJ();
        Jitter.Position = (Transform.Position + Vector3.Transform(CenterOfMass, rotation)).ToJ();
        if (!IsStatic)
            Jitter.SetActivationState(true);
        SyncedVersion = Transform.Version;
    }

    /// <summary>
    /// Gives the object the library body's pose. A body awake but at rest keeps the pose it wrote last: its object
    /// already holds it (a teleport since would have placed the body anew), so nothing that watches the
    /// transform hears of a move.
    /// </summary>
    public void WriteTransform()
    {
        var rotation = Orientation;
        var centre = Jitter.Position.ToNumerics();
        if (_poseWritten && centre == _writtenCentre && rotation == _writtenRotation)
            return;
        Transform.Position = CenterOfMass == Vector3.Zero ? centre : centre - Vector3.Transform(CenterOfMass, rotation);
        Transform.Rotation = rotation;
        SyncedVersion = Transform.Version;
        _writtenCentre = centre;
        _writtenRotation = rotation;
        _poseWritten = true;
    }

    /// <summary>Before a step: follow teleports and changed collider placements.</summary>
    public void BeforeStep()
    {
        if (Transform.Version != SyncedVersion)
        {
            if (Transform.LossyScale != _syncedScale)
                MarkDirty();
            PlaceFromTransform();
        }
        if (!_watchesColliders)
            return;
        foreach (var collider in Colliders)
            if (collider.SourceChanged || (collider.Transform != Transform && collider.PlacementChanged(this)))
                MarkDirty();
    }

    /// <summary>Keeps the velocities the body enters the step with, for the contacts' relative velocity.</summary>
    public void RecordStateBeforeStep()
    {
        VelocityBeforeStep = Jitter.Velocity.ToNumerics();
        AngularVelocityBeforeStep = Jitter.AngularVelocity.ToNumerics();
        _positionBeforeStep = Jitter.Position;
        _orientationBeforeStep = Jitter.Orientation;
    }

    /// <summary>
    /// The library's friction can divide by a slip that has underflowed to zero when a ball rolls almost
    /// perfectly; the body then leaves the step with NaN motion and would vanish from the board for good. Such a
    /// body is put back where the step found it, at rest, and the rest of the world keeps its step. True when it
    /// was: the joints it shares with its neighbours then hold the same NaN and must be made afresh, or they
    /// hand it back to the body and to them in every later step, and the body stays frozen where it was put back
    /// (setting the pose clears its contacts already).
    /// </summary>
    public bool KeepFinite()
    {
        if (Finite(Jitter.Velocity) && Finite(Jitter.AngularVelocity) && Finite(Jitter.Position)
            && float.IsFinite(Jitter.Orientation.X + Jitter.Orientation.Y + Jitter.Orientation.Z + Jitter.Orientation.W))
            return false;
        Jitter.Position = _positionBeforeStep;
        Jitter.Orientation = _orientationBeforeStep;
        Jitter.Velocity = JVector.Zero;
        Jitter.AngularVelocity = JVector.Zero;
        // The step's change from gravity and torques for the next step was worked out from the non-finite turn.
        Jitter.Data.DeltaVelocity = JVector.Zero;
        Jitter.Data.DeltaAngularVelocity = JVector.Zero;
        Tell("came out of a step with a non-finite motion; it was put back at rest");
        return true;
    }

    /// <summary>Logs the body's first brush with a non-finite number; later ones are the same story.</summary>
    private void Tell(string what)
    {
        if (!_toldNonFinite)
            Log.Warning("Physics: " + (Rigidbody?.SceneObject.Name ?? Transform.SceneObject.Name) + " " + what);
        _toldNonFinite = true;
    }

    /// <summary>
    /// A velocity given in the very step an island falls asleep is kept but not integrated: the library decides
    /// on the sleep from the time the body has rested before it looks at the new speed. Such a body is woken, so
    /// it moves from the next step on instead of hanging in the air until something touches it.
    /// </summary>
    public void WakeIfSentToSleepMoving()
    {
        if (Jitter.IsActive || Jitter.MotionType != MotionType.Dynamic)
            return;
        var (angular, linear) = Jitter.DeactivationThreshold;
        if (Jitter.Velocity.LengthSquared() > linear * linear || Jitter.AngularVelocity.LengthSquared() > angular * angular)
            Jitter.SetActivationState(true);
    }

    private static bool Finite(in JVector v) => float.IsFinite(v.X + v.Y + v.Z);

    private static bool Finite(Vector3 v) => float.IsFinite(v.X + v.Y + v.Z);

    /// <summary>Rebuilds the library shapes from the colliders, with mass and centre of mass.</summary>
    public void Rebuild()
    {
        ShapesDirty = false;
        foreach (var shape in _shapes)
            World.Forget(shape);
        // The library's clear builds a set of the shapes it takes off; a lone shape (a bomb's, a ball's) is taken
        // off by itself, which ends in the same state without that garbage.
        if (_shapes.Count == 1)
            Jitter.RemoveShape(_shapes[0], MassInertiaUpdateMode.Preserve);
        else
            Jitter.ClearShapes(MassInertiaUpdateMode.Preserve);
        _shapes.Clear();

        _syncedScale = Transform.LossyScale;
        _watchesColliders = false;
        foreach (var collider in Colliders)
            _watchesColliders |= collider.Transform != Transform || collider is MeshCollider;
        var build = Scratch;
        build.Clear();
        build.Dynamic = Rigidbody is { IsKinematic: false };
        foreach (var collider in Colliders)
        {
            build.Collider = collider;
            (build.Position, build.Rotation, build.Scale) = PlacementOf(collider.Transform, Transform);
            collider.RememberPlacement(this);
            collider.AddGeometry(build);
        }

        var oldCentre = CenterOfMass;
        CenterOfMass = Rigidbody is null ? Vector3.Zero : Rigidbody.HasCenterOfMassOverride ? Rigidbody.CenterOfMassOverride : MassCentre(build);
        var com = CenterOfMass;
        var convex = PlacedShapes;
        convex.Clear();
        foreach (var part in build.Convex)
        {
            var shape = ColliderShape.Place(part.Shape, (part.Position - com).ToJ(), JitterMath.Rotation(part.Rotation), part.Owner);
            convex.Add(shape);
        }
        if (convex.Count > 0)
            Jitter.AddShapes(convex, IsStatic ? MassInertiaUpdateMode.Preserve : MassInertiaUpdateMode.Update);
        foreach (var shape in convex)
            Register(shape);
        convex.Clear();
        foreach (var soup in build.Triangles)
            AddTriangles(soup, com);

        ApplyMass();
        PlaceFromTransform();
        if (CenterOfMass != oldCentre)
            World.RebindJointsOf(this);
        if (Rigidbody is not null)
            World.Scene.World2D.RefreshStandIn(Rigidbody);
    }

    /// <summary>
    /// Where a collider sits in its body's frame (the body's object position and rotation, unscaled) and at what
    /// scale: what a rebuild places the collider's geometry by.
    /// </summary>
    public static ShapeBuild.Placement PlacementOf(Transform collider, Transform body)
    {
        if (collider == body)
            return new ShapeBuild.Placement(Vector3.Zero, Quaternion.Identity, Abs(collider.LossyScale));
        var inverse = Quaternion.Conjugate(body.Rotation);
        return new ShapeBuild.Placement(Vector3.Transform(collider.Position - body.Position, inverse),
            Quaternion.Normalize(inverse * collider.Rotation), Abs(collider.LossyScale));
    }

    /// <summary>
    /// For the stand-in of a 2D body, after the 2D step: starts from the 2D body's pose before that step with the
    /// velocities that bring it to the pose after it, so 3D contacts during the 3D step see the moving surface.
    /// </summary>
    public void FollowDriver(PhysicsBody2D driver, float dt, bool worldSteps)
    {
        if (!worldSteps)
        {
            PlaceFromTransform();
            Jitter.Velocity = JVector.Zero;
            Jitter.AngularVelocity = JVector.Zero;
            return;
        }
        var z = Transform.Position.Z;
        var endPosition = Transform.Position;
        var endAngle = driver.Aether.Rotation;
        var startAngle = driver.AngleBeforeStep;
        var tilt = Quaternion.Conjugate(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, endAngle)) * Transform.Rotation;
        var start = driver.PositionBeforeStep;
        Jitter.Position = new Vector3(start, z).ToJ();
        Jitter.Orientation = (Quaternion.CreateFromAxisAngle(Vector3.UnitZ, startAngle) * tilt).ToJ();
        Jitter.Velocity = ((endPosition - new Vector3(start, z)) / dt).ToJ();
        Jitter.AngularVelocity = new JVector(0f, 0f, (endAngle - startAngle) / dt);
        Jitter.SetActivationState(true);
        SyncedVersion = Transform.Version;
        _poseWritten = false;
    }

    /// <summary>Sets the mass from the rigid body, keeping the inertia's shape from the colliders.</summary>
    public void ApplyMass()
    {
        if (Rigidbody is null)
            return;
        Jitter.SetMassInertia(Rigidbody.EffectiveMass);
        if (Rigidbody.InertiaAxesAligned)
        {
            var inverse = Jitter.InverseInertia;
            if (!JSymmetricMatrix.Inverse(in inverse, out var inertia))
                return;
            var diagonal = new JSymmetricMatrix(inertia.M11, 0, 0, inertia.M22, 0, inertia.M33);
            Jitter.SetMassInertia(in diagonal, Rigidbody.EffectiveMass, false);
        }
    }

    public void Destroy()
    {
        IsRemoved = true;
        foreach (var shape in _shapes)
            World.Forget(shape);
        _shapes.Clear();
        if (!World.Library.IsDisposed)
            World.Library.Remove(Jitter);
    }

    private void AddTriangles(ShapeBuild.TriangleSoup soup, Vector3 com)
    {
        var vertices = new JVector[soup.Vertices.Length];
        for (var i = 0; i < vertices.Length; i++)
            vertices[i] = (soup.Vertices[i] - com).ToJ();
        var mesh = new TriangleMesh(vertices, soup.Indices, ignoreDegenerated: true);
        for (var i = 0; i < mesh.Indices.Length; i++)
        {
            var triangle = new ColliderTriangle(mesh, i, soup.Owner);
            Jitter.AddShape(triangle, MassInertiaUpdateMode.Preserve);
            Register(triangle);
        }
    }

    private void Register(RigidBodyShape shape)
    {
        _shapes.Add(shape);
        World.Remember(shape);
    }

    private static Vector3 MassCentre(ShapeBuild build)
    {
        var total = 0f;
        var sum = Vector3.Zero;
        foreach (var part in build.Convex)
        {
            var placed = new TransformedShape(part.Shape, part.Position.ToJ(), JitterMath.Rotation(part.Rotation));
            placed.CalculateMassInertia(out _, out var com, out var mass);
            sum += com.ToNumerics() * mass;
            total += mass;
        }
        return total > 0 ? sum / total : Vector3.Zero;
    }

    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}
