/*
 * Checks sound playback by its bookkeeping: sources advance their time as the host steps frames of
 * 1/60 second, and the tests read time, play state and effective volume instead of listening. Most
 * sources come from one helper and share a half-second clip, which makes 30 frames one full play.
 * Mixer snapshots and recorded haptic requests are tested the same way, through the state they
 * leave behind.
 */
using HapticFeedback = Pelloro.Engine.Haptics.Haptics;

namespace Pelloro.Engine.Tests.Audio;

public class AudioTests : HostTest
{
    // Half a second of a 440 Hz tone.
    private static readonly AudioClip Beep = AudioClip.FromFunction("beep", 0.5f, t => MathF.Sin(MathF.Tau * 440f * t));

    private static AudioSource Source(AudioClip? clip = null)
    {
        var source = new SceneObject("speaker").AddComponent<AudioSource>();
        source.Clip = clip ?? Beep;
        return source;
    }

    [Fact]
    public void AClipMadeInCodeKnowsItsLength()
    {
        // 11025 samples in half a second means a clip made from a function has 22050 samples a
        // second.
        Assert.Equal(11025, Beep.SampleCount);
        Assert.Equal(0.5f, Beep.Length, 5);
        Assert.InRange(Beep.Samples.Max(), 0.99f, 1f);
        // Length counts samples per channel: 8 values over 2 channels are 4, which at 4 a second
        // last 1 second.
        var stereo = new AudioClip("stereo", new float[8], channels: 2, frequency: 4);
        Assert.Equal(1f, stereo.Length);
    }

    [Fact]
    public void PlayingEndsWithTheClipUnlessItLoops()
    {
        AudioSource source = Source();
        source.Play();
        Host.RunFrames(15);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.25f, source.Time, 3);

        // 31 frames in all, one more than the clip's 30, so the end is surely passed. A finished
        // source goes back to time 0.
        Host.RunFrames(16);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);

        source.Loop = true;
        source.Play();
        Host.RunFrames(40);
        Assert.True(source.IsPlaying);
        // 40 frames are 0.667 seconds; less one loop of 0.5, the place is 0.167.
        Assert.Equal(40 / 60f - 0.5f, source.Time, 3);
        // Only the two calls to Play count, not the wrap of the loop.
        Assert.Equal(2, source.PlayCount);
    }

    [Fact]
    public void PitchScalesThePaceAndPauseHoldsThePlace()
    {
        AudioSource source = Source();
        source.Pitch = 2f;
        source.Play();
        // 6 frames are 0.1 seconds, doubled by the pitch.
        Host.RunFrames(6);
        Assert.Equal(0.2f, source.Time, 3);

        source.Pause();
        Host.RunFrames(30);
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        Assert.Equal(0.2f, source.Time, 3);

        source.UnPause();
        // 9 frames at double pitch add 0.3 to the held 0.2, which reaches the end at 0.5.
        Host.RunFrames(9);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void VolumeIsClampedAndStopOrDisableEndsPlay()
    {
        AudioSource source = Source();
        source.Volume = 1.7f;
        Assert.Equal(1f, source.Volume);
        source.Volume = -0.2f;
        Assert.Equal(0f, source.Volume);

        source.Play();
        source.Stop();
        Assert.False(source.IsPlaying);

        source.Play();
        source.Enabled = false;
        Assert.False(source.IsPlaying);
        Assert.Empty(AudioSource.ActiveSources);

        var silent = Source();
        // Cleared afterwards because the helper turns a null clip into Beep.
        silent.Clip = null;
        silent.Play();
        Assert.False(silent.IsPlaying);
        Assert.Equal(0, silent.PlayCount);
    }

    [Fact]
    public void PlayOnAwakeStartsWhenTheObjectIsActivated()
    {
        var obj = new SceneObject("music");
        // Inactive first, so that the clip and the flag are in place before the object wakes.
        obj.SetActive(false);
        var source = obj.AddComponent<AudioSource>();
        source.Clip = Beep;
        source.PlayOnAwake = true;
        Assert.False(source.IsPlaying);
        obj.SetActive(true);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void SnapshotsSetGroupVolumesAtOnceOrOverATransition()
    {
        var mixer = new AudioMixer("Main", "Music", "Effects");
        AudioMixerSnapshot allOn = mixer.AddSnapshot("allOn");
        AudioMixerSnapshot soundOff = mixer.AddSnapshot("soundOff", ("Effects", 0f));
        AudioMixerSnapshot allOff = mixer.AddSnapshot("allOff", ("Effects", 0f), ("Music", 0f));
        AudioMixerGroup music = mixer.FindGroup("Music")!, effects = mixer.FindGroup("Effects")!;
        AudioSource source = Source();
        source.OutputGroup = effects;
        source.Volume = 0.5f;

        // Zero seconds applies at once. This snapshot names only Effects, so Music keeps its full
        // volume.
        soundOff.TransitionTo(0f);
        Assert.Equal(0f, source.EffectiveVolume);
        Assert.Equal(1f, music.Volume);
        Assert.Same(soundOff, mixer.CurrentSnapshot);

        allOff.TransitionTo(1f);
        Host.RunFrames(30);
        Assert.Equal(0.5f, music.Volume, 2);
        // 61 frames in all, just past the one-second transition.
        Host.RunFrames(31);
        Assert.Equal(0f, music.Volume);

        allOn.TransitionTo(0f);
        // A snapshot that names no group puts them back to 1, leaving the source's own 0.5.
        Assert.Equal(0.5f, source.EffectiveVolume);
        source.Mute = true;
        Assert.Equal(0f, source.EffectiveVolume);

        // An unknown group is reported as an error in the log and does not throw.
        mixer.AddSnapshot("typo", ("Voices", 0f));
        Assert.Contains(Log.Lines, l => l.Type == LogType.Error && l.Text.Contains("Voices"));
    }

    [Fact]
    public void HapticImpactsAreRecordedPerHost()
    {
        HapticFeedback.Impact(HapticImpact.Light);
        HapticFeedback.Impact(HapticImpact.Heavy);
        Assert.Equal([HapticImpact.Light, HapticImpact.Heavy], HapticFeedback.Requests);

        // The first host is ended before the next begins, and its requests must not carry over.
        Host.Dispose();
        using var next = new GameHost();
        Assert.Empty(HapticFeedback.Requests);
    }
}
