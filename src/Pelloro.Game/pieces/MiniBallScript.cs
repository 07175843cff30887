using System.Collections;
using System.Numerics;

namespace Pelloro;

/// <summary>
/// A small extra ball placed as a level object: it wears a borrowed ball skin and colour, rolls and bounces
/// with the ball's slow-down rules, squishes and sounds, splits into four on a multiplier and pours itself
/// into a fill goal of its colour. It never counts for the level's goal.
/// </summary>
public class MiniBallScript : Behaviour, IContactHandler, ITriggerHandler
{
    private static readonly Vector3[] PieceOffsets = [new(0.35f, 0, 0.5f), new(-0.35f, 0, 0.5f), new(0.35f, 0, 0.5f), new(-0.35f, 0, 0.5f)];

    public Renderer? thisRenderer;
    public Collider? thisCollider;
    public Rigidbody? thisRigidbody;
    public AudioSource? audioSource;
    public AudioSource? rollSource;
    public List<MultiplierScript> multis = new();

    public ObstacleScript? obstacleScript;
    public float size;
    public Color color;
    public Transform? rotateObject;
    public Transform? scaleObject;
    public Transform? model;
    public AudioClip[] audioClips = [];
    public bool isMoving;
    public bool paused;

    // Run-time state a copy starts without: a piece made by a split keeps its look and sounds but none of these.
    private FaceScript? _face;
    private EggBallScript? _eggBall;
    private Vector3 _ballAngle;
    private Vector3 _vel;
    private float _speed;
    private float _lastSquish;
    private readonly List<Collider> _contacts = new();
    private int _obstacleLayer;

    /// <summary>The face borrowed from the skin, when its template keeps one under the rotate object.</summary>
    public FaceScript? Face => _face;

    public IReadOnlyList<Collider> Contacts => _contacts;

    public float Speed => _speed;

    protected override void OnStart()
    {
        thisRigidbody = GetComponent<Rigidbody>() ?? thisRigidbody;
        obstacleScript = GetComponent<ObstacleScript>() ?? obstacleScript;
    }

    /// <summary>Dresses the mini ball in the skin and colour of its record.</summary>
    public void Setup()
    {
        obstacleScript = GetComponent<ObstacleScript>();
        var record = obstacleScript?.obstacle;
        if (record is null)
        {
            Log.Error("MiniBallScript.Setup: \"" + Name + "\" has no obstacle record");
            return;
        }
        var template = PrefabManager.instance?.getPrefab("Balls/" + record.skinType) ?? Templates.Load("Balls/" + record.skinType);
        if (template is null)
        {
            Log.Error("MiniBallScript.Setup: no ball template for skin " + record.skinType);
            return;
        }
        var borrowed = SceneObject.Instantiate(template).GetComponent<BallScript>();
        if (borrowed is null)
            return;
        Tag = borrowed.Tag;
        color = borrowed.GetBallColor((int)record.ballColor);
        borrowed.SetupColor(color);

        if (rotateObject is not null)
            SceneObject.Destroy(rotateObject.SceneObject);
        rotateObject = borrowed.rotateObject;
        scaleObject = borrowed.scaleObject;
        model = borrowed.model;
        if (rotateObject is not null)
        {
            rotateObject.SetParent(Transform, keepWorld: false);
            rotateObject.LocalPosition = Vector3.Zero;
            rotateObject.LocalScale = Vector3.One;
        }

        size = Transform.LocalScale.X;
        _face = borrowed.face;
        audioClips = borrowed.ballClips;
        if (rollSource is not null)
            rollSource.Clip = borrowed.wallLoop;
        _eggBall = borrowed.GetComponent<EggBallScript>();
        // At once, so that the borrowed ball's body never takes part in a physics step.
        SceneObject.DestroyNow(borrowed.SceneObject);
        _obstacleLayer = Layers.NameToLayer("obstacle");
    }

    public void Pause() => paused = true;

    public void Resume() => paused = false;

    /// <summary>Lets the piece split again on the multiplier it passed first.</summary>
    public void ResetMulti()
    {
        if (multis.Count > 0)
            multis.RemoveAt(0);
    }

    protected override void OnLateFrame()
    {
        if (rotateObject is not null)
            rotateObject.EulerAngles = _ballAngle;
        if (model is not null)
            model.EulerAngles = Transform.EulerAngles;
    }

    protected override void OnPhysicsStep()
    {
        if (thisRigidbody is not { } body)
            return;
        var velocity = body.Velocity;
        _vel = velocity;
        _speed = velocity.Length();
        if (_eggBall)
            body.AddTorque(Vector3.UnitZ * velocity.X * -0.5f, ForceMode.Force);
        if (BallMotion.SlowDown(body, velocity, ref _speed, Transform.Position.Z == 4, ref isMoving))
            _vel = Vector3.Zero;
    }

