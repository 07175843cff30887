namespace Pelloro.Engine.Rendering;

/// <summary>
/// An RGBA image of 8 bits per channel, made in code, decoded from a PNG or JPEG, or read from the screen.
/// Pixel (0, 0) is the bottom-left corner, as texture coordinates and screen points count;
/// <see cref="Pixels32"/> holds the rows from the bottom row up.
/// </summary>
public sealed class Texture2D
{
    private byte[] _pixels;

    public Texture2D(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width} x {height} must be positive");
        Width = width;
        Height = height;
        Name = name;
        _pixels = new byte[width * height * 4];
    }

    public string Name { get; set; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>RGBA bytes, rows from the bottom up. Call <see cref="Apply"/> after writing them directly.</summary>
    public byte[] Pixels32 => _pixels;

    /// <summary>Counts the <see cref="Apply"/> calls, so a drawing backend knows when to upload the pixels again.</summary>
    public int Version { get; private set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>The pixel at (x, y), clamped to the edges.</summary>
    public Color GetPixel(int x, int y)
    {
        int i = Index(Math.Clamp(x, 0, Width - 1), Math.Clamp(y, 0, Height - 1));
        return new Color(_pixels[i] / 255f, _pixels[i + 1] / 255f, _pixels[i + 2] / 255f, _pixels[i + 3] / 255f);
    }

    /// <summary>Writes one pixel; points outside the texture are ignored.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            return;
        int i = Index(x, y);
        _pixels[i] = ToByte(color.r);
        _pixels[i + 1] = ToByte(color.g);
        _pixels[i + 2] = ToByte(color.b);
        _pixels[i + 3] = ToByte(color.a);
    }

    /// <summary>Every pixel, row by row from the bottom.</summary>
    public Color[] GetPixels()
    {
        var colors = new Color[Width * Height];
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                colors[y * Width + x] = GetPixel(x, y);
        return colors;
    }

    /// <summary>Writes every pixel, row by row from the bottom; the array must hold Width × Height colours.</summary>
    public void SetPixels(Color[] colors)
    {
        if (colors.Length != Width * Height)
            throw new ArgumentException($"expected {Width * Height} colours, got {colors.Length}", nameof(colors));
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                SetPixel(x, y, colors[y * Width + x]);
    }

    public void Fill(Color color)
    {
        ReadOnlySpan<byte> rgba = [ToByte(color.r), ToByte(color.g), ToByte(color.b), ToByte(color.a)];
        for (int i = 0; i < _pixels.Length; i += 4)
            rgba.CopyTo(_pixels.AsSpan(i, 4));
    }

    /// <summary>Marks the pixels as changed.</summary>
    public void Apply() => Version++;

    /// <summary>
    /// Copies the rectangle <paramref name="source"/> of the frame last drawn (pixels from the bottom left)
    /// into this texture with its corner at (destX, destY). Parts outside the screen or the texture are skipped.
    /// Meant for the end of a frame, after drawing.
    /// </summary>
    public void ReadPixels(Rect source, int destX, int destY)
    {
        Texture2D screen = Capture.ScreenCapture.ReadScreen();
        int sx = (int)MathF.Floor(source.X), sy = (int)MathF.Floor(source.Y);
        int w = (int)source.Width, h = (int)source.Height;
        for (int row = 0; row < h; row++)
        {
            int from = sy + row, to = destY + row;
            if ((uint)from >= (uint)screen.Height || (uint)to >= (uint)Height)
                continue;
            for (int col = 0; col < w; col++)
            {
                int fx = sx + col, tx = destX + col;
                if ((uint)fx >= (uint)screen.Width || (uint)tx >= (uint)Width)
                    continue;
                Buffer.BlockCopy(screen._pixels, screen.Index(fx, from), _pixels, Index(tx, to), 4);
            }
        }
    }

    /// <summary>Replaces size and pixels with a decoded PNG or JPEG; false (texture unchanged, error logged) when the bytes are no image.</summary>
    public bool LoadImage(byte[] encoded)
    {
        Texture2D? decoded = TextureCodec.Decode(encoded, Name);
        if (decoded is null)
            return false;
        Width = decoded.Width;
        Height = decoded.Height;
        _pixels = decoded._pixels;
        Apply();
        return true;
    }

    public byte[] EncodeToPng() => TextureCodec.EncodePng(this);

    /// <summary>Frees the pixels; the object stays readable as a 1 × 1 texture.</summary>
    public void Destroy()
    {
        IsDestroyed = true;
        Width = 1;
        Height = 1;
        _pixels = new byte[4];
        Apply();
    }

    internal int Index(int x, int y) => (y * Width + x) * 4;

    private static byte ToByte(float channel) => (byte)GameMath.RoundToInt(GameMath.Clamp01(channel) * 255f);

    public override string ToString() => $"{Name} ({Width} x {Height})";
}
