using System.Collections;

namespace Pelloro;

public partial class ObstacleScript : IContactHandler
{
    /// <summary>A sliced half breaks loose at contacts faster than this.</summary>
    private const float SlicedReleaseSpeed = 1.4f;

    /// <summary>Blows on a big-pack piece with an impulse above this may shake it loose.</summary>
    private const float PackShakeImpulse = 30f;

    private const float RollFadeTime = 0.2f;

    public void OnContactEnter(Contact contact)
    {
        ReleaseConstraints(contact);
        if (bigPackChild)
            ShakeLoose(contact);
        else
            HitSound(contact);
    }

    public void OnContactStay(Contact contact) => RollSound(contact);

    public void OnContactExit(Contact contact)
    {
        if (!rollSource)
            return;
        contacts.Remove(contact.Collider);
        var loop = LoopFor(contact.Collider.Tag, null);
        if (loop == rollSource!.Clip || contacts.Count == 0)
            StartRoutine(nameof(FadeRoll));
    }

    /// <summary>Wood hanging on a peg breaks loose at its first contact; a sliced half only at a faster one.</summary>
    private void ReleaseConstraints(Contact contact)
    {
        if (obstacle.type is not (ObstacleType.TreeLog or ObstacleType.WoodBox or ObstacleType.WoodBoard or ObstacleType.MetalBoard))
            return;
        bool hinged = GetComponentInParent<HingeJoint>() is not null;
        if (!hinged && !(hasBeenSliced && contact.RelativeVelocity.Length() > SlicedReleaseSpeed))
            return;
        if (GetComponentInParent<Rigidbody>() is { } body)
            body.Constraints = RigidbodyConstraints.None;
    }

    /// <summary>
    /// One hard blow in ten shakes a pack's piece loose (mini balls stay in their heap). The chance is drawn from the
    /// level's seeded stream, since a loose piece changes the level's outcome.
    /// </summary>
    private void ShakeLoose(Contact contact)
    {
        if (contact.Impulse.Length() <= PackShakeImpulse || VXRandom.value >= 0.1f || obstacle.type == ObstacleType.MiniBall)
            return;
        if (GetComponentInParent<Rigidbody>() is { } body)
            body.Constraints = RigidbodyConstraints.None;
    }

    private void HitSound(Contact contact)
    {
        if (!audioSource || !SettingsView.SoundAllowed)
            return;
        if (!contacts.Contains(contact.Collider))
            contacts.Add(contact.Collider);
        float v = contact.RelativeVelocity.Length();
        if (v < 1)
            return;
        var set = ClipChoice.ForSurface(contact.Collider.Tag, sandClips, woodClips, wallClips);
        ClipChoice.PlayHit(audioSource!, set, ref audioClips, MathF.Min(1, v * 0.02f));
    }

    private void RollSound(Contact contact)
    {
        string tag = contact.Collider.Tag;
        if (!rollSource || tag is "Rope" or "Chain" || !SettingsView.SoundAllowed)
            return;
        if (bigPackChild && contact.SceneObject.GetComponent<ObstacleScript>() is { bigPackChild: true })
            return;
        var loop = LoopFor(tag, rollSource!.Clip);
        if (loop is not null && loop != rollSource.Clip)
        {
            StopRoutine(nameof(FadeRoll));
            rollSource.Clip = loop;
            rollSource.Time = RandomSource.Range(0f, loop.Length);
            rollSource.Play();
        }
        if (rigidBody)
            rollSource.Volume = Math.Clamp(rigidBody!.Velocity.Length() * 0.05f, 0, 1);
    }

    /// <summary>The roll loop of a surface tag; <paramref name="otherwise"/> for a tag that has none.</summary>
    private AudioClip? LoopFor(string tag, AudioClip? otherwise) => tag switch
    {
        "wall" or "stone" => wallLoop,
        "sand" or "soil" => sandLoop,
        "wood" => woodLoop,
        _ => otherwise,
    };

    /// <summary>Fades the roll sound out over 0.2 s; the source keeps playing silently until the next roll raises it.</summary>
    public IEnumerator FadeRoll()
    {
        float elapsed = 0;
        float start = rollSource ? rollSource!.Volume : 0;
        while (elapsed < RollFadeTime)
        {
            if (rollSource)
                rollSource!.Volume = VXLerp.EaseInCubic(start, 0, elapsed, RollFadeTime);
            yield return Wait.EndOfFrame;
            elapsed = MathF.Min(RollFadeTime, elapsed + Time.UnscaledFixedStep);
        }
        if (rollSource)
            rollSource!.Volume = 0;
    }
}
