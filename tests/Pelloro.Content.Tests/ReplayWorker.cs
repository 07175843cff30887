using System.Globalization;

namespace Pelloro.Content.Tests;

/// <summary>
/// The replay worker: the game keeps one host and static singletons per process, so the packaged levels are replayed
/// in several processes at once, each running this with a batch of level ids. Each level is opened from the packaged
/// database in a fresh headless game and its stored solution played through the hint; one line per level tells how
/// it ended.
/// </summary>
public static class ReplayWorker
{
    public const string Verb = "replay";

    public static int Main(string[] args)
    {
        if (args.Length < 1 || args[0] != Verb)
        {
            Console.Error.WriteLine("usage: Pelloro.Content.Tests " + Verb + " <level id> ...");
            return 2;
        }
        Log.WriteToConsole = false;
        foreach (var arg in args.Skip(1))
            Console.WriteLine(Replay(int.Parse(arg, CultureInfo.InvariantCulture)).ToLine());
        return 0;
    }

    public static ReplayResult Replay(int id)
    {
        try
        {
            using var game = new HeadlessGame();
            var row = game.Db.GetLevelSolution(id);
            if (row == null || string.IsNullOrEmpty(row.solution))
                return new ReplayResult(id, false, 0, 0, "no stored solution");
            if (SolutionText.Decode(row.solution) is not { sectionList.Count: > 0 } solution)
                return new ReplayResult(id, false, 0, 0, "the stored solution is unreadable or empty");
            if (!game.Open(id))
                return new ReplayResult(id, false, 0, 0, "not in the packaged content");
            int star3 = game.Manager.levelData!.star3;
            var replay = SolutionDriver.ReplayHint(game);
            string note = replay.Solved
                ? solution.sectionList.Count - 1 + " cuts, star target " + star3
                : "balls ended at " + string.Join(" ", replay.BallEnds.Select(p => FormattableString.Invariant($"({p.X:0.#},{p.Y:0.#})")));
            return new ReplayResult(id, replay.Solved, replay.Stars, replay.Cuts, note);
        }
        catch (Exception e)
        {
            return new ReplayResult(id, false, 0, 0, e.GetType().Name + ": " + e.Message.ReplaceLineEndings(" "));
        }
    }
}
