using System.Numerics;

namespace Pelloro.Content.Tests;

/// <summary>
/// The straight strokes a bold player draws on a level, the same on every run: long strokes across the whole board
/// from edge to edge at many angles and offsets (on a grid of angles and seeded off it), the lines through the
/// middles of every two of its objects drawn from edge to edge (which cut all that lie in a row), the lines through
/// their end points and corners, then seeded strokes over the level's objects (across one object at a random angle,
/// or from one object to another).
/// </summary>
public static class Strokes
{
    /// <summary>How many strokes over the level's objects follow the long ones.</summary>
    public const int ObjectStrokes = 240;

    /// <summary>How many seeded long strokes, at any angle and offset, follow those on the grid.</summary>
    public const int OffGridStrokes = 300;

    /// <summary>How many of the lines through two end points or corners of the level's objects are drawn, seeded.</summary>
    public const int CornerStrokes = 400;

    /// <summary>How far from the middle line a board or wall reaches: its thickness is 1.</summary>
    private const float BoardHalfThickness = 0.5f;

    /// <summary>The angles of the long strokes: every 7.5 degrees of a half turn.</summary>
    public const int LongAngles = 24;

    /// <summary>How far apart parallel long strokes lie, in board units.</summary>
    public const float LongSpacing = 1.25f;

    // A stroke passing farther than this from every object's middle line surely cuts nothing.
    private const float NearDistance = 2;

    // A long stroke starts and ends this far inside the board's edge, where the finger still touches the board.
    private const float EdgeInset = 0.3f;

    /// <summary>
    /// Every stroke of the level: the long strokes on the grid first, then those through two objects, those over its
    /// objects, the long strokes off the grid and those through end points and corners.
    /// </summary>
    public static IReadOnlyList<(Vector2 From, Vector2 To)> Of(LevelData data) =>
        [.. Long(data), .. ThroughTwo(data), .. OverObjects(data, ObjectStrokes), .. OffGrid(data, OffGridStrokes), .. ThroughCorners(data, CornerStrokes)];

    /// <summary>
    /// Lines across the board the first screen shows (its width is the level's zoom, its height the 540 × 960
    /// screen's), each running from edge to edge; parallel lines are <see cref="LongSpacing"/> apart.
    /// </summary>
    public static IEnumerable<(Vector2 From, Vector2 To)> Long(LevelData data)
    {
        var (halfWidth, halfHeight) = Board(data);
        for (int a = 0; a < LongAngles; a++)
        {
            float angle = a * MathF.PI / LongAngles;
            var along = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var normal = new Vector2(-along.Y, along.X);
            float reach = halfWidth * MathF.Abs(normal.X) + halfHeight * MathF.Abs(normal.Y);
            int lines = (int)(reach / LongSpacing);
            for (int k = -lines; k <= lines; k++)
                if (Clip(normal * k * LongSpacing, along, halfWidth, halfHeight) is { } stroke)
                    yield return stroke;
        }
    }

    /// <summary>
    /// The line through the middles of every two of the level's objects (a rope's or chain's between its ends), each
    /// drawn from edge to edge of the board.
    /// </summary>
    public static IEnumerable<(Vector2 From, Vector2 To)> ThroughTwo(LevelData data)
    {
        var (halfWidth, halfHeight) = Board(data);
        var middles = data.obstacles.Where(o => o.type != ObstacleType.Wall)
            .Select(o => o.type is ObstacleType.Rope or ObstacleType.Chain ? (o.pos + o.endPos) / 2 : o.pos)
            .ToList();
        for (int i = 0; i < middles.Count; i++)
            for (int j = i + 1; j < middles.Count; j++)
            {
                var d = middles[j] - middles[i];
                if (d.LengthSquared() > 0.01f && Clip(middles[i], Vector2.Normalize(d), halfWidth, halfHeight) is { } stroke)
                    yield return stroke;
            }
    }

    /// <summary>
    /// Lines across the board from edge to edge at seeded angles and offsets (seeded with the level id), so at
    /// angles between those of <see cref="Long"/> and at offsets between its parallels.
    /// </summary>
    public static IEnumerable<(Vector2 From, Vector2 To)> OffGrid(LevelData data, int count)
    {
        var (halfWidth, halfHeight) = Board(data);
        var random = new Random(data.level_id * 31 + 5);
        for (int i = 0; i < count; i++)
        {
            float angle = random.NextSingle() * MathF.PI;
            var along = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var normal = new Vector2(-along.Y, along.X);
            float reach = halfWidth * MathF.Abs(normal.X) + halfHeight * MathF.Abs(normal.Y);
            if (Clip(normal * (random.NextSingle() * 2 - 1) * reach, along, halfWidth, halfHeight) is { } stroke)
                yield return stroke;
        }
    }

