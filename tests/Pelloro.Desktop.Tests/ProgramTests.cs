namespace Pelloro.Desktop.Tests;

public class ProgramTests
{
    [Fact]
    public void WithoutADisplayItSaysSoInOneLineAndFails()
    {
        var (exitCode, output, errors) = DesktopRun.Start([], withDisplay: false);

        Assert.NotEqual(0, exitCode);
        Assert.Equal("", output);
        Assert.Equal("Pelloro: no display (DISPLAY is not set); run it under an X server, or pass --headless.", errors.Trim());
    }

    [Fact]
    public void HeadlessItRunsTheCountedFramesWithoutADisplay()
    {
        var (exitCode, output, errors) = DesktopRun.Start(["--headless", "--frames", "3"], withDisplay: false);

        Assert.True(exitCode == 0, errors);
        Assert.StartsWith("Pelloro: 3 frames, ", output);
    }

    [Theory]
    [InlineData(new[] { "--headless" }, true, null, null)]
    [InlineData(new[] { "--frames", "12", "--screenshot", "a.png" }, false, 12, "a.png")]
    public void OptionsAreRead(string[] args, bool headless, int? frames, string? screenshot)
    {
        Assert.True(DesktopOptions.TryParse(args, out var options, out _));
        Assert.Equal(new DesktopOptions(headless, frames, screenshot, 0), options);
    }

    [Fact]
    public void TestAidsAreRead()
    {
        Assert.True(DesktopOptions.TryParse(["--capture", "c.jpg", "--fixture-objects", "300"], out var options, out _));
        Assert.Equal(new DesktopOptions(false, null, null, 300, "c.jpg"), options);
    }

    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "-2")]
    [InlineData("--screenshot")]
    [InlineData("--fullscreen")]
    public void BadOptionsAreRefused(params string[] args)
    {
        Assert.False(DesktopOptions.TryParse(args, out _, out var error));
        Assert.Contains(args[0], error);
    }
}
