namespace Pelloro.Desktop.Tests;

/// <summary>The log a level played in the window leaves: each line says what happened, without query texts or decoration.</summary>
public class PlayLogTests
{
    /// <summary>The first level's hint cut, traced by the finger from frame 70 (window pixels, top left).</summary>
    private const string CutThroughThePlank = "276,335,276,425,70";

    private static readonly string[] Decorations = ["•", "<<<", ">>>", "***", "!!"];

    private static readonly string[] QueryWords = ["SELECT ", "UPDATE ", "INSERT ", "DELETE FROM"];

    [NeedsFact(MachineNeed.VirtualDisplay)]
    public void ALevelPlayedInTheWindowLogsWhatHappenedAndNoQueryTextsOrDecorations()
    {
        string? xvfbRun = DesktopRun.FindXvfbRun();
        Assert.True(xvfbRun != null, "xvfb-run is not installed (bash .ci/run installs it); the test plays in a virtual X server");
        string data = ProgramTests.TempFolder();

        var (exitCode, _, errors) = DesktopRun.Start(["--frames", "420", "--drag", CutThroughThePlank, "--data", data,
            "--level", GameGlobals.first_level_id.ToString(System.Globalization.CultureInfo.InvariantCulture)], withDisplay: true, underXvfb: xvfbRun);

        Assert.True(exitCode == 0, errors);
        // Each line is the time, a space and its text.
        var texts = DesktopRun.Log(data).Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(line => line[(line.IndexOf(' ') + 1)..].TrimEnd('\r')).ToList();
        Assert.Contains(texts, t => t.StartsWith("Start ", StringComparison.Ordinal) && t.EndsWith(" user_id: 0", StringComparison.Ordinal));
        Assert.Contains("level completed, STARS: 3", texts);
        Assert.Contains("no solutions missing", texts);
        Assert.All(texts, t =>
        {
            Assert.False(string.IsNullOrWhiteSpace(t), "an empty line");
            Assert.DoesNotContain(Decorations, d => t.Contains(d, StringComparison.Ordinal));
            Assert.DoesNotContain(QueryWords, q => t.Contains(q, StringComparison.Ordinal));
            Assert.False(t.Length < 4 && t.EndsWith(':'), "a line with a name and nothing after it: " + t);
        });
    }
}
