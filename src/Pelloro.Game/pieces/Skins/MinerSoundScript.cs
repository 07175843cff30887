/*
 * Plays the miner's sounds on separate sources for the two feet, the voice, bounces and slides, so
 * that one kind does not cut off another. Steps use the surface last stored by SetMaterial and are
 * tied to the miner's state, while bounces and slides are given their material by the caller.
 * One-shot sounds end in Play, which draws a clip from the chosen set; slides keep a loop running
 * and vary its volume. The sound setting is checked when a sound is requested.
 */
using System.Collections;

namespace Pelloro;

/// <summary>The miner's footsteps, bounces, slides and voice, chosen by the surface it stands on.</summary>
public sealed class MinerSoundScript : Behaviour
{
    public AudioClip[] sandStepClips = [];
    public AudioClip[] stoneStepClips = [];
    public AudioClip[] woodStepClips = [];
    public AudioClip[] metalStepClips = [];
    /// <summary>
    /// These four sets serve BounceSound, the StepClips sets above serve Step, and the loops below
    /// serve SlideSound.
    /// </summary>
    public AudioClip[] sandClips = [];
    public AudioClip[] stoneClips = [];
    public AudioClip[] woodClips = [];
    public AudioClip[] metalClips = [];
    public AudioClip? sandLoop;
    public AudioClip? stoneLoop;
    public AudioClip? woodLoop;
    public AudioClip? metalLoop;
    public AudioClip[] jumpClips = [];
    public AudioClip[] winClips = [];
    public AudioClip[] giveUpClips = [];
    public AudioClip[] pushClips = [];
    public AudioClip[] hurtClips = [];
    public AudioClip[] drownClips = [];
    public AudioSource? leftSource;
    public AudioSource? rightSource;
    public AudioSource? voiceSource;
    public AudioSource? bounceAudioSource;
    public AudioSource? slideAudioSource;
    public MinerBallScript? miner;

    public MaterialType materialType;
    /// <summary>
    /// The set of the last bounce played; BounceSound compares against it to tell whether the
    /// surface has changed.
    /// </summary>
    public AudioClip[] audioClips = [];
    public bool fading;

    public void SetMaterial(string tag) => materialType = new FloorMaterial(tag).materialType;

    public void Step(AudioSource? source)
    {
        // Calls made while the miner is falling, crashing, dead or winning are dropped here, so
        // callers need not check the state.
        if (!SettingsView.SoundAllowed || source is null || miner is null || miner.state is not (MinerState.walking or MinerState.pushing))
            return;
        var clips = materialType switch
        {
            MaterialType.soil or MaterialType.miner => sandStepClips,
            MaterialType.stone => stoneStepClips,
            MaterialType.wood => woodStepClips,
            MaterialType.metal => metalStepClips,
            _ => null,
        };
        Play(source, clips);
    }

    public void StepLeft() => Step(leftSource);

    public void StepRight() => Step(rightSource);

    public void Voice(AudioClip[] clips, bool force)
    {
        // A forced line cuts off the one being spoken; an unforced one, as from Push or Drown, is
        // dropped while the voice is busy.
        if (!SettingsView.SoundAllowed || voiceSource is null || !force && voiceSource.IsPlaying)
            return;
        Play(voiceSource, clips);
    }

    public void Jump()
    {
        Voice(jumpClips, true);
        Step(leftSource);
    }

    public void Win() => Voice(winClips, true);

    public void GiveUp() => Voice(giveUpClips, true);

    public void Hurt() => Voice(hurtClips, true);

    public void Push() => Voice(pushClips, false);

    public void Drown() => Voice(drownClips, false);

    public void BounceSound(MaterialType material, float speed)
    {
        if (!SettingsView.SoundAllowed || bounceAudioSource is not { } source)
            return;
        var clips = material switch
        {
            MaterialType.soil => sandClips,
            MaterialType.stone => stoneClips,
            MaterialType.wood => woodClips,
            MaterialType.metal => metalClips,
            _ => null,
        };
        // While a bounce still sounds, only another bounce from the same set may restart it; one
        // on a different surface is dropped.
        if (clips is null || source.IsPlaying && clips != audioClips)
            return;
        audioClips = clips;
        // Volume grows with speed: 10 gives 0.2, and 50 or more gives full volume.
        source.Volume = Math.Clamp(speed * 0.02f, 0, 1);
        Play(source, clips);
    }

    public void SlideSound(MaterialType material, float speed)
    {
        if (!SettingsView.SoundAllowed || slideAudioSource is not { } source)
            return;
        var loop = material switch
        {
            MaterialType.soil => sandLoop,
            MaterialType.stone => stoneLoop,
            MaterialType.wood => woodLoop,
            MaterialType.metal => metalLoop,
            _ => source.Clip,
        };
        // The loop restarts only when the clip changes, so repeated calls during one slide do not
        // set it back to its beginning.
        if (loop != source.Clip)
        {
            source.Clip = loop;
            source.Play();
        }
        // A speed of 10 gives half volume, and 20 or more gives full volume.
        source.Volume = Math.Clamp(speed * 0.05f, 0, 1);
        fading = false;
    }

    public void SlideStop()
    {
        if (!SettingsView.SoundAllowed)
            return;
        StopRoutine(nameof(FadeRoll_CR));
        if (!fading)
            StartRoutine(nameof(FadeRoll_CR));
    }

    public void StopSlide()
    {
        // Silences the slide at once without stopping the source, so a later SlideSound with the
        // same clip only has to raise the volume.
        if (SettingsView.SoundAllowed && slideAudioSource is not null)
            slideAudioSource.Volume = 0;
    }

    public IEnumerator FadeRoll_CR()
    {
        if (slideAudioSource is not { } source)
            yield break;
        fading = true;
        var fade = VolumeFade.Out(source, 0.2f);
        // The fade is stepped by hand so that the flag is cleared only after its last step.
        while (fade.MoveNext())
            yield return fade.Current;
        fading = false;
    }

    private static void Play(AudioSource source, AudioClip[]? clips)
    {
        // When no clip is drawn, the source is left alone and goes on with whatever it was
        // playing.
        if (ClipDraw.Different(clips, source.Clip) is not { } clip)
            return;
        source.Clip = clip;
        source.Play();
    }
}
