using System.Numerics;

namespace Pelloro.Content.Tests;

/// <summary>
/// Strokes drawn in free play on a fresh build of a level, as a player tries them: a second of settling first, each
/// stroke a quick drag, then the frames pass until the level is solved, every ball still out of its basket is lost
/// below the level, or the board has fallen quiet (see <see cref="Over"/>), for at most a level's play. A stroke
/// that cut nothing changed nothing, so the next may be drawn on the same board after a frame or two
/// (<see cref="Untouched"/>) instead of a fresh build.
/// </summary>
public static class StrokePlay
{
    public const int WaitFrames = 60;
    public const int DragFrames = 4;

    /// <summary>The longest watch after a stroke: a level's play.</summary>
    public const int PlayFrames = UncutWorker.PlayFrames;

    /// <summary>The longest wait for a stroke's doings to be over before the next: a player waits no longer.</summary>
    public const int SettleFrames = 720;

    /// <summary>The wait before a stroke on a board the stroke before it left untouched.</summary>
    public const int Untouched = 2;

    // Over a second the balls move less than this and every body of the board slower than Calm; one this far
    // below the level is lost.
    private const float StillDistance = 0.01f;
    private const int StillFrames = 60;
    private const float BelowLevel = 5;
    private const float Calm = 0.05f;
    private const float CalmTurn = 3;

    /// <summary>One stroke on the open level; null when it cut nothing, so nothing changed.</summary>
    public static SolutionDriver.Outcome? One(HeadlessGame game, (Vector2 From, Vector2 To) stroke, int wait = WaitFrames)
    {
        game.Step(wait);
        Drag(game, stroke);
        if (game.Manager.sliceNum == 0)
            return null;
        game.StepUntil(Over(game), PlayFrames);
        return SolutionDriver.FreePlayOutcome(game);
    }

    /// <summary>
    /// Strokes in turn on the open level, each after the gap before it (frames after the stroke before; null: once
    /// the doings of the stroke before are over, or after <see cref="SettleFrames"/>), the first after
    /// <paramref name="wait"/>; stops once the level is solved. Null when the first cut nothing, so the board is as it was.
    /// </summary>
    public static SolutionDriver.Outcome? Many(HeadlessGame game, IReadOnlyList<(Vector2 From, Vector2 To)> strokes, IReadOnlyList<int?> gaps, int wait = WaitFrames)
    {
        game.Step(wait);
        Drag(game, strokes[0]);
        if (game.Manager.sliceNum == 0)
            return null;
        for (int i = 1; i < strokes.Count && !SolutionDriver.Solved(game.Manager); i++)
        {
            if (gaps[i - 1] is { } frames)
                game.StepUntil(() => SolutionDriver.Solved(game.Manager), frames);
            else
                game.StepUntil(Over(game), SettleFrames);
            if (!SolutionDriver.Solved(game.Manager))
                Drag(game, strokes[i]);
        }
        game.StepUntil(Over(game), PlayFrames);
        return SolutionDriver.FreePlayOutcome(game);
    }

    /// <summary>
    /// Two strokes on the open level, the second <paramref name="gap"/> frames after the first or, when the gap is
    /// null, once the first's doings are over; null when the first cut nothing, so this is a single stroke.
    /// </summary>
    public static SolutionDriver.Outcome? Two(HeadlessGame game, (Vector2 From, Vector2 To) first, (Vector2 From, Vector2 To) second, int? gap, int wait = WaitFrames) =>
        Many(game, [first, second], [gap], wait);

    // A paused board takes no cut, so a stroke drawn on it would read as one that cuts nothing and the search would
    // go on to call the level unbeaten.
    private static void Drag(HeadlessGame game, (Vector2 From, Vector2 To) stroke)
    {
        if (game.Manager.physicsPaused)
            throw new InvalidOperationException("the level is paused (an ad or a popup is up), so no stroke can cut it");
        game.Drag(stroke.From, stroke.To, DragFrames);
    }

