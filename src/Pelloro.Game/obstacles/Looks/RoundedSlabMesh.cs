using System.Numerics;

namespace Pelloro;

/// <summary>
/// A slab with rounded corners in the board plane: a rectangle of width × height around the origin whose corners
/// are quarter circles of the given radius, <paramref name="depth"/> thick along z.
/// </summary>
internal static class RoundedSlabMesh
{
    private const int CornerSteps = 6;

    public static Mesh Build(float width, float height, float radius, float depth)
    {
        var b = new ShapeMeshBuilder();
        radius = Math.Clamp(radius, 0, MathF.Min(width, height) / 2);
        var outline = Outline(width / 2 - radius, height / 2 - radius, radius);
        float front = -depth / 2, back = depth / 2;
        int centreFront = b.AddVertex(new Vector3(0, 0, front), -Vector3.UnitZ, new Vector2(0.5f, 0.5f));
        foreach (var p in outline)
            b.AddVertex(new Vector3(p, front), -Vector3.UnitZ, UvOf(p));
        int centreBack = b.AddVertex(new Vector3(0, 0, back), Vector3.UnitZ, new Vector2(0.5f, 0.5f));
        foreach (var p in outline)
            b.AddVertex(new Vector3(p, back), Vector3.UnitZ, UvOf(p));
        int n = outline.Length;
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            b.AddTriangle(centreFront, centreFront + 1 + j, centreFront + 1 + i);
            b.AddTriangle(centreBack, centreBack + 1 + i, centreBack + 1 + j);
            b.AddQuad(new(outline[i], front), new(outline[j], front), new(outline[j], back), new(outline[i], back),
                new(0, 0), new(1, 0), new(1, 1), new(0, 1));
        }
        return b.ToMesh("RoundedSlab");

        Vector2 UvOf(Vector2 p) => new(0.5f + p.X / MathF.Max(width, 0.001f), 0.5f + p.Y / MathF.Max(height, 0.001f));
    }

    /// <summary>The rim, counter-clockwise from the right edge, corner centres at (±cx, ±cy).</summary>
    private static Vector2[] Outline(float cx, float cy, float radius)
    {
        var points = new Vector2[4 * (CornerSteps + 1)];
        (float x, float y)[] centres = [(cx, cy), (-cx, cy), (-cx, -cy), (cx, -cy)];
        int k = 0;
        for (int corner = 0; corner < 4; corner++)
        {
            for (int s = 0; s <= CornerSteps; s++)
            {
                float a = (corner + (float)s / CornerSteps) * MathF.PI / 2;
                points[k++] = new Vector2(centres[corner].x + MathF.Cos(a) * radius, centres[corner].y + MathF.Sin(a) * radius);
            }
        }
        return points;
    }
}
