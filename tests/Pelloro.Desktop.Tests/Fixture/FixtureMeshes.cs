/*
 * Builds a box and a sphere, each one unit across and centred on the origin, so that an object's
 * scale is also its size.
 */
using System.Numerics;

namespace Pelloro.Desktop.Fixture;

/// <summary>The unit box and sphere the fixture scene is made of (front faces counter-clockwise seen from outside).</summary>
internal static class FixtureMeshes
{
    /// <summary>
    /// Each of the six faces gets four corners of its own, 24 vertices in all, because a corner
    /// shared between faces could hold only one normal.
    /// </summary>
    public static Mesh Box()
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var triangles = new List<int>();
        Vector3[] axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var normal in axes)
        {
            // Crossing Y with a normal along Y gives zero, so the top and bottom faces take X
            // instead. With v made from the normal and u, u cross v is the normal again on every
            // face, which keeps the corner order below counter-clockwise seen from outside.
            var u = MathF.Abs(normal.Y) > 0.5f ? Vector3.UnitX : Vector3.Cross(Vector3.UnitY, normal);
            var v = Vector3.Cross(normal, u);
            int start = vertices.Count;
            foreach (var (a, b) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
            {
                vertices.Add((normal + u * a + v * b) * 0.5f);
                normals.Add(normal);
                uv.Add(new Vector2((a + 1) / 2, (b + 1) / 2));
            }
            triangles.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
        }
        return new Mesh("box") { Vertices = [.. vertices], Normals = [.. normals], Uv = [.. uv], Triangles = [.. triangles] };
    }

    public static Mesh Sphere(int rings = 16, int segments = 24)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var triangles = new List<int>();
        for (int r = 0; r <= rings; r++)
        {
            float polar = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float azimuth = 2 * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(polar) * MathF.Cos(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(azimuth));
                vertices.Add(n * 0.5f);
                normals.Add(n);
                uv.Add(new Vector2((float)s / segments, 1 - (float)r / rings));
            }
        }
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                // A row holds segments + 1 vertices, the last at the first one's place but with u
                // at 1, so the texture closes. With the defaults, r = 1 and s = 2 give a = 27 and
                // b = 52, the vertex one row below.
                int a = r * (segments + 1) + s, b = a + segments + 1;
                triangles.AddRange([a, a + 1, b, a + 1, b + 1, b]);
            }
        }
        return new Mesh("sphere") { Vertices = [.. vertices], Normals = [.. normals], Uv = [.. uv], Triangles = [.. triangles] };
    }
}
