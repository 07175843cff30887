namespace Pelloro.Desktop.Tests;

/// <summary>A cut played in the window that shaves the box of level 1018, where the 2D library's hull used to throw.</summary>
public class SliverCutTests
{
    [NeedsFact(MachineNeed.VirtualDisplay)]
    public void TheCutOffTheBoxOfLevel1018PrintsAndLogsNoException()
    {
        string? xvfbRun = DesktopRun.FindXvfbRun();
        Assert.True(xvfbRun != null, "xvfb-run is not installed (bash .ci/run installs it); the test plays in a virtual X server");
        string data = ProgramTests.TempFolder();

        var (exitCode, output, errors) = DesktopRun.Start(["--level", "1018", "--data", data, "--drag", "268,400,268,465,200", "--frames", "420"],
            withDisplay: true, underXvfb: xvfbRun);

        Assert.True(exitCode == 0, errors);
        string log = DesktopRun.Log(data);
        Assert.Contains("Slice done o1 index:1 o2 index:1", log);
        Assert.DoesNotContain("Exception", output + errors + log);
    }
}
