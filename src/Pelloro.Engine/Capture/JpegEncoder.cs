using SkiaSharp;

namespace Pelloro.Engine.Capture;

/// <summary>Encodes images as baseline JPEG (alpha dropped).</summary>
public static class JpegEncoder
{
    /// <param name="quality">0 … 100, clamped; the level screenshot uses 99.</param>
    public static byte[] Encode(Texture2D image, int quality)
    {
        using SKBitmap bitmap = TextureCodec.ToBitmap(image);
        using SKPixmap pixmap = bitmap.PeekPixels();
        var options = new SKJpegEncoderOptions(Math.Clamp(quality, 0, 100), SKJpegEncoderDownsample.Downsample420, SKJpegEncoderAlphaOption.Ignore);
        using SKData? data = pixmap.Encode(options);
        if (data is null)
            throw new InvalidOperationException($"JPEG encoding of {image} failed");
        return data.ToArray();
    }
}
