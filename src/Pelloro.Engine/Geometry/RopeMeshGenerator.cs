using System.Numerics;

namespace Pelloro.Engine.Geometry;

/// <summary>
/// Builds the skinned mesh of a rope or chain: along local x from 0 to the length, skinned to bones spaced
/// evenly over that length (bone i at x = i × length / (bones − 1)). The mesh's bind poses are those of
/// that straight layout; a caller that lays its bones out itself replaces them.
/// </summary>
public abstract class RopeMeshGenerator
{
    /// <param name="radius">The rope's radius.</param>
    /// <param name="length">Length along x; 0 or more.</param>
    /// <param name="boneCount">Bones to skin to; at least 1.</param>
    /// <param name="firstBoneUnrestricted">
    /// True leaves the first bone free of the mesh: the part up to the second bone follows the second bone,
    /// so the first bone may turn without bending the rope's start.
    /// </param>
    public RopeMeshResult Build(float radius, float length, int boneCount, bool firstBoneUnrestricted = false)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(boneCount, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        if (!float.IsFinite(length) || !float.IsFinite(radius))
            throw new ArgumentException($"A rope mesh needs a finite length and radius (length {length}, radius {radius}).");
        var bones = new BoneLayout(length, boneCount, firstBoneUnrestricted);
        Mesh mesh = BuildMesh(radius, length, bones);
        mesh.BindPoses = bones.BindPoses();
        mesh.RecalculateBounds();
        return new RopeMeshResult(mesh, Materials());
    }

    private protected abstract Mesh BuildMesh(float radius, float length, BoneLayout bones);

    /// <summary>Materials to draw the mesh with; none unless the kind has a source of its own.</summary>
    private protected virtual Material?[] Materials() => [];

    /// <summary>Evenly spaced bones along x and the weights of a point between them.</summary>
    private protected sealed class BoneLayout(float length, int count, bool firstBoneUnrestricted)
    {
        public int Count => count;

        public BoneWeight WeightAt(float x)
        {
            if (count == 1 || length <= 0)
                return BoneWeight.Single(0);
            float spacing = length / (count - 1);
            float position = Math.Clamp(x / spacing, 0, count - 1);
            int first = Math.Min((int)position, count - 2);
            if (firstBoneUnrestricted && first == 0)
                return BoneWeight.Single(1);
            return BoneWeight.Blend(first, first + 1, position - first);
        }

        public Matrix4x4[] BindPoses()
        {
            var poses = new Matrix4x4[count];
            for (int i = 0; i < count; i++)
                poses[i] = Matrix4x4.CreateTranslation(count == 1 ? 0 : -i * length / (count - 1), 0, 0);
            return poses;
        }
    }
}
