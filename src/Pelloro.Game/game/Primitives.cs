/*
 * Builds three meshes on first use and hands out the same ones from then on. Each builder fills
 * parallel lists in which a vertex, its normal and its texture coordinate share an index, then
 * adds triangles as index triples into them. Corners are repeated where faces need different
 * normals or the texture wraps, so the order of vertices and the index arithmetic must change
 * together.
 */
using System.Numerics;

namespace Pelloro;

/// <summary>
/// Unit meshes the templates share (a box of side 1 and a sphere and cylinder of diameter 1, centred on the
/// origin; front faces counter-clockwise seen from outside). Shared, so never freed by a level.
/// </summary>
public static class Primitives
{
    private static Mesh? _box;
    private static Mesh? _sphere;
    private static Mesh? _cylinder;

    public static Mesh Box => _box ??= BuildBox();

    public static Mesh Sphere => _sphere ??= BuildSphere(16, 24);

    /// <summary>A capped cylinder along the local y axis, height 1.</summary>
    public static Mesh Cylinder => _cylinder ??= BuildCylinder(20);

    private static Mesh BuildBox()
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var triangles = new List<int>();
        Vector3[] axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var normal in axes)
        {
            // Y crossed with itself is zero, so the top and bottom faces take X as their first
            // edge direction.
            var u = MathF.Abs(normal.Y) > 0.5f ? Vector3.UnitX : Vector3.Cross(Vector3.UnitY, normal);
            // u, v and the normal form a right-handed set, which makes the corner order below
            // counter-clockwise seen from outside. For +X, u is -Z and v is +Y.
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

    private static Mesh BuildSphere(int rings, int segments)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var triangles = new List<int>();
        for (int r = 0; r <= rings; r++)
        {
            float polar = MathF.PI * r / rings;
            // The last segment repeats the first one's positions, because the seam needs texture u
            // 0 on one side and 1 on the other; 16 rings and 24 segments give 17 * 25 = 425
            // vertices.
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
                // A ring holds segments + 1 vertices, so b lies one ring below a: with 24
                // segments, r = 1 and s = 0 give 25 and 50. Next to the poles one triangle of each
                // pair has no area.
                int a = r * (segments + 1) + s, b = a + segments + 1;
                triangles.AddRange([a, a + 1, b, a + 1, b + 1, b]);
            }
        }
        return new Mesh("sphere") { Vertices = [.. vertices], Normals = [.. normals], Uv = [.. uv], Triangles = [.. triangles] };
    }

    private static Mesh BuildCylinder(int sides)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var triangles = new List<int>();
        for (int s = 0; s <= sides; s++)
        {
            float a = 2 * MathF.PI * s / sides;
            var n = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            vertices.Add(n * 0.5f + new Vector3(0, -0.5f, 0));
            vertices.Add(n * 0.5f + new Vector3(0, 0.5f, 0));
            normals.Add(n);
            normals.Add(n);
            uv.Add(new Vector2((float)s / sides, 0));
            uv.Add(new Vector2((float)s / sides, 1));
        }
        for (int s = 0; s < sides; s++)
        {
            // Side vertices come in pairs, bottom at even indices and top at odd ones, so a + 2 is
            // the next bottom vertex.
            int a = 2 * s;
            triangles.AddRange([a, a + 1, a + 2, a + 1, a + 3, a + 2]);
        }
        foreach (float y in new[] { -0.5f, 0.5f })
        {
            // The caps need their own vertices, since their normals point along y and not
            // outwards. With 20 sides the bottom centre is 42, its rim 43 to 63, and the top
            // centre 64.
            int centre = vertices.Count;
            var n = new Vector3(0, MathF.Sign(y), 0);
            vertices.Add(new Vector3(0, y, 0));
            normals.Add(n);
            uv.Add(new Vector2(0.5f, 0.5f));
            for (int s = 0; s <= sides; s++)
            {
                float a = 2 * MathF.PI * s / sides;
                vertices.Add(new Vector3(MathF.Cos(a) * 0.5f, y, MathF.Sin(a) * 0.5f));
                normals.Add(n);
                uv.Add(new Vector2(0.5f + MathF.Cos(a) * 0.5f, 0.5f + MathF.Sin(a) * 0.5f));
            }
            for (int s = 0; s < sides; s++)
            {
                // Growing angles run from x towards z, clockwise seen from above, so the top cap
                // swaps its last two indices.
                if (y > 0)
                    triangles.AddRange([centre, centre + s + 2, centre + s + 1]);
                else
                    triangles.AddRange([centre, centre + s + 1, centre + s + 2]);
            }
        }
        return new Mesh("cylinder") { Vertices = [.. vertices], Normals = [.. normals], Uv = [.. uv], Triangles = [.. triangles] };
    }
}
