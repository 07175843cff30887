using System.Numerics;

namespace Pelloro.TestSupport;

/// <summary>
/// Plays levels headless the way a designer and a player do: records a solution through the game's own
/// recording with scripted cuts, and replays a stored solution through the hint, tracing each cut the hint shows.
/// </summary>
public static class SolutionDriver
{
    /// <summary>Frames a level may take to be solved after its last cut (or a hint after its last section).</summary>
    public const int SolveFrames = 900;

    /// <summary>What a finished play left: whether it solved the level, its stars and where the balls ended.</summary>
    public sealed record Outcome(bool Solved, int Stars, int Cuts, IReadOnlyList<Vector3> BallEnds);

    /// <summary>
    /// Records the open level: the recording rebuilds it, the cuts are made as scripted, and the game stores the
    /// recording when the last ball lands. The outcome's stars are those the cut count earns against the level's
    /// stored star target.
    /// </summary>
    public static Outcome Record(HeadlessGame game, IEnumerable<ScriptedCut> cuts)
    {
        var manager = game.Manager;
        manager.BeginRecordSolution();
        int made = 0;
        foreach (var cut in cuts)
        {
            game.Step(cut.WaitFrames);
            if (!manager.isRecordingSolution)
                break;
            game.Drag(cut.From, cut.To);
            made++;
        }
        bool solved = game.StepUntil(() => !manager.isRecordingSolution, SolveFrames);
        var ends = BallEnds(game);
        // Outside the editor the star target the recording fills in stays in memory: a replay plays the stored record's.
        var row = game.Db.GetLevelForID(manager.level!.id);
        int star3 = row != null ? game.Db.GetLevelDataForLevel(row).star3 : 0;
        return new Outcome(solved, solved ? GameManager.StarsFor(made, star3) : 0, made, ends);
    }

    /// <summary>
    /// Plays the open level as a player does, without recording: the cuts are made as scripted while the board moves
    /// on, each drag lasting <paramref name="dragFrames"/> frames, and the frames pass until every ball is in. The
    /// outcome's stars are those the level-complete screen shows for this solve.
    /// </summary>
    /// <param name="solveFrames">How long the play is watched after its last cut.</param>
    public static Outcome Play(HeadlessGame game, IEnumerable<ScriptedCut> cuts, int dragFrames, int solveFrames = SolveFrames)
    {
        var manager = game.Manager;
        foreach (var cut in cuts)
        {
            game.Step(cut.WaitFrames);
            if (Solved(manager))
                break;
            game.Drag(cut.From, cut.To, dragFrames);
        }
        game.StepUntil(() => Solved(manager), solveFrames);
        return FreePlayOutcome(game);
    }

    /// <summary>Whether every ball of the open level is in and the level counted as solved.</summary>
    public static bool Solved(GameManager manager) => manager.ballsLeft == 0 && manager.solvedFrame >= 0;

    /// <summary>Where a play without recording or hint stands now, with the stars the level-complete screen shows for it.</summary>
    public static Outcome FreePlayOutcome(HeadlessGame game)
    {
        var manager = game.Manager;
        bool solved = Solved(manager);
        var ends = BallEnds(game);
        return new Outcome(solved, solved ? GameManager.StarsFor(manager.sliceNum, manager.levelData?.star3 ?? 1) : 0, manager.sliceNum, ends);
    }

    /// <summary>
    /// Plays the open level's hint to its end: while it waits, the finger traces its line from the first to the
    /// last point. The outcome holds the stars the solve stored.
    /// </summary>
    public static Outcome ReplayHint(HeadlessGame game, bool free = true)
    {
        var manager = game.Manager;
        int level_id = manager.level!.id;
        manager.HintButtonTapped(free);
        if (!manager.isPlayingSolution)
            return new Outcome(false, 0, 0, BallEnds(game));
        int traced = 0;
        for (int guard = 0; guard < 64; guard++)
        {
            if (!game.StepUntil(() => !manager.isPlayingSolution || manager.isShowingSolution || manager.ballsLeft == 0, SolveFrames))
                break;
            if (!manager.isPlayingSolution || !manager.isShowingSolution || manager.dragList is not { Count: > 0 } drag)
                break;
            var from = drag[0].ToVector2();
            var to = drag[^1].ToVector2();
            game.Drag(from, to + (to - from) * 0.05f);
            traced++;
        }
        bool solved = game.StepUntil(() => Solved(manager), SolveFrames);
        var ends = BallEnds(game);
        int stars = game.Db.GetLevelStats(level_id)?.stars ?? 0;
        return new Outcome(solved, solved ? stars : 0, traced, ends);
    }

    /// <summary>Frames a ball takes at most to settle into its basket after it entered.</summary>
    public const int SettleFrames = 80;

    /// <summary>Where each ball of the level ends, in ball order: once every ball that entered its basket has settled there.</summary>
    public static IReadOnlyList<Vector3> BallEnds(HeadlessGame game)
    {
        var manager = game.Manager;
        var balls = manager.ballList.ToList();
        game.StepUntil(() => balls.All(ball => !ball || !ball.inBasket || ball.Transform.LocalPosition == Vector3.Zero), SettleFrames);
        return balls.Select(ball => ball ? ball.Transform.Position : new Vector3(float.NaN)).ToList();
    }
}
