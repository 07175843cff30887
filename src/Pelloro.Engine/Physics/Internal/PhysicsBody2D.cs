using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Pelloro.Engine.Physics.Internal;

/// <summary>
/// One body of the 2D world with its colliders: a <see cref="Rigidbody2D"/>'s body, the static body of
/// colliders without one, or the stand-in of a 3D body. Poses are x, y and the angle about z.
/// </summary>
internal sealed class PhysicsBody2D : ITransformWatcher
{
    private static readonly ShapeBuild2D Scratch = new();
    private Vector3 _syncedScale;

    public PhysicsBody2D(World2D world, Transform transform, Rigidbody2D? rigidbody, BodyType type)
    {
        World = world;
        Transform = transform;
        Rigidbody = rigidbody;
        Aether = world.Library.CreateBody(transform.Position.ToA2(), AetherMath.AngleAboutZ(transform.Rotation), type);
        // The 2D world meets bodies where each step ends them, as the board's 2D bodies always have: no swept test
        // of a moving body's path (which the library makes two small arrays for, per near pair and step).
        Aether.IgnoreCCD = true;
        Aether.Tag = this;
        PlaceFromTransform();
    }

    public World2D World { get; }
    public Body Aether { get; }
    public Transform Transform { get; }
    public Rigidbody2D? Rigidbody { get; }
    public bool IsStandIn => Rigidbody?.Source3D is not null;
    public List<Collider2D> Colliders { get; } = [];

    // The colliders on other objects than the body's, in the order of Colliders: only their placements can
    // change within the body, and the check before every step and query looks at them alone.
    private readonly List<Collider2D> _placedApart = [];
    public bool ShapesDirty { get; private set; } = true;
    public int SyncedVersion { get; set; }
    public Vector2 VelocityBeforeStep { get; private set; }
    public float AngularVelocityBeforeStep { get; private set; }

    /// <summary>Pose before the last step, for the 3D stand-in that follows this body.</summary>
    public Vector2 PositionBeforeStep { get; private set; }
    public float AngleBeforeStep { get; private set; }

    public Vector2 Position => Aether.Position.ToNumerics();

    /// <summary>True once the library body is gone.</summary>
    public bool IsRemoved { get; private set; }

    public void MarkDirty()
    {
        if (ShapesDirty || IsRemoved)
            return;
        ShapesDirty = true;
        if (!IsSuspended)
            World.QueueRebuild(this);
    }

    /// <summary>Its place among the world's bodies, which queries bring up to date in this order.</summary>
    public int Order { get; set; }

    /// <summary>True while the world has it among the bodies to look at before the next query.</summary>
    public bool Noted { get; set; }

    /// <summary>True while it is one of the world's own bodies (not a stand-in).</summary>
    public bool Listed { get; set; }

    /// <summary>Whether it has colliders on other objects, which can move within it unseen by its own transform.</summary>
    public bool HasCollidersApart => _placedApart.Count > 0;

    public void TransformChanged() => World.NoteMoved(this);

    public void Add(Collider2D collider)
    {
        Colliders.Add(collider);
        if (collider.Placement != Transform)
        {
            _placedApart.Add(collider);
            if (_placedApart.Count == 1)
                World.NoteCollidersApart(this, true);
        }
        ShapesDirty = false;
        MarkDirty();
    }

    public void Remove(Collider2D collider)
    {
        RemoveFixtures(collider);
        if (Colliders.Remove(collider) && _placedApart.Remove(collider) && _placedApart.Count == 0)
            World.NoteCollidersApart(this, false);
        ShapesDirty = false;
        MarkDirty();
    }

    /// <summary>The object's rotation apart from its angle about z (a model turned to face the camera keeps it).</summary>
    private Quaternion _tilt = Quaternion.Identity;

