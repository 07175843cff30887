using System.Numerics;

namespace Pelloro.Engine.Rendering;

/// <summary>
/// Draws a mesh bent by bones: each vertex follows its bones (<see cref="Mesh.BoneWeights"/>) from the
/// bind layout (<see cref="Mesh.BindPoses"/>) to where the <see cref="Bones"/> transforms are now.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    [field: TemplateField] public Mesh? SharedMesh { get; set; }

    /// <summary>One transform per bind pose of the mesh, in the same order.</summary>
    [field: TemplateField] public Transform?[] Bones { get; set; } = [];

    [field: TemplateField] public Transform? RootBone { get; set; }

    /// <summary>Keep skinning while off screen; kept for the drawing backend, skinning here always runs on demand.</summary>
    [field: TemplateField] public bool UpdateWhenOffscreen { get; set; }

    /// <summary>
    /// Writes the skinned world positions (and, when given, normals) of every vertex. Vertices without
    /// bone weights, or whose bones are missing, stay where the renderer's own transform puts them.
    /// </summary>
    public void BakeWorld(Vector3[] positions, Vector3[]? normals = null)
    {
        Mesh? mesh = SharedMesh;
        if (mesh is null)
            return;
        Vector3[] vertices = mesh.Vertices, meshNormals = mesh.Normals;
        BoneWeight[] weights = mesh.BoneWeights;
        Matrix4x4[] skin = SkinMatrices(mesh);
        Matrix4x4 own = Transform.LocalToWorld;
        int count = Math.Min(vertices.Length, positions.Length);
        for (int i = 0; i < count; i++)
        {
            Matrix4x4 m = i < weights.Length ? Blend(weights[i], skin, own) : own;
            positions[i] = Vector3.Transform(vertices[i], m);
            if (normals is not null && i < normals.Length && i < meshNormals.Length)
                normals[i] = GameMath.Normalized(Vector3.TransformNormal(meshNormals[i], m));
        }
    }

    /// <summary>The world box around the skinned vertices.</summary>
    public override Bounds Bounds
    {
        get
        {
            if (SharedMesh is not { VertexCount: > 0 } mesh)
                return base.Bounds;
            var positions = new Vector3[mesh.VertexCount];
            BakeWorld(positions);
            var box = new Bounds(positions[0], Vector3.Zero);
            foreach (Vector3 p in positions)
                box.Encapsulate(p);
            return box;
        }
    }

    // Per bone: mesh space -> bone space in the bind layout -> world space now. A missing bone gives a zero matrix.
    private Matrix4x4[] SkinMatrices(Mesh mesh)
    {
        Matrix4x4[] bindPoses = mesh.BindPoses;
        var skin = new Matrix4x4[bindPoses.Length];
        for (int b = 0; b < bindPoses.Length; b++)
        {
            if (b < Bones.Length && Bones[b] is { } bone && bone)
                skin[b] = bindPoses[b] * bone.LocalToWorld;
        }
        return skin;
    }

    private static Matrix4x4 Blend(BoneWeight w, Matrix4x4[] skin, Matrix4x4 fallback)
    {
        Matrix4x4 sum = default;
        float total = 0f;
        Add(ref sum, ref total, skin, w.BoneIndex0, w.Weight0);
        Add(ref sum, ref total, skin, w.BoneIndex1, w.Weight1);
        Add(ref sum, ref total, skin, w.BoneIndex2, w.Weight2);
        Add(ref sum, ref total, skin, w.BoneIndex3, w.Weight3);
        return total > 0f ? sum * (1f / total) : fallback;
    }

    private static void Add(ref Matrix4x4 sum, ref float total, Matrix4x4[] skin, int bone, float weight)
    {
        if (weight <= 0f || (uint)bone >= (uint)skin.Length || skin[bone] == default)
            return;
        sum += skin[bone] * weight;
        total += weight;
    }
}
