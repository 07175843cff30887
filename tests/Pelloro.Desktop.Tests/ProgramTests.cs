/*
 * Starts the desktop program through DesktopRun.Start with chosen arguments, display, environment
 * and data folder, then checks its exit code, its output and error streams, and the log or files
 * it leaves behind. Command-line parsing, the data folder's choice and the frame loop are also
 * called directly, without a started program. Messages are mostly compared whole, so a change of
 * wording in the program has to be repeated here. A test that reads the log names its own data
 * folder, because the log is found through it. QuittingScene, at the end, is a scene one of these
 * tests asks for by name.
 */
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
        // The display named here has no server, so the message must quote it; with no display
        // named, the test above expects "DISPLAY is not set" under the same exit code.
        var (exitCode, output, errors) = DesktopRun.Start([], withDisplay: false, display: ":947");

        Assert.Equal(Program.NoDisplay, exitCode);
        Assert.Equal("", output);
        Assert.Equal("Pelloro: no display (no X server answers on DISPLAY=:947); run it under an X server, or pass --headless.", errors.Trim());
    }

    /// <summary>
    /// The run is allowed 100 frames but the scene asks to quit on frame 5, so the summary must say
    /// 5: the quitting frame is finished and counted, and no sixth one runs. Exit code 0 shows that
    /// quitting this way is a normal end.
    /// </summary>
    [Fact]
    public void AQuitTheGameAsksForEndsTheRunAfterThatFrame()
    {
        var (exitCode, output, errors) = DesktopRun.Start(["--headless", "--frames", "100"], withDisplay: false, scene: QuittingScene.SceneName);

        Assert.True(exitCode == 0, errors);
        Assert.Contains($"Pelloro: {QuittingScene.QuitFrame} frames, ", output);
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
        // The pattern matches names such as PlayerDB.db-wal but not PlayerDB.db itself. Comparing
        // the names with an empty list, rather than counting them, makes a failure show which
        // files were left.
        Assert.Equal([], Directory.GetFiles(data, "*.db-*").Select(Path.GetFileName));
    }

    [Fact]
    public void ALevelAskedForOpensInsteadOfThePlayersOwn()
    {
        string data = TempFolder();
        var (exitCode, _, errors) = DesktopRun.Start(["--headless", "--frames", "5", "--level", "1012", "--data", data], withDisplay: false);

        Assert.True(exitCode == 0, errors);
        string log = DesktopRun.Log(data);
        // A fresh data folder opens level 1009 by itself, as the test of a level not in the
        // content shows, so a log without that id means the player's own level was not opened
        // first.
        Assert.DoesNotContain("level id:1009", log);
        Assert.Contains("BuildLevel", log);
        Assert.Contains("Build level completed", log);
    }

    /// <summary>
    /// Given to runs that are expected to play offline. Tests that count lines or compare whole
    /// streams depend on it, since a configured backend that fails adds error lines and takes the
    /// offline line away.
    /// </summary>
    private static readonly Dictionary<string, string?> NoBackendKey = new() { ["PELLORO_BACKEND_SECRET"] = null, ["PELLORO_BACKEND_URL"] = null };

    /// <summary>
    /// Trimming works together with the removal of empty entries, so lines of nothing but white
    /// space go too and a carriage return is cut off: "a\r\n \r\n b" gives "a" and "b".
    /// </summary>
    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    [Fact]
    public void ALevelNotInTheContentOpensThePlayersOwnAndSaysSoInOneLine()
    {
        string data = TempFolder();
        var (exitCode, _, errors) = DesktopRun.Start(["--headless", "--frames", "5", "--level", "999999", "--data", data], withDisplay: false,
            environment: NoBackendKey);

        // A well-formed id that is missing from the content is no failure: the run goes on with
        // another level and ends with 0, whereas a malformed id such as "abc" ends it with 2.
        Assert.True(exitCode == 0, errors);
        // Only lines with the program's own prefix are counted, so other text on the error stream
        // does not fail the test, but a second such line does.
        var line = Assert.Single(Lines(errors), l => l.StartsWith("Pelloro: ", StringComparison.Ordinal));
        Assert.Equal("Pelloro: level 999999 is not in the content; level 1009 opens instead; the game plays offline, so it cannot be fetched.", line);
        Assert.Contains("level id:1009", DesktopRun.Log(data));
    }

    [Fact]
    public void WithoutABackendKeyItPlaysOfflineSaysSoOnceAndPrintsNoError()
    {
        var (exitCode, output, errors) = DesktopRun.Start(["--headless", "--frames", "30", "--data", TempFolder()], withDisplay: false, environment: NoBackendKey);

        Assert.True(exitCode == 0, errors);
        Assert.DoesNotContain(Lines(errors), l => l.StartsWith("Error:", StringComparison.Ordinal));
        Assert.Single(Lines(output), l => l.Contains("plays offline", StringComparison.Ordinal));
        // VXPOSTServer begins the error text of a failed post, as the test with an unreachable
        // backend expects. Its absence from both streams shows that no such failure was reported
        // while offline.
        Assert.DoesNotContain("VXPOSTServer", output + errors);
    }

    /// <summary>
    /// Compared as a whole line in the headless, windowed and logged cases, so it must match the
    /// program's text to the letter.
    /// </summary>
    private const string OfflineLine =
        "Pelloro plays offline: no backend key is set (setting backend.secret or PELLORO_BACKEND_SECRET); nothing is sent to the backend";

    [Fact]
    public void AHealthyOfflineStartPrintsTheOfflineLineAndItsFramesAndLogsTheRestToItsFile()
    {
        string data = TempFolder();
        var (exitCode, output, errors) = DesktopRun.Start(["--headless", "--frames", "30", "--data", data], withDisplay: false, environment: NoBackendKey);

        Assert.True(exitCode == 0, errors);
        Assert.Equal("", errors);
        var lines = Lines(output);
        Assert.True(lines.Length == 2, output);
        Assert.Equal(OfflineLine, lines[0]);
        Assert.Matches(@"^Pelloro: 30 frames, \d+\.\d{3} ms per frame$", lines[1]);
        // The log starts each line with a time, which has to be stripped before a whole line can
        // be compared. "Sync all data" is found here although the output held just two lines,
        // which shows that it went to the file alone.
        var logged = LoggedTexts(DesktopRun.Log(data));
        Assert.Contains(OfflineLine, logged);
        Assert.Contains("Sync all data", logged);
    }

    [NeedsFact(MachineNeed.VirtualDisplay)]
    public void InAWindowAHealthyOfflineStartPrintsTheSameTwoLinesAndAtMostTheOneOfAMissingSoundDevice()
    {
        string xvfbRun = DesktopRun.FindXvfbRun()
            ?? throw new InvalidOperationException("xvfb-run is not installed (bash .ci/run installs it); the window test needs a virtual X server");
        var (exitCode, output, errors) = DesktopRun.Start(["--frames", "10", "--data", TempFolder()], withDisplay: true, underXvfb: xvfbRun,
            environment: NoBackendKey);

        Assert.True(exitCode == 0, errors);
        var lines = Lines(output);
        Assert.True(lines.Length == 2, output);
        Assert.Equal(OfflineLine, lines[0]);
        // With a window the summary has a second figure, for drawing and showing, which the
        // headless pattern does not allow; the two patterns are therefore not interchangeable.
        Assert.Matches(@"^Pelloro: 10 frames, \d+\.\d{3} ms per frame \(drawing and showing \d+\.\d{3} ms\)$", lines[1]);
        // A machine without a sound card (a test machine) plays silent, and says so once.
        Assert.All(Lines(errors), l => Assert.Equal("Warning: no sound device could be opened; the game plays without sound", l));
    }

    [Fact]
    public void VerboseShowsTheLogFilesLinesAndTheRunBeforeIsKeptBesideIt()
    {
        // Both runs share this folder, since the second one must find the first one's log there to
        // keep it.
        string data = TempFolder();
        var quiet = DesktopRun.Start(["--headless", "--frames", "3", "--data", data], withDisplay: false, environment: NoBackendKey);
        Assert.True(quiet.ExitCode == 0, quiet.Errors);
        // Has to be read before the second run, which writes a new log in its place and moves this
        // text to PreviousLogName.
        string first = DesktopRun.Log(data);

        var (exitCode, output, errors) = DesktopRun.Start(["--headless", "--frames", "3", "--data", data, "--verbose"], withDisplay: false, environment: NoBackendKey);

        Assert.True(exitCode == 0, errors);
        Assert.Equal("", errors);
        Assert.Equal(first, File.ReadAllText(Path.Combine(data, DesktopApp.PreviousLogName)));
        // The frame summary is printed but not logged, so it is left out; what remains must equal
        // the log in content, number and order.
        var printed = Lines(output).Where(l => !l.StartsWith("Pelloro: 3 frames, ", StringComparison.Ordinal));
        Assert.Equal(LoggedTexts(DesktopRun.Log(data)), printed);
    }

    [Fact]
    public void PlayOnAFreshStartOpensTheTutorialLevelOnceAndItsFreeHintRebuildsItOnce()
    {
        string data = TempFolder();
        // The drag starts and ends at the same point, (270, 470), on frame 2, so it acts as a
        // click in place, here on PLAY. The remaining frames leave time for the level to open and
        // the hint to rebuild it.
        var (exitCode, output, errors) = DesktopRun.Start(["--headless", "--frames", "40", "--drag", "270,470,270,470,2", "--data", data],
            withDisplay: false, environment: NoBackendKey);

        Assert.True(exitCode == 0, errors);
        Assert.Equal("", errors);
        Assert.Equal(2, Lines(output).Length);
        var logged = LoggedTexts(DesktopRun.Log(data));
        // The tutorial level plays its hint free, unasked: the hint rebuilds the level, which starts once.
        Assert.Equal(["BuildLevel", "Hint button tapped", "BuildLevel", "log event: LevelStart 00001"],
            logged.Where(l => l is "BuildLevel" or "Hint button tapped" or "level already started?!?" || l.StartsWith("log event: LevelStart", StringComparison.Ordinal)));
    }

    /// <summary>The log file's lines without the time each starts with.</summary>
    private static string[] LoggedTexts(string log) =>
        Lines(log).Select(l => System.Text.RegularExpressions.Regex.Replace(l, @"^\d\d:\d\d:\d\d\.\d{3} ", "")).ToArray();

    [Fact]
    public void AConfiguredBackendThatCannotBeReachedIsReportedAsErrors()
    {
        // Setting a key takes the run out of offline play, and the address refuses connections, so
        // the posts fail. The exit code is still expected to be 0: an unreachable backend does not
        // stop the game.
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

    /// <summary>
    /// The rows without --headless also run without a display, yet expect the complaint about the
    /// frame count, so that check must come before the search for a display. Capture has no
    /// headless row because that pair is refused for a reason of its own.
    /// </summary>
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

    /// <summary>
    /// Calls the frame loop in the test's own process, with a builder passed as a delegate, so the
    /// loop is shown not to depend on the game's main scene.
    /// </summary>
    [Fact]
    public void AnyScenesBuilderRunsInTheSameFrameLoop()
    {
        var output = new StringWriter();
        // Console output belongs to the whole process, so the writer is kept and put back in the
        // finally block; otherwise a throwing run would leave later output going into this test's
        // buffer.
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
        foreach (var option in new[] { "--headless", "--frames", "--screenshot", "--capture", "--data", "--level", "--verbose", "-h, --help" })
            Assert.Contains(option, output);
    }

    [Theory]
    [InlineData(new[] { "--headless" }, true, null, null)]
    [InlineData(new[] { "--frames", "12", "--screenshot", "a.png" }, false, 12, "a.png")]
    public void OptionsAreRead(string[] args, bool headless, int? frames, string? screenshot)
    {
        Assert.True(DesktopOptions.TryParse(args, out var options, out _));
        // Compares by value, so an option that was not given is checked as well: the frame count
        // stays null, which differs from 0, itself a valid count.
        Assert.Equal(new DesktopOptions(headless, frames, screenshot), options);
    }

    [Fact]
    public void DataLevelAndTestAidsAreRead()
    {
        Assert.True(DesktopOptions.TryParse(["--capture", "c.jpg", "--data", "d", "--level", "1012", "--drag", "10,20,30.5,40,7"], out var options, out _));
        // The five numbers of "10,20,30.5,40,7" become a start of (10, 20), an end of (30.5, 40)
        // and frame 7. The points may have fractions; the frame must be whole.
        Assert.Equal(new DesktopOptions(false, null, null, "c.jpg", "d", 1012, false, new ScriptedDrag(new Vector2(10, 20), new Vector2(30.5f, 40), 7)), options);
    }

    /// <summary>
    /// Each row pairs arguments with the full message. The limits differ: --level refuses 0, while
    /// --frames accepts 0 and refuses -2. After an option that needs a value, "-2" is taken as a
    /// bad value but "--headless" as a missing one, and an empty --data counts as missing. Repeats
    /// are found by meaning, not spelling, so "-h --help" is the same option twice.
    /// </summary>
    public static TheoryData<string[], string> BadCommandLines => new()
    {
        { ["--level", "abc"], "Pelloro: abc is not a level id (--level takes a whole number above 0)." },
        { ["--level", "0"], "Pelloro: 0 is not a level id (--level takes a whole number above 0)." },
        { ["--frames", "-2"], "Pelloro: -2 is not a frame count (--frames takes a whole number, 0 or more)." },
        { ["--frames", "ten"], "Pelloro: ten is not a frame count (--frames takes a whole number, 0 or more)." },
        { ["--drag", "1,2,3"], "Pelloro: 1,2,3 is not a drag (--drag takes X1,Y1,X2,Y2,FRAME: four numbers and a frame, a whole number 0 or more)." },
        { ["--frames"], "Pelloro: --frames needs a frame count; see --help." },
        { ["--screenshot"], "Pelloro: --screenshot needs a file name; see --help." },
        { ["--data", "", "--headless"], "Pelloro: --data needs a folder; see --help." },
        { ["--level", "--headless"], "Pelloro: --level needs a level id; see --help." },
        { ["--fullscreen"], "Pelloro: unknown option \"--fullscreen\"; see --help." },
        { ["-x"], "Pelloro: unknown option \"-x\"; see --help." },
        { ["--level", "1012", "--level", "1013"], "Pelloro: --level is given twice; give it once." },
        { ["--headless", "--frames", "3", "--headless"], "Pelloro: --headless is given twice; give it once." },
        { ["-h", "--help"], "Pelloro: --help is given twice; give it once." },
    };

    [Theory]
    [MemberData(nameof(BadCommandLines))]
    public void ABadCommandLineIsRefusedWithWhatIsWrongWithIt(string[] args, string error)
    {
        Assert.False(DesktopOptions.TryParse(args, out _, out var said));
        Assert.Equal(error, said);
    }

    [Fact]
    public void ShortHIsHelpAndVerboseIsRead()
    {
        // Asking for help parses successfully, so it is told apart by the Help flag and not by a
        // failed parse; the program then ends with 0.
        Assert.True(DesktopOptions.TryParse(["-h"], out var help, out _));
        Assert.True(help.Help);
        Assert.True(DesktopOptions.TryParse(["--verbose", "--headless"], out var verbose, out _));
        Assert.Equal(new DesktopOptions(true, null, null, Verbose: true), verbose);
    }

    /// <summary>
    /// Follows one row of BadCommandLines through the whole program: the parser's message reaches
    /// the error stream unchanged, nothing goes to the output, and the exit code is 2.
    /// </summary>
    [Fact]
    public void ABadValueIsSaidOnTheErrorStreamAndTheRunFails()
    {
        var (exitCode, output, errors) = DesktopRun.Start(["--headless", "--level", "abc"], withDisplay: false);

        Assert.Equal(2, exitCode);
        Assert.Equal("", output);
        Assert.Equal("Pelloro: abc is not a level id (--level takes a whole number above 0).", errors.Trim());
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
        // "folder" gives a folder that exists where a file is needed; "missing" gives a file whose
        // parent folder was never made. Both paths lie in a new folder, so nothing from another
        // run can make them writable.
        string target = what == "folder" ? folder : Path.Combine(folder, "no such folder", "out.png");
        var args = new List<string> { option, target, "--data", TempFolder() };
        if (headless)
            args.Insert(0, "--headless");

        var (exitCode, output, errors) = DesktopRun.Start(args, withDisplay: false);

        Assert.NotEqual(0, exitCode);
        Assert.Equal("", output);
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // Just the prefix and the option are checked, since the rest of the line may vary with the
        // cause. In the rows without --headless this also shows that the output path is refused
        // before the missing display is.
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
        // An unset, empty or relative XDG_DATA_HOME is not a rooted path, so the expected folder
        // falls back to .local/share/pelloro under the user's home. With "/x" set, it would be
        // /x/pelloro.
        string xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME") ?? "";
        string expected = Path.IsPathRooted(xdg) ? Path.Combine(xdg, "pelloro")
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "pelloro");
        Assert.Equal(expected, DataFolder.Default());

        // Neither "a" nor "b" exists yet, so Prepare has to create the parent as well as the
        // folder, and return the path as it was given.
        string named = Path.Combine(TempFolder(), "a", "b");
        Assert.Equal(named, DataFolder.Prepare(named, out _));
        Assert.True(Directory.Exists(named));

        // A file already stands where the folder should go: Prepare must return null with a
        // message for the user instead of throwing.
        string file = Path.Combine(TempFolder(), "file");
        File.WriteAllText(file, "");
        Assert.Null(DataFolder.Prepare(file, out var error));
        Assert.StartsWith("Pelloro: ", error);
    }

    /// <summary>A new folder of the test's own, which goes with the run; the desktop program it was given to has ended by then.</summary>
    internal static string TempFolder() => TestRunFolder.NewFolder();
}

/// <summary>The game's main scene, which asks the app to quit on its fifth frame (as a login reply that requires an update makes it).</summary>
public static class QuittingScene
{
    public const string SceneName = "Quitting";

    /// <summary>
    /// Shared by Quitter and by the test's expected summary, so the two cannot drift apart. It must
    /// stay below the 100 frames that the test allows, or the count would end the run first.
    /// </summary>
    public const int QuitFrame = 5;

    public static void Build()
    {
        // The real main scene is built first, so the quit is asked for while the game itself is
        // running and not in an empty scene.
        MainScene.Build();
        new SceneObject("Quitter").AddComponent<Quitter>();
    }

    private sealed class Quitter : Component
    {
        private int _frame;

        protected override void OnFrame()
        {
            // Counts before comparing, so the first call is frame 1 and the fifth makes the
            // request. Equality, rather than "at least", keeps it to one request even if more
            // frames follow.
            if (++_frame == QuitFrame)
                AppInfo.Quit();
        }
    }
}
