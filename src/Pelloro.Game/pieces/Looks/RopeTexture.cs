/*
 * Blends brown and straw per pixel from a slanted sine wave and a little noise, once, and shares
 * the one texture with every reader.
 */
namespace Pelloro;

/// <summary>Twisted hemp: diagonal strands in light straw and brown, tiling along the rope's length.</summary>
public static class RopeTexture
{
    private const int Size = 32;

    private static Texture2D? _texture;

    public static Texture2D Texture => _texture ??= Make();

    private static Texture2D Make()
    {
        var texture = new Texture2D(Size, Size, "Rope");
        var straw = new Color(0.93f, 0.8f, 0.52f);
        var brown = new Color(0.55f, 0.38f, 0.18f);
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float u = x / (float)Size, v = y / (float)Size;
                // Whole turns, 3 along u and 1 along v, bring the wave back to its start at each
                // edge, so the strands meet when tiled.
                float strand = 0.5f + 0.5f * MathF.Sin((u * 3 + v) * MathF.Tau);
                float fibre = TileNoise.Value(u, v, 8, 8, 17);
                // Squaring narrows the light strands: a wave of 0.5 adds only 0.25 × 0.85 ≈ 0.21.
                texture.SetPixel(x, y, Color.Lerp(brown, straw, strand * strand * 0.85f + 0.15f * fibre));
            }
        }
        texture.Apply();
        return texture;
    }
}
