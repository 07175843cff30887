using System.Numerics;

namespace Pelloro.Desktop.Tests;

public class ProgramTests
{
    [Fact]
    public void WithoutADisplayItSaysSoInOneLineAndFails()
    {
        var (exitCode, output, errors) = DesktopRun.Start([], withDisplay: false);

        Assert.Equal(Program.NoDisplay, exitCode);
        Assert.Equal("", output);
        Assert.Equal("Pelloro: no display (DISPLAY is not set); run it under an X server, or pass --headless.", errors.Trim());
    }

    [Fact]
    public void ADisplayWithNoServerBehindItGetsTheSameLineInsteadOfACrash()
    {
        var (exitCode, output, errors) = DesktopRun.Start([], withDisplay: false, display: ":947");

        Assert.Equal(Program.NoDisplay, exitCode);
        Assert.Equal("", output);
        Assert.Equal("Pelloro: no display (no X server answers on DISPLAY=:947); run it under an X server, or pass --headless.", errors.Trim());
    }

    [Fact]
    public void HeadlessItRunsTheCountedFramesWithoutADisplay()
    {
        string data = TempFolder();
        var (exitCode, output, errors) = DesktopRun.Start(["--headless", "--frames", "3", "--data", data], withDisplay: false);

        Assert.True(exitCode == 0, errors);
        Assert.Contains("Pelloro: 3 frames, ", output);
        Assert.True(File.Exists(Path.Combine(data, "PlayerDB.db")), "the databases are installed in the data folder");
    }

    [Fact]
    public void AtQuitThePlayerFilesLogIsFoldedBackAndItsLogFilesAreGone()
    {
        string data = TempFolder();
        var (exitCode, _, errors) = DesktopRun.Start(["--headless", "--frames", "3", "--data", data], withDisplay: false);

        Assert.True(exitCode == 0, errors);
        Assert.True(File.Exists(Path.Combine(data, "PlayerDB.db")));
        Assert.Equal([], Directory.GetFiles(data, "*.db-*").Select(Path.GetFileName));
    }

    [Fact]
    public void ALevelAskedForOpensInsteadOfThePlayersOwn()
    {
        var (exitCode, output, errors) = DesktopRun.Start(["--headless", "--frames", "5", "--level", "1012", "--data", TempFolder()], withDisplay: false);

        Assert.True(exitCode == 0, errors);
        Assert.DoesNotContain("level id:1009", output);
        Assert.Contains("BuildLevel", output);
        Assert.Contains("Build level completed", output);
    }

    private static readonly Dictionary<string, string?> NoBackendKey = new() { ["PELLORO_BACKEND_SECRET"] = null, ["PELLORO_BACKEND_URL"] = null };

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    [Fact]
    public void ALevelNotInTheContentOpensThePlayersOwnAndSaysSoInOneLine()
    {
        var (exitCode, output, errors) = DesktopRun.Start(["--headless", "--frames", "5", "--level", "999999", "--data", TempFolder()], withDisplay: false,
            environment: NoBackendKey);

        Assert.True(exitCode == 0, errors);
        var line = Assert.Single(Lines(errors), l => l.StartsWith("Pelloro: ", StringComparison.Ordinal));
        Assert.Equal("Pelloro: level 999999 is not in the content; level 1009 opens instead; the game plays offline, so it cannot be fetched.", line);
        Assert.Contains("level id:1009", output);
    }

    [Fact]
    public void WithoutABackendKeyItPlaysOfflineSaysSoOnceAndPrintsNoError()
    {
        var (exitCode, output, errors) = DesktopRun.Start(["--headless", "--frames", "30", "--data", TempFolder()], withDisplay: false, environment: NoBackendKey);

        Assert.True(exitCode == 0, errors);
        Assert.DoesNotContain(Lines(errors), l => l.StartsWith("Error:", StringComparison.Ordinal));
        Assert.Single(Lines(output), l => l.Contains("plays offline", StringComparison.Ordinal));
        Assert.DoesNotContain("VXPOSTServer", output + errors);
    }

    [Fact]
    public void AConfiguredBackendThatCannotBeReachedIsReportedAsErrors()
    {
        var backend = new Dictionary<string, string?>
        {
            ["PELLORO_BACKEND_SECRET"] = "0123456789abcdef0123456789abcdef",
            ["PELLORO_BACKEND_URL"] = BackendDouble.RefusedBaseUrl(),
        };
        var (exitCode, output, errors) = DesktopRun.Start(["--headless", "--frames", "30", "--data", TempFolder()], withDisplay: false, environment: backend);

        Assert.True(exitCode == 0, errors);
        Assert.Contains(Lines(errors), l => l.StartsWith("Error: VXPOSTServer->Post: ", StringComparison.Ordinal) && l.Contains("sync_levels.php", StringComparison.Ordinal));
        Assert.DoesNotContain("plays offline", output);
    }

