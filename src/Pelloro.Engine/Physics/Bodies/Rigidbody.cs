using System.Numerics;
using Jitter2.Dynamics;

namespace Pelloro.Engine.Physics.Bodies;

/// <summary>
/// Puts its object (and the colliders at and below it) under the 3D world's control. The world sets the
/// object's pose after every step; writing the object's transform teleports the body.
/// Drag is per second (velocity × e^(−drag·t)); none by default, so a body without drag keeps its speed.
/// </summary>
public sealed partial class Rigidbody : Component
{
    /// <summary>The mass used for a mass of zero (rope bones set up with a forced anchor).</summary>
    internal const float MinimumMass = 1e-4f;

    [TemplateField]
    private float _mass = 1f;
    [TemplateField]
    private float _drag;
    [TemplateField]
    private float _angularDrag;
    [TemplateField]
    private bool _isKinematic;
    [TemplateField]
    private bool _useGravity = true;
    [TemplateField]
    private RigidbodyConstraints _constraints;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private float _dampingStep = float.NaN;
    private Quaternion _inertiaTensorRotation = Quaternion.Identity;

    internal PhysicsBody? Body { get; private set; }
    internal bool HasCenterOfMassOverride { get; private set; }
    internal Vector3 CenterOfMassOverride { get; private set; }
    internal bool InertiaAxesAligned { get; private set; }
    internal float EffectiveMass => _mass > 0 ? _mass : MinimumMass;

