namespace Pelloro;

/// <summary>
/// Frozen water: pale, nearly white-blue with long bright streaks across it and a few fine darker cracks, tiling
/// both ways. Drawn see-through over the board, so what lies behind the block shows faintly.
/// </summary>
internal static class IceTexture
{
    public const int Size = 64;

    public static Texture2D Build(string name, int seed)
    {
        var texture = new Texture2D(Size, Size, name);
        var noise = new TextureNoise(seed);
        var deep = new Color(0.55f, 0.8f, 0.95f);
        var frost = new Color(0.92f, 0.98f, 1f);
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float cloud = noise.Fractal(x / 16f, y / 16f, Size / 16);
                float streak = MathF.Abs(MathF.Sin((x + y) * MathF.PI / 16f + cloud * 2));
                var color = Color.Lerp(deep, frost, cloud * 0.6f + MathF.Pow(streak, 8) * 0.5f);
                float crack = noise.At(x / 8f, y / 8f, Size / 8);
                if (crack is > 0.49f and < 0.51f)
                    color = Color.Lerp(color, new Color(0.35f, 0.6f, 0.8f), 0.7f);
                color.a = 1;
                texture.SetPixel(x, y, color);
            }
        }
        texture.Apply();
        return texture;
    }
}