    [Theory]
    [InlineData(true, "--screenshot")]
    [InlineData(false, "--screenshot")]
    [InlineData(false, "--capture")]
    public void APictureOfZeroFramesIsRefusedInOneLine(bool headless, string option)
    {
        string picture = Path.Combine(TempFolder(), "f.png");
        var args = new List<string> { "--frames", "0", option, picture, "--data", TempFolder() };
        if (headless)
            args.Insert(0, "--headless");

        var (exitCode, output, errors) = DesktopRun.Start(args, withDisplay: false);

        Assert.Equal(2, exitCode);
        Assert.Equal("", output);
        Assert.Equal($"Pelloro: {option} pictures the last frame, and --frames 0 runs none; give --frames 1 or more.", errors.Trim());
        Assert.False(File.Exists(picture));
    }

    [Fact]
    public void AnyScenesBuilderRunsInTheSameFrameLoop()
    {
        var output = new StringWriter();
        var console = Console.Out;
        Console.SetOut(output);
        int exitCode;
        try
        {
            exitCode = DesktopApp.Run(new DesktopOptions(true, 3, null), TempFolder(), Fixture.FixtureScene.SceneName, () => Fixture.FixtureScene.Build(4));
        }
        finally
        {
            Console.SetOut(console);
        }

        Assert.Equal(0, exitCode);
        Assert.StartsWith("Pelloro: 3 frames, ", output.ToString());
    }

    [Fact]
    public void HelpPrintsTheOptions()
    {
        var (exitCode, output, _) = DesktopRun.Start(["--help"], withDisplay: false);

        Assert.Equal(0, exitCode);
        foreach (var option in new[] { "--headless", "--frames", "--screenshot", "--capture", "--data", "--level", "--help" })
            Assert.Contains(option, output);
    }

    [Theory]
    [InlineData(new[] { "--headless" }, true, null, null)]
    [InlineData(new[] { "--frames", "12", "--screenshot", "a.png" }, false, 12, "a.png")]
    public void OptionsAreRead(string[] args, bool headless, int? frames, string? screenshot)
    {
        Assert.True(DesktopOptions.TryParse(args, out var options, out _));
        Assert.Equal(new DesktopOptions(headless, frames, screenshot), options);
    }

    [Fact]
    public void DataLevelAndTestAidsAreRead()
    {
        Assert.True(DesktopOptions.TryParse(["--capture", "c.jpg", "--data", "d", "--level", "1012", "--drag", "10,20,30.5,40,7"], out var options, out _));
        Assert.Equal(new DesktopOptions(false, null, null, "c.jpg", "d", 1012, false, new ScriptedDrag(new Vector2(10, 20), new Vector2(30.5f, 40), 7)), options);
    }

    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "-2")]
    [InlineData("--screenshot")]
    [InlineData("--fullscreen")]
    [InlineData("--level", "abc")]
    [InlineData("--level", "0")]
    [InlineData("--data")]
    [InlineData("--drag", "1,2,3")]
    public void BadOptionsAreRefusedByName(params string[] args)
    {
        Assert.False(DesktopOptions.TryParse(args, out _, out var error));
        Assert.Contains("\"" + args[0] + "\"", error);
        Assert.StartsWith("Pelloro: ", error);
    }

    [Theory]
    [InlineData("--screenshot", true, "missing")]
    [InlineData("--screenshot", false, "missing")]
    [InlineData("--screenshot", true, "folder")]
    [InlineData("--capture", false, "missing")]
    [InlineData("--capture", false, "folder")]
    public void AnOutputThatCannotBeWrittenIsRefusedInOneLine(string option, bool headless, string what)
    {
        string folder = TempFolder();
        string target = what == "folder" ? folder : Path.Combine(folder, "no such folder", "out.png");
        var args = new List<string> { option, target, "--data", TempFolder() };
        if (headless)
            args.Insert(0, "--headless");

        var (exitCode, output, errors) = DesktopRun.Start(args, withDisplay: false);

        Assert.NotEqual(0, exitCode);
        Assert.Equal("", output);
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("Pelloro: " + option + " ", line);
    }

    [Fact]
    public void CaptureNeedsAWindow()
    {
        string folder = TempFolder();
        var (exitCode, _, errors) = DesktopRun.Start(["--headless", "--capture", Path.Combine(folder, "c.jpg")], withDisplay: false);

        Assert.NotEqual(0, exitCode);
        Assert.Equal("Pelloro: --capture needs a window (the capture reads the drawn frame); leave out --headless.", errors.Trim());
    }

    [Fact]
    public void TheDataFolderIsTheUsersUnlessNamed()
    {
        string xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME") ?? "";
        string expected = Path.IsPathRooted(xdg) ? Path.Combine(xdg, "pelloro")
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "pelloro");
        Assert.Equal(expected, DataFolder.Default());

        string named = Path.Combine(TempFolder(), "a", "b");
        Assert.Equal(named, DataFolder.Prepare(named, out _));
        Assert.True(Directory.Exists(named));

        string file = Path.Combine(TempFolder(), "file");
        File.WriteAllText(file, "");
        Assert.Null(DataFolder.Prepare(file, out var error));
        Assert.StartsWith("Pelloro: ", error);
    }

    internal static string TempFolder()
    {
        string path = Path.Combine(Path.GetTempPath(), "pelloro-desktop-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return path;
    }
}
