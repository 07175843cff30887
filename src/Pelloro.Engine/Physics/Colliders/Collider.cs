using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Pelloro.Engine.Physics.Colliders;

/// <summary>
/// A shape of the 3D world. It belongs to the nearest <see cref="Rigidbody"/> at or above its object;
/// without one it is static (or rides the 3D stand-in of a 2D body above it).
/// Changing its size, placement or scale rebuilds the body's shapes before the next step.
/// </summary>
public abstract class Collider : Component
{
    private static int _nextId;
    [TemplateField]
    private bool _isTrigger;
    [TemplateField]
    private PhysicMaterial? _material;
    private PlacementWatch _placement;

    /// <summary>Creation order; pairs of colliders are keyed by it so callbacks come in a repeatable order.</summary>
    internal int Id { get; } = Interlocked.Increment(ref _nextId);

    internal PhysicsBody? Body
    {
        get => _body;
        set
        {
            if (_body == value)
                return;
            if (UsesShapeRules)
            {
                _body?.World.Filter.CountShapeRuleUser(false);
                value?.World.Filter.CountShapeRuleUser(true);
            }
            _body?.World.Contacts.Forget(this);
            value?.World.Contacts.Follow(this);
            _body = value;
            _bodyOnOwnObject = value is null || value.Transform == Transform;
        }
    }

    private PhysicsBody? _body;

    /// <summary>True while the body sits on this collider's own object (or there is none): one object to search for handlers.</summary>
    private bool _bodyOnOwnObject = true;

    /// <summary>A trigger or a collider with a surface needs the world's pair filter on its contacts.</summary>
    private bool UsesShapeRules => _isTrigger || _material is not null;

    /// <summary>After a change of the trigger flag or the surface, tells the world when the need for its pair filter changed.</summary>
    private void ShapeRulesChanged(bool before)
    {
        if (before != UsesShapeRules)
            _body?.World.Filter.CountShapeRuleUser(UsesShapeRules);
    }

    /// <summary>Where the world's contact tracker keeps this collider in its list, while it is on a body.</summary>
    internal int TrackedIndex = -1;

    private int _listenStep = -1;
    private bool _listens;
    private HandlerWatch _ownHandlers;
    private HandlerWatch _bodyHandlers;

    /// <summary>
    /// Whether a contact handler sits on this collider's object or its body's; asked once per step, and the
    /// objects' components are searched again only after they changed.
    /// </summary>
    internal bool ListensForContacts(int step)
    {
        if (_listenStep != step)
        {
            _listenStep = step;
            _listens = _ownHandlers.Has<IContactHandler>(SceneObject)
                      || (!_bodyOnOwnObject && _bodyHandlers.Has<IContactHandler>(_body!.Transform.SceneObject));
        }
        return _listens;
    }

    /// <summary>A trigger reports objects entering and leaving it and never pushes them.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            var before = UsesShapeRules;
            _isTrigger = value;
            ShapeRulesChanged(before);
            Body?.MarkDirty();
        }
    }

    /// <summary>The surface; none means friction 0.6, no bounce.</summary>
    public PhysicMaterial? Material
    {
        get => _material;
        set
        {
            var before = UsesShapeRules;
            _material = value;
            ShapeRulesChanged(before);
        }
    }

    internal PhysicMaterial SurfaceOrDefault => _material ?? PhysicMaterial.Default;

    /// <summary>The body this collider belongs to; null for static colliders.</summary>
    public Rigidbody? AttachedRigidbody => Body?.Rigidbody;

    /// <summary>World-space box around the collider, as the world last placed it.</summary>
    public Bounds Bounds => (Body?.World ?? PhysicsScene.Current.World3D).BoundsOf(this);

    internal int Layer => SceneObject.Layer;

    /// <summary>Adds this collider's library shapes, in the frame <paramref name="build"/> gives.</summary>
    internal abstract void AddGeometry(ShapeBuild build);

    /// <summary>Adds this collider's outline in the board plane, for its body's 2D stand-in.</summary>
    internal abstract void AddStandInOutline(ShapeBuild2D build);

    /// <summary>True when the collider's source data changed without a property write (a mesh edited in place).</summary>
    internal virtual bool SourceChanged => false;

    private protected Vector3 World(Vector3 local) => Transform.TransformPoint(local);

    private protected float MaxScale
    {
        get
        {
            var s = Transform.LossyScale;
            return MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        }
    }

    /// <summary>Marks the body's shapes for a rebuild after a change of size or centre.</summary>
    protected void ShapeChanged() => Body?.MarkDirty();

    internal void RememberPlacement(PhysicsBody body) => _placement.Remember(Transform, body.Transform);

    /// <summary>True when this child collider moved, turned or scaled within its body since the last build.</summary>
    internal bool PlacementChanged(PhysicsBody body) => _placement.Changed(Transform, body.Transform);

    protected override void OnEnable() => PhysicsScene.Current.World3D.Attach(this);

    protected override void OnDisable() => Body?.World.Detach(this);

    internal static void CheckPositive(float value, string name)
    {
        if (!(value >= 0) || float.IsInfinity(value))
            throw new ArgumentOutOfRangeException(name, value, "must be a finite number, zero or more");
    }

    private protected static readonly Quaternion AlongX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2);
    private protected static readonly Quaternion AlongZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);

    /// <summary>Library shapes need a positive size; a collider of size zero gets a sliver.</summary>
    private protected static float AtLeastSliver(float size) => MathF.Max(size, 1e-4f);

    private protected static RigidBodyShape Sphere(float radius) => new SphereShape(AtLeastSliver(radius));
}
