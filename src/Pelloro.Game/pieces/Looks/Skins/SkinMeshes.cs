using System.Numerics;

namespace Pelloro;

/// <summary>
/// The shapes the skins are made of, each of unit size and built once: a sphere whose texture wraps around it
/// by longitude and latitude (u = 0 faces the camera at −z), a cone, a cylinder and a flat disc facing −z.
/// </summary>
public static class SkinMeshes
{
    private static Mesh? _sphere, _cone, _cylinder, _disc, _ring;

    /// <summary>Diameter 1; texture point (u, v) lies in the direction <see cref="Direction"/>.</summary>
    public static Mesh Sphere => _sphere ??= BuildSphere(24, 40);

    /// <summary>Base of diameter 1 at y = 0, tip at y = 1.</summary>
    public static Mesh Cone => _cone ??= BuildLathe("Skin cone", [new(0.5f, 0), new(0, 1)], 20);

    /// <summary>Diameter 1, from y = 0 to y = 1, capped at both ends.</summary>
    public static Mesh Cylinder => _cylinder ??= BuildLathe("Skin cylinder", [new(0, 0), new(0.5f, 0), new(0.5f, 1), new(0, 1)], 20);

    /// <summary>Diameter 1 in the x-y plane, its front facing −z; texture (0.5, 0.5) at the centre.</summary>
    public static Mesh Disc => _disc ??= BuildDisc(32);

    /// <summary>A thin ring of radius 1 about the y axis, its tube 0.06 thick.</summary>
    public static Mesh Ring => _ring ??= BuildLathe("Skin ring",
        [.. Enumerable.Range(0, 13).Select(i => new Vector2(1 + 0.06f * MathF.Cos(-MathF.Tau * i / 12), 0.06f * MathF.Sin(-MathF.Tau * i / 12)))], 40);

    /// <summary>A flat capped cylinder centred on the origin, <paramref name="size"/> across in x, high in y and deep in z.</summary>
    public static Mesh Slab(Vector3 size)
    {
        var mesh = BuildLathe("Skin slab", [new(0, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(0, 0.5f)], 32);
        mesh.Vertices = [.. mesh.Vertices.Select(v => v * size)];
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>A flat trapezoid facing −z, 1 high about the origin, <paramref name="bottom"/> wide at its foot and <paramref name="top"/> at its head.</summary>
    public static Mesh Trapezoid(float bottom, float top)
    {
        var mesh = new Mesh("Skin trapezoid")
        {
            Vertices = [new(-bottom / 2, -0.5f, 0), new(bottom / 2, -0.5f, 0), new(top / 2, 0.5f, 0), new(-top / 2, 0.5f, 0)],
            Normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
            Uv = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)],
        };
        mesh.Triangles = [0, 2, 1, 0, 3, 2];
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>The point of the unit sphere that texture point (u, v) covers: u turns about y from −z towards +x, v runs from the bottom pole up.</summary>
    public static Vector3 Direction(float u, float v)
    {
        float longitude = u * MathF.Tau, latitude = (v - 0.5f) * MathF.PI;
        return new Vector3(MathF.Cos(latitude) * MathF.Sin(longitude), MathF.Sin(latitude), -MathF.Cos(latitude) * MathF.Cos(longitude));
    }

    private static Mesh BuildSphere(int rings, int segments)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        for (int r = 0; r <= rings; r++)
            for (int s = 0; s <= segments; s++)
            {
                var t = new Vector2((float)s / segments, (float)r / rings);
                var n = Direction(t.X, t.Y);
                vertices.Add(n * 0.5f);
                normals.Add(n);
                uv.Add(t);
            }
        var triangles = new List<int>();
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * (segments + 1) + s, b = a + segments + 1;
                triangles.AddRange([a, b, a + 1, a + 1, b, b + 1]);
            }
        return Finish("Skin sphere", vertices, normals, uv, triangles);
    }

    /// <summary>Turns the profile (radius, height) about the y axis.</summary>
    private static Mesh BuildLathe(string name, Vector2[] profile, int segments)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var triangles = new List<int>();
        for (int p = 0; p < profile.Length - 1; p++)
        {
            Vector2 a = profile[p], b = profile[p + 1];
            var edge = b - a;
            var normal2 = Vector2.Normalize(new Vector2(edge.Y, -edge.X));
            int first = vertices.Count;
            for (int s = 0; s <= segments; s++)
            {
                float angle = MathF.Tau * s / segments;
                float c = MathF.Cos(angle), sn = MathF.Sin(angle);
                var normal = Vector3.Normalize(new Vector3(normal2.X * c, normal2.Y, normal2.X * sn));
                vertices.Add(new Vector3(a.X * c, a.Y, a.X * sn));
                vertices.Add(new Vector3(b.X * c, b.Y, b.X * sn));
                normals.Add(normal);
                normals.Add(normal);
                uv.Add(new Vector2((float)s / segments, a.Y));
                uv.Add(new Vector2((float)s / segments, b.Y));
            }
            for (int s = 0; s < segments; s++)
            {
                int i = first + 2 * s;
                triangles.AddRange([i, i + 1, i + 2, i + 2, i + 1, i + 3]);
            }
        }
        return Finish(name, vertices, normals, uv, triangles);
    }

    private static Mesh BuildDisc(int segments)
    {
        var vertices = new List<Vector3> { Vector3.Zero };
        var normals = new List<Vector3> { -Vector3.UnitZ };
        var uv = new List<Vector2> { new(0.5f, 0.5f) };
        var triangles = new List<int>();
        for (int s = 0; s <= segments; s++)
        {
            float angle = MathF.Tau * s / segments;
            vertices.Add(new Vector3(MathF.Cos(angle) * 0.5f, MathF.Sin(angle) * 0.5f, 0));
            normals.Add(-Vector3.UnitZ);
            uv.Add(new Vector2(0.5f + MathF.Cos(angle) * 0.5f, 0.5f + MathF.Sin(angle) * 0.5f));
            if (s > 0)
                triangles.AddRange([0, s + 1, s]);
        }
        return Finish("Skin disc", vertices, normals, uv, triangles);
    }

    private static Mesh Finish(string name, List<Vector3> vertices, List<Vector3> normals, List<Vector2> uv, List<int> triangles)
    {
        var mesh = new Mesh(name) { Vertices = [.. vertices], Normals = [.. normals], Uv = [.. uv] };
        mesh.Triangles = [.. triangles];
        mesh.RecalculateBounds();
        return mesh;
    }
}
