using System.Numerics;

namespace Pelloro.Engine.Physics.Internal;

/// <summary>
/// The convex outline of a set of board points, made without the 2D library's own hulls: a wrap that walks from
/// point to point loses its way on points that lie all but in a line (a thin sliver cut off a box) and runs past
/// its end. Here corners closer than <see cref="Weld"/> are one corner and corners that bend the outline by less
/// than that are dropped, so what comes out is either a clean counter-clockwise polygon, a segment (two corners)
/// or a point.
/// </summary>
internal static class ConvexOutline
{
    /// <summary>Distances below this are the same point to the outline.</summary>
    public const float Weld = 1e-4f;

    /// <summary>The outline's corners, counter-clockwise, starting at the lowest-x (then lowest-y) point.</summary>
    public static List<Vector2> Of(IReadOnlyList<Vector2> points)
    {
        var sorted = new List<Vector2>(points.Count);
        foreach (var p in points)
            if (float.IsFinite(p.X) && float.IsFinite(p.Y))
                sorted.Add(p);
        sorted.Sort(static (a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
        var hull = new List<Vector2>(sorted.Count + 1);
        if (sorted.Count == 0)
            return hull;
        // Andrew's monotone chain: the lower side left to right, then the upper side back.
        for (var pass = 0; pass < 2; pass++)
        {
            int floor = hull.Count;
            for (var k = 0; k < sorted.Count; k++)
            {
                var p = sorted[pass == 0 ? k : sorted.Count - 1 - k];
                while (hull.Count >= floor + 2 && !TurnsLeft(hull[^2], hull[^1], p))
                    hull.RemoveAt(hull.Count - 1);
                if (hull.Count > floor && Vector2.DistanceSquared(hull[^1], p) < Weld * Weld)
                    continue;
                hull.Add(p);
            }
            // Each side ends where the other starts.
            hull.RemoveAt(hull.Count - 1);
        }
        if (hull.Count == 0)
            hull.Add(sorted[0]);
        return hull;
    }

    /// <summary>The outline's width at its narrowest: over its edges, the farthest corner from each edge's line.</summary>
    public static float Thickness(List<Vector2> hull)
    {
        float thinnest = float.MaxValue;
        for (var i = 0; i < hull.Count; i++)
        {
            var a = hull[i];
            var edge = hull[(i + 1) % hull.Count] - a;
            float length = edge.Length();
            if (length < Weld)
                continue;
            float farthest = 0;
            foreach (var c in hull)
                farthest = MathF.Max(farthest, Cross(edge, c - a) / length);
            thinnest = MathF.Min(thinnest, farthest);
        }
        return thinnest == float.MaxValue ? 0 : thinnest;
    }

    /// <summary>
    /// A rectangle of the given thickness along the outline's longest extent, over the middle of what it is across:
    /// a sliver's place on the board, given enough body for the library.
    /// </summary>
    public static List<Vector2> Thickened(List<Vector2> hull, float thickness)
    {
        var (from, to) = (hull[0], hull[0]);
        foreach (var a in hull)
            foreach (var b in hull)
                if (Vector2.DistanceSquared(a, b) > Vector2.DistanceSquared(from, to))
                    (from, to) = (a, b);
        var along = Vector2.Normalize(to - from);
        var across = new Vector2(-along.Y, along.X);
        float low = 0, high = 0;
        foreach (var c in hull)
        {
            float d = Vector2.Dot(c - from, across);
            low = MathF.Min(low, d);
            high = MathF.Max(high, d);
        }
        var middle = across * ((low + high) / 2);
        var half = across * (thickness / 2);
        return [from + middle - half, to + middle - half, to + middle + half, from + middle + half];
    }

    private static bool TurnsLeft(Vector2 a, Vector2 b, Vector2 c)
    {
        var ab = b - a;
        float length = ab.Length();
        return length >= Weld && Cross(ab, c - a) / length > Weld;
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
}
