/*
 * Computes each clip sample by sample from seeded noise, sine tones or both. Steps and bounces go
 * through Knock, slides through Noise and voice lines through Chirp. Nothing is cached: each call
 * builds new clips, so a caller keeps the result if it needs it again.
 */
namespace Pelloro;

/// <summary>
/// The miner's clips, synthesized: footsteps and bounces as short filtered knocks whose brightness tells the
/// surface (soft sand, hard stone, hollow wood, ringing metal), slide loops as noise beds, and a small voice
/// of rising and falling chirps.
/// </summary>
public static class MinerSounds
{
    private const int Rate = AudioClip.DefaultFrequency;

    public static AudioClip[] Steps(MaterialType material) => [Knock("step " + material + " 1", material, 0.07f, 1), Knock("step " + material + " 2", material, 0.07f, 2)];

    public static AudioClip[] Bounces(MaterialType material) => [Knock("bounce " + material + " 1", material, 0.18f, 3), Knock("bounce " + material + " 2", material, 0.18f, 4)];

    public static AudioClip Slide(MaterialType material) => Noise("slide " + material, 1f, material switch
    {
        MaterialType.stone => 0.6f,
        MaterialType.wood => 0.35f,
        MaterialType.metal => 0.8f,
        _ => 0.15f,
    });

    /// <summary>Voice lines: a pitch that glides from <paramref name="from"/> to <paramref name="to"/> Hz, in two takes.</summary>
    public static AudioClip[] Voice(string name, float from, float to, float seconds) =>
        [Chirp(name + " 1", from, to, seconds), Chirp(name + " 2", from * 1.08f, to * 1.08f, seconds * 0.9f)];

    private static AudioClip Knock(string name, MaterialType material, float seconds, int seed)
    {
        // A fixed seed makes a rebuilt clip repeat the same noise, while the take and the material
        // vary it.
        var random = new Random(seed * 31 + (int)material);
        float pitch = material switch
        {
            MaterialType.stone => 320,
            MaterialType.wood => 180,
            MaterialType.metal => 900,
            _ => 90,
        };
        // The share of the gap to the new random value that low closes per sample: 1 would pass
        // raw noise, smaller values muffle it. Metal's 0.2 leaves its ring to the 900 Hz tone.
        float brightness = material == MaterialType.metal ? 0.2f : material == MaterialType.stone ? 0.5f : 0.8f;
        var samples = new float[(int)(seconds * Rate)];
        float low = 0;
        for (int n = 0; n < samples.Length; n++)
        {
            float t = n / (float)Rate;
            low += brightness * ((float)random.NextDouble() * 2 - 1 - low);
            float tone = MathF.Sin(MathF.Tau * pitch * t);
            // The decay ignores the clip's length: a 0.07 s step ends at exp(−2.8) ≈ 6% of its
            // starting level, a 0.18 s bounce below 0.1%.
            samples[n] = 0.5f * MathF.Exp(-t * 40) * (0.6f * low + 0.4f * tone);
        }
        return new AudioClip(name, samples);
    }

    private static AudioClip Noise(string name, float seconds, float brightness)
    {
        // Names of equal length draw the same random sequence, so slides on wood and soil differ
        // only by their brightness.
        var random = new Random(name.Length);
        var samples = new float[(int)(seconds * Rate)];
        float low = 0;
        for (int n = 0; n < samples.Length; n++)
        {
            low += brightness * ((float)random.NextDouble() * 2 - 1 - low);
            samples[n] = 0.25f * low;
        }
        return new AudioClip(name, samples);
    }

    private static AudioClip Chirp(string name, float from, float to, float seconds)
    {
        var samples = new float[(int)(seconds * Rate)];
        float phase = 0;
        for (int n = 0; n < samples.Length; n++)
        {
            float t = n / (float)Rate, k = t / seconds;
            // Phase is summed sample by sample because the pitch moves: sin(τ · f(t) · t) would
            // end a glide from 400 to 600 Hz at 800.
            phase += MathF.Tau * (from + (to - from) * k) / Rate;
            // Half a sine wave rises from 0 and falls back almost to 0, so the chirp starts and
            // ends without a click.
            float envelope = MathF.Sin(MathF.PI * k);
            samples[n] = 0.35f * envelope * (MathF.Sin(phase) + 0.3f * MathF.Sin(2 * phase));
        }
        return new AudioClip(name, samples);
    }
}
