namespace Pelloro;

/// <summary>
/// The game's own seeded generator. Level builds seed it with the level id so every draw of a build
/// repeats. The 32-bit cut of the product is deliberate: stored levels were built with this exact stream,
/// so it must stay bit for bit as it is, including the state that sticks at 0.
/// </summary>
public static class VXRandom
{
    private const uint Multiplier = 16807;
    private const uint Modulus = 2147483647;
    private const float TwoToMinus31 = 1f / 2147483648f;

    private static uint _seed = 1;

    public static float value => Value(1);

    public static uint Generate()
    {
        uint product = unchecked(_seed * Multiplier);
        _seed = product % Modulus;
        return _seed;
    }

    public static float NextDouble()
    {
        Generate();
        return (float)_seed * TwoToMinus31;
    }

    public static float Value(float n) => NextDouble() * n;

    public static float Range(float min, float max) => (max - min) * NextDouble() + min;

    // Integer draws always name whether max is included, so Range(1, 2) stays the float draw.
    public static int Range(int min, int max, bool include)
    {
        int span = unchecked(max - min + (include ? 1 : 0));
        return unchecked(min + (int)MathF.Floor(NextDouble() * (float)span));
    }

    public static int Random(int n) => (int)MathF.Floor(NextDouble() * (float)unchecked(n + 1));

    public static int WeightedRandom(int min, int max, float gamma)
    {
        float draw = Value(1);
        return (int)MathF.Floor(MathF.Pow(draw, gamma) * (float)unchecked(max - min + 1) + (float)min);
    }

    public static void SetSeed(uint newSeed)
    {
        _seed = newSeed == 0 ? 1 : newSeed;
        Generate();
    }

    public static void SetSeed(int newSeed) => SetSeed(unchecked((uint)newSeed));

    public static uint GetSeed() => _seed;

    public static uint NextInt() => Generate();
}
