using System.Numerics;

namespace Pelloro.Engine.Geometry;

/// <summary>
/// The chain kind: copies of one link mesh in a row along x, max(1, bones − 1) × <see cref="LinksPerBone"/>
/// links, each scaled by <see cref="Scale"/>, centred in its share of the length and turned by
/// <see cref="LinkRotation"/> more than the link before it. Every link moves rigidly with the bones
/// around its centre, so the mesh has links × link vertices.
/// </summary>
public sealed class ChainMeshGenerator : RopeMeshGenerator
{
    /// <summary>
    /// The object whose mesh is the link (from its mesh filter) and whose renderer's materials come with the
    /// result; <see cref="LinkMesh"/>, when set, is used in place of its mesh.
    /// </summary>
    public SceneObject? SourceObject { get; set; }

    /// <summary>The single link, modelled around its origin with its long side along x.</summary>
    public Mesh? LinkMesh { get; set; }

    public float Scale { get; set; } = 1;

    public int LinksPerBone { get; set; } = 1;

    public Quaternion LinkRotation { get; set; } = Quaternion.Identity;

    private int LinkCount(int boneCount) => Math.Max(1, boneCount - 1) * Math.Max(1, LinksPerBone);

    private protected override Mesh BuildMesh(float radius, float length, BoneLayout bones)
    {
        Mesh link = LinkMesh ?? SourceObject?.GetComponent<MeshFilter>()?.SharedMesh
            ?? throw new InvalidOperationException("A chain mesh needs a link mesh to repeat: set LinkMesh or a SourceObject with a mesh filter.");
        Vector3[] vertices = link.Vertices;
        Vector3[] normals = link.Normals.Length == vertices.Length ? link.Normals : [];
        Vector2[] uv = link.Uv.Length == vertices.Length ? link.Uv : [];
        int links = LinkCount(bones.Count);
        var builder = new MeshBuilder(true, links * vertices.Length);
        Quaternion turn = Quaternion.Identity;
        for (int k = 0; k < links; k++)
        {
            float x = (k + 0.5f) * length / links;
            BoneWeight weight = bones.WeightAt(x);
            Matrix4x4 place = Matrix4x4.CreateScale(Scale) * Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(x, 0, 0);
            int first = builder.VertexCount;
            for (int i = 0; i < vertices.Length; i++)
            {
                Vector3 normal = normals.Length > 0 ? Vector3.Transform(normals[i], turn) : Vector3.Zero;
                builder.AddVertex(Vector3.Transform(vertices[i], place), normal, uv.Length > 0 ? uv[i] : Vector2.Zero, weight);
            }
            int[] triangles = link.Triangles;
            for (int t = 0; t < triangles.Length; t += 3)
                builder.AddTriangle(first + triangles[t], first + triangles[t + 1], first + triangles[t + 2]);
            turn = Quaternion.Normalize(LinkRotation * turn);
        }
        return builder.ToMesh("ChainMesh", []);
    }

    private protected override Material?[] Materials() =>
        SourceObject?.GetComponent<MeshRenderer>()?.SharedMaterials is { } materials ? [.. materials] : [];
}