    /// <summary>
    /// Lines from edge to edge through two end points or corners (see <see cref="Corners"/>) of two different
    /// objects, at least one of them not a wall: the lines that just clip a plank's end beside a ball or pass a
    /// wall's corner. The lines between two objects that are not walls come first, then those from one to a wall,
    /// each in a seeded order; the first <paramref name="count"/> are drawn.
    /// </summary>
    public static IEnumerable<(Vector2 From, Vector2 To)> ThroughCorners(LevelData data, int count)
    {
        var (halfWidth, halfHeight) = Board(data);
        var points = Corners(data);
        var random = new Random(data.level_id * 7 + 3);
        var lines = new List<(bool ToWall, int Order, (Vector2, Vector2) Stroke)>();
        foreach (var (p, q, d) in CornerPairs(points))
            if (!(p.Wall && q.Wall) && Clip(p.Point, Vector2.Normalize(d), halfWidth, halfHeight) is { } stroke)
                lines.Add((p.Wall || q.Wall, random.Next(), stroke));
        return lines.OrderBy(l => l.ToWall).ThenBy(l => l.Order).Take(count).Select(l => l.Stroke).ToList();
    }

    /// <summary>
    /// Every line from edge to edge through two end points or corners (see <see cref="Corners"/>) of two different
    /// objects, walls among them: the line from one wall's corner to another's reaches across the board by a gap
    /// they leave. Lines that run within a tenth of a unit of one already taken at the same turn are left out.
    /// </summary>
    public static List<(Vector2 From, Vector2 To)> AllCorners(LevelData data)
    {
        var (halfWidth, halfHeight) = Board(data);
        var points = Corners(data);
        var lines = new List<(Vector2, Vector2)>();
        var taken = new HashSet<(int, int)>();
        foreach (var (p, _, d) in CornerPairs(points))
        {
            var along = Vector2.Normalize(d);
            if (along.X < 0 || (along.X == 0 && along.Y < 0))
                along = -along;
            // The line's turn to a tenth of a degree and its offset from the board's middle to a tenth of a unit.
            var key = ((int)MathF.Round(MathF.Atan2(along.Y, along.X) * 1800 / MathF.PI), (int)MathF.Round((p.Point.X * -along.Y + p.Point.Y * along.X) * 10));
            if (taken.Add(key) && Clip(p.Point, along, halfWidth, halfHeight) is { } stroke)
                lines.Add(stroke);
        }
        return lines;
    }

    /// <summary>Every two of the points that belong to different objects and lie at least half a unit apart, with the way from the first to the second.</summary>
    private static IEnumerable<((Vector2 Point, int Owner, bool Wall) P, (Vector2 Point, int Owner, bool Wall) Q, Vector2 D)> CornerPairs(
        List<(Vector2 Point, int Owner, bool Wall)> points)
    {
        for (int i = 0; i < points.Count; i++)
            for (int j = i + 1; j < points.Count; j++)
            {
                var (p, q) = (points[i], points[j]);
                var d = q.Point - p.Point;
                if (p.Owner != q.Owner && d.LengthSquared() >= 0.25f)
                    yield return (p, q, d);
            }
    }

    /// <summary>The line of a stroke drawn on from edge to edge of the board; null when it misses the board.</summary>
    public static (Vector2 From, Vector2 To)? EdgeToEdge(LevelData data, (Vector2 From, Vector2 To) stroke)
    {
        var (halfWidth, halfHeight) = Board(data);
        var d = stroke.To - stroke.From;
        return d.LengthSquared() > 0.01f ? Clip(stroke.From, Vector2.Normalize(d), halfWidth, halfHeight) : null;
    }

    /// <summary>
    /// The end points and corners of the level's objects: a rope's or chain's two ends; the two ends of the middle
    /// line of a wall, board, box, log or door and its four corners; the position of any other object; the balls.
    /// Each point names its owner: the obstacle's index, or for a ball minus one less than the ball's.
    /// </summary>
    public static List<(Vector2 Point, int Owner, bool Wall)> Corners(LevelData data)
    {
        var points = data.ballItems.Select((b, i) => (b.startPos, -1 - i, false)).ToList();
        for (int k = 0; k < data.obstacles.Count; k++)
        {
            var o = data.obstacles[k];
            bool wall = o.type == ObstacleType.Wall;
            if (o.type is ObstacleType.Rope or ObstacleType.Chain)
            {
                points.Add((o.pos, k, false));
                points.Add((o.endPos, k, false));
                continue;
            }
            float half = o.type switch
            {
                ObstacleType.Wall or ObstacleType.WoodBoard or ObstacleType.MetalBoard or ObstacleType.FireBoard
                    or ObstacleType.Trapdoor or ObstacleType.SeeSaw => BoardHalfThickness,
                ObstacleType.WoodBox or ObstacleType.StoneBox or ObstacleType.MetalBox or ObstacleType.TreeLog => MathF.Max(1, o.height) / 2,
                _ => -1,
            };
            if (half < 0 || o.length <= 0)
            {
                points.Add((o.pos, k, wall));
                continue;
            }
            var u = Direction(o);
            var n = new Vector2(-u.Y, u.X);
            // A trapdoor spans from its hinge at its position; the others lie about their position.
            var (a, b) = o.type == ObstacleType.Trapdoor ? (o.pos, o.pos + u * o.length) : (o.pos - u * o.length / 2, o.pos + u * o.length / 2);
            foreach (var end in new[] { a, b })
            {
                points.Add((end, k, wall));
                points.Add((end + n * half, k, wall));
                points.Add((end - n * half, k, wall));
            }
        }
        return points;
    }

