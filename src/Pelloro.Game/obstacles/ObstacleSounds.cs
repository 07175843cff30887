namespace Pelloro;

/// <summary>
/// The obstacles' clips, synthesised once per process: blasts and beeps of bombs, the bumper's spring, the
/// balloon's squeak, the coin's ping, hits and roll loops by surface, clicks of debris.
/// </summary>
internal static class ObstacleSounds
{
    private static AudioClip[]? _blasts, _woodHits, _wallHits, _sandHits, _clicks;
    private static AudioClip? _beep, _spring, _squeak, _ping, _woodLoop, _wallLoop, _sandLoop, _pop;

    public static AudioClip[] Blasts => _blasts ??= [Blast("blast0", 1f, 11), Blast("blast1", 0.85f, 23)];

    public static AudioClip Beep => _beep ??= AudioClip.FromFunction("beep", 0.08f, t => 0.25f * MathF.Sin(2 * MathF.PI * 1760 * t) * (1 - t / 0.08f));

    public static AudioClip Spring => _spring ??= AudioClip.FromFunction("spring", 0.4f, t =>
        0.35f * MathF.Exp(-6 * t) * MathF.Sin(2 * MathF.PI * (220 + 180 * MathF.Sin(2 * MathF.PI * 14 * t)) * t));

    public static AudioClip Squeak => _squeak ??= AudioClip.FromFunction("squeak", 0.18f, t =>
        0.3f * MathF.Sin(MathF.PI * t / 0.18f) * MathF.Sin(2 * MathF.PI * (900 + 2500 * t) * t));

    public static AudioClip Ping => _ping ??= AudioClip.FromFunction("coin", 0.35f, t =>
        0.3f * MathF.Exp(-9 * t) * (MathF.Sin(2 * MathF.PI * 1975 * t) + (t > 0.07f ? MathF.Sin(2 * MathF.PI * 2637 * t) : 0)));

    public static AudioClip Pop => _pop ??= AudioClip.FromFunction("pop", 0.1f, t => 0.5f * MathF.Exp(-50 * t) * SampleNoise.At(t, 5));

    public static AudioClip[] WoodHits => _woodHits ??= [Knock("wood0", 300, 0), Knock("wood1", 360, 3)];

    public static AudioClip[] WallHits => _wallHits ??= [Knock("wall0", 900, 7), Knock("wall1", 1100, 9)];

    public static AudioClip[] SandHits => _sandHits ??= [Thud("sand0", 13), Thud("sand1", 17)];

    public static AudioClip[] Clicks => _clicks ??= [Knock("click0", 2400, 19), Knock("click1", 2900, 29)];

    public static AudioClip WoodLoop => _woodLoop ??= Roll("wood roll", 140, 31);

    public static AudioClip WallLoop => _wallLoop ??= Roll("wall roll", 420, 37);

    public static AudioClip SandLoop => _sandLoop ??= Roll("sand roll", 60, 41);

    // A burst of noise with a low thump under it, dying away.
    private static AudioClip Blast(string name, float pitch, int seed) => AudioClip.FromFunction(name, 0.9f, t =>
        0.6f * MathF.Exp(-5 * t) * (0.6f * SampleNoise.At(t * pitch, seed) + 0.4f * MathF.Sin(2 * MathF.PI * 55 * pitch * t)));

    private static AudioClip Knock(string name, float frequency, int seed) => AudioClip.FromFunction(name, 0.1f, t =>
        0.5f * MathF.Exp(-45 * t) * (0.7f * MathF.Sin(2 * MathF.PI * frequency * t) + 0.3f * SampleNoise.At(t, seed)));

    private static AudioClip Thud(string name, int seed) => AudioClip.FromFunction(name, 0.15f, t =>
        0.4f * MathF.Exp(-25 * t) * SampleNoise.At(t * 0.3f, seed));

    // A steady rumble that loops without a click: whole periods of its partials in one second.
    private static AudioClip Roll(string name, float frequency, int seed) => AudioClip.FromFunction(name, 1f, t =>
        0.2f * (MathF.Sin(2 * MathF.PI * frequency * t) * (0.6f + 0.4f * MathF.Sin(2 * MathF.PI * 7 * t)) + 0.3f * SampleNoise.At(t, seed)));
}
