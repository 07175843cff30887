namespace Pelloro.Engine.Device;

/// <summary>
/// Unseeded random numbers for effects where repeatability does not matter. Separate from the
/// game's own seeded generator, so drawing here never disturbs a level build.
/// </summary>
public static class RandomSource
{
    /// <summary>A float in [0, 1).</summary>
    public static float Value => Random.Shared.NextSingle();

    /// <summary>A float between a and b.</summary>
    public static float Range(float a, float b) => a + (b - a) * Random.Shared.NextSingle();

    /// <summary>An integer in [a, b); a when b is not above a.</summary>
    public static int Range(int a, int b) => b <= a ? a : Random.Shared.Next(a, b);
}
