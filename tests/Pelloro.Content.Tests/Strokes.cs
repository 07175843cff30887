using System.Numerics;

namespace Pelloro.Content.Tests;

/// <summary>
/// The straight strokes a bold player draws on a level, the same on every run: long strokes across the whole board
/// from edge to edge at many angles and offsets, the lines through the middles of every two of its objects drawn from
/// edge to edge (which cut all that lie in a row), then seeded strokes over the level's objects (across one object
/// at a random angle, or from one object to another).
/// </summary>
public static class Strokes
{
    /// <summary>How many strokes over the level's objects follow the long ones.</summary>
    public const int ObjectStrokes = 240;

    /// <summary>The angles of the long strokes: every 7.5 degrees of a half turn.</summary>
    public const int LongAngles = 24;

    /// <summary>How far apart parallel long strokes lie, in board units.</summary>
    public const float LongSpacing = 1.25f;

    // A stroke passing farther than this from every object's middle line surely cuts nothing.
    private const float NearDistance = 2;

    // A long stroke starts and ends this far inside the board's edge, where the finger still touches the board.
    private const float EdgeInset = 0.3f;

    /// <summary>Every stroke of the level: the long strokes first, then those through two objects, then those over its objects.</summary>
    public static IReadOnlyList<(Vector2 From, Vector2 To)> Of(LevelData data) => [.. Long(data), .. ThroughTwo(data), .. OverObjects(data, ObjectStrokes)];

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
