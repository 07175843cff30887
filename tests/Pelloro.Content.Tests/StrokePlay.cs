using System.Numerics;

namespace Pelloro.Content.Tests;

/// <summary>
/// Strokes drawn in free play on a fresh build of a level, as a player tries them: a second of settling first, each
/// stroke a quick drag, then the frames pass until the level is solved or every ball still out of its basket is lost
/// below the level or has come to rest. A stroke that cut nothing changed nothing, so the next may be drawn on the
/// same board after a frame or two (<see cref="Untouched"/>) instead of a fresh build.
/// </summary>
public static class StrokePlay
{
    public const int WaitFrames = 60;
    public const int DragFrames = 4;
    public const int PlayFrames = 600;

    /// <summary>The wait before a stroke on a board the stroke before it left untouched.</summary>
    public const int Untouched = 2;

    // A ball that has moved less than this over a second has come to rest; one this far below the level is lost.
    private const float StillDistance = 0.01f;
    private const int StillFrames = 60;
    private const float BelowLevel = 5;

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
    /// Two strokes on the open level, the second <paramref name="gap"/> frames after the first or, when the gap is
    /// null, once the first's doings are over; null when the first cut nothing, so this is a single stroke.
    /// </summary>
    public static SolutionDriver.Outcome? Two(HeadlessGame game, (Vector2 From, Vector2 To) first, (Vector2 From, Vector2 To) second, int? gap, int wait = WaitFrames)
    {
        game.Step(wait);
        Drag(game, first);
        if (game.Manager.sliceNum == 0)
            return null;
        if (gap is { } frames)
            game.Step(frames);
        else
            game.StepUntil(Over(game), PlayFrames);
        if (!SolutionDriver.Solved(game.Manager))
        {
            Drag(game, second);
            game.StepUntil(Over(game), PlayFrames);
        }
        return SolutionDriver.FreePlayOutcome(game);
    }

    // A paused board takes no cut, so a stroke drawn on it would read as one that cuts nothing and the search would
    // go on to call the level unbeaten.
    private static void Drag(HeadlessGame game, (Vector2 From, Vector2 To) stroke)
    {
        if (game.Manager.physicsPaused)
            throw new InvalidOperationException("the level is paused (an ad or a popup is up), so no stroke can cut it");
        game.Drag(stroke.From, stroke.To, DragFrames);
    }

    /// <summary>Whether the open level's play is over: solved, or each ball out of its basket lost or at rest.</summary>
    private static Func<bool> Over(HeadlessGame game)
    {
        var manager = game.Manager;
        var balls = manager.ballList.ToList();
        var data = manager.levelData!;
        float floor = data.obstacles.Select(o => o.pos.Y).Concat(data.ballItems.Select(b => b.basketPos.Y)).Min() - BelowLevel;
        var still = new Queue<Vector3[]>();
        return () =>
        {
            if (SolutionDriver.Solved(manager))
                return true;
            var now = balls.Select(ball => ball ? ball.Transform.Position : new Vector3(float.NaN)).ToArray();
            still.Enqueue(now);
            if (still.Count <= StillFrames)
                return false;
            var then = still.Dequeue();
            return balls.Select((ball, i) => !ball || ball.inBasket || now[i].Y < floor || Vector3.Distance(now[i], then[i]) < StillDistance).All(done => done);
        };
    }

    /// <summary>How a stroke is written in a note.</summary>
    public static string Text((Vector2 From, Vector2 To) stroke) =>
        FormattableString.Invariant($"({stroke.From.X:0.##},{stroke.From.Y:0.##}) to ({stroke.To.X:0.##},{stroke.To.Y:0.##})");
}
