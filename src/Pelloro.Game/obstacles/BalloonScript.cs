using System.Collections;
using System.Numerics;

namespace Pelloro;

/// <summary>
/// A balloon: a light body that rises, sways and rights itself, lifting whatever hangs from it; it squishes and
/// squeaks when struck, and a cut pops it into a burst of its own colour. The balloons of a level take the
/// template's colours in turn.
/// </summary>
public class BalloonScript : Behaviour, IContactHandler
{
    /// <summary>Every balloon started since the last level build, in start order; popped balloons stay in it.</summary>
    public static List<BalloonScript> list = new();

    public Color[] colors = [];
    public Rigidbody? rigidBody;
    public ObstacleScript? obstacleScript;
    public Renderer? thisRenderer;
    public Renderer? knotRenderer;

    /// <summary>Template: the visible balloon; its placement shapes the pop burst.</summary>
    public SceneObject? balloonObj;

    public float liftImpulse = 5;
    public float velocityChange = 2;
    public Transform? scaleObject;
    public Transform? rotateObject;
    public Transform? knotObject;

    /// <summary>When the last squish started, on <see cref="Clock"/>.</summary>
    public float lastSquish = -1000;
    public AudioSource? audioSource;
    public float ballRadius;
    public float time;
    public bool paused;

    /// <summary>Physics steps since the balloon started, paused or not.</summary>
    private int _steps;

    /// <summary>
    /// Seconds since the balloon started, counted in whole physics steps. A balloon pressed against what holds it
    /// is struck every few steps, often exactly as the squish spacing runs out; measured on the game's running
    /// clock, whose rounding depends on how long the game has run, that squish would come or not from one build
    /// to the next, and the squish reshapes the collider. Counted from the start, every build squishes alike.
    /// </summary>
    private float Clock => _steps * Time.FixedStep;

    protected override void OnStart()
    {
        time = VXRandom.Value(1) * 4;
        rigidBody = GetComponent<Rigidbody>();
        obstacleScript = GetComponent<ObstacleScript>();
        ballRadius = obstacleScript?.obstacle.ballRadius ?? 1.8f;
        if (colors.Length > 0)
        {
            var c = colors[list.Count % colors.Length];
            Tint(thisRenderer, c);
            Tint(knotRenderer, c);
        }
        list.Add(this);
        if (rigidBody)
        {
            rigidBody!.Mass = ballRadius * 0.25f;
            rigidBody.Drag = 1;
        }
        if (knotObject)
        {
            var s = Transform.LocalScale;
            knotObject!.LocalScale = new Vector3(1 / s.X, 1 / s.Y, 1 / s.Z);
        }
    }

    public void Pause() => paused = true;

    public void Resume() => paused = false;

    protected override void OnPhysicsStep()
    {
        _steps++;
        if (paused || !rigidBody)
            return;
        var body = rigidBody!;
        var v = body.Velocity;
        var d = -v * 0.05f;
        d.X *= 0.1f;
        v += d;
        body.Velocity = new Vector3(v.X, MathF.Min(4, v.Y), 0);
        body.AddForce(new Vector3(0, velocityChange, 0), ForceMode.VelocityChange);
        body.AddForce(new Vector3(0, ballRadius * liftImpulse, 0), ForceMode.Impulse);
        time += Time.FixedStep;
        float s = body.Velocity.Length();
        body.AddForce(new Vector3(ballRadius * (s * 0.25f + 0.25f) * 2 * VXMath.Sin(time * 90), 0, 0), ForceMode.Force);
        var up = Transform.Up;
        float k = up.Y > 0 ? up.X : -up.X;
        body.AddTorque(new Vector3(0, 0, k * 0.5f), ForceMode.Impulse);
    }

    protected override void OnFrame()
    {
        if (rotateObject)
            rotateObject!.EulerAngles = Vector3.Zero;
    }

    public void OnContactEnter(Contact contact)
    {
        if (contact.SceneObject.Tag == "air")
            return;
        float v = contact.RelativeVelocity.Length();
        if (v < 1)
            return;
        if (v > 2 && Clock > lastSquish + 0.3f)
        {
            StopRoutine(nameof(Squish_CR));
            StartRoutine(nameof(Squish_CR), 2 * v);
            lastSquish = Clock;
        }
        if (SettingsView.SoundAllowed && audioSource && !audioSource!.IsPlaying)
        {
            audioSource.Volume = v * 0.1f;
            audioSource.Pitch = VXRandom.Range(0.9f, 1.1f);
            audioSource.Play();
        }
    }

    /// <summary>Wider and flatter by up to 10 %, bouncing back over a second of physics steps.</summary>
    public IEnumerator Squish_CR(float speed)
    {
        float b = Squish.Depth(speed);
        return Squish.Bounce(scaleObject, 1 + b, 1 - b, static () => Time.FixedStep);
    }

    /// <summary>Bursts into a splinter burst of the balloon's colour and shape, and goes.</summary>
    public void Pop()
    {
        if (PrefabManager.instance?.getPrefab("BalloonSplinter") is { } template && balloonObj)
        {
            var color = thisRenderer?.Material?.Color ?? Color.White;
            SceneObject.Instantiate(template).GetComponent<SplinterParty>()?.Init(balloonObj!, ballRadius, color);
        }
        SceneObject.Destroy(SceneObject);
    }

    private static void Tint(Renderer? renderer, Color c)
    {
        if (renderer?.Material is not { } material)
            return;
        material.SetColor(Material.ColorProperty, new Color(c.r, c.g, c.b, 0.65f));
        material.SetColor(Material.EmissionColorProperty, new Color(c.r * 0.125f, c.g * 0.125f, c.b * 0.125f, 0.65f * 0.125f));
    }
}
