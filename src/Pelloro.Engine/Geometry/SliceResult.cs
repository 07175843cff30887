namespace Pelloro.Engine.Geometry;

/// <summary>
/// The outcome of a slice. When <see cref="Sliced"/>, <see cref="OutObjectNeg"/> is the sliced object itself
/// (now the piece on the plane's negative side) and <see cref="OutObjectPos"/> the new copy on the positive side.
/// </summary>
public sealed class SliceResult(bool sliced, SceneObject outObjectNeg, SceneObject? outObjectPos, SliceData data)
{
    public bool Sliced { get; } = sliced;

    public SceneObject OutObjectNeg { get; } = outObjectNeg;

    /// <summary>The positive piece; null when nothing was sliced.</summary>
    public SceneObject? OutObjectPos { get; } = outObjectPos;

    public SliceData Data { get; } = data;
}
