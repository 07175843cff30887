using System.Numerics;

namespace Pelloro.Engine.Tests.Geometry;

/// <summary>Small closed meshes for the slicing tests, outward-facing like the game's generated meshes.</summary>
internal static class TestMeshes
{
    /// <summary>A box centred on the origin with a separate set of vertices per face (flat shading).</summary>
    public static Mesh Box(Vector3 size)
    {
        Vector3 h = size / 2;
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        AddQuad(vertices, triangles, new(-h.X, -h.Y, -h.Z), new(-h.X, h.Y, -h.Z), new(h.X, h.Y, -h.Z), new(h.X, -h.Y, -h.Z));
        AddQuad(vertices, triangles, new(-h.X, -h.Y, h.Z), new(h.X, -h.Y, h.Z), new(h.X, h.Y, h.Z), new(-h.X, h.Y, h.Z));
        AddQuad(vertices, triangles, new(-h.X, -h.Y, -h.Z), new(-h.X, -h.Y, h.Z), new(-h.X, h.Y, h.Z), new(-h.X, h.Y, -h.Z));
        AddQuad(vertices, triangles, new(h.X, -h.Y, -h.Z), new(h.X, h.Y, -h.Z), new(h.X, h.Y, h.Z), new(h.X, -h.Y, h.Z));
        AddQuad(vertices, triangles, new(-h.X, -h.Y, -h.Z), new(h.X, -h.Y, -h.Z), new(h.X, -h.Y, h.Z), new(-h.X, -h.Y, h.Z));
        AddQuad(vertices, triangles, new(-h.X, h.Y, -h.Z), new(-h.X, h.Y, h.Z), new(h.X, h.Y, h.Z), new(h.X, h.Y, -h.Z));
        return Build("Box", vertices, triangles);
    }

    /// <summary>A capped cylinder along y with shared side vertices and <paramref name="slices"/> × <paramref name="rings"/> quads.</summary>
    public static Mesh Cylinder(float radius, float height, int slices, int rings)
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        for (int i = 0; i <= rings; i++)
        {
            for (int j = 0; j < slices; j++)
            {
                float angle = j * MathF.Tau / slices;
                vertices.Add(new(radius * MathF.Cos(angle), -height / 2 + i * height / rings, radius * MathF.Sin(angle)));
            }
        }
        for (int i = 0; i < rings; i++)
        {
            for (int j = 0; j < slices; j++)
            {
                int a = i * slices + j, b = i * slices + (j + 1) % slices, c = a + slices, d = b + slices;
                triangles.AddRange([a, c, b, b, c, d]);
            }
        }
        int bottom = vertices.Count, top = bottom + 1;
        vertices.Add(new(0, -height / 2, 0));
        vertices.Add(new(0, height / 2, 0));
        for (int j = 0; j < slices; j++)
        {
            int next = (j + 1) % slices;
            triangles.AddRange([bottom, j, next]);
            triangles.AddRange([top, rings * slices + next, rings * slices + j]);
        }
        return Build("Cylinder", vertices, triangles);
    }

    /// <summary>A square frame in the xy plane (outer side 3, a square hole of side 1), 1 deep along z.</summary>
    public static Mesh Frame()
    {
        // Four boxes around the hole, each closed, together enclosing 8 units.
        Mesh[] parts =
        [
            Moved(Box(new(3, 1, 1)), new(0, 1, 0)),
            Moved(Box(new(3, 1, 1)), new(0, -1, 0)),
            Moved(Box(new(1, 1, 1)), new(1, 0, 0)),
            Moved(Box(new(1, 1, 1)), new(-1, 0, 0)),
        ];
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        foreach (Mesh part in parts)
        {
            int offset = vertices.Count;
            vertices.AddRange(part.Vertices);
            triangles.AddRange(part.Triangles.Select(i => i + offset));
        }
        return Build("Frame", vertices, triangles);
    }

    /// <summary>A copy of the mesh with every vertex moved by <paramref name="offset"/>.</summary>
    public static Mesh Moved(Mesh mesh, Vector3 offset)
    {
        Mesh copy = mesh.Copy();
        copy.Vertices = [.. mesh.Vertices.Select(v => v + offset)];
        return copy;
    }

    private static void AddQuad(List<Vector3> vertices, List<int> triangles, Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        int k = vertices.Count;
        vertices.AddRange([a, b, c, d]);
        triangles.AddRange([k, k + 1, k + 2, k, k + 2, k + 3]);
    }

    private static Mesh Build(string name, List<Vector3> vertices, List<int> triangles)
    {
        var mesh = new Mesh(name) { Vertices = [.. vertices], Uv = [.. vertices.Select(v => new Vector2(v.X, v.Y) / 16)] };
        mesh.Triangles = [.. triangles];
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }
}
