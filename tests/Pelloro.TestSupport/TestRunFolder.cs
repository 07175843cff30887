using System.Globalization;

namespace Pelloro.TestSupport;

/// <summary>
/// The temporary folder of one test process, which goes with its run. <see cref="TestRunEnd"/> removes it as the
/// test assembly finishes, while the host still runs; a host ended before that (killed, or cut off at its end) leaves
/// it behind, so each folder is named by its process (id and start time) and the next run removes every folder whose
/// process is gone. The folders sit in the temporary folder itself: a parent shared by runs could be removed by one
/// while another makes its folder in it.
/// </summary>
public static class TestRunFolder
{
    /// <summary>The start of every run folder's name.</summary>
    public const string Prefix = "pelloro-test-run-";

    private static readonly Lazy<string> Own = new(() =>
    {
        string temp = Path.GetTempPath();
        RemoveGone(temp);
        return Path.Combine(temp, Prefix + (NameOf(Environment.ProcessId) ?? throw new InvalidOperationException("this process's start is not in /proc")));
    });

    /// <summary>A new folder of the caller's own in this run's folder.</summary>
    public static string NewFolder()
    {
        string path = Path.Combine(Own.Value, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>Removes this run's folder and all in it, when one was made.</summary>
    public static void Remove()
    {
        if (Own.IsValueCreated)
            Delete(Own.Value);
    }

    /// <summary>Removes the run folders in <paramref name="parent"/> whose process no longer runs.</summary>
    public static void RemoveGone(string parent)
    {
        foreach (string folder in Directory.GetDirectories(parent, Prefix + "*"))
        {
            string name = Path.GetFileName(folder)[Prefix.Length..];
            int dash = name.IndexOf('-', StringComparison.Ordinal);
            bool running = dash > 0 && int.TryParse(name[..dash], NumberStyles.None, CultureInfo.InvariantCulture, out int id) && NameOf(id) == name;
            if (!running)
                Delete(folder);
        }
    }

    /// <summary>
    /// The folder name of the running process <paramref name="processId"/>: its id and its start in clock ticks since
    /// boot, which a later process given the same id does not share. Null when no such process runs.
    /// </summary>
    public static string? NameOf(int processId)
    {
        string stat;
        try
        {
            stat = File.ReadAllText($"/proc/{processId}/stat");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        // The command's name is in parentheses and may hold spaces; the start time is the 20th field after it.
        var fields = stat[(stat.LastIndexOf(')') + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return fields.Length > 19 ? processId.ToString(CultureInfo.InvariantCulture) + "-" + fields[19] : null;
    }

    private static void Delete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
            // Another run's sweep removed it first.
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"the test run's folder {folder} could not be removed: {e.Message}");
        }
    }
}
