using System.Numerics;

namespace Pelloro;

/// <summary>
/// A box around the origin whose every face maps the whole texture once, so a template scaled to
/// (length, 1, 1) tiles its texture through the material's tiling alone.
/// </summary>
internal static class UnitBoxMesh
{
    private static Mesh? _shared;

    /// <summary>The box of size 1, for every template that wants one; never changed.</summary>
    public static Mesh Shared => _shared ??= Build(Vector3.One);

    public static Mesh Build(Vector3 size)
    {
        var b = new ShapeMeshBuilder();
        const float h = 0.5f;
        Vector2 u00 = new(0, 0), u10 = new(1, 0), u11 = new(1, 1), u01 = new(0, 1);
        // Front (towards the camera, -z) and back.
        b.AddQuad(new(-h, -h, -h), new(-h, h, -h), new(h, h, -h), new(h, -h, -h), u00, u01, u11, u10);
        b.AddQuad(new(-h, -h, h), new(h, -h, h), new(h, h, h), new(-h, h, h), u00, u10, u11, u01);
        // Top and bottom.
        b.AddQuad(new(-h, h, -h), new(-h, h, h), new(h, h, h), new(h, h, -h), u00, u01, u11, u10);
        b.AddQuad(new(-h, -h, -h), new(h, -h, -h), new(h, -h, h), new(-h, -h, h), u00, u10, u11, u01);
        // Left and right.
        b.AddQuad(new(-h, -h, -h), new(-h, -h, h), new(-h, h, h), new(-h, h, -h), u00, u10, u11, u01);
        b.AddQuad(new(h, -h, -h), new(h, h, -h), new(h, h, h), new(h, -h, h), u00, u01, u11, u10);
        return b.ToMesh("Box", size);
    }
}
