namespace Pelloro.Desktop.Tests;

/// <summary>Escape on the keyboard is each screen's back button; only the window's close button ends the program.</summary>
public class BackKeyTests
{
    [NeedsFact(MachineNeed.VirtualDisplay)]
    public void UnderAnXServerEscapeOnEachScreenDoesWhatItsBackButtonDoesAndTheCloseButtonQuits()
    {
        string xvfbRun = DesktopRun.FindXvfbRun()
            ?? throw new InvalidOperationException("xvfb-run is not installed (bash .ci/run installs it); the key test needs a virtual X server");
        const int Frames = 3000;
        var (exitCode, output, errors) = DesktopRun.Start(["--frames", Frames.ToString(System.Globalization.CultureInfo.InvariantCulture)],
            withDisplay: true, underXvfb: xvfbRun, scene: BackKeyTour.SceneName);

        Assert.True(exitCode == 0, $"exit code {exitCode}\n{output}\n{errors}");
        var lines = output.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith(BackKeyTour.Mark, StringComparison.Ordinal)).Select(l => l[BackKeyTour.Mark.Length..]).ToArray();
        Assert.Equal(
        [
            // On the main menu the back button has nowhere to go: the menu stays, and so does the program.
            "main menu: main menu -> main menu",
            "stage picker: stages -> main menu",
            "insane picker: insane -> main menu",
            "settings: settings -> main menu",
            "credits: credits -> main menu",
            "skins: skins -> main menu",
            // Escape closes the ad as its close button does, and the picker under it stays.
            "rewarded video: ad -> stages",
            "message with Cancel: popup -> main menu",
            // A message with only OK, and the consent question, wait for their answer.
            "message with only OK: popup -> popup",
            "consent question: consent -> consent",
            "level from the main menu: level -> main menu",
            "level from the stage picker: level -> stages",
            "settings over the level: settings -> level",
            "solved level: complete -> stages",
            "level editor menu: editor menu -> main menu",
            "level in the editor: editor -> editor menu",
            BackKeyTour.ClosingLine[BackKeyTour.Mark.Length..],
        ], lines);
        // The close button ends the run before its frames are out, as a quit does.
        var frames = output.Split('\n').Single(l => l.StartsWith("Pelloro: ", StringComparison.Ordinal) && l.Contains(" frames, ", StringComparison.Ordinal));
        int ran = int.Parse(frames["Pelloro: ".Length..frames.IndexOf(' ', "Pelloro: ".Length)], System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(ran, 1, Frames - 1);
    }

    [NeedsTheory(MachineNeed.VirtualDisplay)]
    [InlineData(QuickKeyPicker.PointerSceneName, "main menu")]
    // Escape typed into another window is that window's.
    [InlineData(QuickKeyPicker.ElsewhereSceneName, "stages")]
    public void UnderAnXServerEscapeTappedQuickerThanAFrameOnTheStagePickerStillGoesBack(string scene, string after)
    {
        string xvfbRun = DesktopRun.FindXvfbRun()
            ?? throw new InvalidOperationException("xvfb-run is not installed (bash .ci/run installs it); the key test needs a virtual X server");
        var (exitCode, output, errors) = DesktopRun.Start(["--frames", "600"], withDisplay: true, underXvfb: xvfbRun, scene: scene);

        Assert.True(exitCode == 0, $"exit code {exitCode}\n{output}\n{errors}");
        var lines = output.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith(QuickKeyPicker.AfterPrefix, StringComparison.Ordinal)).ToArray();
        Assert.Equal([QuickKeyPicker.AfterPrefix + after], lines);
    }
}
