using System.Globalization;
using System.Text.Json.Nodes;
using Pelloro.TestSupport;

namespace Pelloro.SolutionRecorder;

/// <summary>
/// Records the solutions of the packaged levels by playing them: each level, as its file in content/levels writes
/// it, is put into a headless game, its scripted cuts (content/plays) are made while the game records, and what the
/// game stored is written to content/solutions as the level's packaged solution. The stored solution is then played
/// back through the hint once, so a recording that does not replay to three stars is never written.
/// Levels are named on the command line, or all played levels without a solution file.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length < 1 || args[0] is "-h" or "--help")
        {
            Console.Error.WriteLine("usage: Pelloro.SolutionRecorder <content folder> [level id ...]");
            Console.Error.WriteLine("  records the named levels (default: every level with a play and no solution) and writes content/solutions/<id>.json");
            return 2;
        }
        string content = args[0];
        string solutions = Path.Combine(content, "solutions");
        if (!Directory.Exists(Path.Combine(content, "levels")))
        {
            Console.Error.WriteLine("Pelloro.SolutionRecorder: no levels folder in " + content);
            return 2;
        }
        var ids = new List<int>();
        foreach (var arg in args.Skip(1))
        {
            if (!int.TryParse(arg, NumberStyles.None, CultureInfo.InvariantCulture, out int id))
            {
                Console.Error.WriteLine("Pelloro.SolutionRecorder: not a level id: " + arg);
                return 2;
            }
            ids.Add(id);
        }
        if (ids.Count == 0)
            ids.AddRange(Directory.GetFiles(Path.Combine(content, "levels"), "*.json")
                .Select(file => int.Parse(Path.GetFileNameWithoutExtension(file), CultureInfo.InvariantCulture))
                .Where(id => File.Exists(LevelPlay.File(content, id)) && !File.Exists(Path.Combine(solutions, id + ".json")))
                .Order());
        Log.WriteToConsole = false;
        int failed = 0;
        foreach (int id in ids)
            if (!Record(content, id, solutions))
                failed++;
        return failed == 0 ? 0 : 1;
    }

    private static bool Record(string content, int id, string folder)
    {
        string levelFile = Path.Combine(content, "levels", id + ".json");
        string playFile = LevelPlay.File(content, id);
        if (!File.Exists(levelFile) || !File.Exists(playFile))
        {
            Console.Error.WriteLine("level " + id + ": needs both " + levelFile + " and " + playFile);
            return false;
        }
        var level = JsonNode.Parse(File.ReadAllText(levelFile))!.AsObject();
        var cuts = LevelPlay.Read(playFile);
        using var game = new HeadlessGame();
        var data = RecordJson.FromJson<LevelData>(level["leveldata"]!.ToJsonString())!;
        game.AddLevel(id, data, (int)level["stage_id"]!, (float)level["sort_order"]!);
        // The tutorial levels would start their hint by themselves; the designer has seen it.
        game.Db.UnlockSolution(id);
        if (!game.Open(id))
        {
            Console.Error.WriteLine("level " + id + ": the game did not build it");
            return false;
        }
        var outcome = SolutionDriver.Record(game, cuts);
        if (!outcome.Solved)
        {
            Console.Error.WriteLine("level " + id + ": the scripted play did not solve it; balls ended at " + string.Join(", ", outcome.BallEnds));
            return false;
        }
        var row = game.Db.GetLevelSolution(id);
        var solution = row != null ? SolutionText.Decode(row.solution) : null;
        if (row == null || solution == null)
        {
            Console.Error.WriteLine("level " + id + ": the game stored no readable solution");
            return false;
        }
        if (!game.Open(id))
        {
            Console.Error.WriteLine("level " + id + ": the game did not build it again for the replay");
            return false;
        }
        var replay = SolutionDriver.ReplayHint(game);
        if (!replay.Solved || replay.Stars < 3)
        {
            Console.Error.WriteLine("level " + id + ": the recording replays through the hint to " + (replay.Solved ? replay.Stars + " stars" : "no solve")
                + "; balls ended at " + string.Join(", ", replay.BallEnds));
            return false;
        }
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, id + ".json"), SolutionFile.Write(id, row.last_change, JsonNode.Parse(RecordJson.ToJson(solution))!.AsObject()));
        Console.WriteLine("level " + id + ": " + outcome.Cuts + " cuts, " + solution.sectionList.Count + " sections, "
            + solution.sectionList.Sum(s => s.playbackFrames.Count) + " frames, " + outcome.Stars + " stars");
        return true;
    }
}
