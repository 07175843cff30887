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

    /// <summary>A textured quad with a tint per corner, so that it can fade across its width.</summary>
    public static void DrawShaded(uint texture, params (Vector3 Position, Vector2 Uv, Raylib_cs.Color Tint)[] corners)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(texture);
        foreach (var (position, uv, tint) in corners)
        {
            Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
            Rlgl.TexCoord2f(uv.X, uv.Y);
            Rlgl.Vertex3f(position.X, position.Y, position.Z);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>An untextured quad shaded from <paramref name="top"/> along its first two corners to <paramref name="bottom"/> along the last two.</summary>
    public static void DrawGradient(uint white, Raylib_cs.Color top, Raylib_cs.Color bottom, Vector3 topLeft, Vector3 topRight, Vector3 bottomRight, Vector3 bottomLeft)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(white);
        foreach (var (position, colour) in new[] { (topLeft, top), (bottomLeft, bottom), (bottomRight, bottom), (topRight, top) })
        {
            Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
            Rlgl.TexCoord2f(0, 0);
            Rlgl.Vertex3f(position.X, position.Y, position.Z);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
