namespace Pelloro.Engine.Audio;

/// <summary>A named set of group volumes that the mixer moves to ("all on", "sound off", …).</summary>
public sealed class AudioMixerSnapshot
{
    private readonly Dictionary<AudioMixerGroup, float> _volumes;

    internal AudioMixerSnapshot(AudioMixer mixer, string name, Dictionary<AudioMixerGroup, float> volumes)
    {
        Mixer = mixer;
        Name = name;
        _volumes = volumes;
    }

    public AudioMixer Mixer { get; }

    public string Name { get; }

    /// <summary>The volume this snapshot gives a group; 1 for groups it does not name.</summary>
    public float VolumeOf(AudioMixerGroup group) => _volumes.TryGetValue(group, out float volume) ? volume : 1f;

    /// <summary>Moves the mixer to this snapshot, blending linearly over <paramref name="seconds"/> of game time (0: at once).</summary>
    public void TransitionTo(float seconds) => Mixer.TransitionTo(this, seconds);

    public override string ToString() => Name;
}
