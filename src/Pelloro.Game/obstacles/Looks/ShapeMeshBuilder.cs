using System.Numerics;

namespace Pelloro;

/// <summary>
/// Growable vertex and index lists for the obstacle shapes made in code. Triangles are given counter-clockwise
/// as seen from the side their normal faces.
/// </summary>
internal sealed class ShapeMeshBuilder
{
    private readonly List<Vector3> _vertices = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uv = [];
    private readonly List<int> _triangles = [];

    public int VertexCount => _vertices.Count;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _vertices.Add(position);
        _normals.Add(normal);
        _uv.Add(uv);
        return _vertices.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        _triangles.Add(a);
        _triangles.Add(b);
        _triangles.Add(c);
    }

    /// <summary>A flat quad a, b, c, d (counter-clockwise seen from the front) with its own four vertices.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector2 uvD)
    {
        var normal = GameMath.Normalized(Vector3.Cross(b - a, c - a));
        int i = AddVertex(a, normal, uvA);
        AddVertex(b, normal, uvB);
        AddVertex(c, normal, uvC);
        AddVertex(d, normal, uvD);
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i, i + 2, i + 3);
    }

    /// <summary>The mesh, its vertices stretched by <paramref name="scale"/> (normals follow the stretch).</summary>
    public Mesh ToMesh(string name, Vector3? scale = null)
    {
        var s = scale ?? Vector3.One;
        var mesh = new Mesh(name)
        {
            Vertices = [.. _vertices.Select(v => v * s)],
            Normals = [.. _normals.Select(n => GameMath.Normalized(n / s))],
            Uv = [.. _uv],
        };
        mesh.Triangles = [.. _triangles];
        mesh.RecalculateBounds();
        return mesh;
    }
}
