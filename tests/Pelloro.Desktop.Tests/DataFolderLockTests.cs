namespace Pelloro.Desktop.Tests;

/// <summary>
/// One program per data folder: a second start on a folder in use, or on one whose lock cannot be taken at all, leaves it as
/// it is and says why.
/// </summary>
public class DataFolderLockTests
{
    // Every file of the folder but the lock, which only its holder may open.
    private static Dictionary<string, byte[]> Contents(string folder) =>
        Directory.GetFiles(folder).Where(path => Path.GetFileName(path) != DataFolder.LockFileName)
            .ToDictionary(path => Path.GetFileName(path), File.ReadAllBytes);

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    // A lock file that cannot be written: made immutable where the system lets this user do it, else read-only.
    private static Action MakeUnwritable(string path)
    {
        if (Chattr("+i", path))
            return () => Chattr("-i", path);
        File.SetAttributes(path, FileAttributes.ReadOnly);
        return () => File.SetAttributes(path, FileAttributes.Normal);
    }

    private static bool Chattr(string change, string path)
    {
        var info = new System.Diagnostics.ProcessStartInfo("chattr") { UseShellExecute = false, RedirectStandardError = true };
        info.ArgumentList.Add(change);
        info.ArgumentList.Add(path);
        try
        {
            using var chattr = System.Diagnostics.Process.Start(info)!;
            chattr.WaitForExit();
            return chattr.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    [Theory]
    [InlineData("held by a running program", Program.DataFolderInUse)]
    [InlineData("left by a program that was killed", 0)]
    [InlineData("an unwritable lock file held by a running program", Program.DataFolderInUse)]
    [InlineData("an unwritable lock file left by a program that was killed", 0)]
    [InlineData("a folder where the lock file goes", Program.DataFolderNotLockable)]
    public void ASecondStartOnAFolderItCannotHoldSaysSoAndTouchesNothing(string state, int exitCode)
    {
        string data = ProgramTests.TempFolder();
        string lockFile = Path.Combine(data, DataFolder.LockFileName);
        var first = DesktopRun.Start(["--headless", "--frames", "3", "--data", data], withDisplay: false);
        Assert.True(first.ExitCode == 0, first.Errors);
        Action? restore = null;
        if (state.StartsWith("an unwritable lock file", StringComparison.Ordinal))
            restore = MakeUnwritable(lockFile);
        // The test holds the folder as the first program would while it runs: the lock is the open file, whoever opened it.
        IDisposable? running = null;
        if (state.EndsWith("held by a running program", StringComparison.Ordinal))
            Assert.NotNull(running = DataFolder.Hold(data, out _, out _));
        if (state == "a folder where the lock file goes")
        {
            File.Delete(lockFile);
            Directory.CreateDirectory(lockFile);
        }
        var before = Contents(data);

        try
        {
            var second = DesktopRun.Start(["--headless", "--frames", "3", "--data", data], withDisplay: false);

            Assert.True(second.ExitCode == exitCode, second.Errors);
            if (exitCode != 0)
            {
                Assert.Equal("", second.Output);
                Assert.Equal(exitCode == Program.DataFolderInUse
                        ? $"Pelloro: the data folder {data} is in use by another Pelloro; close that one first, or give this one another --data folder."
                        : $"Pelloro: the lock file {lockFile} cannot be taken (a folder stands there), so a second Pelloro on the folder would not be stopped; move it away or give another --data folder.",
                    Assert.Single(Lines(second.Errors)));
                Assert.Equal(before, Contents(data));
                // Another folder is another player, whatever holds the first.
                var other = DesktopRun.Start(["--headless", "--frames", "3", "--data", ProgramTests.TempFolder()], withDisplay: false);
                Assert.True(other.ExitCode == 0, other.Errors);
            }
            else
            {
                Assert.Contains("Pelloro: 3 frames, ", second.Output);
                Assert.DoesNotContain(DataFolder.LockFileName, second.Errors, StringComparison.Ordinal);
                Assert.True(File.Exists(Path.Combine(data, "PlayerDB.db")));
            }
            // The folder, once its holder lets go, is held by the next start, and while held by it by no one else.
            running?.Dispose();
            running = null;
            if (exitCode != Program.DataFolderNotLockable)
            {
                using var after = DataFolder.Hold(data, out var free, out _);
                Assert.True(after != null, free);
                Assert.Null(DataFolder.Hold(data, out _, out var inUse));
                Assert.True(inUse);
            }
        }
        finally
        {
            running?.Dispose();
            restore?.Invoke();
        }
    }

    [Fact]
    public void TheFolderIsFreeAgainOnceItsHolderLetsGo()
    {
        string data = ProgramTests.TempFolder();
        using (var first = DataFolder.Hold(data, out var message, out _))
        {
            Assert.Equal("", message);
            Assert.Null(DataFolder.Hold(data, out message, out _));
            Assert.StartsWith("Pelloro: the data folder ", message, StringComparison.Ordinal);
        }
        using var second = DataFolder.Hold(data, out var free, out _);
        Assert.Equal("", free);
    }
}
