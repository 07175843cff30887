namespace Pelloro.Engine.Audio;

/// <summary>Sound as samples in −1 … 1, made in code (the game ships no recordings); channels interleaved.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int channels = 1, int frequency = DefaultFrequency)
    {
        if (channels <= 0 || frequency <= 0)
            throw new ArgumentOutOfRangeException(nameof(channels), $"clip '{name}': {channels} channels at {frequency} Hz");
        Name = name;
        Samples = samples;
        Channels = channels;
        Frequency = frequency;
    }

    public const int DefaultFrequency = 22050;

    /// <summary>A mono clip of <paramref name="seconds"/> whose sample at time t (seconds) is <paramref name="wave"/>(t), clamped to −1 … 1.</summary>
    public static AudioClip FromFunction(string name, float seconds, Func<float, float> wave, int frequency = DefaultFrequency)
    {
        var samples = new float[Math.Max(0, (int)MathF.Round(seconds * frequency))];
        for (int i = 0; i < samples.Length; i++)
            samples[i] = Math.Clamp(wave(i / (float)frequency), -1f, 1f);
        return new AudioClip(name, samples, 1, frequency);
    }

    public string Name { get; }

    /// <summary>Interleaved samples, <see cref="Channels"/> per frame.</summary>
    public float[] Samples { get; }

    public int Channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int SampleCount => Samples.Length / Channels;

    /// <summary>Seconds of sound.</summary>
    public float Length => SampleCount / (float)Frequency;

    public override string ToString() => Name;
}
