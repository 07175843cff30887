namespace Pelloro;

/// <summary>Short clips synthesised once per process: the cut's swish, the goal's chime and a knock.</summary>
public static class GameSounds
{
    private static AudioClip[]? _cuts;
    private static AudioClip? _goal;
    private static AudioClip? _knock;

    /// <summary>Three swishes of slightly different pitch, so that a cut never sounds twice the same in a row.</summary>
    public static AudioClip[] Cuts => _cuts ??= [Swish("cut0", 1f), Swish("cut1", 1.15f), Swish("cut2", 0.9f)];

    public static AudioClip Goal => _goal ??= AudioClip.FromFunction("goal", 0.6f, t =>
        0.3f * MathF.Exp(-4 * t) * (MathF.Sin(2 * MathF.PI * 880 * t) + (t > 0.12f ? MathF.Sin(2 * MathF.PI * 1320 * t) : 0)));

    public static AudioClip Knock => _knock ??= AudioClip.FromFunction("knock", 0.12f, t =>
        0.5f * MathF.Exp(-40 * t) * MathF.Sin(2 * MathF.PI * (180 - 600 * t) * t));

    // A band of pseudo-noise sweeping down: a blade through the air.
    private static AudioClip Swish(string name, float pitch) => AudioClip.FromFunction(name, 0.25f, t =>
        0.25f * MathF.Sin(MathF.PI * t / 0.25f) * MathF.Sin(2 * MathF.PI * pitch * (2400 * t - 3000 * t * t) + 7 * MathF.Sin(2 * MathF.PI * 91 * t)));
}
