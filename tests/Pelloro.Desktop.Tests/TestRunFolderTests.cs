using System.Diagnostics;

namespace Pelloro.Desktop.Tests;

/// <summary>A test run's temporary folder outlives a host ended before it could remove it only until the next run starts.</summary>
public class TestRunFolderTests
{
    [Fact]
    public void TheFoldersOfRunsWhoseProcessIsGoneAreRemovedAndThoseOfRunningOnesKept()
    {
        string parent = ProgramTests.TempFolder();
        string running = TestRunFolder.NameOf(Environment.ProcessId)!;
        string gone;
        // A process that ends once its input closes: its name is read while it runs.
        using (var child = Process.Start(new ProcessStartInfo("cat") { RedirectStandardInput = true, UseShellExecute = false })!)
        {
            gone = TestRunFolder.NameOf(child.Id)!;
            Assert.NotNull(gone);
            child.StandardInput.Close();
            child.WaitForExit();
        }
        Assert.Null(TestRunFolder.NameOf(int.Parse(gone.Split('-')[0], System.Globalization.CultureInfo.InvariantCulture)));
        // This process's id with another start is a process that had the id before it.
        string reused = Environment.ProcessId + "-1";
        // Only run folders are looked at: another program's folder beside them stays.
        string[] names = [.. new[] { running, gone, reused, "not-a-run" }.Select(n => TestRunFolder.Prefix + n), "pelloro-something-else"];
        foreach (string name in names)
        {
            Directory.CreateDirectory(Path.Combine(parent, name, "data"));
            File.WriteAllText(Path.Combine(parent, name, "data", "PlayerDB.db"), "");
        }

        TestRunFolder.RemoveGone(parent);

        Assert.Equal(["pelloro-something-else", TestRunFolder.Prefix + running], Directory.GetDirectories(parent).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.True(File.Exists(Path.Combine(parent, TestRunFolder.Prefix + running, "data", "PlayerDB.db")));
    }

    [Fact]
    public void ThisRunsFoldersAreInTheFolderNamedAfterThisProcess()
    {
        string folder = ProgramTests.TempFolder();

        Assert.Equal(Path.Combine(Path.GetTempPath(), TestRunFolder.Prefix + TestRunFolder.NameOf(Environment.ProcessId)), Path.GetDirectoryName(folder));
        Assert.True(Directory.Exists(folder));
    }
}
