namespace Pelloro;

/// <summary>
/// Smooth value noise on a lattice that wraps around, so a texture made from it tiles without seams.
/// Fixed hashes, no random source: every run makes the same pictures.
/// </summary>
internal static class TileNoise
{
    /// <summary>Noise in 0 … 1 at (u, v) in 0 … 1, with <paramref name="cellsX"/> × <paramref name="cellsY"/> lattice cells across the tile.</summary>
    public static float Value(float u, float v, int cellsX, int cellsY, int seed)
    {
        float x = u * cellsX, y = v * cellsY;
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = Smooth(x - ix), fy = Smooth(y - iy);
        float a = Lattice(ix, iy, cellsX, cellsY, seed), b = Lattice(ix + 1, iy, cellsX, cellsY, seed);
        float c = Lattice(ix, iy + 1, cellsX, cellsY, seed), d = Lattice(ix + 1, iy + 1, cellsX, cellsY, seed);
        return Lerp(Lerp(a, b, fx), Lerp(c, d, fx), fy);
    }

    /// <summary>Octaves of <see cref="Value"/>, each twice as fine and half as strong; 0 … 1.</summary>
    public static float Fractal(float u, float v, int cellsX, int cellsY, int octaves, int seed)
    {
        float sum = 0, weight = 1, total = 0;
        for (int o = 0; o < octaves; o++)
        {
            sum += Value(u, v, cellsX << o, cellsY << o, seed + o * 101) * weight;
            total += weight;
            weight *= 0.5f;
        }
        return sum / total;
    }

    private static float Lattice(int x, int y, int cellsX, int cellsY, int seed)
    {
        x = ((x % cellsX) + cellsX) % cellsX;
        y = ((y % cellsY) + cellsY) % cellsY;
        uint h = unchecked((uint)(x * 374761393 + y * 668265263 + seed * 982451653));
        h = unchecked((h ^ (h >> 13)) * 1274126177u);
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }

    private static float Smooth(float t) => t * t * (3 - 2 * t);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
