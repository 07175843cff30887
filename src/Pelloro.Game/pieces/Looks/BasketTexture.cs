namespace Pelloro;

/// <summary>The cup's weave, white under the basket colour: ribs across u so the slow spin shows, a lighter rim band.</summary>
public static class BasketTexture
{
    private const int Size = 64;

    private static Texture2D? _texture;

    public static Texture2D Texture => _texture ??= Make();

    private static Texture2D Make()
    {
        var texture = new Texture2D(Size, Size, "Basket");
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float u = x / (float)Size, v = y / (float)Size;
                float rib = 0.5f + 0.5f * MathF.Cos(u * MathF.Tau * 4);
                float weave = 0.5f + 0.5f * MathF.Cos((v * 8 + (x / 8 % 2) * 0.5f) * MathF.Tau);
                float shade = 0.62f + 0.26f * rib + 0.12f * weave;
                texture.SetPixel(x, y, new Color(shade, shade, shade));
            }
        }
        texture.Apply();
        return texture;
    }
}
