namespace Pelloro.Engine.Geometry;

/// <summary>The two halves of one mesh cut by a plane, each closed by a cap where the plane crossed it.</summary>
internal sealed record MeshSplit(Mesh Negative, Mesh Positive, float CutLength)
{
    /// <summary>Below this length of cut line (in the mesh's units) a cut counts as degenerate.</summary>
    public const float MinCutLength = 1e-5f;

    /// <summary>True when the plane really went through the mesh: both halves hold triangles and the cut has length.</summary>
    public bool IsCut => Negative.TriangleCount > 0 && Positive.TriangleCount > 0 && CutLength > MinCutLength;
}
