using System.Numerics;

namespace Pelloro.Desktop.Drawing;

/// <summary>
/// raylib's world is right-handed and the engine's is left-handed (x right, y up, z away from the viewer), so
/// everything is drawn with z negated: points, directions and whole model matrices.
/// </summary>
internal static class Mirror
{
    private static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1, 1, -1);

    public static Vector3 Point(Vector3 p) => new(p.X, p.Y, -p.Z);

    /// <summary>A model matrix for raylib: the engine's local-to-world followed by the flip, transposed to raylib's column order.</summary>
    public static Matrix4x4 Model(Matrix4x4 localToWorld) => Matrix4x4.Transpose(localToWorld * FlipZ);
}
