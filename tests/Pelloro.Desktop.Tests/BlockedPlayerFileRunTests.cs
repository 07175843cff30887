using System.Buffers.Binary;
using System.Globalization;

namespace Pelloro.Desktop.Tests;

/// <summary>
/// A player file the program cannot open, standing under its name: the program tells it once as a blocked data file
/// that names it, plays on, and reads every row of it again once the blocker is gone.
/// </summary>
public class BlockedPlayerFileRunTests
{
    [Theory]
    [InlineData("a log of a version SQLite does not know", "PlayerDB.db-wal")]
    [InlineData("a link that leads back to itself", "PlayerDB.db")]
    public void TheBlockedFileIsToldOnceByNameAndItsProgressComesBack(string what, string named)
    {
        string data = ProgramTests.TempFolder();
        var install = DesktopRun.Start(["--headless", "--frames", "3", "--data", data], withDisplay: false);
        Assert.True(install.ExitCode == 0, install.Errors);
        string player = Path.Combine(data, "PlayerDB.db");
        NoFilePreferencesTests.SolveInFile(player, GameGlobals.first_level_id);
        string blocked = Path.Combine(data, named);
        if (named == "PlayerDB.db")
        {
            File.Move(player, player + ".away");
            File.CreateSymbolicLink(player, named);
        }
        else
        {
            // A whole header that names version 3007001, and room for a frame after it.
            var log = new byte[32 + 24 + 4096];
            BinaryPrimitives.WriteUInt32BigEndian(log, 0x377F0682);
            BinaryPrimitives.WriteUInt32BigEndian(log.AsSpan(4), 3007001);
            BinaryPrimitives.WriteUInt32BigEndian(log.AsSpan(8), 4096);
            File.WriteAllBytes(blocked, log);
        }
        string[] arguments = ["--headless", "--frames", "60", "--verbose", "--data", data,
            "--level", (GameGlobals.first_level_id + 1).ToString(CultureInfo.InvariantCulture)];

        var run = DesktopRun.Start(arguments, withDisplay: false);

        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.Single(run.Output.Split('\n'), l => l.Contains("Popup: Data file blocked", StringComparison.Ordinal));
        Assert.Contains("Build level completed", run.Output);
        string said = DesktopRun.Log(data);
        Assert.Contains("PlayerDB.db cannot be installed: " + what + " stands at " + blocked, said);
        Assert.DoesNotContain("unknown database PlayerDB", said);
        Assert.DoesNotContain("Unhandled exception", run.Output + run.Errors);

        File.Delete(blocked);
        if (File.Exists(player + ".away"))
            File.Move(player + ".away", player);
        var again = DesktopRun.Start(arguments, withDisplay: false);

        Assert.True(again.ExitCode == 0, again.Errors);
        Assert.DoesNotContain("Popup:", again.Output);
        Assert.Equal((1L, 3L), DataFolderTests.SolvedAndStars(player, GameGlobals.first_level_id));
    }
}