    /// <summary>
    /// Whether the open level's play is over: solved; or each ball out of its basket lost; or each at rest for a
    /// second while nothing else on the board moves either (every body above the level's foot but a rope's slower than
    /// <see cref="Calm"/>, every door turning slower than <see cref="CalmTurn"/> degrees a second, no bomb lit and
    /// nothing burning), so that what comes to pass slowly (a fire, a fuse, a plank sliding off its prop) is watched.
    /// </summary>
    public static Func<bool> Over(HeadlessGame game)
    {
        var manager = game.Manager;
        var balls = manager.ballList.ToList();
        float floor = Floor(manager.levelData!);
        var still = new Queue<Vector3[]>();
        int calm = 0;
        return () =>
        {
            if (SolutionDriver.Solved(manager))
                return true;
            var now = balls.Select(ball => ball ? ball.Transform.Position : new Vector3(float.NaN)).ToArray();
            if (balls.Select((ball, i) => !ball || ball.inBasket || now[i].Y < floor).All(done => done))
                return true;
            calm = IsCalm(manager, floor) ? calm + 1 : 0;
            still.Enqueue(now);
            if (still.Count <= StillFrames)
                return false;
            var then = still.Dequeue();
            return calm > StillFrames
                && balls.Select((ball, i) => !ball || ball.inBasket || now[i].Y < floor || Vector3.Distance(now[i], then[i]) < StillDistance).All(done => done);
        };
    }

    /// <summary>
    /// Whether the open level's board stands still (see <see cref="StillWatch"/>), called once a frame: every ball out
    /// of its basket and every loose body (but a rope's bones) above the level's foot, while the board is calm as
    /// <see cref="Over"/> reads it.
    /// </summary>
    public static Func<bool> Still(HeadlessGame game)
    {
        var manager = game.Manager;
        float floor = Floor(manager.levelData!);
        var watch = new StillWatch();
        return () => watch.Step(() => Watched(manager, floor), IsCalm(manager, floor));
    }

    // Where each ball still in play and each loose body above the foot is.
    private static Vector3[] Watched(GameManager manager, float floor)
    {
        var where = manager.ballList.Where(ball => ball && !ball.inBasket).Select(ball => ball.Transform.Position).ToList();
        if (manager.obstaclesParent is { } obstacles)
        {
            var ropes = obstacles.GetComponentsInChildren<ChainRopeScript>().SelectMany(r => r.GetComponentsInChildren<Rigidbody>()).ToHashSet();
            where.AddRange(obstacles.GetComponentsInChildren<Rigidbody>().Where(b => !b.IsKinematic && !ropes.Contains(b)).Select(b => b.Transform.Position));
            where.AddRange(obstacles.GetComponentsInChildren<Rigidbody2D>().Where(b => !b.IsKinematic).Select(b => b.Transform.Position));
        }
        return [.. where.Where(p => p.Y > floor)];
    }

    /// <summary>Whether a ball of the open level is out of its basket and lost below the level, so it cannot be solved any more.</summary>
    public static bool AnyLost(HeadlessGame game)
    {
        float floor = Floor(game.Manager.levelData!);
        return game.Manager.ballList.Any(ball => ball && !ball.inBasket && ball.Transform.Position.Y < floor);
    }

    private static float Floor(LevelData data) =>
        data.obstacles.Select(o => o.pos.Y).Concat(data.ballItems.Select(b => b.basketPos.Y)).Min() - BelowLevel;

    private static bool IsCalm(GameManager manager, float floor)
    {
        if (manager.obstaclesParent is not { } obstacles)
            return true;
        // A rope's bones and anchors sway long after what hangs on it (which is watched) has come to rest.
        var ropes = obstacles.GetComponentsInChildren<ChainRopeScript>().SelectMany(r => r.GetComponentsInChildren<Rigidbody>()).ToHashSet();
        foreach (var body in obstacles.GetComponentsInChildren<Rigidbody>())
            if (!body.IsKinematic && !ropes.Contains(body) && body.Transform.Position.Y > floor
                && (body.Velocity.Length() > Calm || body.AngularVelocity.Length() > Calm))
                return false;
        foreach (var body in obstacles.GetComponentsInChildren<Rigidbody2D>())
            if (!body.IsKinematic && body.Transform.Position.Y > floor
                && (body.Velocity.Length() > Calm || MathF.Abs(body.AngularVelocity) > CalmTurn))
                return false;
        return !obstacles.GetComponentsInChildren<BombScript>().Any(b => b.aboutToExplode || b.exploding)
            && !obstacles.GetComponentsInChildren<FlamableScript>().Any(f => f.fireState is FireState.burning or FireState.healing or FireState.dissolving);
    }

    /// <summary>How a stroke is written in a note.</summary>
    public static string Text((Vector2 From, Vector2 To) stroke) =>
        FormattableString.Invariant($"({stroke.From.X:0.##},{stroke.From.Y:0.##}) to ({stroke.To.X:0.##},{stroke.To.Y:0.##})");
}
