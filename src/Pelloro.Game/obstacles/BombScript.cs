using System.Collections;
using System.Numerics;

namespace Pelloro;

/// <summary>
/// A bomb of the level: it blinks once struck or rolled, explodes when it slows down while blinking or at once on
/// a hard blow, and then stays in the level out of play. Coming to rest on what it was built on or into is neither
/// a blow nor a roll. The blast itself (pushes, flash, stars, recording) is the game core's.
/// </summary>
public class BombScript : Behaviour, IContactHandler, IContactHandler2D
{
    /// <summary>Blows above this start the blink.</summary>
    private const float BlinkSpeed = 5f;

    /// <summary>Blows above this explode the bomb at once.</summary>
    private const float BlastSpeed = 15f;

    /// <summary>A blinking bomb slower than this explodes; a bomb rolling faster than this in a contact starts to blink.</summary>
    private const float RestSpeed = 2.1f;

    public AudioSource? audioSource;
    public AudioClip[] bombClips = [];
    public AudioClip? beepClip;

    /// <summary>Template: its second material's emission is what the blink lights.</summary>
    public Renderer? renderer;

    public Rigidbody? rigidBody;
    public Vector2 vel;
    public float speed;
    public bool aboutToExplode;
    public bool exploding;

    /// <summary>Size of this bomb's blast: its local scale x / 5, so 1 for a bomb of the default radius.</summary>
    public float scale = 1;

    /// <summary>Deeper than this into what it touches, a bomb has not yet been pushed out of it.</summary>
    private const float Overlap = 0.05f;

    /// <summary>Physics steps this bomb has been in play; what it touches in the first is what it was built on.</summary>
    private int _steps;

    /// <summary>Steps into play after which nothing counts any more as what the bomb was built on.</summary>
    private const int SettlingSteps = 30;

    /// <summary>
    /// What the bomb was built on or into and has not yet come to rest on. A bomb built reaching into a wall is
    /// pushed out of it as play starts and may come away from it faster than a roll; coming away is no blow and no
    /// roll (see <see cref="RollSpeed"/>).
    /// </summary>
    private readonly HashSet<Collider> _builtOn = [];

    protected override void OnStart()
    {
        rigidBody = GetComponent<Rigidbody>();
        scale = Transform.LocalScale.X / 5;
    }

    protected override void OnPhysicsStep()
    {
        if (exploding || GameManager.instance is { physicsPaused: true } || !rigidBody)
            return;
        _steps++;
        var v = rigidBody!.Velocity;
        vel = new Vector2(v.X, v.Y);
        speed = vel.Length();
        if (aboutToExplode && speed < RestSpeed)
            ExplodeNow();
    }

    public void OnContactEnter(Contact contact)
    {
        if (IsOwnRope(contact.SceneObject))
            return;
        if (_steps <= 1)
            _builtOn.Add(contact.Collider);
        Struck(contact.RelativeVelocity.Length(), contact.SceneObject.Tag);
    }

    /// <summary>Doors, bumpers and power-ups are bodies of the 2D world; the bomb meets them through its 2D outline.</summary>
    public void OnContactEnter2D(Contact2D contact) => Struck(contact.RelativeVelocity.Length(), contact.SceneObject.Tag);

    private void Struck(float v, string otherTag)
    {
        if (!rigidBody)
            return;
        if (v > BlinkSpeed && !aboutToExplode && !exploding)
            StartBlink();
        if (v > BlastSpeed && otherTag != "bumper")
            ExplodeNow();
    }

    public void OnContactStay(Contact contact)
    {
        if (!rigidBody || IsOwnRope(contact.SceneObject) || aboutToExplode || exploding)
            return;
        if (RollSpeed(contact) > RestSpeed)
            StartBlink();
    }

    public void OnContactExit(Contact contact) => _builtOn.Remove(contact.Collider);

