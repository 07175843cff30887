namespace Pelloro.Content.Tests;

/// <summary>
/// Replays a packaged level's stored solution: the level is opened from the packaged database in a fresh headless
/// game and its stored solution played through the hint.
/// </summary>
public static class ReplayWorker
{
    public const string Verb = "replay";

    public const string Case = "hint";

    public static PlayResult Replay(int id)
    {
        try
        {
            using var game = new HeadlessGame();
            ContentFolder.Install(game, id);
            var row = game.Db.GetLevelSolution(id);
            if (row == null || string.IsNullOrEmpty(row.solution))
                return PlayResult.Failed(id, Case, "no stored solution");
            if (SolutionText.Decode(row.solution) is not { sectionList.Count: > 0 } solution)
                return PlayResult.Failed(id, Case, "the stored solution is unreadable or empty");
            if (!game.Open(id))
                return PlayResult.Failed(id, Case, "not in the packaged content");
            int star3 = game.Manager.levelData!.star3;
            var replay = SolutionDriver.ReplayHint(game);
            string note = replay.Solved
                ? solution.sectionList.Count - 1 + " cuts, star target " + star3
                : "balls ended at " + PlayResult.Readable(replay.BallEnds);
            return new PlayResult(id, Case, replay.Solved, replay.Stars, replay.Cuts, PlayResult.Bits(replay.BallEnds), note);
        }
        catch (Exception e)
        {
            return PlayResult.Failed(id, Case, e.GetType().Name + ": " + e.Message);
        }
    }
}
