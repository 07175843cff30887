/*
 * Turns the physics engine's contact callbacks into ball behaviour. OnContactEnter deals with the
 * surface first (arc or helix) and then, for harder hits, with the effects; OnContactStay drives
 * the rolling loop and the egg's rocking; OnContactExit undoes both the ride and the loop. The
 * ride is a hand-over: these methods only set slidingOn, slidingOnObject and endSlide, and
 * OnPhysicsStep carries it on and ends it. The arc code relies on vel and speed as the last
 * physics step left them.
 */
using System.Collections;
using System.Numerics;

namespace Pelloro;

// The contact side of a ball: speed kept along curved walls, helix riding, the squish, the basket flash,
// haptics, hit sounds and the rolling loop by surface, and the list of colliders in contact.
public partial class BallScript
{
    private const float SquishSpacing = 0.3f;
    private const float SquishSpeed = 6;
    private const float RegisterSpeed = 1;

    // The templates put a basket's solid colliders on "basket"; a hit on either basket layer is a basket hit.
    private static readonly int BasketLayerNumber = Layers.NameToLayer("basket");

    public FaceScript? face;
    public EggBallScript? eggBall;

    public void OnContactEnter(Contact contact)
    {
        var other = contact.Collider.SceneObject;
        if (other.Layer == airLayer)
            return;
        if (other.Layer == obstacleLayer && rigidBody is { } body)
        {
            if (other.Tag == "arc")
                KeepSpeedAlongArc(body);
            else if (other.Tag == "Helix")
            {
                // The ride circles through X and Z, so the body must be free to leave the board
                // plane; OnPhysicsStep freezes Z again when the ride ends within 2.5 of the board.
                body.Constraints = RigidbodyConstraints.None;
                slidingOn = SlidingOn.Helix;
                slidingOnObject = other;
                HandleBallOnHelix(other);
            }
        }
        if (contact.ContactCount > 0)
            TurnTowards(contact.GetContact(0).Point);

        float relativeSpeed = contact.RelativeVelocity.Length();
        // Gentler touches stop here: they have already steered the ball and turned it to the
        // contact, but give no squish, flash, haptics or hit sound.
        if (relativeSpeed < RegisterSpeed)
            return;
        if (relativeSpeed > SquishSpeed && Time.GameTime > lastSquish + SquishSpacing)
        {
            // The running squish is stopped first so that two of them never drive scaleObject's
            // scale at once.
            StopRoutine(nameof(Squish_CR));
            StartRoutine(nameof(Squish_CR), relativeSpeed);
            lastSquish = Time.GameTime;
        }

        if (other.Layer != basketLayer && other.Layer != BasketLayerNumber)
        {
            float impulse = contact.Impulse.Length();
            if (impulse > 18 && SettingsView.VibrateAllowed)
            {
                Haptics.Impact(HapticImpact.Medium);
                Log.Info("Ball collide with:" + other.Name + "  TAPTIC rel-vel:" + relativeSpeed + " impulse:" + impulse);
            }
        }
        else if (other.GetComponent<BasketPart>()?.basket is { } basket)
        {
            if (basket.ballItem is { } item && item.ballColor == ballItem.ballColor)
                basket.HiliteBasket();
            if (relativeSpeed > 12 && SettingsView.VibrateAllowed)
                Haptics.Impact(HapticImpact.Medium);
        }

        if (SettingsView.SoundAllowed && audioSource is { } source)
        {
            var set = HitClips(other.Tag);
            // A hit from another clip set stays silent while a clip plays; one from the same set
            // may cut in. The sets are compared as array references, so sand, soil and unknown
            // tags count as one set.
            if (source.IsPlaying && set != audioClips)
                return;
            audioClips = set;
            // Volume grows with the impact: a relative speed of 30 plays at 0.3.
            source.Volume = relativeSpeed * 0.01f;
            if (ClipDraw.Different(set, source.Clip) is { } clip)
            {
                source.Clip = clip;
                source.Play();
            }
        }

        // Reached only when no return above was taken. Listing a collider once lets the single
        // Remove in OnContactExit clear it.
        if (!contacts.Contains(contact.Collider))
            contacts.Add(contact.Collider);
    }

    public void OnContactStay(Contact contact)
    {
        var velocity = rigidBody?.Velocity ?? Vector3.Zero;
        if (SettingsView.SoundAllowed && rollSource is { } roll)
        {
            // A surface without a loop of its own keeps the clip already on the source.
            var loop = RollLoop(contact.Collider.SceneObject.Tag) ?? roll.Clip;
            // A fade left running from an earlier exit would go on lowering the volume set below.
            StopRoutine(nameof(FadeRoll));
            if (roll.Clip != loop)
                roll.Clip = loop;
            // Speed 10 gives half volume; 20 and above give full volume.
            roll.Volume = Math.Clamp(velocity.Length() * 0.05f, 0, 1);
            if (!roll.IsPlaying)
                roll.Play();
        }
        if (contact.ContactCount > 0)
            TurnTowards(contact.GetContact(0).Point);
        if (eggBall && rigidBody is { } body)
            RockEgg(body, contact, velocity);
        if (face)
            face!.FollowSpeed(velocity.Length());
    }