    public void PlaceFromTransform()
    {
        var rotation = Transform.Rotation;
        var angle = AetherMath.AngleAboutZ(rotation);
        _tilt = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -angle) * rotation);
        Aether.SetTransform(Transform.Position.ToA2(), angle);
        if (Aether.BodyType != BodyType.Static)
            Aether.Awake = true;
        SyncedVersion = Transform.Version;
    }

    /// <summary>Gives the object the body's x, y and angle; z and the tilt stay.</summary>
    public void WriteTransform()
    {
        var p = Aether.Position;
        Transform.Position = new Vector3(p.X, p.Y, Transform.Position.Z);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Aether.Rotation) * _tilt;
        SyncedVersion = Transform.Version;
    }

    public void BeforeStep()
    {
        if (Transform.Version != SyncedVersion)
        {
            if (Transform.LossyScale != _syncedScale)
                MarkDirty();
            PlaceFromTransform();
        }
        foreach (var collider in _placedApart)
            if (collider.PlacementChanged(this))
                MarkDirty();
    }

    public void RecordMotion()
    {
        VelocityBeforeStep = Aether.LinearVelocity.ToNumerics();
        AngularVelocityBeforeStep = Aether.AngularVelocity;
        PositionBeforeStep = Aether.Position.ToNumerics();
        AngleBeforeStep = Aether.Rotation;
    }

    /// <summary>Velocity of a world point of the body as it entered the step.</summary>
    public Vector2 PointVelocityBeforeStep(Vector2 point)
    {
        var r = point - Aether.WorldCenter.ToNumerics();
        return VelocityBeforeStep + AngularVelocityBeforeStep * new Vector2(-r.Y, r.X);
    }

    public void Rebuild()
    {
        ShapesDirty = false;
        foreach (var collider in Colliders)
            RemoveFixtures(collider);
        var build = Scratch;
        build.Origin = Aether.Position.ToNumerics();
        build.Angle = Aether.Rotation;
        _syncedScale = Transform.LossyScale;
        foreach (var collider in Colliders)
        {
            build.Shapes.Clear();
            collider.RememberPlacement(this);
            collider.AddShapes(build);
            foreach (var shape in build.Shapes)
            {
                var fixture = Aether.CreateFixture(shape);
                fixture.Tag = collider;
                fixture.IsSensor = collider.IsTrigger;
                fixture.Friction = collider.Friction;
                fixture.Restitution = collider.Bounciness;
                if (IsStandIn)
                    fixture.CollisionGroup = World2D.StandInGroup;
                collider.Fixtures.Add(fixture);
            }
            World.ApplyLayer(collider);
        }
        Rigidbody?.ApplyMass();
    }

    /// <summary>True while the body is out of the library's world with its object, keeping its fixtures.</summary>
    public bool IsSuspended { get; private set; }

    // Fixtures of colliders that left the body while it was suspended: the library removes fixtures only in its world.
    private readonly List<nkast.Aether.Physics2D.Dynamics.Fixture> _leftBehind = [];

    public void Suspend()
    {
        IsSuspended = true;
        World.Library.Remove(Aether);
    }

    /// <summary>Back in the library's world where its object is now, as a new body would be.</summary>
    public void Resume()
    {
        IsSuspended = false;
        World.Library.Add(Aether);
        foreach (var fixture in _leftBehind)
            Aether.Remove(fixture);
        _leftBehind.Clear();
        var scaled = Transform.LossyScale != _syncedScale;
        PlaceFromTransform();
        if (ShapesDirty)
            World.QueueRebuild(this);
        else if (scaled)
            MarkDirty();
    }

    /// <summary>A collider leaves the body outside the usual detach: it went elsewhere, or was destroyed while suspended.</summary>
    public void Forget(Collider2D collider)
    {
        if (IsSuspended)
        {
            _leftBehind.AddRange(collider.Fixtures);
            collider.Fixtures.Clear();
            if (Colliders.Remove(collider) && _placedApart.Remove(collider) && _placedApart.Count == 0)
                World.NoteCollidersApart(this, false);
            ShapesDirty = true;
        }
        else
            Remove(collider);
        collider.Body = null;
        collider.Suspended = false;
    }

    /// <summary>The colliders still suspended after the body came back did not come back with it.</summary>
    public void DropSuspendedColliders()
    {
        for (var i = Colliders.Count - 1; i >= 0; i--)
            if (Colliders[i].Suspended)
                Forget(Colliders[i]);
    }

    /// <summary>The suspended body's object is destroyed: the library body is already out of its world.</summary>
    public void Discard()
    {
        IsRemoved = true;
        foreach (var collider in Colliders)
        {
            collider.Fixtures.Clear();
            collider.Body = null;
            collider.Suspended = false;
        }
        Colliders.Clear();
        _leftBehind.Clear();
    }

    public void Destroy()
    {
        IsRemoved = true;
        foreach (var collider in Colliders)
            RemoveFixtures(collider);
        World.Library.Remove(Aether);
    }

    public void SetVelocity(Vector2 velocity, float angularVelocity)
    {
        Aether.LinearVelocity = velocity.ToA();
        Aether.AngularVelocity = angularVelocity;
    }

    public void Teleport(Vector2 position, float angle)
    {
        var p = position.ToA();
        Aether.SetTransform(ref p, angle);
    }

    private void RemoveFixtures(Collider2D collider)
    {
        foreach (var fixture in collider.Fixtures)
            Aether.Remove(fixture);
        collider.Fixtures.Clear();
    }
}
