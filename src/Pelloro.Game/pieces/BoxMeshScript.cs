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

    private static readonly Vector3[] FaceNormals =
        [-Vector3.UnitZ, Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitX, -Vector3.UnitY, Vector3.UnitY];

    // The six faces, then the twelve edge bevels: four points each, in the order that winds them outwards.
    private static readonly int[] Quads =
    [
        0, 1, 2, 3, 4, 6, 5, 7, 8, 10, 9, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 22, 21, 23,
        3, 22, 2, 20, 0, 16, 1, 18, 0, 2, 8, 10, 1, 12, 3, 14, 20, 21, 10, 11, 22, 14, 23, 15,
        9, 17, 8, 16, 18, 19, 12, 13, 7, 6, 23, 21, 4, 5, 17, 19, 4, 9, 6, 11, 5, 7, 13, 15,
    ];

    // The eight corner triangles, three points each.
    private static readonly int[] Corners = [2, 10, 20, 3, 22, 14, 0, 16, 8, 1, 12, 18, 6, 21, 11, 7, 15, 23, 4, 9, 17, 5, 19, 13];

    public Mesh? mesh;

    private Vector3[] _vertices = [];
    private Vector2[] _uv = [];
    private Vector3[] _normals = [];
    private int[] _triangles = [];
    private int _k;
    private int _t;

    public void Setup(float width, float height, float depth)
    {
        depth = BoxDepth(width, height, depth);
        float r = Bevel(width, height, 0.012f, 0.35f);

        _k = 0;
        _t = 0;
        _vertices = new Vector3[VertexCount];
        _uv = new Vector2[VertexCount];
        _normals = new Vector3[VertexCount];
        _triangles = new int[IndexCount];
        mesh = new Mesh();
        if (GetComponent<MeshFilter>() is { } filter)
            filter.SharedMesh = mesh;

        var p = Points(width, height, depth, r);
        for (int q = 0; q < Quads.Length; q += 4)
            AddPolygon(p[Quads[q]], p[Quads[q + 1]], p[Quads[q + 2]], p[Quads[q + 3]]);
        for (int c = 0; c < Corners.Length; c += 3)
            AddTriangle(p[Corners[c]], p[Corners[c + 1]], p[Corners[c + 2]]);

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

    /// <summary>
    /// The box as one closed skin: each of the 24 points is a single vertex shared by its face, bevels and corner,
    /// with the normal of its face's axis and no texture coordinates, so the bevels shade softly between the faces.
    /// </summary>
    public void SetupSoftNormalMapping(float width, float height, float depth)
    {
        depth = BoxDepth(width, height, depth);
        float r = Bevel(width, height, 0.025f, 0.7f);

        _vertices = Points(width, height, depth, r);
        _uv = [];
        _normals = new Vector3[_vertices.Length];
        for (int i = 0; i < _normals.Length; i++)
            _normals[i] = FaceNormals[i / 4];
        _triangles = new int[IndexCount];
        _t = 0;
        for (int q = 0; q < Quads.Length; q += 4)
        {
            _triangles[_t++] = Quads[q];
            _triangles[_t++] = Quads[q + 2];
            _triangles[_t++] = Quads[q + 1];
            _triangles[_t++] = Quads[q + 2];
            _triangles[_t++] = Quads[q + 3];
            _triangles[_t++] = Quads[q + 1];
        }
        for (int c = 0; c < Corners.Length; c++)
            _triangles[_t++] = Corners[c];
        _k = _vertices.Length;

        mesh = new Mesh { Vertices = _vertices, Triangles = _triangles, Normals = _normals, Uv = _uv };
        mesh.RecalculateBounds();
        if (GetComponent<MeshFilter>() is { } filter)
            filter.SharedMesh = mesh;
        if (GetComponent<MeshCollider>() is { } collider)
            collider.SharedMesh = mesh;
    }

    // A depth of 0 makes the box as deep as its larger side, but never deeper than 8.
    private static float BoxDepth(float width, float height, float depth) =>
        depth == 0 ? MathF.Min(8, MathF.Max(width, height)) : depth;

    // The bevel grows a little with the box and never takes more than a fifth of its width or height.
    private static float Bevel(float width, float height, float perSide, float least)
    {
        float r = MathF.Min(width, height) * perSide + least;
        r = MathF.Min(r, width * 0.2f);
        return MathF.Min(r, height * 0.2f);
    }

    // Four points on each face, one bevel in from its edges: front (z0), back (z3), left (x0), right (x3),
    // bottom (y0) and top (y3), in the order the face normals below list them.
    private static Vector3[] Points(float width, float height, float depth, float r)
    {
        float hw = width / 2, hh = height / 2, hd = depth / 2;
        float x0 = -hw, x1 = -hw + r, x2 = hw - r, x3 = hw;
        float y0 = -hh, y1 = -hh + r, y2 = hh - r, y3 = hh;
        float z0 = -hd, z1 = -hd + r, z2 = hd - r, z3 = hd;
        return
        [
            new(x1, y1, z0), new(x2, y1, z0), new(x1, y2, z0), new(x2, y2, z0),
            new(x1, y1, z3), new(x2, y1, z3), new(x1, y2, z3), new(x2, y2, z3),
            new(x0, y1, z1), new(x0, y1, z2), new(x0, y2, z1), new(x0, y2, z2),
            new(x3, y1, z1), new(x3, y1, z2), new(x3, y2, z1), new(x3, y2, z2),
            new(x1, y0, z1), new(x1, y0, z2), new(x2, y0, z1), new(x2, y0, z2),
            new(x1, y3, z1), new(x1, y3, z2), new(x2, y3, z1), new(x2, y3, z2),
        ];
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
