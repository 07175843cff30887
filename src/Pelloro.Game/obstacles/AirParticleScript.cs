using System.Numerics;

namespace Pelloro;

/// <summary>
/// One puff of a turbine's stream: a small body of the 2D world with a trail. It slows down, slides along the
/// still surfaces it is about to meet, keeps to its lane between the walls either side, pushes what it runs into
/// and dies at its first contact.
/// </summary>
public class AirParticleScript : Behaviour, IContactHandler2D
{
    public Rigidbody2D? rigidBody;
    public int soilLayer;
    public float speed;
    public Vector2 vel;
    public float elapsedTime;
    public float pauseTime;
    public float trailTime = 0.2f;
    public float damp;
    public float lookAhead;
    public int counter;

    /// <summary>Template: what the rays see.</summary>
    public int layer = Layers.Mask("obstacle", "hinge", "soil", "ball");

    /// <summary>Template: the visible trail.</summary>
    public TrailRenderer? trail;

    public float lane;
    public float laneForceFactor = 0.3f;
    public float drag = 0.992f;
    public float maxSpread = 5;
    public bool solution;
    public bool paused;
    public PausedMotion pausedMotion;

    // The turbine's pool the particle goes back to when it dies; it is blown again as a new one.
    private SceneObjectPool? _pool;

    /// <summary>Starts a life: a particle used again begins as a new one does, with no trail and no motion but its blow.</summary>
    public void Setup(Vector2 speedVector, float lane, SceneObjectPool? pool = null)
    {
        _pool = pool;
        rigidBody = GetComponent<Rigidbody2D>();
        soilLayer = Layers.NameToLayer("soil");
        vel = Vector2.Zero;
        counter = 0;
        pauseTime = 0;
        solution = false;
        paused = false;
        pausedMotion = default;
        if (trail)
        {
            trail!.Time = trailTime;
            trail.Clear();
        }
        if (rigidBody)
        {
            if (rigidBody!.IsKinematic)
                rigidBody.IsKinematic = false;
            rigidBody.AngularVelocity = 0;
            rigidBody.Velocity = speedVector;
        }
        speed = 2;
        this.lane = lane;
        elapsedTime = 0;
    }

    private void Die()
    {
        if (_pool is not null)
            _pool.Return(SceneObject);
        else
            SceneObject.Destroy(SceneObject);
    }

    protected override void OnStart()
    {
        rigidBody = GetComponent<Rigidbody2D>();
        soilLayer = Layers.NameToLayer("soil");
        damp = VXRandom.value * 0.2f + 0.2f;
        lookAhead = VXRandom.value * 0.05f + 0.3f;
    }

    protected override void OnPhysicsStep()
    {
        bool showing = GameManager.instance is { isShowingSolution: true };
        if (showing != solution)
            FollowHintDisplay(showing);
        if (showing || !rigidBody)
            return;
        var body = rigidBody!;
        Transform.EulerAngles = new Vector3(0, 0, VXMath.GetAngle(vel.X, vel.Y, false));
        counter++;
        vel = body.Velocity;
        speed = vel.Length() * drag;
        elapsedTime += Time.FixedStep;
        if (elapsedTime > 1 && vel.Length() < 12)
            Die();
        var position = body.Position;
        // A particle at rest (or frozen) has no heading to look along.
        if (vel.LengthSquared() > 0 && speed > 0)
            LookAhead(body, position);
        var v = body.Velocity;
        if (v.LengthSquared() == 0)
            return;
        var d = Vector2.Normalize(v);
        var target = LanePoint(position, d);
        body.Position = position * (1 - laneForceFactor) + target * laneForceFactor;
        body.Velocity = d * speed;
    }

    /// <summary>Slides along a surface ahead, or dies against soil it is heading straight into.</summary>
    private void LookAhead(Rigidbody2D body, Vector2 position)
    {
        var d = Vector2.Normalize(vel);
        var hit = Physics2D.Raycast(position, d, lookAhead * speed, layer);
        if (!hit)
            return;
        var n = hit.Normal;
        if (hit.Collider!.SceneObject.Layer == soilLayer && (MathF.Abs(Vector2.Dot(n, -d)) > 0.95f || (counter <= 1 && hit.Distance < 3)))
        {
            Die();
            return;
        }
        var t = n.X * d.Y - n.Y * d.X < 0 ? new Vector2(n.Y, -n.X) : new Vector2(-n.Y, n.X);
        var other = hit.Rigidbody;
        bool still = other is not null && other.Velocity.Length() < 0.1f && MathF.Abs(other.AngularVelocity) < 1;
        if (other is null || (still && VXRandom.value > 0.1f))
        {
            float k = damp * 1.5f * speed / TurbineScript.BlowSpeed;
            body.Velocity = (d * (1 - k) + t * k) * speed;
        }
    }

    /// <summary>The lane's place between the surfaces either side, at most 35 % of their distance from the middle.</summary>
    private Vector2 LanePoint(Vector2 position, Vector2 d)
    {
        var a = new Vector2(d.Y, -d.X);
        var b = new Vector2(-d.Y, d.X);
        float r = speed * 0.5f * maxSpread / 45;
        var hitA = Physics2D.Raycast(position, a, maxSpread, layer);
        var hitB = Physics2D.Raycast(position, b, maxSpread, layer);
        var pa = hitA ? hitA.Point : position + a * r;
        var pb = hitB ? hitB.Point : position + b * r;
        return (pa + pb) * 0.5f + (pa - pb) * (lane * 0.35f);
    }

    private void FollowHintDisplay(bool showing)
    {
        solution = showing;
        if (showing)
        {
            pauseTime = Time.GameTime;
            if (trail)
                trail!.Time = float.PositiveInfinity;
            Pause();
            return;
        }
        if (trail)
            trail!.Time = Time.GameTime - pauseTime + trailTime;
        CancelScheduled(nameof(SetTrailTime));
        Schedule(nameof(SetTrailTime), trailTime);
        Resume();
    }

    public void SetTrailTime()
    {
        if (trail)
            trail!.Time = trailTime;
    }

    /// <summary>
    /// Dies at its first contact. A body of the 3D world meets the particle only through its 2D outline, which the
    /// 2D world does not move, so the particle hands it its momentum itself.
    /// </summary>
    public void OnContactEnter2D(Contact2D contact)
    {
        if (contact.Rigidbody is { } other && rigidBody && other.GetComponent<Rigidbody>() is { IsKinematic: false })
        {
            var push = -contact.RelativeVelocity * rigidBody!.Mass;
            var at = contact.ContactCount > 0 ? contact.GetContact(0).Point : rigidBody.Position;
            other.AddForceAtPosition(push, at, ForceMode2D.Impulse);
        }
        Die();
    }

    public void Pause()
    {
        if (!rigidBody)
            return;
        if (paused)
        {
            Log.Info("already paused");
            return;
        }
        pausedMotion.Pause(rigidBody!);
        paused = true;
    }

    public void Resume()
    {
        if (!rigidBody || !paused)
            return;
        pausedMotion.Resume(rigidBody!, kinematic: false);
        paused = false;
    }
}
