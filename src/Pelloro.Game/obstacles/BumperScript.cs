using System.Numerics;

namespace Pelloro;

/// <summary>
/// A spring pad that kicks whatever lands on it along its up direction, then grows, bounces and shrinks back
/// over 0.7 s, kicking nothing meanwhile. Kicks are announced to the game core, which records them for hints.
/// </summary>
public class BumperScript : Behaviour
{
    /// <summary>The impulse of one kick.</summary>
    public const float KickImpulse = 30f;

    private const float GrowTime = 0.1f;
    private const float PhaseTime = 0.3f;

    public BumperState state = BumperState.idle;
    public Rigidbody2D? rb;
    public float elapsedTime;
    public float duration;

    /// <summary>Template: the pad, moved along the bumper's local up axis.</summary>
    public Transform? bumper;

    /// <summary>Template: the spring under the pad, stretched along its local y.</summary>
    public Transform? spring;

    public AudioSource? audioSource;
    public float height = 1;
    public float minHeight = 1;
    public float middleHeight = 4;
    public float maxHeight = 5;
    public Vector3 startPos;

    protected override void OnStart()
    {
        height = minHeight;
        Apply();
        rb ??= GetComponent<Rigidbody2D>();
        if (rb)
            rb!.IsKinematic = true;
        startPos = Transform.Position;
    }

    /// <summary>A kick request from the pad: only an idle bumper kicks, and only a body.</summary>
    public void Bump(Contact2D contact)
    {
        if (state != BumperState.idle || contact.Rigidbody is not { } other)
            return;
        var up = Transform.Up * KickImpulse;
        var point = contact.ContactCount > 0 ? contact.GetContact(0).Point : other.Position;
        other.AddForceAtPosition(new Vector2(up.X, up.Y), point, ForceMode2D.Impulse);
        BumpNow();
    }

    /// <summary>Starts a kick's sound and animation without touching any body (a hint replays kicks this way).</summary>
    public void BumpNow()
    {
        if (GameManager.instance?.TriggerBumper(this) == false)
            return;
        if (SettingsView.SoundAllowed && audioSource)
        {
            audioSource!.Pitch = VXRandom.Range(0.95f, 1.05f);
            audioSource.Play();
        }
        elapsedTime = 0;
        duration = GrowTime;
        state = BumperState.growing;
    }

    protected override void OnPhysicsStep()
    {
        Transform.Position = startPos;
        if (GameManager.instance is { isShowingSolution: true })
            return;
        switch (state)
        {
            case BumperState.wait:
                state = BumperState.growing;
                break;
            case BumperState.growing:
                Animate(VXLerp.EaseOutCubic(minHeight, maxHeight, elapsedTime, duration), BumperState.bouncing);
                break;
            case BumperState.bouncing:
                Animate(VXLerp.EaseOutBounce(maxHeight, middleHeight, elapsedTime, duration), BumperState.shrinking);
                break;
            case BumperState.shrinking:
                Animate(VXLerp.EaseInOutCubic(middleHeight, minHeight, elapsedTime, duration), BumperState.idle);
                if (state == BumperState.idle)
                {
                    height = minHeight;
                    Apply();
                }
                break;
        }
    }

    private void Animate(float newHeight, BumperState next)
    {
        height = newHeight;
        Apply();
        elapsedTime = MathF.Min(duration, elapsedTime + Time.FixedStep);
        if (elapsedTime < duration)
            return;
        elapsedTime = 0;
        duration = PhaseTime;
        state = next;
    }

    private void Apply()
    {
        if (bumper)
            bumper!.LocalPosition = new Vector3(0, height, 0);
        if (spring)
            spring!.LocalScale = new Vector3(1, height, 1);
    }
}
