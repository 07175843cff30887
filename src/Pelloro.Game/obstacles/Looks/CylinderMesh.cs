using System.Numerics;

namespace Pelloro;

/// <summary>
/// A capped cylinder of radius 0.5 and length 1 along the z axis (through the board), centred on the origin:
/// pegs, coins, hubs and pads stand out of the board with their round face to the camera.
/// </summary>
internal static class CylinderMesh
{
    private static Mesh? _shared;

    public static Mesh Shared => _shared ??= Build(24, Vector3.One);

    /// <param name="size">Stretch of the unit cylinder: diameter in x and y, length in z.</param>
    public static Mesh Build(int segments, Vector3 size)
    {
        var b = new ShapeMeshBuilder();
        const float h = 0.5f;
        for (int s = 0; s <= segments; s++)
        {
            float a = 2 * MathF.PI * s / segments;
            var n = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
            b.AddVertex(n * 0.5f + new Vector3(0, 0, -h), n, new Vector2((float)s / segments, 0));
            b.AddVertex(n * 0.5f + new Vector3(0, 0, h), n, new Vector2((float)s / segments, 1));
        }
        for (int s = 0; s < segments; s++)
        {
            int i = 2 * s;
            b.AddTriangle(i, i + 2, i + 1);
            b.AddTriangle(i + 1, i + 2, i + 3);
        }
        AddCap(b, segments, -h, -Vector3.UnitZ);
        AddCap(b, segments, h, Vector3.UnitZ);
        return b.ToMesh("Cylinder", size);
    }

    private static void AddCap(ShapeMeshBuilder b, int segments, float z, Vector3 normal)
    {
        int centre = b.AddVertex(new Vector3(0, 0, z), normal, new Vector2(0.5f, 0.5f));
        for (int s = 0; s <= segments; s++)
        {
            float a = 2 * MathF.PI * s / segments;
            b.AddVertex(new Vector3(MathF.Cos(a) * 0.5f, MathF.Sin(a) * 0.5f, z), normal, new Vector2(0.5f + MathF.Cos(a) * 0.5f, 0.5f + MathF.Sin(a) * 0.5f));
        }
        for (int s = 0; s < segments; s++)
        {
            if (normal.Z < 0)
                b.AddTriangle(centre, centre + 2 + s, centre + 1 + s);
            else
                b.AddTriangle(centre, centre + 1 + s, centre + 2 + s);
        }
    }
}
