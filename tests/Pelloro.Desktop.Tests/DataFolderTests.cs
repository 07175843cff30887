using Microsoft.Data.Sqlite;

namespace Pelloro.Desktop.Tests;

/// <summary>The player's progress lasts from one run of the program to the next on the same data folder.</summary>
public class DataFolderTests
{
    /// <summary>Straight down through the first level's plank, right of the ball, from frame 70 (window pixels, top left); the
    /// ball is in by frame 230 and the next level opens 90 frames later.</summary>
    private const string CutThroughThePlank = "276,335,276,425,70";

    /// <summary>A tap on the main menu's play button (window pixels, top left) at frame 2.</summary>
    private const string TapPlay = "270,470,270,470,2";

    [Fact]
    public void ALevelSolvedInOneRunIsSolvedInTheNext()
    {
        string data = ProgramTests.TempFolder();

        var first = DesktopRun.Start(["--headless", "--frames", "420", "--drag", CutThroughThePlank, "--data", data,
            "--level", GameGlobals.first_level_id.ToString(System.Globalization.CultureInfo.InvariantCulture)], withDisplay: false);
        Assert.True(first.ExitCode == 0, first.Errors);
        Assert.Contains("level completed, STARS: 3", DesktopRun.Log(data));

        var second = DesktopRun.Start(["--headless", "--frames", "20", "--drag", TapPlay, "--data", data], withDisplay: false);
        Assert.True(second.ExitCode == 0, second.Errors);
        string log = DesktopRun.Log(data);
        Assert.DoesNotContain("was not in persistentPath, copy now!", log);
        // The menu's play button opens a level of the kept progress: the solved level was asked for as a deep
        // link, which does not move the place play resumes at.
        Assert.Contains("level id:", log);
        Assert.Equal((1L, 3L), SolvedAndStars(Path.Combine(data, "PlayerDB.db"), GameGlobals.first_level_id));
    }

    [Theory]
    [InlineData("a FIFO")]
    [InlineData("a link to /dev/zero")]
    public void APlayerFileThatIsNoFileIsToldOnceAndTheGameStillPlays(string what)
    {
        string data = ProgramTests.TempFolder();
        string player = Path.Combine(data, "PlayerDB.db");
        if (what == "a FIFO")
        {
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", player);
            mkfifo.WaitForExit();
        }
        else
        {
            File.CreateSymbolicLink(player, "/dev/zero");
        }

        var run = DesktopRun.Start(["--headless", "--frames", "60", "--verbose", "--data", data,
            "--level", GameGlobals.first_level_id.ToString(System.Globalization.CultureInfo.InvariantCulture)], withDisplay: false);

        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.Equal(1, run.Output.Split('\n').Count(l => l.Contains("Popup: Data file blocked", StringComparison.Ordinal)));
        Assert.Contains("Build level completed", run.Output);
        Assert.DoesNotContain("Unhandled exception", run.Output + run.Errors);
    }

    /// <summary>The stored progress of a level in a player file the program left.</summary>
    internal static (long Solved, long Stars) SolvedAndStars(string database, int level_id)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = database, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT solved, stars FROM LevelStats WHERE level_id = $id";
        command.Parameters.AddWithValue("$id", level_id);
        using var reader = command.ExecuteReader();
        Assert.True(reader.Read(), "no stats row for the level");
        return (reader.GetInt64(0), reader.GetInt64(1));
    }
}
