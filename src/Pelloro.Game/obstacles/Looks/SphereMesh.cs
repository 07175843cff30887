/*
 * Generates a latitude-longitude sphere: Build stores vertices ring by ring, then joins
 * neighbouring rings with two triangles per grid cell, while Shared keeps one 14 by 24 mesh, made
 * on first use.
 */
using System.Numerics;

namespace Pelloro;

/// <summary>A sphere of radius 0.5 around the origin, in rings from the top pole down.</summary>
internal static class SphereMesh
{
    private static Mesh? _shared;

    public static Mesh Shared => _shared ??= Build(14, 24);

    public static Mesh Build(int rings, int segments)
    {
        var b = new ShapeMeshBuilder();
        for (int r = 0; r <= rings; r++)
        {
            float polar = MathF.PI * r / rings;
            // The extra step stores the seam twice, with u = 0 and u = 1, so the last cell's
            // texture does not run backwards.
            for (int s = 0; s <= segments; s++)
            {
                float azimuth = 2 * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(polar) * MathF.Cos(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(azimuth));
                b.AddVertex(n * 0.5f, n, new Vector2((float)s / segments, 1 - (float)r / rings));
            }
        }
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                // With 24 segments a row holds 25 vertices, so r = 1, s = 2 gives a = 27 and c =
                // 52.
                int a = r * (segments + 1) + s, c = a + segments + 1;
                b.AddTriangle(a, a + 1, c);
                b.AddTriangle(a + 1, c + 1, c);
            }
        }
        return b.ToMesh("Sphere");
    }
}
