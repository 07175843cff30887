namespace Pelloro;

/// <summary>The screens' clips, synthesised once per process: the level-complete fanfare, the confetti's crackle and the roulette's ticks.</summary>
public static class ScreenSounds
{
    private static AudioClip? _fanfare;
    private static AudioClip? _confetti;
    private static AudioClip[]? _ticks;

    /// <summary>Three rising notes.</summary>
    public static AudioClip Fanfare => _fanfare ??= AudioClip.FromFunction("fanfare", 0.9f, t =>
    {
        float note = t < 0.15f ? 523.25f : t < 0.3f ? 659.25f : 783.99f;
        float since = t < 0.15f ? t : t < 0.3f ? t - 0.15f : t - 0.3f;
        return 0.25f * MathF.Exp(-3 * since) * (MathF.Sin(2 * MathF.PI * note * t) + 0.3f * MathF.Sin(4 * MathF.PI * note * t));
    });

    /// <summary>Soft pops of paper, from a fixed pseudo-noise so the clip is the same every run.</summary>
    public static AudioClip Confetti => _confetti ??= AudioClip.FromFunction("confetti", 0.5f, t =>
    {
        float phase = t * 40 % 1;
        float noise = MathF.Sin(t * 12345.678f) * MathF.Sin(t * 8765.4321f);
        return 0.2f * MathF.Exp(-8 * phase) * noise * (1 - t * 2);
    });

    /// <summary>Two wooden ticks of different pitch, so consecutive ticks differ.</summary>
    public static AudioClip[] Ticks => _ticks ??= [Tick("tick0", 1400), Tick("tick1", 1100)];

    private static AudioClip Tick(string name, float pitch) => AudioClip.FromFunction(name, 0.05f, t => 0.4f * MathF.Exp(-90 * t) * MathF.Sin(2 * MathF.PI * pitch * t));
}
