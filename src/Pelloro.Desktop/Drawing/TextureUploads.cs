using Raylib_cs;
using EngineTexture = Pelloro.Engine.Rendering.Texture2D;
using Image = Raylib_cs.Image;
using RaylibTexture = Raylib_cs.Texture2D;

namespace Pelloro.Desktop.Drawing;

/// <summary>
/// The engine's textures on the GPU, uploaded again after each Apply. Rows go up bottom row first, so texture
/// coordinate v = 0 is the picture's bottom, as the engine counts.
/// </summary>
internal sealed class TextureUploads : IDisposable
{
    private readonly Dictionary<EngineTexture, (int Version, RaylibTexture Texture)> _uploaded = new(ReferenceEqualityComparer.Instance);

    /// <summary>The side of the particle dot in texels.</summary>
    public const int DotSize = 64;

    public TextureUploads()
    {
        White = Load(new byte[] { 255, 255, 255, 255 }, 1, 1);
        Dot = Load(SoftDot(DotSize), DotSize, DotSize);
    }

    /// <summary>A one-pixel white texture for untextured drawing.</summary>
    public RaylibTexture White { get; }

    /// <summary>A white disc whose alpha falls off smoothly to nothing at its rim: one particle of flame, smoke or spark.</summary>
    public RaylibTexture Dot { get; }

    /// <summary>The soft disc's texels: opaque at the centre, easing to transparent at the edge of the inscribed circle.</summary>
    public static byte[] SoftDot(int size)
    {
        var rgba = new byte[size * size * 4];
        float half = size / 2f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f - half) / half, dy = (y + 0.5f - half) / half;
                float fall = Math.Clamp(1 - (dx * dx + dy * dy), 0, 1);
                int i = (y * size + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                rgba[i + 3] = (byte)MathF.Round(255 * fall * fall);
            }
        }
        return rgba;
    }

    public RaylibTexture Get(EngineTexture? texture)
    {
        if (texture is null || texture.IsDestroyed)
            return White;
        if (_uploaded.TryGetValue(texture, out var entry))
        {
            if (entry.Version == texture.Version)
                return entry.Texture;
            Raylib.UnloadTexture(entry.Texture);
        }
        var uploaded = Load(texture.Pixels32, texture.Width, texture.Height);
        _uploaded[texture] = (texture.Version, uploaded);
        return uploaded;
    }

    public static unsafe RaylibTexture Load(byte[] rgba, int width, int height)
    {
        fixed (byte* pixels = rgba)
        {
            var image = new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        }
    }

    public void Dispose()
    {
        foreach (var (_, entry) in _uploaded)
            Raylib.UnloadTexture(entry.Texture);
        _uploaded.Clear();
        Raylib.UnloadTexture(White);
        Raylib.UnloadTexture(Dot);
    }
}
