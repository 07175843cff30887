using System.Globalization;

namespace Pelloro.SolutionRecorder;

/// <summary>
/// Records the solutions of the packaged levels by playing them (see <see cref="Recording"/>) and writes each to
/// content/solutions as the level's packaged solution. Levels are named on the command line, or all played levels
/// without a solution file. A level that solves itself with no cut, played as the content checks play it, is named
/// and not recorded. With --check nothing is written: every named level (default: every level with a play)
/// is recorded in memory and compared with its packaged solution, and each that differs is named.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length < 1 || args[0] is "-h" or "--help")
        {
            Console.Error.WriteLine("usage: Pelloro.SolutionRecorder <content folder> [--check] [level id ...]");
            Console.Error.WriteLine("  records the named levels (default: every level with a play and no solution) and writes content/solutions/<id>.json");
            Console.Error.WriteLine("  --check: writes nothing; records the named levels (default: every level with a play) and fails naming each");
            Console.Error.WriteLine("           whose recording differs from its packaged solution");
            return 2;
        }
        string content = args[0];
        if (!Directory.Exists(Path.Combine(content, "levels")))
        {
            Console.Error.WriteLine("Pelloro.SolutionRecorder: no levels folder in " + content);
            return 2;
        }
        bool check = false;
        var ids = new List<int>();
        foreach (var arg in args.Skip(1))
        {
            if (arg == "--check" && !check)
                check = true;
            else if (int.TryParse(arg, NumberStyles.None, CultureInfo.InvariantCulture, out int id))
                ids.Add(id);
            else
            {
                Console.Error.WriteLine("Pelloro.SolutionRecorder: " + (arg == "--check" ? "--check is given twice" : arg + " is not a level id"));
                return 2;
            }
        }
        bool named = ids.Count > 0;
        if (!named)
            ids.AddRange(Directory.GetFiles(Path.Combine(content, "levels"), "*.json")
                .Select(file => int.Parse(Path.GetFileNameWithoutExtension(file), CultureInfo.InvariantCulture))
                .Where(id => File.Exists(Pelloro.TestSupport.LevelPlay.File(content, id)) && (check || !File.Exists(Recording.SolutionPath(content, id))))
                .Order());
        if (ids.Count == 0)
        {
            Console.WriteLine(check ? "Nothing to check: no level has a play." : "Nothing to record: every level with a play has its solution (name levels to record them again).");
            return 0;
        }
        Log.WriteToConsole = false;
        return check ? Check(content, ids) : Write(content, ids);
    }

    private static int Write(string content, List<int> ids)
    {
        int failed = 0;
        foreach (int id in ids)
        {
            if (Recording.SolvesUncut(content, id) is { } uncut)
            {
                Console.Error.WriteLine("level " + id + ": " + uncut);
                failed++;
                continue;
            }
            var recorded = Recording.Record(content, id);
            if (recorded.Text == null)
            {
                Console.Error.WriteLine("level " + id + ": " + recorded.Note);
                failed++;
                continue;
            }
            string path = Recording.SolutionPath(content, id);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            bool same = File.Exists(path) && File.ReadAllText(path) == recorded.Text;
            File.WriteAllText(path, recorded.Text);
            Console.WriteLine("level " + id + ": " + recorded.Note + (same ? " (unchanged)" : ""));
        }
        return failed == 0 ? 0 : 1;
    }

    private static int Check(string content, List<int> ids)
    {
        var differing = new List<int>();
        foreach (int id in ids)
        {
            if (Recording.Difference(content, Recording.Record(content, id)) is { } difference)
            {
                Console.Error.WriteLine("level " + id + ": " + difference);
                differing.Add(id);
            }
        }
        if (differing.Count == 0)
        {
            Console.WriteLine("All " + ids.Count + " levels record their packaged solutions unchanged.");
            return 0;
        }
        Console.Error.WriteLine(differing.Count + " of " + ids.Count + " levels record differently: " + string.Join(' ', differing)
            + " (record them again: dotnet run --project tools/Pelloro.SolutionRecorder -- content " + string.Join(' ', differing) + ")");
        return 1;
    }
}
