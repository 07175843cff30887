/*
 * Builds the cone as a ring of separate wedges, each with one side triangle and one base triangle;
 * Shared builds a 16-segment cone on first use and hands the same mesh to every caller.
 */
using System.Numerics;

namespace Pelloro;

/// <summary>A cone of base radius 0.5 on the plane y = 0, tip at y = 1: flames, the balloon's knot, a fuse spark.</summary>
internal static class ConeMesh
{
    private static Mesh? _shared;

    public static Mesh Shared => _shared ??= Build(16);

    public static Mesh Build(int segments)
    {
        var b = new ShapeMeshBuilder();
        var tip = new Vector3(0, 1, 0);
        for (int s = 0; s < segments; s++)
        {
            float a0 = 2 * MathF.PI * s / segments, a1 = 2 * MathF.PI * (s + 1) / segments;
            var p0 = new Vector3(MathF.Cos(a0) * 0.5f, 0, MathF.Sin(a0) * 0.5f);
            var p1 = new Vector3(MathF.Cos(a1) * 0.5f, 0, MathF.Sin(a1) * 0.5f);
            // The side runs from radius 0.5 up to height 1, so (0.5, 0.25) is perpendicular to its
            // slope (-0.5, 1).
            var n0 = GameMath.Normalized(new Vector3(p0.X, 0.25f, p0.Z));
            var n1 = GameMath.Normalized(new Vector3(p1.X, 0.25f, p1.Z));
            int i = b.AddVertex(p0, n0, new Vector2((float)s / segments, 0));
            b.AddVertex(p1, n1, new Vector2((float)(s + 1) / segments, 0));
            // Each wedge has its own tip vertex, as one shared tip could not hold every side's
            // normal.
            b.AddVertex(tip, GameMath.Normalized(n0 + n1), new Vector2((s + 0.5f) / segments, 1));
            b.AddTriangle(i, i + 2, i + 1);
            int c = b.AddVertex(Vector3.Zero, -Vector3.UnitY, new Vector2(0.5f, 0.5f));
            int q0 = b.AddVertex(p0, -Vector3.UnitY, new Vector2(0.5f, 0.5f));
            int q1 = b.AddVertex(p1, -Vector3.UnitY, new Vector2(0.5f, 0.5f));
            b.AddTriangle(c, q0, q1);
        }
        return b.ToMesh("Cone");
    }
}
