namespace Pelloro.Desktop.Tests;

/// <summary>The skip, the logo words and the skins roulette as a player met them, every press made by the X server.</summary>
public class PlayerTourTests
{
    private static (string[] Lines, string Output) Tour(string scene)
    {
        string xvfbRun = DesktopRun.FindXvfbRun()
            ?? throw new InvalidOperationException("xvfb-run is not installed (bash .ci/run installs it); the test plays in a virtual X server");
        var (exitCode, output, errors) = DesktopRun.Start(["--frames", "4000"], withDisplay: true, underXvfb: xvfbRun, scene: scene,
            xvfbScreen: "2000x1200x24");
        Assert.True(exitCode == 0, $"exit code {exitCode}\n{output}\n{errors}");
        Assert.DoesNotContain("Exception", output + errors);
        var lines = output.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith(PlayerTour.Mark, StringComparison.Ordinal))
            .Select(l => l[PlayerTour.Mark.Length..]).ToArray();
        return (lines, output);
    }

    [NeedsFact(MachineNeed.VirtualDisplay)]
    public void ASkippedLevelsNextOffersNoSkipBeforeItsOwnThirdRestart()
    {
        var (lines, _) = Tour(PlayerTour.SkipChain);
        Assert.Equal(
        [
            "level 1009 restart 1: skip offered: no", "level 1009 restart 2: skip offered: no", "level 1009 restart 3: skip offered: yes",
            // The skip closes the level it skips and starts the next: the log has no "not started?!?" nor "already started?!?".
            "level 1010 opens; skip offered: no",
            "level 1010 restart 1: skip offered: no", "level 1010 restart 2: skip offered: no", "level 1010 restart 3: skip offered: yes",
            "level 1011 opens; skip offered: no",
            // Each skip opens one level: the skipped ones stay open and unsolved, the one after the last stays locked.
            "level 1009: open yes, solved no", "level 1010: open yes, solved no", "level 1011: open yes, solved no", "level 1012: open no, solved no",
            "done",
        ], lines);
    }

    [NeedsTheory(MachineNeed.VirtualDisplay)]
    [InlineData(PlayerTour.SettingsClosedByEscape)]
    [InlineData(PlayerTour.SettingsClosedByX)]
    public void SettingsOpenedOverTheFallingWordsLetThemLandOnceClosed(string scene)
    {
        var (lines, _) = Tour(scene);
        int open = Array.IndexOf(lines, "settings open while the words fall: yes");
        Assert.True(open > 0, string.Join('\n', lines));
        // What the settings paused as they opened is resumed as they close, and the words land.
        Assert.Equal(["log: Pause Physics", lines[open], "log: Resume Physics"], lines[(open - 1)..(open + 2)]);
        Assert.Matches("^words at rest: yes .*; physics paused: no$", lines[open + 2]);
        Assert.Equal("done", lines[open + 3]);
        Assert.Equal(open + 4, lines.Length);
    }

    [NeedsFact(MachineNeed.VirtualDisplay)]
    public void AWindowDraggedToNewShapesKeepsTheWordsAtRest()
    {
        var (lines, _) = Tour(PlayerTour.Resized);
        Assert.Equal(4, lines.Length);
        Assert.Equal("words at rest before: yes", lines[0]);
        Assert.StartsWith("while and after the drag the words stayed at rest: yes", lines[1]);
        Assert.Equal(["words at rest after: yes", "done"], lines[2..]);
    }

    [NeedsFact(MachineNeed.VirtualDisplay)]
    public void TheLevelCompleteSkinsButtonWearsALookChosenWhileItWasHiddenAndEscapeDuringItsRouletteDoesNothing()
    {
        var (lines, _) = Tour(PlayerTour.Roulette);
        Assert.Equal(
        [
            "first level-complete screen: the skins button shows the plain ball: yes",
            "the offer reads \"You have received a free skin!\"",
            // Escape on the first level-complete screen goes on to the next level, which PLAY then opens.
            "holds level 1010",
            "next level-complete screen: the balls wear the won skin: yes; the skins button shows it: yes",
            // No level is built behind the skins while they spin, nor after: the solved one's screen stays under them.
            "Escape while it spins; spinning: yes",
            "after the roulette: skins up yes, level complete yes",
            "done",
        ], lines);
    }
}