    /// <summary>Half the width and half the height of the board the first screen shows, less the edge a finger needs.</summary>
    private static (float HalfWidth, float HalfHeight) Board(LevelData data)
    {
        float zoom = data.zoomToFitWidth > 0 ? data.zoomToFitWidth : 40;
        return (zoom / 2 - EdgeInset, zoom / 2 * MainSceneHost.Height / MainSceneHost.Width - EdgeInset);
    }

    /// <summary>The part of the line through <paramref name="point"/> along <paramref name="along"/> inside the board, or null when it misses.</summary>
    private static (Vector2, Vector2)? Clip(Vector2 point, Vector2 along, float halfWidth, float halfHeight)
    {
        float low = float.NegativeInfinity, high = float.PositiveInfinity;
        foreach (var (p, d, half) in new[] { (point.X, along.X, halfWidth), (point.Y, along.Y, halfHeight) })
        {
            if (MathF.Abs(d) < 1e-6f)
            {
                if (MathF.Abs(p) > half)
                    return null;
                continue;
            }
            float t1 = (-half - p) / d, t2 = (half - p) / d;
            low = MathF.Max(low, MathF.Min(t1, t2));
            high = MathF.Min(high, MathF.Max(t1, t2));
        }
        return high - low > 1 ? (point + along * low, point + along * high) : null;
    }

    /// <summary>
    /// Whether the stroke passes near one of the level's objects (its middle line: a rope's or chain's ends, a
    /// board's length along its turn, or its position), so it may cut something.
    /// </summary>
    public static bool Near(LevelData data, (Vector2 From, Vector2 To) stroke) =>
        data.obstacles.Where(o => o.type != ObstacleType.Wall).Any(o =>
        {
            var (a, b) = o.type is ObstacleType.Rope or ObstacleType.Chain
                ? (o.pos, o.endPos)
                : (o.pos - Direction(o) * MathF.Max(0, o.length) / 2, o.pos + Direction(o) * MathF.Max(0, o.length) / 2);
            return Distance(stroke.From, stroke.To, a, b) < NearDistance;
        });

    private static Vector2 Direction(Obstacle o) => new(MathF.Cos(o.rotation * MathF.PI / 180), MathF.Sin(o.rotation * MathF.PI / 180));

    /// <summary>The least distance between two segments.</summary>
    private static float Distance(Vector2 p1, Vector2 p2, Vector2 q1, Vector2 q2)
    {
        static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
        static float ToSegment(Vector2 p, Vector2 a, Vector2 b)
        {
            var ab = b - a;
            float t = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1) : 0;
            return Vector2.Distance(p, a + ab * t);
        }
        var r = p2 - p1;
        var s = q2 - q1;
        float d1 = Cross(r, q1 - p1), d2 = Cross(r, q2 - p1), d3 = Cross(s, p1 - q1), d4 = Cross(s, p2 - q1);
        if (d1 * d2 < 0 && d3 * d4 < 0)
            return 0;
        return MathF.Min(MathF.Min(ToSegment(q1, p1, p2), ToSegment(q2, p1, p2)), MathF.Min(ToSegment(p1, q1, q2), ToSegment(p2, q1, q2)));
    }

    /// <summary>Seeded strokes over the level's objects and balls: seeded with the level id.</summary>
    public static IEnumerable<(Vector2 From, Vector2 To)> OverObjects(LevelData data, int count)
    {
        var random = new Random(data.level_id);
        var objects = data.obstacles.Where(o => o.type != ObstacleType.Wall).ToList();
        var balls = data.ballItems.Select(b => b.startPos).ToList();
        if (objects.Count == 0)
            yield break;
        Vector2 Point()
        {
            int pick = random.Next(objects.Count + balls.Count);
            if (pick >= objects.Count)
                return balls[pick - objects.Count];
            var o = objects[pick];
            float t = random.NextSingle();
            if (o.type is ObstacleType.Rope or ObstacleType.Chain)
                return Vector2.Lerp(o.pos, o.endPos, t);
            float a = o.rotation * MathF.PI / 180;
            return o.pos + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (t - 0.5f) * 0.9f * MathF.Max(0, o.length);
        }
        for (int i = 0; i < count; i++)
        {
            var p = Point();
            if (i % 2 == 0)
            {
                float angle = random.NextSingle() * MathF.PI;
                var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                yield return (p - d * (1 + 9 * random.NextSingle()), p + d * (1 + 9 * random.NextSingle()));
            }
            else
            {
                var q = Point();
                var d = q - p;
                var along = d.LengthSquared() > 0.01f ? Vector2.Normalize(d) : Vector2.UnitX;
                yield return (p - along, q + along);
            }
        }
    }
}
