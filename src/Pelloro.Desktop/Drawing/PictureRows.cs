using Raylib_cs;
using EngineTexture = Pelloro.Engine.Rendering.Texture2D;
using RaylibTexture = Raylib_cs.Texture2D;

namespace Pelloro.Desktop.Drawing;

/// <summary>
/// For each picture, a one-texel-wide texture of its rows' typical colours (each channel's median along the
/// row), made again after each Apply. Stretched sideways it continues the picture beyond its edges: the sky
/// keeps its shading and the ground its colours, while a sun, a cloud or a star in one row leaves no streak.
/// </summary>
internal sealed class PictureRows : IDisposable
{
    private readonly Dictionary<EngineTexture, (int Version, RaylibTexture Texture)> _made = new(ReferenceEqualityComparer.Instance);

    /// <summary>The rows of <paramref name="picture"/>, or null for no picture.</summary>
    public RaylibTexture? Get(EngineTexture? picture)
    {
        if (picture is null || picture.IsDestroyed)
            return null;
        if (_made.TryGetValue(picture, out var entry))
        {
            if (entry.Version == picture.Version)
                return entry.Texture;
            Raylib.UnloadTexture(entry.Texture);
        }
        var texture = TextureUploads.Load(Medians(picture.Pixels32, picture.Width, picture.Height), 1, picture.Height);
        // The ends must not blend into each other where a quad's texture coordinates reach 0 and 1.
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        _made[picture] = (picture.Version, texture);
        return texture;
    }

    /// <summary>Each row's median red, green and blue (RGBA texels, rows in the picture's order), opaque.</summary>
    public static byte[] Medians(byte[] rgba, int width, int height)
    {
        var column = new byte[height * 4];
        var channel = new byte[width];
        for (int y = 0; y < height; y++)
        {
            for (int c = 0; c < 3; c++)
            {
                for (int x = 0; x < width; x++)
                    channel[x] = rgba[(y * width + x) * 4 + c];
                Array.Sort(channel);
                column[y * 4 + c] = channel[width / 2];
            }
            column[y * 4 + 3] = 255;
        }
        return column;
    }

    public void Dispose()
    {
        foreach (var (_, entry) in _made)
            Raylib.UnloadTexture(entry.Texture);
        _made.Clear();
    }
}
