using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Pelloro.Engine.Physics.Bodies;

/// <summary>
/// Puts its object under the 2D world's control, in the board plane (x, y and the angle about z; z stays).
/// Angles are degrees, angular velocity degrees per second. 3D colliders at and below its object ride a
/// kinematic 3D stand-in, so 3D bodies meet them. A 3D body's own 2D stand-in is also a Rigidbody2D: what is
/// done to it goes to the 3D body.
/// </summary>
public sealed partial class Rigidbody2D : Component
{
    [TemplateField]
    private RigidbodyType2D _bodyType;
    [TemplateField]
    private float _mass = 1f;
    [TemplateField]
    private float _gravityScale = 1f;
    [TemplateField]
    private float _drag;
    [TemplateField]
    private float _angularDrag;
    [TemplateField]
    private RigidbodyConstraints2D _constraints;
    private Vector2 _velocity;
    private float _angularVelocity;

    /// <summary>The 3D body this is the 2D stand-in of; null for a body of the 2D world's own.</summary>
    internal Rigidbody? Source3D { get; private init; }

    internal PhysicsBody2D? Body { get; set; }

    /// <summary>The kinematic 3D body that carries the 3D colliders of this body's object.</summary>
    internal PhysicsBody? StandIn3D { get; set; }

    internal bool IsRegistered => Body is not null && Source3D is null;

    internal static Rigidbody2D StandInOf(Rigidbody source) => new() { Source3D = source, Owner = source.SceneObject };

    public RigidbodyType2D BodyType
    {
        get => Source3D is { } s ? (s.IsKinematic ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic) : _bodyType;
        set
        {
            if (Source3D is { } s)
            {
                s.IsKinematic = value != RigidbodyType2D.Dynamic;
                return;
            }
            _bodyType = value;
            if (Body is null)
                return;
            Body.Aether.BodyType = LibraryType(value);
            ApplyMass();
            Body.Aether.Awake = true;
        }
    }

    public bool IsKinematic
    {
        get => BodyType == RigidbodyType2D.Kinematic;
        set => BodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    public float Mass
    {
        get => Source3D?.Mass ?? _mass;
        set
        {
            if (!(value > 0) || float.IsInfinity(value))
            {
                Log.Error($"Rigidbody2D on {Name}: mass {value} ignored; a mass is more than zero");
                return;
            }
            if (Source3D is { } s)
            {
                s.Mass = value;
                return;
            }
            _mass = value;
            ApplyMass();
        }
    }

    public float GravityScale
    {
        get => _gravityScale;
        set
        {
            _gravityScale = value;
            if (Body is not null)
                Body.Aether.IgnoreGravity = value != 1f;
        }
    }

    /// <summary>Linear drag per second, applied after each step.</summary>
    public float Drag
    {
        get => _drag;
        set => _drag = MathF.Max(0f, value);
    }

    /// <summary>Angular drag per second, applied after each step.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set => _angularDrag = MathF.Max(0f, value);
    }

