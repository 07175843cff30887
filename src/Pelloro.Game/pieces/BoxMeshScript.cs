using System.Numerics;

namespace Pelloro;

/// <summary>
/// The mesh of a box obstacle at its record's size, every edge bevelled, shared by the object's visible
/// mesh and its mesh collider. Each face, bevel and corner keeps vertices of its own so it shades flat.
/// </summary>
public class BoxMeshScript : Behaviour
{
    private const float UvSize = 16;

    // 18 quads (6 faces, 12 bevels) and 8 corner triangles, each with vertices of its own.
    private const int VertexCount = 96;
    private const int IndexCount = 132;

    public Mesh? mesh;

    private Vector3[] _vertices = [];
    private Vector2[] _uv = [];
    private Vector3[] _normals = [];
    private int[] _triangles = [];
    private int _k;
    private int _t;

    public void Setup(float width, float height, float depth)
    {
        if (depth == 0)
            depth = MathF.Min(8, MathF.Max(width, height));
        float r = MathF.Min(width, height) * 0.012f + 0.35f;
        r = MathF.Min(r, width * 0.2f);
        r = MathF.Min(r, height * 0.2f);

        _k = 0;
        _t = 0;
        _vertices = new Vector3[VertexCount];
        _uv = new Vector2[VertexCount];
        _normals = new Vector3[VertexCount];
        _triangles = new int[IndexCount];
        mesh = new Mesh();
        if (GetComponent<MeshFilter>() is { } filter)
            filter.SharedMesh = mesh;

        float hw = width / 2, hh = height / 2, hd = depth / 2;
        float x0 = -hw, x1 = -hw + r, x2 = hw - r, x3 = hw;
        float y0 = -hh, y1 = -hh + r, y2 = hh - r, y3 = hh;
        float z0 = -hd, z1 = -hd + r, z2 = hd - r, z3 = hd;

        Vector3 p0 = new(x1, y1, z0), p1 = new(x2, y1, z0), p2 = new(x1, y2, z0), p3 = new(x2, y2, z0);
        Vector3 p4 = new(x1, y1, z3), p5 = new(x2, y1, z3), p6 = new(x1, y2, z3), p7 = new(x2, y2, z3);
        Vector3 p8 = new(x0, y1, z1), p9 = new(x0, y1, z2), p10 = new(x0, y2, z1), p11 = new(x0, y2, z2);
        Vector3 p12 = new(x3, y1, z1), p13 = new(x3, y1, z2), p14 = new(x3, y2, z1), p15 = new(x3, y2, z2);
        Vector3 p16 = new(x1, y0, z1), p17 = new(x1, y0, z2), p18 = new(x2, y0, z1), p19 = new(x2, y0, z2);
        Vector3 p20 = new(x1, y3, z1), p21 = new(x1, y3, z2), p22 = new(x2, y3, z1), p23 = new(x2, y3, z2);

        AddPolygon(p0, p1, p2, p3);
        AddPolygon(p4, p6, p5, p7);
        AddPolygon(p8, p10, p9, p11);
        AddPolygon(p12, p13, p14, p15);
        AddPolygon(p16, p17, p18, p19);
        AddPolygon(p20, p22, p21, p23);

        AddPolygon(p3, p22, p2, p20);
        AddPolygon(p0, p16, p1, p18);
        AddPolygon(p0, p2, p8, p10);
        AddPolygon(p1, p12, p3, p14);
        AddPolygon(p20, p21, p10, p11);
        AddPolygon(p22, p14, p23, p15);
        AddPolygon(p9, p17, p8, p16);
        AddPolygon(p18, p19, p12, p13);
        AddPolygon(p7, p6, p23, p21);
        AddPolygon(p4, p5, p17, p19);
        AddPolygon(p4, p9, p6, p11);
        AddPolygon(p5, p7, p13, p15);

        AddTriangle(p2, p10, p20);
        AddTriangle(p3, p22, p14);
        AddTriangle(p0, p16, p8);
        AddTriangle(p1, p12, p18);
        AddTriangle(p6, p21, p11);
        AddTriangle(p7, p15, p23);
        AddTriangle(p4, p9, p17);
        AddTriangle(p5, p19, p13);

        mesh.Vertices = _vertices;
        mesh.Triangles = _triangles;
        mesh.Normals = _normals;
        mesh.Uv = _uv;
        mesh.RecalculateBounds();
        mesh.RecalculateNormals();
        _normals = mesh.Normals;
        if (GetComponent<MeshCollider>() is { } collider)
            collider.SharedMesh = mesh;
    }

    public void AddPolygon(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        _vertices[_k] = p0;
        _vertices[_k + 1] = p1;
        _vertices[_k + 2] = p2;
        _vertices[_k + 3] = p3;
        for (int i = 0; i < 4; i++)
            _normals[_k + i] = Vector3.UnitZ;

        _triangles[_t++] = _k;
        _triangles[_t++] = _k + 2;
        _triangles[_t++] = _k + 1;
        _triangles[_t++] = _k + 2;
        _triangles[_t++] = _k + 3;
        _triangles[_t++] = _k + 1;

        const float scale = 1 / UvSize;
        for (int i = 0; i < 4; i++)
        {
            Vector3 p = _vertices[_k + i];
            if (p0.X == p1.X && p0.X == p2.X)
                _uv[_k + i] = new Vector2(p.Y * scale, p.Z * scale);
            else if (p0.Y == p1.Y && p0.Y == p2.Y)
                _uv[_k + i] = new Vector2(p.X * scale + 8, p.Z * scale + 8);
            else
                _uv[_k + i] = new Vector2(p.X * scale + 8, p.Y * scale + 8);
        }
        _k += 4;
    }

    public void AddTriangle(Vector3 p0, Vector3 p1, Vector3 p2)
    {
        _vertices[_k] = p0;
        _vertices[_k + 1] = p2;
        _vertices[_k + 2] = p1;
        const float scale = 1 / UvSize;
        for (int i = 0; i < 3; i++)
        {
            _normals[_k + i] = -Vector3.UnitZ;
            _uv[_k + i] = new Vector2(_vertices[_k + i].X * scale, _vertices[_k + i].Y * scale);
        }
        _triangles[_t++] = _k;
        _triangles[_t++] = _k + 2;
        _triangles[_t++] = _k + 1;
        _k += 3;
    }

    public void CleanUp()
    {
        if (mesh is null)
            return;
        mesh.Clear();
        mesh.Destroy();
        mesh = null;
    }
}
