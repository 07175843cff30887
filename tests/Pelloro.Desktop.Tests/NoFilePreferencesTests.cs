/*
 * Runs the program twice on one data folder to check how it copes when the preferences path holds
 * a pipe or a link to a device. The first, short run creates the database; a solved level is then
 * written straight into it and the preferences path is replaced. The second run must exit cleanly,
 * and the log, the database and the path are inspected afterwards.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Pelloro.Desktop.Tests;

/// <summary>
/// Something that is no file where the program's preferences must be: the program starts, plays and ends as on a
/// folder in their place, keeps the player's progress, and leaves what stands there as it was.
/// </summary>
public class NoFilePreferencesTests
{
    /// <summary>
    /// `state` is either the pipe case's label or the link's target path; `told` is the wording the
    /// log line must use for it.
    /// </summary>
    [Theory]
    [InlineData("a named pipe", "a named pipe")]
    [InlineData("/dev/zero", "a device")]
    [InlineData("/dev/urandom", "a device")]
    public void TheProgramStartsPlaysAndKeepsTheProgress(string state, string told)
    {
        string data = ProgramTests.TempFolder();
        var install = DesktopRun.Start(["--headless", "--frames", "3", "--data", data], withDisplay: false);
        Assert.True(install.ExitCode == 0, install.Errors);
        SolveInFile(Path.Combine(data, "PlayerDB.db"), GameGlobals.first_level_id);
        string preferences = Path.Combine(data, "preferences.json");
        // The path must be vacant, since neither mkfifo nor the link creation replaces an existing
        // entry.
        File.Delete(preferences);
        if (state == "a named pipe")
        {
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", preferences);
            mkfifo.WaitForExit();
        }
        else
        {
            File.CreateSymbolicLink(preferences, state);
        }

        var run = DesktopRun.Start(["--headless", "--frames", "20", "--data", data,
            "--level", (GameGlobals.first_level_id + 1).ToString(CultureInfo.InvariantCulture)], withDisplay: false);

        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.Contains("Pelloro: 20 frames, ", run.Output);
        Assert.DoesNotContain("Exception", run.Output + run.Errors);
        string log = DesktopRun.Log(data);
        // Exactly one log line may report it, so a repeated warning fails too.
        Assert.Single(log.Split('\n'), l => l.Contains($"Preferences in {preferences} are left as they are: {told} stands where the file preferences.json must be", StringComparison.Ordinal));
        Assert.DoesNotContain("Exception", log);
        Assert.Equal((1L, 3L), DataFolderTests.SolvedAndStars(Path.Combine(data, "PlayerDB.db"), GameGlobals.first_level_id));
        // A pipe is no link and resolves to null; a device link must still name its target, e.g.
        // /dev/zero.
        Assert.Equal(state == "a named pipe" ? null : state, File.ResolveLinkTarget(preferences, returnFinalTarget: false)?.ToString());
    }

    /// <summary>
    /// Needs the LevelStats table to exist already. A row already there for the level keeps its
    /// other columns, such as time_spent.
    /// </summary>
    internal static void SolveInFile(string database, int level_id)
    {
        // Without pooling, disposing the connection closes the file before the program is started
        // on it.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = database, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "INSERT INTO LevelStats (level_id, unlocked, solved, solution_unlocked, p1, p2, p3, time_spent, restarts, solved_times, stars, uploaded) "
            + "VALUES ($id, 1, 1, 0, 0, 0, 0, 12, 0, 1, 3, 1) ON CONFLICT(level_id) DO UPDATE SET unlocked = 1, solved = 1, solved_times = 1, stars = 3";
        command.Parameters.AddWithValue("$id", level_id);
        command.ExecuteNonQuery();
    }
}
