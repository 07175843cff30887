namespace Pelloro;

/// <summary>
/// A steel plate for boards: 40 world units along (a board's tiling is length / 40) and one unit across, brushed
/// along its length, lit along its top edge and shaded along its bottom, with a rivet every four units. Light in
/// tone, so the material's colour tints it.
/// </summary>
internal static class PlateTexture
{
    public const int PixelsPerUnit = 32;
    public const int Width = 40 * PixelsPerUnit;
    public const int Height = PixelsPerUnit;

    public static Texture2D Build(string name, int seed)
    {
        var texture = new Texture2D(Width, Height, name);
        var noise = new TextureNoise(seed);
        var pixels = texture.Pixels32;
        const int rivetEvery = 4 * PixelsPerUnit, rivetRadius = 4, streakLength = 64;
        // Brushing runs along the plate: each row has its streaks, which change slowly along it.
        var streaks = new float[Height, Width / streakLength + 1];
        for (int y = 0; y < Height; y++)
            for (int k = 0; k < streaks.GetLength(1); k++)
                streaks[y, k] = noise.Cell(k % (Width / streakLength), y, Width);
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                int k = x / streakLength;
                float f = (x % streakLength) / (float)streakLength;
                float streak = streaks[y, k] + (streaks[y, k + 1] - streaks[y, k]) * f;
                float tone = 0.72f + (streak - 0.5f) * 0.16f;
                if (y >= Height - 3)
                    tone = 0.95f;
                else if (y < 3)
                    tone = 0.45f;
                int dx = x % rivetEvery - rivetEvery / 2, dy = y - Height / 2;
                int d2 = dx * dx + dy * dy;
                if (d2 <= rivetRadius * rivetRadius)
                    tone = dy > 0 || dx < 0 ? 0.95f : 0.5f;
                else if (d2 <= (rivetRadius + 1) * (rivetRadius + 1))
                    tone = 0.4f;
                byte v = (byte)(Math.Clamp(tone, 0f, 1f) * 255);
                int i = (y * Width + x) * 4;
                pixels[i] = v;
                pixels[i + 1] = v;
                pixels[i + 2] = v;
                pixels[i + 3] = 255;
            }
        }
        texture.Apply();
        return texture;
    }
}
