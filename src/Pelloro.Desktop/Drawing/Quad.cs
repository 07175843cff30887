using System.Numerics;
using Raylib_cs;

namespace Pelloro.Desktop.Drawing;

/// <summary>A textured, tinted quad through raylib's immediate batch, with texture coordinates given per corner.</summary>
internal static class Quad
{
    public static void Draw(uint texture, Raylib_cs.Color tint, params (Vector3 Position, Vector2 Uv)[] corners)
    {
        Rlgl.CheckRenderBatchLimit(4);
        // Beginning a new kind of primitive resets the batch's texture, so the texture comes second.
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(texture);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        foreach (var (position, uv) in corners)
        {
            Rlgl.TexCoord2f(uv.X, uv.Y);
            Rlgl.Vertex3f(position.X, position.Y, position.Z);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