    /// <summary>The 2D world's stand-in of this body, while it has one.</summary>
    internal Rigidbody2D? StandIn2D { get; set; }

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value >= 0) || float.IsInfinity(value))
            {
                Log.Error($"Rigidbody on {Name}: mass {value} ignored; a mass is zero or more");
                return;
            }
            _mass = value;
            Body?.ApplyMass();
            WakeUp();
        }
    }

    /// <summary>Linear drag per second.</summary>
    public float Drag
    {
        get => _drag;
        set { _drag = MathF.Max(0f, value); _dampingStep = float.NaN; DueNextStep(); }
    }

    /// <summary>Angular drag per second.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set { _angularDrag = MathF.Max(0f, value); _dampingStep = float.NaN; DueNextStep(); }
    }

    /// <summary>A kinematic body moves only when told to (<see cref="MovePosition"/>, velocity, transform writes).</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
                return;
            _isKinematic = value;
            if (Body is null)
                return;
            Body.Jitter.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            // Only mesh colliders change shape with the switch (triangles or hull); rebuilding the others would
            // drop their contacts and report them ending and starting again.
            if (Body.Colliders.Exists(c => c is MeshCollider))
                Body.Rebuild();
            else
                Body.ApplyMass();
            if (!value)
                Body.Jitter.SetActivationState(true);
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body is not null)
            {
                Body.Jitter.AffectedByGravity = value;
                WakeUp();
            }
        }
    }

    /// <summary>World axes the body may not move along or turn about.</summary>
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (Body is not null)
            {
                Body.Jitter.AllowedMotion = AllowedMotion(value);
                WakeUp();
            }
        }
    }

    /// <summary>Velocity of the centre of mass.</summary>
    public Vector3 Velocity
    {
        get => Body is null ? _velocity : Body.Jitter.Velocity.ToNumerics();
        set
        {
            if (!Finite(value))
            {
                RefuseNonFinite("a velocity", value);
                return;
            }
            _velocity = value;
            if (Body is null)
                return;
            Body.Jitter.Velocity = value.ToJ();
            WakeUp();
        }
    }

    /// <summary>Angular velocity, radians per second, world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is null ? _angularVelocity : Body.Jitter.AngularVelocity.ToNumerics();
        set
        {
            if (!Finite(value))
            {
                RefuseNonFinite("an angular velocity", value);
                return;
            }
            _angularVelocity = value;
            if (Body is null)
                return;
            Body.Jitter.AngularVelocity = value.ToJ();
            WakeUp();
        }
    }

    /// <summary>Position of the object as the body holds it; setting it teleports the body.</summary>
    public Vector3 Position
    {
        get => Body?.Origin ?? Transform.Position;
        set => Transform.Position = value;
    }

    public Quaternion Rotation
    {
        get => Body?.Orientation ?? Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>Centre of mass from the object's origin, in the object's rotated (unscaled) frame; from the colliders unless set.</summary>
    public Vector3 CenterOfMass
    {
        get => Body?.CenterOfMass ?? CenterOfMassOverride;
        set
        {
            HasCenterOfMassOverride = true;
            CenterOfMassOverride = value;
            RebuildNow();
        }
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => Body?.Jitter.Position.ToNumerics() ?? Transform.TransformPoint(CenterOfMassOverride);

    /// <summary>Setting the identity keeps only the inertia about the body's own axes (its principal axes become the body's).</summary>
    public Quaternion InertiaTensorRotation
    {
        get => _inertiaTensorRotation;
        set
        {
            _inertiaTensorRotation = value;
            InertiaAxesAligned = value.IsIdentity;
            Body?.ApplyMass();
        }
    }

    public bool IsSleeping => Body is not null && !Body.Jitter.IsActive;

    public void WakeUp() => Body?.Jitter.SetActivationState(true);

    public void Sleep() => Body?.Jitter.SetActivationState(false);

    protected override void OnEnable()
    {
        var world = PhysicsScene.Current.World3D;
        Body = new PhysicsBody(world, Transform, this, null);
        var jitter = Body.Jitter;
        jitter.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        jitter.AffectedByGravity = _useGravity;
        jitter.AllowedMotion = AllowedMotion(_constraints);
        _dampingStep = float.NaN;
        world.AddBody(Body);
        jitter.Velocity = _velocity.ToJ();
        jitter.AngularVelocity = _angularVelocity.ToJ();
        world.AdoptColliders(this);
        world.RebindJointsWaitingFor(this);
        PhysicsScene.Current.World2D.AddStandIn(this);
    }

    protected override void OnDisable()
    {
        if (Body is null)
            return;
        if (!Body.World.Library.IsDisposed)
        {
            _velocity = Body.Jitter.Velocity.ToNumerics();
            _angularVelocity = Body.Jitter.AngularVelocity.ToNumerics();
        }
        ClearPending();
        var body = Body;
        Body = null;
        var scene = body.World.Scene;
        scene.World2D.RemoveStandIn(this);
        scene.World3D.RemoveBody(body);
    }

    private void RebuildNow()
    {
        if (Body is null)
            return;
        Body.Rebuild();
        WakeUp();
    }

    /// <summary>Before a step: drag for this step length, forces given since the last step, kinematic moves.</summary>
    internal void BeforeStep(float dt)
    {
        var body = Body!;
        if (dt != _dampingStep)
        {
            _dampingStep = dt;
            body.Jitter.Damping = (1f - MathF.Exp(-_drag * dt), 1f - MathF.Exp(-_angularDrag * dt));
        }
        if (_hasPending)
            ApplyPending(dt);
        if (_moveTarget is not null || _rotateTarget is not null)
            StartMove(dt);
        body.StepWorkDue = StepWorkWaiting;
    }

    internal void AfterStep()
    {
        if (_moving)
            FinishMove();
        Body!.StepWorkDue = StepWorkWaiting;
    }

    /// <summary>Drag to work out, forces to hand over or a move under way: the world calls in at the next step.</summary>
    private bool StepWorkWaiting => _hasPending || _moveTarget is not null || _rotateTarget is not null || _moving || float.IsNaN(_dampingStep);

    private void DueNextStep()
    {
        if (Body is { } body)
            body.StepWorkDue = true;
    }

    private static MotionAxes AllowedMotion(RigidbodyConstraints frozen)
    {
        var axes = MotionAxes.All;
        if ((frozen & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((frozen & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((frozen & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((frozen & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((frozen & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((frozen & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }
}
