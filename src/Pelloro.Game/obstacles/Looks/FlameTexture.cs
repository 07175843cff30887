namespace Pelloro;

/// <summary>
/// Glowing embers: a picture that wraps left to right, yellow-white at the bottom edge, orange in the middle and
/// deep red at the top, with dark cracks between flickering tongues. Painted in its own colours (the material
/// stays white), so fire reads as fire in every season.
/// </summary>
internal static class FlameTexture
{
    public const int Width = 128;
    public const int Height = 32;

    private static readonly Color Core = new(1f, 0.95f, 0.55f);
    private static readonly Color Flame = new(1f, 0.5f, 0.08f);
    private static readonly Color Ember = new(0.75f, 0.08f, 0.02f);
    private static readonly Color Crack = new(0.25f, 0.03f, 0.01f);

    public static Texture2D Build(string name, int seed)
    {
        var texture = new Texture2D(Width, Height, name);
        var noise = new TextureNoise(seed);
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                float v = (float)y / Height;
                float tongue = noise.Fractal(x / 8f, y / 6f, Width / 8);
                float heat = 1 - v + (tongue - 0.5f) * 0.9f;
                var color = heat > 0.75f ? Color.Lerp(Flame, Core, (heat - 0.75f) * 4)
                    : heat > 0.35f ? Color.Lerp(Ember, Flame, (heat - 0.35f) / 0.4f)
                    : Color.Lerp(Crack, Ember, heat / 0.35f);
                float crack = noise.At(x / 4f, y / 4f, Width / 4);
                if (crack is > 0.47f and < 0.53f)
                    color = Color.Lerp(color, Crack, 0.6f);
                color.a = 1;
                texture.SetPixel(x, y, color);
            }
        }
        texture.Apply();
        return texture;
    }
}
