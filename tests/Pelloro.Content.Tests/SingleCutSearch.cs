using System.Numerics;

namespace Pelloro.Content.Tests;

/// <summary>
/// Looks for one straight cut that solves a level alone: a seeded set of cuts over the level's objects (across one
/// object at a random angle, or from one object to another), each drawn in free play on a fresh build of the level
/// after the board has had a second to settle. A job is "level/first cut/count" of the level's set.
/// </summary>
public static class SingleCutSearch
{
    public const string Verb = "singlecut";

    /// <summary>How many cuts the set of each level holds.</summary>
    public const int SetSize = 240;

    /// <summary>How many cuts one job plays.</summary>
    public const int JobSize = 40;

    private const int WaitFrames = 60;
    private const int DragFrames = 4;
    private const int PlayFrames = 600;

    // A ball that has moved less than this over a second has come to rest; one this far below the level is lost.
    private const float StillDistance = 0.01f;
    private const int StillFrames = 60;
    private const float BelowLevel = 5;

    /// <summary>How the note of a job that found no solving cut begins.</summary>
    public const string NoneSolves = "none of ";

    public static string Case(int first) => "cuts from " + first;

    /// <summary>Every job of a level's set.</summary>
    public static IEnumerable<string> Jobs(int id) =>
        Enumerable.Range(0, SetSize / JobSize).Select(i => id + "/" + i * JobSize + "/" + JobSize);

    public static IEnumerable<PlayResult> Run(string job)
    {
        var numbers = ContentWorker.Numbers(job);
        yield return Search(numbers[0], numbers[1], numbers[2]);
    }

    public static PlayResult Search(int id, int first, int count)
    {
        string @case = Case(first);
        try
        {
            // A game of its own: a solve of an earlier job would still show its level-complete screen over this one.
            using var game = new HeadlessGame();
            if (!ContentWorker.OpenToPlay(game, id))
                return PlayResult.Failed(id, @case, "not in the packaged content");
            var cuts = Cuts(game.Manager.levelData!, SetSize).Skip(first).Take(count).ToList();
            int cutting = 0;
            foreach (var (from, to) in cuts)
            {
                if (!game.Open(id))
                    return PlayResult.Failed(id, @case, "not in the packaged content");
                var play = Play(game, from, to);
                if (play is { Solved: true })
                    return new PlayResult(id, @case, true, play.Stars, 1, PlayResult.Bits(play.BallEnds),
                        FormattableString.Invariant($"one cut from ({from.X:0.##},{from.Y:0.##}) to ({to.X:0.##},{to.Y:0.##}) solves it"));
                if (play != null)
                    cutting++;
            }
            return new PlayResult(id, @case, false, 0, 0, "-", NoneSolves + cuts.Count + " cuts solves it (" + cutting + " cut something)");
        }
        catch (Exception e)
        {
            return PlayResult.Failed(id, @case, e.GetType().Name + ": " + e.Message);
        }
    }

    /// <summary>One cut on the open level; null when it cut nothing, so nothing changed.</summary>
    private static SolutionDriver.Outcome? Play(HeadlessGame game, Vector2 from, Vector2 to)
    {
        var manager = game.Manager;
        game.Step(WaitFrames);
        game.Drag(from, to, DragFrames);
        if (manager.sliceNum == 0)
            return null;
        var balls = manager.ballList.ToList();
        var data = manager.levelData!;
        float floor = data.obstacles.Select(o => o.pos.Y).Concat(data.ballItems.Select(b => b.basketPos.Y)).Min() - BelowLevel;
        var still = new Queue<Vector3[]>();
        bool Over()
        {
            if (SolutionDriver.Solved(manager))
                return true;
            var now = balls.Select(ball => ball ? ball.Transform.Position : new Vector3(float.NaN)).ToArray();
            still.Enqueue(now);
            if (still.Count <= StillFrames)
                return false;
            var then = still.Dequeue();
            // Over once every ball still out of its basket is lost below the level or has come to rest.
            return balls.Select((ball, i) => !ball || ball.inBasket || now[i].Y < floor || Vector3.Distance(now[i], then[i]) < StillDistance).All(done => done);
        }
        game.StepUntil(Over, PlayFrames);
        return SolutionDriver.FreePlayOutcome(game);
    }

    /// <summary>The level's set of cuts, the same on every run: seeded with the level id.</summary>
    public static IEnumerable<(Vector2 From, Vector2 To)> Cuts(LevelData data, int count)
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
