namespace Pelloro.Engine.Audio;

/// <summary>A channel of a mixer that sources send their sound to ("Music", "Effects").</summary>
public sealed class AudioMixerGroup
{
    internal AudioMixerGroup(AudioMixer mixer, string name)
    {
        Mixer = mixer;
        Name = name;
    }

    public AudioMixer Mixer { get; }

    public string Name { get; }

    /// <summary>The group's loudness now, 0 … 1, as the mixer's snapshots set it.</summary>
    public float Volume => Mixer.VolumeOf(this);

    public override string ToString() => Name;
}
