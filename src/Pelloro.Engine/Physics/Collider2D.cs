using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Pelloro.Engine.Physics;

/// <summary>
/// A shape of the 2D world, in the board plane. It belongs to the nearest <see cref="Rigidbody2D"/> at or
/// above its object; without one it is static. Its layer decides what it meets.
/// </summary>
public abstract class Collider2D : Component
{
    private static int nextId;
    [TemplateField]
    private bool isTrigger;
    [TemplateField]
    private Vector2 offset;
    [TemplateField]
    private float friction = 0.4f;
    [TemplateField]
    private float bounciness;
    private int placementVersion = int.MinValue;
    private Vector3 placedPosition;
    private Quaternion placedRotation;
    private Vector3 placedScale;

    internal int Id { get; } = Interlocked.Increment(ref nextId);

    internal PhysicsBody2D? Body { get; set; }

    internal List<Fixture> Fixtures { get; } = [];

    /// <summary>The layer the fixtures were last given.</summary>
    internal int AppliedLayer { get; set; } = -1;

    public bool IsTrigger
    {
        get => isTrigger;
        set { isTrigger = value; ShapeChanged(); }
    }

    /// <summary>Shift of the shape in the object's local x, y.</summary>
    public Vector2 Offset
    {
        get => offset;
        set { offset = value; ShapeChanged(); }
    }

    public float Friction
    {
        get => friction;
        set { friction = MathF.Max(0f, value); ShapeChanged(); }
    }

    public float Bounciness
    {
        get => bounciness;
        set { bounciness = MathF.Max(0f, value); ShapeChanged(); }
    }

    /// <summary>The 2D body this collider belongs to; null for a static collider.</summary>
    public Rigidbody2D? AttachedRigidbody => Body?.Rigidbody;

    internal SceneObject? BodyObject => AttachedRigidbody?.SceneObject ?? SceneObject;

    internal virtual int Layer => SceneObject.Layer;

    internal virtual Transform Placement => Transform;

    /// <summary>Adds the library shapes of this collider in the body's frame.</summary>
    internal abstract void AddShapes(ShapeBuild2D build);

    protected void ShapeChanged() => Body?.MarkDirty();

    /// <summary>A point of the object's local x, y plane (with the offset) in the body's frame.</summary>
    private protected Vector2 Local(ShapeBuild2D build, Vector2 point) =>
        build.ToBody(Placement.TransformPoint(new Vector3(point + offset, 0f)));

    private protected float PlaneScale
    {
        get
        {
            var scale = Placement.LossyScale;
            return MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        }
    }

    internal bool PlacementChanged(PhysicsBody2D body)
    {
        var t = Placement;
        if (t.Version == placementVersion)
            return false;
        placementVersion = t.Version;
        var inverse = Quaternion.Conjugate(body.Transform.Rotation);
        var position = Vector3.Transform(t.Position - body.Transform.Position, inverse);
        var rotation = inverse * t.Rotation;
        const float tolerance = 1e-5f;
        return Vector3.DistanceSquared(position, placedPosition) > tolerance * tolerance
               || MathF.Abs(Quaternion.Dot(rotation, placedRotation)) < 1f - tolerance
               || Vector3.DistanceSquared(t.LossyScale, placedScale) > tolerance * tolerance;
    }

    internal void RememberPlacement(PhysicsBody2D body)
    {
        var t = Placement;
        var inverse = Quaternion.Conjugate(body.Transform.Rotation);
        placedPosition = Vector3.Transform(t.Position - body.Transform.Position, inverse);
        placedRotation = inverse * t.Rotation;
        placedScale = t.LossyScale;
        placementVersion = t.Version;
    }

    protected override void OnEnable() => PhysicsScene.Current.World2D.Attach(this);

    protected override void OnDisable() => Body?.World.Detach(this);
}
