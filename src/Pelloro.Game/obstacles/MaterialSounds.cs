namespace Pelloro;

/// <summary>The clips of fire and water, synthesised once per process: the fire's crackle, the burn-out, steam and splashes.</summary>
internal static class MaterialSounds
{
    private static AudioClip? _fireLoop, _burnOut;
    private static AudioClip[]? _hisses, _splashes;

    /// <summary>A crackling roar that loops: a low rumble under sparse pops.</summary>
    public static AudioClip FireLoop => _fireLoop ??= AudioClip.FromFunction("fire", 1f, t =>
        0.15f * SampleNoise.At(t * 0.25f, 3) * (0.7f + 0.3f * MathF.Sin(2 * MathF.PI * 3 * t)) + (SampleNoise.At(t * 0.01f, 7) > 0.9f ? 0.3f * SampleNoise.At(t, 11) : 0));

    public static AudioClip BurnOut => _burnOut ??= AudioClip.FromFunction("burn out", 1.2f, t => 0.4f * MathF.Exp(-2.5f * t) * SampleNoise.At(t * 0.5f, 13));

    public static AudioClip[] Hisses => _hisses ??= [Hiss("hiss0", 17), Hiss("hiss1", 19)];

    public static AudioClip[] Splashes => _splashes ??= [Splash("splash0", 23, 1f), Splash("splash1", 29, 0.8f)];

    private static AudioClip Hiss(string name, int seed) => AudioClip.FromFunction(name, 0.7f, t =>
        0.3f * MathF.Sin(MathF.PI * MathF.Min(1, t / 0.05f)) * MathF.Exp(-3 * t) * SampleNoise.At(t, seed));

    private static AudioClip Splash(string name, int seed, float pitch) => AudioClip.FromFunction(name, 0.35f, t =>
        0.35f * MathF.Exp(-9 * t) * (0.6f * SampleNoise.At(t * pitch * 0.6f, seed) + 0.4f * MathF.Sin(2 * MathF.PI * (500 + 900 * t) * pitch * t)));
}
