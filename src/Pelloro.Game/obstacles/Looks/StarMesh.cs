/*
 * Builds a star-shaped prism from a ten-point rim: AddFace lays a triangle fan for the front and
 * the back, and Build closes the side with one quad per rim edge.
 */
using System.Numerics;

namespace Pelloro;

/// <summary>A five-pointed star of outer radius 0.5 in the board plane, 0.3 thick, one point straight up.</summary>
internal static class StarMesh
{
    private static Mesh? _shared;

    public static Mesh Shared => _shared ??= Build(0.5f, 0.22f, 0.15f);

    public static Mesh Build(float outer, float inner, float halfDepth)
    {
        var b = new ShapeMeshBuilder();
        var rim = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Steps of 36 degrees from straight up: i = 0 is a tip at 90 degrees, i = 1 a notch at
            // 126.
            float a = MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? outer : inner;
            rim[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        AddFace(b, rim, -halfDepth, -Vector3.UnitZ);
        AddFace(b, rim, halfDepth, Vector3.UnitZ);
        for (int i = 0; i < 10; i++)
        {
            var p = rim[i];
            var q = rim[(i + 1) % 10];
            b.AddQuad(new(p, -halfDepth), new(q, -halfDepth), new(q, halfDepth), new(p, halfDepth),
                new(0, 0), new(1, 0), new(1, 1), new(0, 1));
        }
        return b.ToMesh("Star");
    }

    private static void AddFace(ShapeMeshBuilder b, Vector2[] rim, float z, Vector3 normal)
    {
        int centre = b.AddVertex(new Vector3(0, 0, z), normal, new Vector2(0.5f, 0.5f));
        foreach (var p in rim)
            b.AddVertex(new Vector3(p, z), normal, p + new Vector2(0.5f, 0.5f));
        for (int i = 0; i < rim.Length; i++)
        {
            // Rim vertices follow the centre directly, and the modulo closes the fan: i = 9 joins
            // point 9 to point 0.
            int p = centre + 1 + i, q = centre + 1 + (i + 1) % rim.Length;
            // The rim runs counter-clockwise seen from +z, so the face towards -z swaps two
            // corners to keep its winding in step with its normal.
            if (normal.Z < 0)
                b.AddTriangle(centre, q, p);
            else
                b.AddTriangle(centre, p, q);
        }
    }
}
