/*
 * Turns polygon loops, given as indices into one point list, into triangles that reuse those
 * indices and add no points. AssignHoles groups the holes under their outer loops, and each pair
 * it returns fits Triangulate. Triangulate works on its own copy of the outer loop: Bridge splices
 * the holes into it one by one, and ClipEars then cuts corners off the joined loop until it is
 * used up. The sign tests rely on the loops' winding, so a clockwise outer loop would have its
 * corners read as hollows. Nothing is kept between calls.
 */
using System.Numerics;

namespace Pelloro.Engine.Geometry;

/// <summary>
/// Ear-clipping triangulation of simple polygons with holes in 2D. Outer loops run counter-clockwise,
/// holes clockwise; polygons are lists of indices into a shared point list.
/// </summary>
internal static class PolygonTriangulator
{
    /// <summary>
    /// Shoelace sum, positive for a counter-clockwise loop and negative for a clockwise one. The
    /// corners (0,0), (2,0), (2,1), (0,1) add 0 + 2 + 2 + 0 = 4, halved to 2.
    /// </summary>
    public static float SignedArea(IReadOnlyList<Vector2> points, IReadOnlyList<int> loop)
    {
        double area = 0;
        for (int i = 0; i < loop.Count; i++)
        {
            Vector2 a = points[loop[i]], b = points[loop[(i + 1) % loop.Count]];
            area += (double)a.X * b.Y - (double)b.X * a.Y;
        }
        return (float)(area / 2);
    }

    /// <summary>Pairs every hole with the smallest outer loop around it; a hole inside none is dropped.</summary>
    public static List<(List<int> Outer, List<List<int>> Holes)> AssignHoles(
        IReadOnlyList<Vector2> points, List<List<int>> outers, List<List<int>> holes)
    {
        var result = outers.ConvertAll(o => (Outer: o, Holes: new List<List<int>>()));
        foreach (List<int> hole in holes)
        {
            int best = -1;
            float bestArea = float.MaxValue;
            for (int i = 0; i < outers.Count; i++)
            {
                float area = SignedArea(points, outers[i]);
                // The cheaper area test runs first. With outers of area 100 and 4 both around the
                // hole, the 4 wins. Only the hole's first point is tested, so a hole needs at
                // least one.
                if (area < bestArea && Contains(points, outers[i], points[hole[0]]))
                {
                    best = i;
                    bestArea = area;
                }
            }
            if (best >= 0)
                result[best].Holes.Add(hole);
        }
        return result;
    }

    /// <summary>Appends the triangles (counter-clockwise index triples) of one outer loop with its holes.</summary>
    public static void Triangulate(IReadOnlyList<Vector2> points, List<int> outer, List<List<int>> holes, List<int> triangles)
    {
        var polygon = new List<int>(outer);
        var pending = new List<List<int>>(holes);
        // Furthest right first, so a later hole can also attach to points of the holes already
        // merged.
        pending.Sort((a, b) => MaxX(points, b).CompareTo(MaxX(points, a)));
        // The holes still waiting are passed along because their edges are not in the polygon yet,
        // and a bridge must not run through them.
        for (int h = 0; h < pending.Count; h++)
            Bridge(points, polygon, pending[h], pending.Skip(h + 1));
        ClipEars(points, polygon, triangles);
    }

    private static float MaxX(IReadOnlyList<Vector2> points, List<int> loop) => loop.Max(i => points[i].X);

    // Cuts the polygon open along a segment to the hole's rightmost point so one loop goes round both.
    private static void Bridge(IReadOnlyList<Vector2> points, List<int> polygon, List<int> hole, IEnumerable<List<int>> otherHoles)
    {
        int hi = 0;
        for (int i = 1; i < hole.Count; i++)
        {
            if (points[hole[i]].X > points[hole[hi]].X)
                hi = i;
        }
        Vector2 h = points[hole[hi]];
        var others = otherHoles.ToList();
        int chosen = -1;
        float chosenDistance = float.MaxValue;
        for (int i = 0; i < polygon.Count; i++)
        {
            Vector2 o = points[polygon[i]];
            float distance = Vector2.DistanceSquared(o, h);
            // The nearest point with a clear line to the hole wins; checking the distance first
            // spares the edge tests.
            if (distance >= chosenDistance || Crosses(points, polygon, h, o) || Crosses(points, hole, h, o)
                || others.Any(other => Crosses(points, other, h, o)))
                continue;
            chosen = i;
            chosenDistance = distance;
        }
        if (chosen < 0)
            return;
        // Both ends of the bridge appear twice, hence the 2 extra. With four points each, chosen =
        // 1 and hi = 2, the order becomes p0 p1 h2 h3 h0 h1 h2 p1 p2 p3.
        var merged = new List<int>(polygon.Count + hole.Count + 2);
        merged.AddRange(polygon.Take(chosen + 1));
        for (int k = 0; k <= hole.Count; k++)
            merged.Add(hole[(hi + k) % hole.Count]);
        merged.AddRange(polygon.Skip(chosen));
        polygon.Clear();
        polygon.AddRange(merged);
    }

