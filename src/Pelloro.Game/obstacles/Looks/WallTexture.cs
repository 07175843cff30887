namespace Pelloro;

/// <summary>
/// The wall's tiling picture: 16 world units across and one unit high (the wall's tiling is length / 16), a row
/// of blocks with dark joints and lit top edges. Light in tone, so the material's colour (the theme's frame
/// colour) gives the wall its hue.
/// </summary>
internal static class WallTexture
{
    public const int Width = 512;
    public const int Height = 32;

    /// <param name="blocks">Blocks along the 16 units.</param>
    /// <param name="joint">Joint width in pixels.</param>
    /// <param name="roughness">How much the stone's grain shows, 0 … 1.</param>
    public static Texture2D Build(string name, int blocks, int joint, float roughness, int seed)
    {
        var texture = new Texture2D(Width, Height, name);
        var noise = new TextureNoise(seed);
        var pixels = texture.Pixels32;
        int blockWidth = Width / blocks;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                int bx = x % blockWidth;
                int block = x / blockWidth;
                float tone;
                if (bx < joint || y < joint)
                {
                    tone = 0.35f;
                }
                else
                {
                    float grain = noise.Fractal(x / 16f, y / 16f, Width / 16);
                    tone = 0.78f + 0.12f * noise.Cell(block, 0, blocks) + roughness * (grain - 0.5f) * 0.5f;
                    if (y >= Height - 4)
                        tone += 0.12f;
                    else if (bx >= blockWidth - 3)
                        tone -= 0.1f;
                }
                Put(pixels, (y * Width + x) * 4, tone);
            }
        }
        texture.Apply();
        return texture;
    }

    private static void Put(byte[] pixels, int i, float tone)
    {
        byte v = (byte)(Math.Clamp(tone, 0f, 1f) * 255);
        pixels[i] = v;
        pixels[i + 1] = v;
        pixels[i + 2] = v;
        pixels[i + 3] = 255;
    }
}
