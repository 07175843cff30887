namespace Pelloro;

/// <summary>
/// Deterministic noise from a sample's time, so a generated clip sounds the same on every run and machine.
/// </summary>
internal static class SampleNoise
{
    /// <summary>A value in [−1, 1) for the sample at <paramref name="t"/> seconds; each seed is its own noise.</summary>
    public static float At(float t, int seed)
    {
        uint x = (uint)(t * 44100) * 2654435761u ^ (uint)seed * 40503u;
        x ^= x >> 13;
        x *= 1274126177u;
        x ^= x >> 16;
        return (x & 0xFFFF) / 32768f - 1;
    }
}
