namespace Pelloro.Desktop.Tests;

/// <summary>A level opened with --level and solved goes on to the next level, as one opened from a picker does.</summary>
public class LevelLinkContinueTests
{
    [Fact]
    public void ALevelOpenedWithTheLevelOptionAndSolvedShowsContinueWhichOpensTheNextLevel()
    {
        // The drag cuts level 1009's rope, as the full-disk run solves it; 1010 follows it in its stage. The run ends
        // as soon as the next level has opened, in under 300 frames: the frames beyond are only its bound.
        string data = ProgramTests.TempFolder();
        var (exitCode, output, errors) = DesktopRun.Start(["--headless", "--frames", "3000", "--level", "1009", "--drag", "276,335,276,425,70"],
            withDisplay: false, scene: LevelLinkContinue.SceneName, environment: new Dictionary<string, string?> { [StartupHook.DataVariable] = data });

        string run = $"exit code {exitCode}\n{output}\n{errors}\nlog:\n{DesktopRun.Log(data)}";
        Assert.True(exitCode == 0, run);
        var lines = output.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith("Pelloro test: ", StringComparison.Ordinal)).ToArray();
        Assert.True(lines.SequenceEqual([LevelLinkContinue.ContinueShown, LevelLinkContinue.OpenedPrefix + "1010"]), run);
    }
}
