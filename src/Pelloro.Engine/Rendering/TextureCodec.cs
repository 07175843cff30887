/*
 * Converts textures to and from SkiaSharp bitmaps and encoded images, reversing the row order on
 * each crossing. Decode hands its bitmap to FromBitmap, which fills a new texture, while EncodePng
 * gets its bitmap from ToBitmap. Both directions end in CopyFlipped, which moves raw bytes without
 * converting them, so the two sides must already share the four-byte RGBA layout of InfoFor.
 */
using SkiaSharp;

namespace Pelloro.Engine.Rendering;

/// <summary>Moves pixels between <see cref="Texture2D"/> (rows bottom-up) and SkiaSharp bitmaps (rows top-down).</summary>
internal static class TextureCodec
{
    public static SKImageInfo InfoFor(int width, int height) =>
        new(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);

    /// <summary>
    /// The caller owns the returned bitmap and must dispose it, as EncodePng does.
    /// </summary>
    public static SKBitmap ToBitmap(Texture2D texture)
    {
        var bitmap = new SKBitmap(InfoFor(texture.Width, texture.Height));
        Span<byte> target = bitmap.GetPixelSpan();
        CopyFlipped(texture.Pixels32, target, texture.Width * 4, texture.Height);
        return bitmap;
    }

    /// <summary>A texture from a bitmap of any colour type (converted to unpremultiplied RGBA first).</summary>
    public static Texture2D FromBitmap(SKBitmap bitmap, string name)
    {
        SKBitmap rgba = bitmap;
        if (bitmap.ColorType != SKColorType.Rgba8888 || bitmap.AlphaType != SKAlphaType.Unpremul)
        {
            rgba = new SKBitmap(InfoFor(bitmap.Width, bitmap.Height));
            if (!bitmap.CopyTo(rgba, SKColorType.Rgba8888))
                throw new InvalidOperationException("the bitmap could not be converted to RGBA");
        }
        try
        {
            var texture = new Texture2D(rgba.Width, rgba.Height, name);
            // Bitmap rows may end in padding, so RowBytes steps through the source while only
            // Width * 4 bytes of each row are copied.
            CopyFlipped(rgba.GetPixelSpan(), texture.Pixels32, rgba.RowBytes, rgba.Height, rgba.Width * 4);
            texture.Apply();
            return texture;
        }
        finally
        {
            // Only the temporary made here is released; a bitmap passed in stays with its caller.
            if (!ReferenceEquals(rgba, bitmap))
                rgba.Dispose();
        }
    }

    /// <summary>Decodes PNG or JPEG bytes; null, with the error logged, when they are not an image.</summary>
    public static Texture2D? Decode(byte[] encoded, string name)
    {
        if (encoded.Length > 0)
        {
            using SKData data = SKData.CreateCopy(encoded);
            using SKCodec? codec = SKCodec.Create(data);
            // Decoding straight into the InfoFor layout lets FromBitmap skip its conversion.
            if (codec is not null)
            {
                using SKBitmap? bitmap = SKBitmap.Decode(codec, InfoFor(codec.Info.Width, codec.Info.Height));
                if (bitmap is not null)
                    return FromBitmap(bitmap, name);
            }
        }
        Log.Error($"Texture '{name}': {encoded.Length} bytes are not a PNG or JPEG image");
        return null;
    }

    public static byte[] EncodePng(Texture2D texture)
    {
        using SKBitmap bitmap = ToBitmap(texture);
        using SKData data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    private static void CopyFlipped(ReadOnlySpan<byte> source, Span<byte> target, int sourceStride, int rows, int rowBytes = -1)
    {
        if (rowBytes < 0)
            rowBytes = sourceStride;
        // With 3 rows of 8 bytes the stride is 24 / 3 = 8, and source row 0 lands at offset 16,
        // the last target row.
        int targetStride = target.Length / rows;
        for (int row = 0; row < rows; row++)
            source.Slice(row * sourceStride, rowBytes).CopyTo(target.Slice((rows - 1 - row) * targetStride, rowBytes));
    }
}
