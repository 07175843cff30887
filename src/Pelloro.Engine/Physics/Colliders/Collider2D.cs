using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Pelloro.Engine.Physics.Colliders;

/// <summary>
/// A shape of the 2D world, in the board plane. It belongs to the nearest <see cref="Rigidbody2D"/> at or
/// above its object; without one it is static. Its layer decides what it meets.
/// </summary>
public abstract class Collider2D : Component
{
    private static int _nextId;
    [TemplateField]
    private bool _isTrigger;
    [TemplateField]
    private Vector2 _offset;
    [TemplateField]
    private float _friction = 0.4f;
    [TemplateField]
    private float _bounciness;
    private PlacementWatch _placement;

    internal int Id { get; } = Interlocked.Increment(ref _nextId);

    internal PhysicsBody2D? Body { get; set; }

    internal List<Fixture> Fixtures { get; } = [];

    /// <summary>The layer the fixtures were last given.</summary>
    internal int AppliedLayer { get; set; } = -1;

    public bool IsTrigger
    {
        get => _isTrigger;
        set { _isTrigger = value; ShapeChanged(); }
    }

    /// <summary>Shift of the shape in the object's local x, y.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set { _offset = value; ShapeChanged(); }
    }

    public float Friction
    {
        get => _friction;
        set { _friction = MathF.Max(0f, value); ShapeChanged(); }
    }

    public float Bounciness
    {
        get => _bounciness;
        set { _bounciness = MathF.Max(0f, value); ShapeChanged(); }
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
        build.ToBody(Placement.TransformPoint(new Vector3(point + _offset, 0f)));

    private protected float PlaneScale
    {
        get
        {
            var scale = Placement.LossyScale;
            return MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        }
    }

    internal bool PlacementChanged(PhysicsBody2D body) => _placement.Changed(Placement, body.Transform);

    internal void RememberPlacement(PhysicsBody2D body) => _placement.Remember(Placement, body.Transform);

    /// <summary>True while it waits, with its fixtures, on the body its object went inactive with.</summary>
    internal bool Suspended { get; set; }

    protected override void OnEnable() => PhysicsScene.Current.World2D.Attach(this);

    protected override void OnDisable()
    {
        if (Body is { IsStandIn: false, Rigidbody.WaitsInactive: true } body)
            body.World.Suspend(this);
        else
            Body?.World.Detach(this);
    }

    protected override void OnDestroy()
    {
        if (Suspended)
            Body?.Forget(this);
    }
}
