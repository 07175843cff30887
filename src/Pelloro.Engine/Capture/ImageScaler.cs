using SkiaSharp;

namespace Pelloro.Engine.Capture;

/// <summary>Resizes images with bilinear filtering (no mipmaps).</summary>
public static class ImageScaler
{
    /// <summary>A new texture of <paramref name="width"/> × <paramref name="height"/> resampled from <paramref name="source"/>.</summary>
    public static Texture2D ScaleBilinear(Texture2D source, int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"target size {width} x {height} must be positive");
        using SKBitmap bitmap = TextureCodec.ToBitmap(source);
        using SKBitmap? scaled = bitmap.Resize(TextureCodec.InfoFor(width, height), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None));
        if (scaled is null)
            throw new InvalidOperationException($"scaling {source} to {width} x {height} failed");
        return TextureCodec.FromBitmap(scaled, source.Name);
    }
}
