namespace Pelloro;

/// <summary>
/// The tiling surface textures of the board, made in code once per process: wood grain, brushed metal,
/// speckled stone and soil. Each tiles seamlessly, so tiling and random offsets never show a seam.
/// </summary>
public static class GameTextures
{
    private const int Size = 64;

    private static Texture2D? _wood;
    private static Texture2D? _metal;
    private static Texture2D? _stone;
    private static Texture2D? _soil;

    public static Texture2D Wood => _wood ??= Make("wood", (x, y) =>
    {
        float grain = 0.5f + 0.5f * MathF.Sin(2 * MathF.PI * (y / (float)Size * 6 + 0.35f * Wave(x, 2, 0.3f)));
        return Color.Lerp(Palette.WoodDark, Palette.Wood, 0.35f + 0.65f * grain * (0.85f + 0.15f * Noise(x, y)));
    });

    public static Texture2D Metal => _metal ??= Make("metal", (x, y) =>
        Color.Lerp(Palette.Metal * 0.8f, Palette.Metal, 0.6f + 0.4f * Noise(x * 7 % Size, y)));

    public static Texture2D Stone => _stone ??= Make("stone", (x, y) =>
        Color.Lerp(Palette.Stone * 0.75f, Palette.Stone, Noise(x, y) * 0.5f + Noise(x / 4, y / 4) * 0.5f));

    public static Texture2D Soil => _soil ??= Make("soil", (x, y) =>
        Color.Lerp(Palette.Soil * 0.7f, Palette.Soil, Noise(x / 2, y / 2)));

    private static Texture2D Make(string name, Func<int, int, Color> shade)
    {
        var texture = new Texture2D(Size, Size, name);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
                texture.SetPixel(x, y, WithAlpha(shade(x, y)));
        texture.Apply();
        return texture;
    }

    private static Color WithAlpha(Color c) => new(c.r, c.g, c.b, 1);

    // A wave with a whole number of periods across the tile, so the grain joins at the edges.
    private static float Wave(int x, int periods, float phase) => MathF.Sin(2 * MathF.PI * (x / (float)Size * periods + phase));

    // Hash noise in [0, 1], periodic over the tile.
    private static float Noise(int x, int y)
    {
        uint h = (uint)(((x % Size + Size) % Size) * 374761393 + ((y % Size + Size) % Size) * 668265263);
        h = (h ^ (h >> 13)) * 1274126177;
        return (h ^ (h >> 16)) % 1024 / 1023f;
    }
}