    /// <summary>An egg rocks on whatever it lies on: pushed along the contact's slope and turned against its roll.</summary>
    internal static void RockEgg(Rigidbody body, Contact contact, Vector3 velocity)
    {
        if (contact.ContactCount == 0)
            return;
        var normal = contact.GetContact(0).Normal;
        body.AddForce(Vector3.UnitX * normal.X * 0.5f, ForceMode.Force);
        // With a normal X of 0.6 and a velocity X of 2, the push above is 0.3 along X and this
        // torque is -2.6 about Z.
        body.AddTorque(Vector3.UnitZ * (velocity.X + normal.X) * -1, ForceMode.Force);
    }

    public void OnContactExit(Contact contact)
    {
        var other = contact.Collider.SceneObject;
        if (other.Layer == obstacleLayer && other.Tag == "Helix")
        {
            // Losing contact does not end the ride: OnPhysicsStep decides that from the ball's
            // height over the ramp and the time since endSlide.
            slidingOn = SlidingOn.HelixExit;
            endSlide = Time.GameTime;
        }
        contacts.Remove(contact.Collider);
        if (SettingsView.SoundAllowed && rollSource is { } roll)
        {
            var loop = RollLoop(other.Tag);
            // Fades when the surface just left owns the playing loop, or when no listed contact
            // remains; the Remove above must come first for that count to be right.
            if (loop is not null && loop == roll.Clip || contacts.Count == 0)
                StartRoutine(nameof(FadeRoll));
        }
        if (face && contacts.Count == 0 && (rigidBody?.Velocity.Y ?? 0) < 0)
            face!.Fall();
    }

    /// <summary>The squish of a hard impact: narrowed towards the contact, widened across it, bouncing back within 1 s.</summary>
    public IEnumerator Squish_CR(float speed)
    {
        // There is no yield in this method, so the face reacts at the call itself and the returned
        // enumerator does only the scaling.
        if (face)
            face!.Bounce();
        float b = Squish.Depth(speed);
        return Squish.Bounce(scaleObject, 1 - b, 1 + b, static () => Time.UnscaledFixedStep);
    }

    /// <summary>Fades the rolling loop out over 0.2 s; the source keeps playing silently.</summary>
    public IEnumerator FadeRoll() => VolumeFade.Out(rollSource, 0.2f);

    /// <summary>Gives back most of what an impact on a curved wall took, as long as the direction held.</summary>
    private void KeepSpeedAlongArc(Rigidbody body)
    {
        var velocity = body.Velocity;
        float m = velocity.Length();
        // A body at rest has no direction, and the division below would give NaN.
        if (m == 0)
            return;
        var direction = velocity / m;
        // vel still holds the planar velocity of the last physics step, so the dot measures how
        // far the impact turned the ball; with no earlier motion it is 0 and nothing is given
        // back.
        float turn = vel == Vector2.Zero ? 0 : Vector2.Dot(Vector2.Normalize(vel), new Vector2(direction.X, direction.Y));
        // Speed 10 before, 8 after and a turn of 0.9 give 8 + 0.9 * 2 - 0.05 = 9.75.
        speed = BallMotion.AlongArc(m, turn, speed);
        body.Velocity = direction * speed;
    }

    /// <summary>
    /// Only stores the angle; OnFrame puts it on rotateObject, so the body itself is not turned.
    /// </summary>
    private void TurnTowards(Vector3 point)
    {
        var position = Transform.Position;
        ballAngle = new Vector3(0, 0, VXMath.GetAngle(point.X - position.X, point.Y - position.Y, false));
    }

    private AudioClip[] HitClips(string tag) => tag switch
    {
        "sand" or "soil" => sandClips,
        "wood" => woodClips,
        "wall" or "stone" => wallClips,
        "ball" => ballClips,
        _ => sandClips,
    };

    /// <summary>
    /// Null means the surface has no loop: OnContactStay then keeps the current clip, and
    /// OnContactExit fades only if no listed contact remains.
    /// </summary>
    private AudioClip? RollLoop(string tag) => tag switch
    {
        "wall" or "stone" => wallLoop,
        "sand" or "soil" => sandLoop,
        "wood" => woodLoop,
        _ => null,
    };
}
