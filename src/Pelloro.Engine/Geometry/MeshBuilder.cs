/*
 * Collects a mesh piece by piece: AddVertex returns the index that AddTriangle takes, and ToMesh
 * copies the lists into fresh arrays, so later additions leave a finished mesh unchanged.
 */
using System.Numerics;

namespace Pelloro.Engine.Geometry;

/// <summary>Growable vertex and index lists that become a <see cref="Mesh"/>; used off the main thread.</summary>
internal sealed class MeshBuilder(bool withBoneWeights, int capacity = 0)
{
    private readonly List<Vector3> _vertices = new(capacity);
    private readonly List<Vector3> _normals = new(capacity);
    private readonly List<Vector2> _uv = new(capacity);
    private readonly List<BoneWeight> _boneWeights = withBoneWeights ? new(capacity) : [];
    private readonly List<int> _triangles = new(capacity * 2);

    public int VertexCount => _vertices.Count;

    public int TriangleCount => _triangles.Count / 3;

    public Vector3 Vertex(int index) => _vertices[index];

    /// <summary>
    /// Without bone weights the list stays empty, so indexing it would throw; default is returned
    /// instead.
    /// </summary>
    public BoneWeight Weight(int index) => withBoneWeights ? _boneWeights[index] : default;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, BoneWeight weight = default)
    {
        _vertices.Add(position);
        _normals.Add(normal);
        _uv.Add(uv);
        if (withBoneWeights)
            _boneWeights.Add(weight);
        return _vertices.Count - 1;
    }

    /// <summary>
    /// Indices go in unchecked; one outside the vertices makes ToMesh throw from the Triangles
    /// setter.
    /// </summary>
    public void AddTriangle(int a, int b, int c)
    {
        _triangles.Add(a);
        _triangles.Add(b);
        _triangles.Add(c);
    }

    /// <summary>
    /// The bind poses are cloned because Mesh keeps the array it is given, which the caller may
    /// share.
    /// </summary>
    public Mesh ToMesh(string name, Matrix4x4[] bindPoses)
    {
        var mesh = new Mesh(name)
        {
            Vertices = [.. _vertices],
            Normals = [.. _normals],
            Uv = [.. _uv],
            BoneWeights = [.. _boneWeights],
            BindPoses = bindPoses.Length == 0 ? [] : (Matrix4x4[])bindPoses.Clone(),
        };
        // Assigned after the vertices, since the setter checks each index against the mesh's
        // current vertex count.
        mesh.Triangles = [.. _triangles];
        mesh.RecalculateBounds();
        return mesh;
    }
}
