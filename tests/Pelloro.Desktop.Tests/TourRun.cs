namespace Pelloro.Desktop.Tests;

/// <summary>A tour's scene run in a virtual X server, and the lines its guide printed.</summary>
internal static class TourRun
{
    /// <summary>The guide's lines (after <see cref="TourGuide.Mark"/>) of a run that must end well and throw nothing.</summary>
    public static string[] Lines(string scene, IEnumerable<string> arguments, string xvfbScreen)
    {
        string xvfbRun = DesktopRun.FindXvfbRun()
            ?? throw new InvalidOperationException("xvfb-run is not installed (bash .ci/run installs it); the test plays in a virtual X server");
        var (exitCode, output, errors) = DesktopRun.Start(arguments, withDisplay: true, underXvfb: xvfbRun, scene: scene, xvfbScreen: xvfbScreen);
        Assert.True(exitCode == 0, $"exit code {exitCode}\n{output}\n{errors}");
        Assert.DoesNotContain("Exception", output + errors);
        return output.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith(TourGuide.Mark, StringComparison.Ordinal))
            .Select(l => l[TourGuide.Mark.Length..]).ToArray();
    }
}
