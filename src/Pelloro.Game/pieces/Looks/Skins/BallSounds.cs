namespace Pelloro;

/// <summary>
/// A ball's hit clips and rolling loops, synthesized: a soft thud on sand and soil, a hollow knock on wood,
/// a hard click on walls and stone, a bright clack against another ball; the loops are noise beds of the
/// same colours, seamless so that they can loop.
/// </summary>
public static class BallSounds
{
    private const int Rate = AudioClip.DefaultFrequency;

    private static AudioClip[]? _sand, _wood, _wall, _ball;
    private static AudioClip? _sandLoop, _woodLoop, _wallLoop;

    public static AudioClip[] Sand => _sand ??= [Hit("hit sand 1", 110, 0.9f, 0.16f, 1), Hit("hit sand 2", 95, 0.9f, 0.18f, 2)];

    public static AudioClip[] Wood => _wood ??= [Hit("hit wood 1", 210, 0.45f, 0.14f, 3), Hit("hit wood 2", 240, 0.45f, 0.12f, 4)];

    public static AudioClip[] Wall => _wall ??= [Hit("hit wall 1", 420, 0.25f, 0.09f, 5), Hit("hit wall 2", 380, 0.25f, 0.1f, 6)];

    public static AudioClip[] Ball => _ball ??= [Hit("hit ball 1", 900, 0.1f, 0.07f, 7), Hit("hit ball 2", 1000, 0.1f, 0.07f, 8)];

    public static AudioClip SandLoop => _sandLoop ??= Loop("roll sand", 0.85f, 0);

    public static AudioClip WoodLoop => _woodLoop ??= Loop("roll wood", 0.35f, 9);

    public static AudioClip WallLoop => _wallLoop ??= Loop("roll wall", 0.2f, 0);

    /// <summary>Gives a ball template every hit set and rolling loop, and its rolling source the wall loop to start with.</summary>
    public static void Dress(BallScript ball)
    {
        ball.sandClips = Sand;
        ball.woodClips = Wood;
        ball.wallClips = Wall;
        ball.ballClips = Ball;
        ball.sandLoop = SandLoop;
        ball.wallLoop = WallLoop;
        ball.woodLoop = WoodLoop;
        if (ball.rollSource is not null)
            ball.rollSource.Clip = WallLoop;
    }

    /// <summary>A decaying tone under filtered noise; <paramref name="noise"/> is how much of it is noise.</summary>
    private static AudioClip Hit(string name, float pitch, float noise, float seconds, int seed)
    {
        var random = new Random(seed);
        var samples = new float[(int)(seconds * Rate)];
        float low = 0;
        for (int n = 0; n < samples.Length; n++)
        {
            float t = n / (float)Rate;
            low += 0.35f * ((float)random.NextDouble() * 2 - 1 - low);
            float body = MathF.Sin(MathF.Tau * pitch * t * (1 - 0.3f * t / seconds));
            samples[n] = 0.8f * MathF.Exp(-t * 6 / seconds) * (noise * low * 2 + (1 - noise) * body);
        }
        return new AudioClip(name, samples);
    }

    /// <summary>One second of low noise, faded across its seam; <paramref name="rattle"/> pulses it per second.</summary>
    private static AudioClip Loop(string name, float smoothing, float rattle)
    {
        var random = new Random(name.Length);
        var samples = new float[Rate];
        float low = 0;
        for (int n = 0; n < samples.Length; n++)
        {
            low += (1 - smoothing) * ((float)random.NextDouble() * 2 - 1 - low);
            float pulse = rattle > 0 ? 0.6f + 0.4f * MathF.Sin(MathF.Tau * rattle * n / Rate) : 1;
            samples[n] = 0.5f * low * pulse;
        }
        const int fade = 2000;
        for (int n = 0; n < fade; n++)
        {
            float k = n / (float)fade;
            samples[n] = samples[n] * k + samples[samples.Length - fade + n] * (1 - k);
        }
        Array.Resize(ref samples, samples.Length - fade);
        return new AudioClip(name, samples);
    }
}
