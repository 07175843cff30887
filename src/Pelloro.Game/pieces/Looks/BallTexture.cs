namespace Pelloro;

/// <summary>
/// The ball's surface, white so the material colour shows through: a soft seam band and faint speckles,
/// enough for a rolling ball to show that it turns. Tiles, so a random texture offset moves it freely.
/// </summary>
public static class BallTexture
{
    private const int Size = 64;

    private static Texture2D? _texture;

    public static Texture2D Texture => _texture ??= Make();

    private static Texture2D Make()
    {
        var texture = new Texture2D(Size, Size, "Ball");
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float u = x / (float)Size, v = y / (float)Size;
                float seam = MathF.Abs(MathF.Sin((v + 0.08f * MathF.Sin(u * MathF.Tau * 2)) * MathF.Tau));
                float band = seam < 0.12f ? 0.78f : 1f;
                float speckle = 0.92f + 0.08f * TileNoise.Value(u, v, 16, 16, 5);
                float shade = band * speckle;
                texture.SetPixel(x, y, new Color(shade, shade, shade));
            }
        }
        texture.Apply();
        return texture;
    }
}
