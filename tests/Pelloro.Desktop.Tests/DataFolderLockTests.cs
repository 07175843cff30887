namespace Pelloro.Desktop.Tests;

/// <summary>One program per data folder: a second start on a folder in use leaves it as it is and says why.</summary>
public class DataFolderLockTests
{
    // Every file of the folder but the lock, which only its holder may open.
    private static Dictionary<string, byte[]> Contents(string folder) =>
        Directory.GetFiles(folder).Where(path => Path.GetFileName(path) != DataFolder.LockFileName)
            .ToDictionary(path => Path.GetFileName(path), File.ReadAllBytes);

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    [Theory]
    [InlineData("held by a running program", Program.DataFolderInUse)]
    [InlineData("left by a program that was killed", 0)]
    [InlineData("something else where the lock file goes", 0)]
    public void ASecondStartOnAFolderInUseSaysSoAndTouchesNothing(string state, int exitCode)
    {
        string data = ProgramTests.TempFolder();
        var first = DesktopRun.Start(["--headless", "--frames", "3", "--data", data], withDisplay: false);
        Assert.True(first.ExitCode == 0, first.Errors);
        // The test holds the folder as the first program would while it runs: the lock is the open file, whoever opened it.
        IDisposable? running = null;
        switch (state)
        {
            case "held by a running program":
                running = DataFolder.Hold(data, out _);
                Assert.NotNull(running);
                break;
            case "something else where the lock file goes":
                File.Delete(Path.Combine(data, DataFolder.LockFileName));
                Directory.CreateDirectory(Path.Combine(data, DataFolder.LockFileName));
                break;
        }
        var before = Contents(data);

        try
        {
            var second = DesktopRun.Start(["--headless", "--frames", "3", "--data", data], withDisplay: false);

            Assert.True(second.ExitCode == exitCode, second.Errors);
            if (exitCode == Program.DataFolderInUse)
            {
                Assert.Equal("", second.Output);
                Assert.Equal($"Pelloro: the data folder {data} is in use by another Pelloro; close that one first, or give this one another --data folder.",
                    Assert.Single(Lines(second.Errors)));
                Assert.Equal(before, Contents(data));
                // Another folder is another player, whatever holds the first.
                var other = DesktopRun.Start(["--headless", "--frames", "3", "--data", ProgramTests.TempFolder()], withDisplay: false);
                Assert.True(other.ExitCode == 0, other.Errors);
            }
            else
            {
                Assert.Contains("Pelloro: 3 frames, ", second.Output);
                Assert.Equal(state == "something else where the lock file goes", second.Errors.Contains("cannot be locked", StringComparison.Ordinal));
                Assert.True(File.Exists(Path.Combine(data, "PlayerDB.db")));
            }
        }
        finally
        {
            running?.Dispose();
        }
        using var after = DataFolder.Hold(data, out _);
        Assert.NotNull(after);
    }

    [Fact]
    public void TheFolderIsFreeAgainOnceItsHolderLetsGo()
    {
        string data = ProgramTests.TempFolder();
        using (var first = DataFolder.Hold(data, out var message))
        {
            Assert.Equal("", message);
            Assert.Null(DataFolder.Hold(data, out message));
            Assert.StartsWith("Pelloro: the data folder ", message, StringComparison.Ordinal);
        }
        using var second = DataFolder.Hold(data, out var free);
        Assert.Equal("", free);
    }
}