    public void OnContactEnter(Contact contact)
    {
        var other = contact.Collider.SceneObject;
        if (other.Layer == _obstacleLayer && other.Tag == "arc" && thisRigidbody is { } body)
            KeepSpeedAlongArc(body);
        if (contact.ContactCount > 0)
            TurnTowards(contact.GetContact(0).Point);
        float relativeSpeed = contact.RelativeVelocity.Length();
        if (relativeSpeed < 1)
            return;
        if (relativeSpeed > 6 && Time.GameTime > _lastSquish + 0.3f)
        {
            StopRoutine(nameof(Squish_CR));
            StartRoutine(nameof(Squish_CR), relativeSpeed);
            _lastSquish = Time.GameTime;
        }
        if (SettingsView.SoundAllowed && audioSource is { } source)
        {
            source.Volume = relativeSpeed * 0.01f;
            if (ClipDraw.Different(audioClips, source.Clip) is { } clip)
            {
                source.Clip = clip;
                source.Play();
            }
        }
        if (!_contacts.Contains(contact.Collider))
            _contacts.Add(contact.Collider);
    }

    public void OnContactStay(Contact contact)
    {
        var velocity = thisRigidbody?.Velocity ?? Vector3.Zero;
        if (SettingsView.SoundAllowed && rollSource is { } roll)
        {
            StopRoutine(nameof(FadeRoll));
            roll.Volume = Math.Clamp(velocity.Length() * 0.05f, 0, 1);
            if (!roll.IsPlaying)
                roll.Play();
        }
        if (contact.ContactCount > 0)
            TurnTowards(contact.GetContact(0).Point);
        if (_eggBall && thisRigidbody is { } body)
            BallScript.RockEgg(body, contact, velocity);
        if (_face)
            _face!.FollowSpeed(velocity.Length());
    }

    public void OnContactExit(Contact contact)
    {
        _contacts.Remove(contact.Collider);
        if (_contacts.Count == 0)
            StartRoutine(nameof(FadeRoll));
        if (_face && _contacts.Count == 0 && (thisRigidbody?.Velocity.Y ?? 0) < 0)
            _face!.Fall();
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<MultiplierScript>() is { } multiplier && !multis.Contains(multiplier))
        {
            Split(multiplier);
            return;
        }
        if (other.GetComponent<FillGoalScript>() is { } goal
            && goal.Fill(thisRigidbody?.Velocity ?? Vector3.Zero, size, color, false))
            SceneObject.Destroy(SceneObject);
    }

    /// <summary>Four pieces of three quarters the size (at least 0.5) take the mini ball's place, in two pairs.</summary>
    private void Split(MultiplierScript multiplier)
    {
        multis.Add(multiplier);
        size = Transform.LocalScale.X;
        float pieceSize = MathF.Max(0.5f, 0.75f * size);
        var position = Transform.Position;
        Transform.Position = new Vector3(position.X, position.Y, 4);
        // Seeded: the turn decides where the pieces start, and so where they fall.
        float r1 = VXRandom.value, r2 = VXRandom.value, r3 = VXRandom.value;
        Transform.LocalEulerAngles = new Vector3(360 * r1, 360 * r2, 360 * r3);
        foreach (var offset in PieceOffsets)
        {
            var piece = SceneObject.Instantiate(SceneObject).GetComponent<MiniBallScript>()!;
            piece.Transform.SetParent(Transform, keepWorld: false);
            piece.Transform.LocalPosition = offset;
            piece.Transform.SetParent(Transform.Parent, keepWorld: true);
            var world = piece.Transform.Position;
            piece.Transform.Position = new Vector3(world.X, world.Y, Math.Clamp(world.Z, 2, 4));
            piece.size = pieceSize;
            piece.StartRoutine(nameof(Grow_CR));
            piece.Schedule(nameof(ResetMulti), 0.5f);
        }
        SceneObject.Destroy(SceneObject);
    }

    /// <summary>A new piece grows from half its size to its size in 0.25 s.</summary>
    public IEnumerator Grow_CR()
    {
        float elapsed = 0;
        while (elapsed < 0.25f)
        {
            Transform.LocalScale = Vector3.One * VXLerp.EaseOutCubic(size / 2, size, elapsed, 0.25f);
            yield return Wait.EndOfFrame;
            elapsed = MathF.Min(0.25f, elapsed + Time.FrameTime);
        }
        Transform.LocalScale = Vector3.One * size;
    }

    /// <summary>The mini ball's squish: stretched along the contact direction, narrowed across it.</summary>
    public IEnumerator Squish_CR(float speed)
    {
        if (_face)
            _face!.Bounce();
        float b = Squish.Depth(speed);
        return Squish.Bounce(scaleObject, 1 + b, 1 - b, static () => Time.UnscaledFixedStep);
    }

    public IEnumerator FadeRoll() => VolumeFade.Out(rollSource, 0.2f);

    private void KeepSpeedAlongArc(Rigidbody body)
    {
        var velocity = body.Velocity;
        float m = velocity.Length();
        if (m == 0)
            return;
        var direction = velocity / m;
        var before = new Vector2(_vel.X, _vel.Y);
        var now = new Vector2(direction.X, direction.Y);
        // Unlike a player ball's, both directions are made planar units first: a mini ball's speed is taken in 3D.
        float turn = before == Vector2.Zero || now == Vector2.Zero ? 0 : Vector2.Dot(Vector2.Normalize(before), Vector2.Normalize(now));
        _speed = BallMotion.AlongArc(m, turn, _speed);
        body.Velocity = direction * _speed;
    }

    private void TurnTowards(Vector3 point)
    {
        var position = Transform.Position;
        _ballAngle = new Vector3(0, 0, VXMath.GetAngle(point.X - position.X, point.Y - position.Y, false));
    }
}
