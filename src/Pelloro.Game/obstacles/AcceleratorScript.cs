/*
 * Each physics step casts two mirrored side rays and one ray along the axis, then settles the glow
 * and the hum from what they met. Setup derives the geometry from the obstacle and must run first;
 * until then a step does nothing. The casts report through shared fields: minDist drives the hum,
 * lastRayHitTime drives the glow, and hit is overwritten by each cast. Version 1 obstacles follow
 * their own distances and force rules.
 */
using System.Collections;
using System.Numerics;

namespace Pelloro;

/// <summary>
/// A suction tube of the 2D world: a fan of rays behind its mouth pulls loose bodies towards it, and a body moving
/// inwards along its axis is centred and shot out along the tube, harder the deeper it is and the lighter it is.
/// Its glowing part lights up while it pulls. It is set up from a record before its first physics step.
/// </summary>
public class AcceleratorScript : Behaviour
{
    public const float angleGap = 15f;
    public const float soundAtSpeed = 2f;

    public Vector2 raySource;
    public Vector2 tubeSource;

    /// <summary>Template: what the rays see.</summary>
    public int suckLayers = Layers.Mask("obstacle", "ball", "hinge");

    public float rayLength = 8;
    public float midRayLength = 7.5f;
    public float angle;
    public Obstacle? obstacle;
    public Vector2 direction;
    public Vector3 spawnPos;
    public RaycastHit2D hit;

    /// <summary>Template: its second material glows.</summary>
    public Renderer? rendr;

    public AudioSource? suckSource;
    public AudioSource? popSource;
    public AudioClip[] audioClips = [];
    public float minDist;
    public float maxDist = 7.5f;
    public float lastSpeed;
    public Color srcColor;
    public Color endColor = Color.White;
    public bool glowing;
    /// <summary>
    /// Far in the past, so the tube does not light up at game time 0 before a ray has hit.
    /// </summary>
    public float lastRayHitTime = -1000;

    public void Setup(Obstacle obstacle)
    {
        this.obstacle = obstacle;
        direction = new Vector2(VXMath.Cos(obstacle.rotation), VXMath.Sin(obstacle.rotation));
        raySource = obstacle.pos - direction * (obstacle.version == 1 ? 5 : 4.5f);
        // The axis ray runs backwards from here. Its far end, the mouth, lies 7 units behind pos
        // in version 1 (0.5 - 7.5) and 3.5 units behind it in later versions (3 - 6.5).
        tubeSource = obstacle.pos + direction * (obstacle.version == 1 ? 0.5f : 3);
        angle = 7.5f;
        if (obstacle.version > 1)
            midRayLength = 6.5f;
        srcColor = Glow?.GetColor(Material.EmissionColorProperty) ?? Color.Black;
    }

    /// <summary>
    /// Null when the renderer has no second material; the fades then still run and set glowing, but
    /// change no colour.
    /// </summary>
    private Material? Glow => rendr && rendr!.Materials is { Length: > 1 } materials ? materials[1] : null;

    protected override void OnPhysicsStep()
    {
        if (obstacle is null)
            return;
        // Starts at the hum's silent distance; the casts below can only lower it.
        minDist = maxDist;
        // One pair of angles is cast per step, so the fan takes four steps: 22.5, 37.5, 52.5, then
        // 67.5 exceeds 60 and it wraps to 7.5.
        angle = angle + angleGap > 60 ? 7.5f : angle + angleGap;
        CheckRay(angle);
        CheckRay(-angle);
        CheckMidRay();
        float now = Time.GameTime;
        // Lighting needs a hit within the last 0.1 and fading needs 0.2 without one, so short gaps
        // between hits do not make it flicker. The opposite fade is stopped first, as both write
        // the same colour.
        if (!glowing && lastRayHitTime > now - 0.1f)
        {
            StopRoutine(nameof(EndGlow));
            StartRoutine(nameof(BeginGlow), 0.6f);
        }
        if (glowing && now > lastRayHitTime + 0.2f)
        {
            StopRoutine(nameof(BeginGlow));
            StartRoutine(nameof(EndGlow), 0.8f);
        }
        UpdateSuckSound();
    }

    /// <summary>One side ray: the tube's backward direction turned clockwise by <paramref name="a"/> degrees pulls what it meets.</summary>
    public void CheckRay(float a)
    {
        float r = obstacle!.rotation;
        var d = new Vector2(-VXMath.Cos(a - r), VXMath.Sin(a - r));
        hit = Physics2D.Raycast(raySource, d, rayLength, suckLayers);
        if (!hit || hit.Rigidbody is not { } body)
            return;
        minDist = MathF.Min(hit.Distance, minDist);
        // Negative because d points away from the tube, so the force pulls inwards. Wooden boards
        // get 40.5 and balloons 67.5.
        float g = -135;
        if (hit.Collider!.Tag == "wood" && body.SceneObject.GetComponentInParent<ObstacleScript>() is { obstacle.type: ObstacleType.WoodBoard })
            g = -40.5f;
        if (hit.Collider.Tag == "balloon")
            g *= 0.5f;
        var force = d * g;
        if (obstacle.version == 1)
            body.AddForceAtPosition(force, hit.Point);
        else
        {
            // The pull is split between the centre of mass and the hit point, 80% of the full
            // force in total, so it turns the body less than version 1 does.
            body.AddForceAtPosition(force * 0.4f, body.WorldCenterOfMass);
            body.AddForceAtPosition(force * 0.4f, hit.Point);
        }
        lastRayHitTime = Time.GameTime;
    }