    /// <summary>
    /// How fast the bomb rolls in this contact: its whole speed, but on what it was built on or into, less the
    /// speed at which it comes away from that surface. The surface pushes a bomb built reaching into it out along
    /// its normal as play starts, and the push may leave it moving off at more than a roll; that is neither a blow
    /// nor a roll. Moving along the surface, or carried by it, is a roll there as anywhere. Once the bomb has been
    /// pushed out and come to rest on it, or at the latest <see cref="SettlingSteps"/> into play, that surface is
    /// one like any other.
    /// </summary>
    private float RollSpeed(Contact contact)
    {
        var velocity = rigidBody!.Velocity;
        if (!_builtOn.Contains(contact.Collider))
            return velocity.Length();
        if (contact.ContactCount == 0)
            return 0;
        var deepest = contact.Contacts.MinBy(point => point.Separation);
        if (_steps > SettlingSteps || (deepest.Separation >= -Overlap && velocity.Length() <= RestSpeed))
        {
            _builtOn.Remove(contact.Collider);
            return velocity.Length();
        }
        var normal = Vector3.Dot(deepest.Normal, Transform.Position - deepest.Point) < 0 ? -deepest.Normal : deepest.Normal;
        float comingAway = MathF.Max(0, Vector3.Dot(velocity - SurfaceVelocity(contact.Rigidbody, deepest.Point), normal));
        return (velocity - normal * comingAway).Length();
    }

    /// <summary>How fast the point <paramref name="at"/> of a body moves; a body-less surface stands still.</summary>
    private static Vector3 SurfaceVelocity(Rigidbody? body, Vector3 at) =>
        body ? body!.Velocity + Vector3.Cross(body.AngularVelocity, at - body.WorldCenterOfMass) : Vector3.Zero;

    /// <summary>
    /// A bone of a rope or chain fastened to this bomb. A bomb swinging on its rope brushes the rope's lower
    /// bones; that is the rope it hangs by, not a blow, nor ground it rolls over. A cut rope lets go of it.
    /// </summary>
    private bool IsOwnRope(SceneObject other) =>
        other.GetComponentInParent<ChainRopeScript>() is { } rope && (rope.startObject == SceneObject || rope.endObject == SceneObject);

    /// <summary>
    /// Explodes if the game core accepts. A bomb explodes once: a second blow in the same step, or a replayed
    /// blast of a bomb that has already gone off, changes nothing.
    /// </summary>
    public void ExplodeNow()
    {
        if (exploding)
            return;
        if (GameManager.instance?.TriggerBombExplosion(this) == false)
            return;
        StopBlink();
        aboutToExplode = true;
        exploding = true;
        OutOfPlay.Take(SceneObject, hideLooks: true);
        aboutToExplode = false;
        if (SettingsView.instance is not { soundOn: false } && audioSource && bombClips.Length > 0)
        {
            audioSource!.Clip = bombClips[VXRandom.Range(0, bombClips.Length, false)];
            audioSource.Pitch = 1 / scale;
            audioSource.Play();
        }
        if (SettingsView.instance is not { vibrateOn: false })
            Haptics.Impact(HapticImpact.Medium);
    }

    public void StartBlink()
    {
        if (aboutToExplode || exploding)
            return;
        StartRoutine(nameof(Blink_CR));
        aboutToExplode = true;
    }

    public void StopBlink() => StopRoutine(nameof(Blink_CR));

    /// <summary>Red flashes with a beep, quickening from every 0.5 s to every 0.1 s over the first 2 s.</summary>
    public IEnumerator Blink_CR()
    {
        float start = Time.GameTime;
        float t = 0;
        while (t <= 2)
        {
            float w = VXLerp.EaseOutCubic(0.5f, 0.1f, t, 2);
            yield return new WaitSeconds(w * 0.5f);
            if (GameManager.instance is { isShowingSolution: true })
                continue;
            SetGlow(new Color(1, 0, 0, 1));
            if (SettingsView.instance is not { soundOn: false } && audioSource)
            {
                audioSource!.Clip = beepClip;
                audioSource.Pitch = 1;
                audioSource.Play();
            }
            yield return new WaitSeconds(w * 0.5f);
            SetGlow(new Color(0.1f, 0, 0, 0.1f));
            t = MathF.Min(2, Time.GameTime - start);
        }
    }

    private void SetGlow(Color color)
    {
        if (renderer && renderer!.Materials is { Length: > 1 } materials && materials[1] is { } glow)
            glow.SetColor(Material.EmissionColorProperty, color);
    }
}
