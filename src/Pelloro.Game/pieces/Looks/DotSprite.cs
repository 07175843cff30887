namespace Pelloro;

/// <summary>A round white dot with a soft edge, tinted by its sprite renderer: the cut line's end marker.</summary>
public static class DotSprite
{
    private const int Size = 64;

    private static Sprite? _sprite;

    /// <summary>One world unit across.</summary>
    public static Sprite Sprite => _sprite ??= Make();

    private static Pelloro.Engine.Rendering.Sprite Make()
    {
        var texture = new Texture2D(Size, Size, "Dot");
        float centre = (Size - 1) / 2f, radius = Size / 2f;
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float d = MathF.Sqrt((x - centre) * (x - centre) + (y - centre) * (y - centre)) / radius;
                float alpha = Math.Clamp((1 - d) * 8, 0, 1);
                float ring = d > 0.7f ? 0.85f : 1f;
                texture.SetPixel(x, y, new Color(ring, ring, ring, alpha));
            }
        }
        texture.Apply();
        return Pelloro.Engine.Rendering.Sprite.FromTexture(texture, Size);
    }
}
