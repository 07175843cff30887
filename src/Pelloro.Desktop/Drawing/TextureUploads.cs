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

    public TextureUploads() => White = Load(new byte[] { 255, 255, 255, 255 }, 1, 1);

    /// <summary>A one-pixel white texture for untextured drawing.</summary>
    public RaylibTexture White { get; }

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
    }
}
