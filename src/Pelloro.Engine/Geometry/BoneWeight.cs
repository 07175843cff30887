namespace Pelloro.Engine.Geometry;

/// <summary>How strongly up to four bones move one vertex of a skinned mesh; the weights add up to 1.</summary>
public record struct BoneWeight(int BoneIndex0, float Weight0, int BoneIndex1 = 0, float Weight1 = 0,
    int BoneIndex2 = 0, float Weight2 = 0, int BoneIndex3 = 0, float Weight3 = 0)
{
    /// <summary>A vertex that follows one bone only.</summary>
    public static BoneWeight Single(int boneIndex) => new(boneIndex, 1);

    /// <summary>A vertex between two bones: <paramref name="t"/> 0 follows the first, 1 the second.</summary>
    public static BoneWeight Blend(int first, int second, float t) =>
        t <= 0 || first == second ? Single(first) : t >= 1 ? Single(second) : new(first, 1 - t, second, t);
}