    /// <summary>The axis zone: a body moving inwards is centred on the axis and shot out along the tube.</summary>
    public void CheckMidRay()
    {
        hit = Physics2D.Raycast(tubeSource, -direction, midRayLength, suckLayers);
        float reach = hit ? hit.Distance : midRayLength;
        var end = tubeSource - direction * reach;
        spawnPos = new Vector3(end, Transform.Position.Z);
        if (!hit || hit.Rigidbody is not { } body)
        {
            lastSpeed = 0;
            return;
        }
        minDist = MathF.Min(hit.Distance, minDist);
        var velocity = body.Velocity;
        // Normalizing a zero velocity would give NaN, so resting bodies leave first. The 0.6 is a
        // cosine: the body must move within about 53 degrees of the tube's direction.
        if (velocity.LengthSquared() == 0 || Vector2.Dot(Vector2.Normalize(velocity), direction) <= 0.6f)
            return;
        var mouth = tubeSource - direction * midRayLength;
        // Depth along the axis, 0 at the mouth and midRayLength at tubeSource. It is measured at
        // the body's position, not the hit point, so it can fall outside the zone.
        float h = Vector2.Dot(direction, body.Position - mouth);
        if (h < 0 || h > midRayLength)
            return;
        var target = hit.Collider!.SceneObject.Transform;
        var q = new Vector3(mouth + direction * h, target.Position.Z);
        float f = h / midRayLength;
        bool wood = hit.Collider.Tag == "wood";
        if (obstacle!.version == 1 && wood && f < 0.7f)
            return;
        // The push grows with depth and is full from 70% on. At half depth, version 1 gives a
        // rising body of mass 1 a speed of 0.8 * 43 = 34.4.
        float fp = MathF.Min(f + 0.3f, 1);
        // Bodies under 0.98 count double, which tempers their speed: mass 0.5 is treated as 1.
        float m = body.Mass < 0.98f ? body.Mass * 2 : body.Mass;
        float k = velocity.Y < 0 ? 1.25f : 1;
        if (obstacle.version == 1)
            body.Velocity = direction * (fp * k * 43) / m;
        else
        {
            fp *= 0.9f;
            // The body's present speed is the lower bound, so the tube redirects a fast body
            // without slowing it.
            body.Velocity = direction * MathF.Max(velocity.Length(), fp * k * 43 / m);
            if (hit.Collider.Tag != "balloon")
            {
                body.AngularVelocity *= 0.1f;
                body.SceneObject.Transform.Rotation = Transform.Rotation;
            }
        }
        float speed = body.Velocity.Length();
        // Sounds only when the speed crosses the threshold upwards, so a body pushed on several
        // steps gives one shot; lastSpeed drops to 0 once the axis ray meets no body.
        if (speed > soundAtSpeed && lastSpeed < soundAtSpeed)
            PlayShootSound();
        lastSpeed = speed;
        // Blends towards the axis point at the same depth, more weakly the deeper the body is. In
        // later versions half depth gives fp 0.72, which moves it about 48% of the way; in version
        // 1 fp reaches 1 and nothing moves.
        target.Position = target.Position * (fp * fp) + q * (1 - fp * fp);
        lastRayHitTime = Time.GameTime;
    }

    public IEnumerator BeginGlow(float duration)
    {
        var glow = Glow;
        // Starting from the current colour lets a fade take over from an interrupted one without a
        // jump.
        var c0 = glow?.GetColor(Material.EmissionColorProperty) ?? Color.Black;
        glowing = true;
        for (var ease = new Tween(duration); ease.Next(out float t);)
        {
            glow?.SetColor(Material.EmissionColorProperty, VXLerp.EaseInOut(c0, endColor, t, duration));
            yield return Wait.EndOfFrame;
        }
    }

    public IEnumerator EndGlow(float duration)
    {
        var glow = Glow;
        var c0 = glow?.GetColor(Material.EmissionColorProperty) ?? Color.Black;
        glowing = false;
        for (var ease = new Tween(duration); ease.Next(out float t);)
        {
            glow?.SetColor(Material.EmissionColorProperty, VXLerp.EaseInOut(c0, srcColor, t, duration));
            yield return Wait.EndOfFrame;
        }
    }

    public void PlayShootSound()
    {
        if (!SettingsView.SoundAllowed || !popSource || audioClips.Length == 0)
            return;
        popSource!.Clip = ClipChoice.Draw(audioClips, popSource.Clip);
        popSource.Pitch = VXRandom.Range(0.92f, 0.96f);
        popSource.Play();
    }

    /// <summary>The hum, louder the nearer the nearest ray hit of the step.</summary>
    public void UpdateSuckSound()
    {
        if (!SettingsView.SoundAllowed || !suckSource)
            return;
        // Side rays reach 8 but the hum only 7.5, so a hit in between pulls silently. Without a
        // nearer hit the volume decays by a tenth per step instead of cutting off.
        if (minDist < maxDist)
        {
            suckSource!.Volume = VXLerp.EaseInOutCubic(1, 0, VXMath.ProgressInIntervall(minDist, 0, maxDist), 1);
            if (!suckSource.IsPlaying)
                suckSource.Play();
        }
        else
            suckSource!.Volume = MathF.Max(0, suckSource.Volume * 0.9f);
    }
}
