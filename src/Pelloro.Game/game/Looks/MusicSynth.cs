namespace Pelloro;

/// <summary>
/// The background music: a four-bar loop of soft plucked notes over a bass line, synthesized in code so
/// that it ends where it begins and can loop without a click.
/// </summary>
public static class MusicSynth
{
    private const float Beat = 0.6f;

    // Semitones above middle C: a calm I-vi-IV-V round and an eighth-note tune over it (−1 = rest).
    private static readonly int[] Bass = [-12, -15, -19, -17];
    private static readonly int[] Tune =
    [
        4, 7, 9, 7, 4, -1, 2, 4,
        0, 4, 7, 4, 9, -1, 7, 4,
        5, 9, 12, 9, 7, -1, 5, 4,
        2, 7, 11, 7, 2, 4, 7, -1,
    ];

    public static AudioClip Build(string name, int frequency = AudioClip.DefaultFrequency)
    {
        float seconds = Bass.Length * 4 * Beat;
        var samples = new float[(int)(seconds * frequency)];
        for (int bar = 0; bar < Bass.Length; bar++)
            for (int beat = 0; beat < 4; beat++)
                Pluck(samples, frequency, (bar * 4 + beat) * Beat, Bass[bar], 0.9f * Beat, 0.22f, 2.5f);
        for (int i = 0; i < Tune.Length; i++)
            if (Tune[i] >= 0)
                Pluck(samples, frequency, i * Beat / 2, Tune[i], Beat, 0.16f, 5f);
        return new AudioClip(name, samples, 1, frequency);
    }

    /// <summary>Adds one note that swells in over 5 ms and dies away; it wraps past the end so the loop stays seamless.</summary>
    private static void Pluck(float[] samples, int frequency, float start, int semitone, float length, float volume, float decay)
    {
        float pitch = 261.63f * MathF.Pow(2, semitone / 12f);
        int first = (int)(start * frequency), count = (int)(length * frequency);
        for (int n = 0; n < count; n++)
        {
            float t = n / (float)frequency;
            float envelope = MathF.Min(1, t / 0.005f) * MathF.Exp(-decay * t) * (1 - n / (float)count);
            float wave = MathF.Sin(MathF.Tau * pitch * t) + 0.3f * MathF.Sin(MathF.Tau * 2 * pitch * t);
            samples[(first + n) % samples.Length] += volume * envelope * wave;
        }
    }
}
