namespace Pelloro;

/// <summary>
/// Paints a stage's background picture in code: a sky gradient, an optional sun or moon, stars, clouds and
/// layers of hills. The picture sits behind the board, so it keeps to soft, pale tones that the balls,
/// the wood and the walls stand out against.
/// </summary>
public sealed class BackgroundPainter
{
    public const int Width = 270;
    public const int Height = 480;

    private readonly Color[] _pixels = new Color[Width * Height];

    public BackgroundPainter(Color top, Color bottom)
    {
        for (int y = 0; y < Height; y++)
        {
            var row = Color.Lerp(bottom, top, y / (Height - 1f));
            for (int x = 0; x < Width; x++)
                _pixels[y * Width + x] = row;
        }
    }

    /// <summary>A soft-edged disc; <paramref name="glow"/> widens a faint halo around it.</summary>
    public BackgroundPainter Disc(float cx, float cy, float radius, Color color, float glow = 0)
    {
        ForEach((x, y) =>
        {
            float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
            float core = Smooth(radius + 1, radius - 1, d);
            float halo = glow > 0 ? 0.35f * Smooth(radius + glow, radius, d) : 0;
            return MathF.Max(core, halo);
        }, color, cx, cy, radius + glow + 2);
        return this;
    }

    /// <summary>Small points scattered by a fixed hash, denser towards the top.</summary>
    public BackgroundPainter Stars(int count, Color color, int seed)
    {
        for (int i = 0; i < count; i++)
        {
            int x = (int)(Hash(seed, i, 0) * Width);
            int y = (int)((0.35f + 0.65f * MathF.Sqrt(Hash(seed, i, 1))) * (Height - 1));
            float size = Hash(seed, i, 2) < 0.2f ? 1.6f : 0.9f;
            Disc(x, y, size, color * new Color(1, 1, 1, 0.5f + 0.5f * Hash(seed, i, 3)));
        }
        return this;
    }

    /// <summary>A puffy cloud of overlapping discs centred at (cx, cy).</summary>
    public BackgroundPainter Cloud(float cx, float cy, float size, Color color)
    {
        ReadOnlySpan<float> offsets = [-1.1f, 0, -0.45f, 0.25f, 0.3f, 0.35f, 1.1f, 0];
        for (int i = 0; i < offsets.Length; i += 2)
        {
            float r = size * (i == 2 || i == 4 ? 0.75f : 0.55f);
            float px = cx + offsets[i] * size, py = cy + offsets[i + 1] * size;
            ForEach((x, y) => Smooth(r + 1.5f, r - 1.5f, MathF.Sqrt((x - px) * (x - px) + (y - py) * (y - py)))
                * (y >= cy - size * 0.35f ? 1 : 0), color, px, py, r + 2);
        }
        return this;
    }

    /// <summary>A range of hills: everything below a wave of the given base height, amplitude and wavelength.</summary>
    public BackgroundPainter Hills(float baseY, float amplitude, float wavelength, float phase, Color color)
    {
        for (int x = 0; x < Width; x++)
        {
            float t = x / wavelength * MathF.Tau + phase;
            float top = baseY + amplitude * (0.65f * MathF.Sin(t) + 0.35f * MathF.Sin(2.3f * t + 1.7f));
            int last = Math.Min(Height - 1, (int)top + 2);
            for (int y = 0; y <= last; y++)
            {
                ref Color p = ref _pixels[y * Width + x];
                p = Color.Lerp(p, color, Smooth(top + 1, top - 1, y) * color.a);
            }
        }
        return this;
    }

    /// <summary>Pointed trees standing on a line at height <paramref name="baseY"/>.</summary>
    public BackgroundPainter Pines(float baseY, float height, int count, Color color, int seed)
    {
        for (int i = 0; i < count; i++)
        {
            float cx = (i + 0.5f + (Hash(seed, i, 0) - 0.5f) * 0.6f) * Width / count;
            float h = height * (0.7f + 0.5f * Hash(seed, i, 1));
            float half = h * 0.28f;
            ForEach((x, y) =>
            {
                if (y < baseY - 2 || y > baseY + h)
                    return 0;
                float w = half * (1 - (y - baseY) / h);
                return Smooth(w + 1, w - 1, MathF.Abs(x - cx));
            }, color, cx, baseY + h / 2, h / 2 + 3);
        }
        return this;
    }

    /// <summary>Rows of round dots over the whole picture, shifted every other row.</summary>
    public BackgroundPainter Dots(float spacing, float radius, Color color)
    {
        ForEach((x, y) =>
        {
            int row = (int)MathF.Floor(y / spacing);
            float sx = x + (row % 2 == 0 ? 0 : spacing / 2);
            float dx = sx - (MathF.Floor(sx / spacing) + 0.5f) * spacing;
            float dy = y - (row + 0.5f) * spacing;
            return Smooth(radius + 1, radius - 1, MathF.Sqrt(dx * dx + dy * dy));
        }, color);
        return this;
    }

    public Texture2D ToTexture(string name)
    {
        var texture = new Texture2D(Width, Height, name);
        for (int i = 0; i < _pixels.Length; i++)
            _pixels[i].a = 1;
        texture.SetPixels(_pixels);
        texture.Apply();
        return texture;
    }

    private void ForEach(Func<float, float, float> coverage, Color color) => ForEach(coverage, color, Width / 2f, Height / 2f, Height);

    /// <summary>Blends <paramref name="color"/> in by the coverage at every pixel within <paramref name="reach"/> of (cx, cy).</summary>
    private void ForEach(Func<float, float, float> coverage, Color color, float cx, float cy, float reach)
    {
        int x0 = Math.Max(0, (int)(cx - reach)), x1 = Math.Min(Width - 1, (int)(cx + reach) + 1);
        int y0 = Math.Max(0, (int)(cy - reach)), y1 = Math.Min(Height - 1, (int)(cy + reach) + 1);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float k = coverage(x, y) * color.a;
                if (k <= 0)
                    continue;
                ref Color p = ref _pixels[y * Width + x];
                p = Color.Lerp(p, color, MathF.Min(1, k));
            }
    }

    /// <summary>1 at and beyond <paramref name="inner"/>, 0 at and beyond <paramref name="outer"/>, smooth between.</summary>
    private static float Smooth(float outer, float inner, float value)
    {
        float t = Math.Clamp((outer - value) / (outer - inner), 0, 1);
        return t * t * (3 - 2 * t);
    }

    private static float Hash(int seed, int i, int channel)
    {
        uint h = unchecked((uint)(seed * 73856093) ^ (uint)(i * 19349663) ^ (uint)(channel * 83492791));
        h ^= h >> 13;
        h = unchecked(h * 0x5bd1e995);
        h ^= h >> 15;
        return (h & 0xFFFFFF) / (float)0x1000000;
    }
}
