namespace Pelloro.Desktop.Tests;

/// <summary>A level opened with --level and solved goes on to the next level, as one opened from a picker does.</summary>
public class LevelLinkContinueTests
{
    [Fact]
    public void ALevelOpenedWithTheLevelOptionAndSolvedShowsContinueWhichOpensTheNextLevel()
    {
        // The drag cuts level 1009's rope, as the full-disk run solves it; 1010 follows it in its stage.
        var (exitCode, output, errors) = DesktopRun.Start(["--headless", "--frames", "600", "--level", "1009", "--drag", "276,335,276,425,70"],
            withDisplay: false, scene: LevelLinkContinue.SceneName);

        Assert.True(exitCode == 0, $"exit code {exitCode}\n{output}\n{errors}");
        var lines = output.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith("Pelloro test: ", StringComparison.Ordinal)).ToArray();
        Assert.Equal([LevelLinkContinue.ContinueShown, LevelLinkContinue.OpenedPrefix + "1010"], lines);
    }
}
