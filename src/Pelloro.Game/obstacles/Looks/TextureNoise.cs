namespace Pelloro;

/// <summary>
/// Smooth value noise that tiles with a given period, for the textures made in code. Seeded, so every start
/// paints the same pictures; it never touches the level's random generator.
/// </summary>
internal sealed class TextureNoise(int seed)
{
    /// <summary>Noise in 0 … 1 at (x, y), repeating every <paramref name="period"/> cells in both directions.</summary>
    public float At(float x, float y, int period)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = Smooth(x - x0), fy = Smooth(y - y0);
        float a = Cell(x0, y0, period), b = Cell(x0 + 1, y0, period);
        float c = Cell(x0, y0 + 1, period), d = Cell(x0 + 1, y0 + 1, period);
        return Lerp(Lerp(a, b, fx), Lerp(c, d, fx), fy);
    }

    /// <summary>Three octaves of <see cref="At"/>, still in 0 … 1 and still tiling.</summary>
    public float Fractal(float x, float y, int period)
    {
        float sum = 0, weight = 0, amplitude = 1;
        for (int octave = 0; octave < 3; octave++)
        {
            sum += At(x, y, period) * amplitude;
            weight += amplitude;
            x *= 2;
            y *= 2;
            period *= 2;
            amplitude *= 0.5f;
        }
        return sum / weight;
    }

    /// <summary>A fixed value in 0 … 1 for one whole cell.</summary>
    public float Cell(int x, int y, int period)
    {
        x = ((x % period) + period) % period;
        y = ((y % period) + period) % period;
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
        h = (h ^ (h >> 13)) * 1274126177;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }

    private static float Smooth(float t) => t * t * (3 - 2 * t);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
