using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Pelloro.TestSupport;

namespace Pelloro.SolutionRecorder;

/// <summary>
/// Records the solutions of the packaged levels by playing them: each level's scripted cuts are made in the
/// headless game while it records, and what the game stored is written to content/solutions as the level's
/// packaged solution. Levels are named on the command line, or all scripted levels without a solution file.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length < 1 || args[0] is "-h" or "--help")
        {
            Console.Error.WriteLine("usage: Pelloro.SolutionRecorder <content folder> [level id ...]");
            Console.Error.WriteLine("  records the named levels (default: every scripted level without a solution) and writes content/solutions/<id>.json");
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
            ids.AddRange(LevelScripts.Cuts.Keys.Where(id => !File.Exists(Path.Combine(solutions, id + ".json"))).Order());
        Log.WriteToConsole = false;
        int failed = 0;
        foreach (int id in ids)
        {
            if (!LevelScripts.Cuts.TryGetValue(id, out var cuts))
            {
                Console.Error.WriteLine("level " + id + ": no scripted play");
                failed++;
                continue;
            }
            if (Record(id, cuts, solutions))
                continue;
            failed++;
        }
        return failed == 0 ? 0 : 1;
    }

    private static bool Record(int id, IReadOnlyList<ScriptedCut> cuts, string folder)
    {
        using var game = new HeadlessGame();
        if (!game.Open(id))
        {
            Console.Error.WriteLine("level " + id + ": not in the packaged content");
            return false;
        }
        var outcome = SolutionDriver.Record(game, cuts);
        if (!outcome.Solved)
        {
            Console.Error.WriteLine("level " + id + ": the scripted play did not solve it");
            return false;
        }
        var row = game.Db.GetLevelSolution(id);
        var solution = row != null ? SolutionText.Decode(row.solution) : null;
        if (row == null || solution == null)
        {
            Console.Error.WriteLine("level " + id + ": the game stored no readable solution");
            return false;
        }
        var file = new JsonObject
        {
            ["level_id"] = id,
            ["last_change"] = row.last_change,
            ["solution"] = JsonNode.Parse(RecordJson.ToJson(solution)),
        };
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, id + ".json"), file.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
        Console.WriteLine("level " + id + ": " + outcome.Cuts + " cuts, " + solution.sectionList.Count + " sections, "
            + solution.sectionList.Sum(s => s.playbackFrames.Count) + " frames, " + outcome.Stars + " stars");
        return true;
    }
}
