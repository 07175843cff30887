/*
 * Plays the solved-level tours in the real program and compares the lines they print with the
 * exact expected sequence. Tour starts the run, fails it on a bad exit code or a printed
 * exception, and returns the guide's lines. Order matters as much as content: a level changed too
 * early, behind another screen, puts its line in the wrong place.
 */
namespace Pelloro.Desktop.Tests;

/// <summary>What follows a new player's first solve, every press made by the X server in the window.</summary>
public class SolvedLevelTests
{
    private static string[] Tour(string scene, string? size = null)
    {
        string xvfbRun = DesktopRun.FindXvfbRun()
            ?? throw new InvalidOperationException("xvfb-run is not installed (bash .ci/run installs it); the test plays in a virtual X server");
        var environment = new Dictionary<string, string?> { [SolvedLevelTour.SizeVariable] = size };
        // The tour quits by itself when its steps are done, and the frame count only bounds it.
        // The virtual screen is larger than the 1920x1080 window that one case asks for.
        var (exitCode, output, errors) = DesktopRun.Start(["--frames", "2400"], withDisplay: true, underXvfb: xvfbRun, scene: scene,
            environment: environment, xvfbScreen: "2000x1200x24");
        Assert.True(exitCode == 0, $"exit code {exitCode}\n{output}\n{errors}");
        Assert.DoesNotContain("Exception", output + errors);
        // Other output is dropped and the mark cut off, so "Pelloro test: screen mainView" becomes
        // "screen mainView".
        return output.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith(SolvedLevelTour.Mark, StringComparison.Ordinal))
            .Select(l => l[SolvedLevelTour.Mark.Length..]).ToArray();
    }

    [NeedsFact(MachineNeed.VirtualDisplay)]
    public void EscapeOnTheLevelCompleteScreenThenPlayOpensTheLevelPlayResumesAt()
    {
        // Level 1010 must be held only after the second gameView, not while the main menu is
        // showing.
        Assert.Equal(
        [
            "screen mainView", "screen gameView", "holds level 1009", "level 1009 built", "screen levelCompletedView", "screen mainView",
            "screen gameView", "holds level 1010", "level 1010 built", "done; the preferences name level 1010",
        ], Tour(SolvedLevelTour.EscapeThenPlay));
    }

    [NeedsTheory(MachineNeed.VirtualDisplay)]
    [InlineData(null)]
    [InlineData("1920x1080")]
    public void TheSkinsButtonOfTheLevelCompleteScreenOnlyOpensTheSkinsAndTheirCloseGoesOnToTheNextLevel(string? size)
    {
        Assert.Equal(
        [
            // Nothing behind the skins changes while they are open; their close goes on as Continue does.
            "screen mainView", "screen gameView", "holds level 1009", "level 1009 built", "screen levelCompletedView",
            "screen skins over levelCompletedView", "screen levelCompletedView", "screen gameView", "holds level 1010", "level 1010 built",
            "done; the preferences name level 1010",
        ], Tour(SolvedLevelTour.Skins, size));
    }
}