    public RigidbodyConstraints2D Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (Body is null)
                return;
            Body.Aether.FixedRotation = (value & RigidbodyConstraints2D.FreezeRotation) != 0;
            Body.Aether.Awake = true;
        }
    }

    public Vector2 Velocity
    {
        get
        {
            if (Source3D is { } s)
                return new Vector2(s.Velocity.X, s.Velocity.Y);
            return Body is null ? _velocity : Body.Aether.LinearVelocity.ToNumerics();
        }
        set
        {
            if (Source3D is { } s)
            {
                s.Velocity = new Vector3(value, s.Velocity.Z);
                return;
            }
            _velocity = value;
            if (Body is null)
                return;
            Body.Aether.LinearVelocity = value.ToA();
            Body.Aether.Awake = true;
        }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get
        {
            if (Source3D is { } s)
                return s.AngularVelocity.Z * GameMath.Rad2Deg;
            return (Body is null ? _angularVelocity : Body.Aether.AngularVelocity) * GameMath.Rad2Deg;
        }
        set
        {
            var radians = value * GameMath.Deg2Rad;
            if (Source3D is { } s)
            {
                var w = s.AngularVelocity;
                s.AngularVelocity = new Vector3(w.X, w.Y, radians);
                return;
            }
            _angularVelocity = radians;
            if (Body is null)
                return;
            Body.Aether.AngularVelocity = radians;
            Body.Aether.Awake = true;
        }
    }

    /// <summary>The body's x, y; setting it teleports the body.</summary>
    public Vector2 Position
    {
        get
        {
            if (Source3D is { } s)
                return new Vector2(s.Position.X, s.Position.Y);
            return Body?.Position ?? new Vector2(Transform.Position.X, Transform.Position.Y);
        }
        set
        {
            var p = Transform.Position;
            Transform.Position = new Vector3(value, p.Z);
        }
    }

    /// <summary>The angle about z, degrees; setting it teleports the body.</summary>
    public float Rotation
    {
        get
        {
            var radians = Body is { } b && Source3D is null ? b.Aether.Rotation : AetherMath.AngleAboutZ(Transform.Rotation);
            return radians * GameMath.Rad2Deg;
        }
        set => Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * GameMath.Deg2Rad);
    }

    public Vector2 WorldCenterOfMass
    {
        get
        {
            if (Source3D is { } s)
                return new Vector2(s.WorldCenterOfMass.X, s.WorldCenterOfMass.Y);
            return Body?.Aether.WorldCenter.ToNumerics() ?? Position;
        }
    }

    public bool IsAwake => Source3D is { } s ? !s.IsSleeping : Body?.Aether.Awake ?? false;

    public void WakeUp()
    {
        if (Source3D is { } s)
            s.WakeUp();
        else if (Body is not null)
            Body.Aether.Awake = true;
    }

    public void Sleep()
    {
        if (Source3D is { } s)
            s.Sleep();
        else if (Body is not null)
            Body.Aether.Awake = false;
    }

    /// <summary>The body kept while the object is inactive, for when it is active again.</summary>
    private PhysicsBody2D? _suspended;

    /// <summary>
    /// The object is going inactive rather than away: it takes its colliders along, and the body waits for it with
    /// their fixtures.
    /// </summary>
    internal bool WaitsInactive => !SceneObject.HierarchyActive && !SceneObject.DestroyQueued;

    protected override void OnEnable()
    {
        var world = PhysicsScene.Current.World2D;
        var kept = _suspended;
        _suspended = null;
        if (kept is not null && kept.World == world)
        {
            Body = kept;
            Body.Aether.BodyType = LibraryType(_bodyType);
            world.Resume(Body);
        }
        else
        {
            Body = new PhysicsBody2D(world, Transform, this, LibraryType(_bodyType));
            world.AddBody(Body);
        }
        Body.Aether.FixedRotation = (_constraints & RigidbodyConstraints2D.FreezeRotation) != 0;
        Body.Aether.IgnoreGravity = _gravityScale != 1f;
        Body.Aether.LinearVelocity = _velocity.ToA();
        Body.Aether.AngularVelocity = _angularVelocity;
        world.AdoptColliders(this);
        PhysicsScene.Current.World3D.AdoptColliders(this);
    }

    protected override void OnDisable()
    {
        if (Body is null)
            return;
        _velocity = Body.Aether.LinearVelocity.ToNumerics();
        _angularVelocity = Body.Aether.AngularVelocity;
        ClearPending();
        var body = Body;
        Body = null;
        var scene = body.World.Scene;
        if (WaitsInactive)
        {
            _suspended = body;
            scene.World2D.Suspend(body);
        }
        else
            scene.World2D.RemoveBody(body);
        if (StandIn3D is { } standIn)
        {
            StandIn3D = null;
            scene.World3D.RemoveBody(standIn);
        }
    }

    protected override void OnDestroy()
    {
        _suspended?.Discard();
        _suspended = null;
    }

    /// <summary>Sets the library's mass from <see cref="Mass"/>, keeping the inertia's shape from the colliders.</summary>
    internal void ApplyMass()
    {
        if (Body is null || Source3D is not null || Body.Aether.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic)
            return;
        var aether = Body.Aether;
        aether.ResetMassData();
        var fromShapes = aether.Mass;
        var inertia = aether.Inertia;
        aether.Mass = _mass;
        if (fromShapes > 0 && inertia > 0 && !aether.FixedRotation)
            aether.Inertia = inertia * (_mass / fromShapes);
    }

    /// <summary>After a step: drag, frozen axes, finished kinematic moves.</summary>
    internal void AfterStep(float dt)
    {
        var aether = Body!.Aether;
        if (_moving)
            FinishMove();
        if (aether.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic && (_drag > 0 || _angularDrag > 0))
        {
            aether.LinearVelocity *= MathF.Exp(-_drag * dt);
            aether.AngularVelocity *= MathF.Exp(-_angularDrag * dt);
        }
        if ((_constraints & RigidbodyConstraints2D.FreezePosition) != 0)
        {
            var v = aether.LinearVelocity;
            var p = aether.Position;
            var before = Body.PositionBeforeStep;
            if ((_constraints & RigidbodyConstraints2D.FreezePositionX) != 0) { v.X = 0; p.X = before.X; }
            if ((_constraints & RigidbodyConstraints2D.FreezePositionY) != 0) { v.Y = 0; p.Y = before.Y; }
            aether.LinearVelocity = v;
            aether.SetTransform(ref p, aether.Rotation);
        }
    }

    private static BodyType LibraryType(RigidbodyType2D type) => type switch
    {
        RigidbodyType2D.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
        RigidbodyType2D.Static => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
        _ => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
    };
}
