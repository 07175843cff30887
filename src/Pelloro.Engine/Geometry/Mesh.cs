using System.Numerics;

namespace Pelloro.Engine.Geometry;

/// <summary>
/// A triangle mesh in its object's local space. Triangles are index triples whose front side is the one
/// <c>cross(b - a, c - a)</c> points to. The arrays given to a setter are kept as they are (not copied);
/// change a mesh by assigning arrays again, which bumps <see cref="Version"/> so renderers and colliders
/// can tell that it changed.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private int[] _triangles = [];
    private BoneWeight[] _boneWeights = [];
    private Matrix4x4[] _bindPoses = [];
    private Bounds _bounds;

    public Mesh(string name = "") => Name = name;

    public string Name { get; set; }

    /// <summary>Incremented on every change of the mesh's data.</summary>
    public int Version { get; private set; }

    /// <summary>True once <see cref="Destroy"/> ran; a destroyed mesh is empty and stays so.</summary>
    public bool IsDestroyed { get; private set; }

    public int VertexCount => _vertices.Length;

    public Vector3[] Vertices { get => _vertices; set => Change(ref _vertices, value); }

    public Vector3[] Normals { get => _normals; set => Change(ref _normals, value); }

    public Vector2[] Uv { get => _uv; set => Change(ref _uv, value); }

    /// <summary>Three vertex indices per triangle; each must name an existing vertex, so set the vertices first.</summary>
    public int[] Triangles
    {
        get => _triangles;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length % 3 != 0)
                throw new ArgumentException($"Mesh '{Name}': {value.Length} triangle indices is not a multiple of 3.", nameof(value));
            foreach (int index in value)
            {
                if ((uint)index >= (uint)_vertices.Length)
                    throw new ArgumentException($"Mesh '{Name}': triangle index {index} is outside the {_vertices.Length} vertices.", nameof(value));
            }
            Change(ref _triangles, value);
        }
    }

    public BoneWeight[] BoneWeights { get => _boneWeights; set => Change(ref _boneWeights, value); }

    /// <summary>Per bone, the matrix from the mesh's space to the bone's space in the bind layout.</summary>
    public Matrix4x4[] BindPoses { get => _bindPoses; set => Change(ref _bindPoses, value); }

    public Bounds Bounds
    {
        get => _bounds;
        set { _bounds = value; Version++; }
    }

    public int TriangleCount => _triangles.Length / 3;

    /// <summary>Each vertex's normal becomes the area-weighted mean of the faces that use it.</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[_vertices.Length];
        for (int t = 0; t < _triangles.Length; t += 3)
        {
            int a = _triangles[t], b = _triangles[t + 1], c = _triangles[t + 2];
            Vector3 face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            normals[a] += face;
            normals[b] += face;
            normals[c] += face;
        }
        for (int i = 0; i < normals.Length; i++)
        {
            float length = normals[i].Length();
            normals[i] = length > 0 ? normals[i] / length : Vector3.Zero;
        }
        Normals = normals;
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        Vector3 min = _vertices[0], max = _vertices[0];
        foreach (Vector3 v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = new Bounds((min + max) / 2, max - min);
    }

    /// <summary>Removes all vertex data and triangles; the name stays.</summary>
    public void Clear()
    {
        _vertices = [];
        _normals = [];
        _uv = [];
        _triangles = [];
        _boneWeights = [];
        _bindPoses = [];
        _bounds = default;
        Version++;
    }

    /// <summary>Releases the mesh's data; renderers and colliders drop a destroyed mesh.</summary>
    public void Destroy()
    {
        Clear();
        IsDestroyed = true;
    }

    /// <summary>A new mesh with copies of all arrays.</summary>
    public Mesh Copy() => new(Name)
    {
        _vertices = (Vector3[])_vertices.Clone(),
        _normals = (Vector3[])_normals.Clone(),
        _uv = (Vector2[])_uv.Clone(),
        _triangles = (int[])_triangles.Clone(),
        _boneWeights = (BoneWeight[])_boneWeights.Clone(),
        _bindPoses = (Matrix4x4[])_bindPoses.Clone(),
        _bounds = _bounds,
    };

    private void Change<T>(ref T[] field, T[] value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (IsDestroyed)
            throw new InvalidOperationException($"Mesh '{Name}' was destroyed.");
        field = value;
        Version++;
    }
}