    private static void ClipEars(IReadOnlyList<Vector2> points, List<int> polygon, List<int> triangles)
    {
        float tolerance = AreaTolerance(points, polygon);
        // Each pass removes exactly one point, so the loop ends.
        while (polygon.Count > 3)
        {
            int ear = -1;
            float widest = float.MinValue;
            int widestAt = 0;
            for (int i = 0; i < polygon.Count && ear < 0; i++)
            {
                int a = polygon[(i + polygon.Count - 1) % polygon.Count], b = polygon[i], c = polygon[(i + 1) % polygon.Count];
                float area = Cross(points[a], points[b], points[c]);
                if (area > widest)
                {
                    widest = area;
                    widestAt = i;
                }
                if (MathF.Abs(area) <= tolerance)
                {
                    // A straight or folded-back corner adds no area: drop it without a triangle.
                    polygon.RemoveAt(i);
                    // Stops the scan and marks the point as already removed, so the code below
                    // does not clip a second one.
                    ear = int.MaxValue;
                }
                else if (area > 0 && !AnyInside(points, polygon, a, b, c))
                    ear = i;
            }
            if (ear == int.MaxValue)
                continue;
            // Rounding can leave no clean ear; the widest corner keeps the loop shrinking.
            int at = ear >= 0 ? ear : widestAt;
            int pa = polygon[(at + polygon.Count - 1) % polygon.Count], pb = polygon[at], pc = polygon[(at + 1) % polygon.Count];
            // The fallback corner may be hollow or flat; it then goes without a triangle.
            if (Cross(points[pa], points[pb], points[pc]) > tolerance)
                triangles.AddRange([pa, pb, pc]);
            polygon.RemoveAt(at);
        }
        if (polygon.Count == 3 && Cross(points[polygon[0]], points[polygon[1]], points[polygon[2]]) > tolerance)
            triangles.AddRange(polygon);
    }

    private static float AreaTolerance(IReadOnlyList<Vector2> points, List<int> polygon)
    {
        Vector2 min = points[polygon[0]], max = min;
        foreach (int i in polygon)
        {
            min = Vector2.Min(min, points[i]);
            max = Vector2.Max(max, points[i]);
        }
        float size = MathF.Max(max.X - min.X, max.Y - min.Y);
        // Cross grows with the square of the size, so the tolerance does too: a loop 10 wide and 4
        // high gets 100 × 1e-9 = 1e-7.
        return size * size * 1e-9f;
    }

    /// <summary>
    /// Twice the signed area of a, b, c: positive for a left turn at b, 0 when they lie on one
    /// line.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    private static bool AnyInside(IReadOnlyList<Vector2> points, List<int> polygon, int a, int b, int c)
    {
        Vector2 pa = points[a], pb = points[b], pc = points[c];
        foreach (int i in polygon)
        {
            Vector2 p = points[i];
            // Bridging repeats points, so a corner's twin is skipped by position as well; the test
            // below counts edges as inside, and the twin would block the ear.
            if (i == a || i == b || i == c || p == pa || p == pb || p == pc)
                continue;
            if (Cross(pa, pb, p) >= 0 && Cross(pb, pc, p) >= 0 && Cross(pc, pa, p) >= 0)
                return true;
        }
        return false;
    }

    private static bool Contains(IReadOnlyList<Vector2> points, List<int> loop, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = loop.Count - 1; i < loop.Count; j = i++)
        {
            Vector2 a = points[loop[i]], b = points[loop[j]];
            // Each edge crossed to the right of p flips the answer. The first test also rules out
            // level edges, so the division is never by 0.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X)
                inside = !inside;
        }
        return inside;
    }

    // True when segment p–q properly crosses an edge of the loop (edges meeting p or q do not count).
    private static bool Crosses(IReadOnlyList<Vector2> points, List<int> loop, Vector2 p, Vector2 q)
    {
        for (int i = 0; i < loop.Count; i++)
        {
            Vector2 a = points[loop[i]], b = points[loop[(i + 1) % loop.Count]];
            if (a == p || a == q || b == p || b == q)
                continue;
            float d1 = Cross(p, q, a), d2 = Cross(p, q, b), d3 = Cross(a, b, p), d4 = Cross(a, b, q);
            // Each segment's ends must lie strictly on opposite sides of the other; a 0, a point
            // on the line, is no crossing.
            if (((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0)))
                return true;
        }
        return false;
    }
}
