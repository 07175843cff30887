namespace Pelloro;

/// <summary>Diagonal stripes of two colours, tiling both ways: candy sticks, warning pads, the bomb's fuse.</summary>
internal static class StripeTexture
{
    public const int Size = 64;

    /// <param name="stripes">Pairs of stripes across the picture.</param>
    public static Texture2D Build(string name, Color first, Color second, int stripes)
    {
        var texture = new Texture2D(Size, Size, name);
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float phase = (x + y) * stripes / (float)Size % 1f;
                // A soft edge of two pixels keeps the stripes from flickering when the board is small on screen.
                float edge = Math.Clamp(MathF.Min(MathF.Abs(phase - 0.5f), MathF.Min(phase, 1 - phase)) * Size / stripes, 0f, 1f);
                var color = phase < 0.5f ? Color.Lerp(second, first, 0.5f + 0.5f * edge) : Color.Lerp(first, second, 0.5f + 0.5f * edge);
                color.a = 1;
                texture.SetPixel(x, y, color);
            }
        }
        texture.Apply();
        return texture;
    }
}
