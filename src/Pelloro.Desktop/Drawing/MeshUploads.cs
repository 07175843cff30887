/*
 * Keeps one GPU copy per engine mesh together with the version it was made from. Get returns that
 * copy while the version matches, and otherwise unloads it and has Upload build another. The
 * copies belong to this class, so callers draw with them but must not unload them, nor keep them
 * past a later Get for the same mesh.
 */
using System.Numerics;
using EngineMesh = Pelloro.Engine.Geometry.Mesh;
using RaylibMesh = Raylib_cs.Mesh;

namespace Pelloro.Desktop.Drawing;

/// <summary>The engine's meshes as raylib meshes on the GPU, uploaded again whenever a mesh changes.</summary>
internal sealed class MeshUploads : IDisposable
{
    private readonly Dictionary<EngineMesh, (int Version, RaylibMesh Mesh)> _uploaded = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Meshes already warned about, so that a mesh asked for in each frame logs only once.
    /// </summary>
    private readonly HashSet<EngineMesh> _tooLarge = new(ReferenceEqualityComparer.Instance);

    /// <summary>The uploaded form of the mesh, or null when it cannot be drawn (empty, destroyed, or over 65,536 vertices).</summary>
    public RaylibMesh? Get(EngineMesh mesh)
    {
        if (mesh.IsDestroyed || mesh.VertexCount == 0 || mesh.Triangles.Length == 0)
            return null;
        bool known = _uploaded.TryGetValue(mesh, out var entry);
        if (known && entry.Version == mesh.Version)
            return entry.Mesh;
        // Indices run from 0 to 65,535, so exactly 65,536 vertices still fit.
        if (mesh.VertexCount > ushort.MaxValue + 1)
        {
            // raylib draws with 16-bit indices.
            if (_tooLarge.Add(mesh))
                Log.Warning($"mesh \"{mesh.Name}\" has {mesh.VertexCount} vertices, more than can be drawn");
            return null;
        }
        // The new upload gets buffers of its own, so the old ones would leak once the entry is
        // overwritten.
        if (known)
            Raylib_cs.Raylib.UnloadMesh(entry.Mesh);
        var uploaded = Upload(mesh);
        _uploaded[mesh] = (mesh.Version, uploaded);
        return uploaded;
    }

    public void Dispose()
    {
        foreach (var (_, entry) in _uploaded)
            Raylib_cs.Raylib.UnloadMesh(entry.Mesh);
        _uploaded.Clear();
    }

    private static RaylibMesh Upload(EngineMesh mesh)
    {
        var triangles = mesh.Triangles;
        // Integer division drops an incomplete last triangle: 7 indices make 2 triangles, and the
        // index loop below copies 6.
        var result = new RaylibMesh(mesh.VertexCount, triangles.Length / 3);
        result.AllocVertices();
        result.AllocNormals();
        result.AllocTexCoords();
        result.AllocIndices();
        var vertices = result.VerticesAs<Vector3>();
        var normals = result.NormalsAs<Vector3>();
        var uv = result.TexCoordsAs<Vector2>();
        var indices = result.IndicesAs<ushort>();
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            vertices[i] = mesh.Vertices[i];
            // Normals and texture coordinates may be shorter than the vertices; the rest point up
            // or use the texture's origin.
            normals[i] = i < mesh.Normals.Length ? mesh.Normals[i] : Vector3.UnitY;
            uv[i] = i < mesh.Uv.Length ? mesh.Uv[i] : Vector2.Zero;
        }
        for (int i = 0; i < triangles.Length / 3 * 3; i++)
            indices[i] = (ushort)triangles[i];
        // Passed by ref because raylib writes the buffer ids into the struct; false asks for
        // static buffers, as a changed mesh is uploaded anew.
        Raylib_cs.Raylib.UploadMesh(ref result, false);
        return result;
    }
}
