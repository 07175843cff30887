using System.Diagnostics;
using System.Text.Json.Nodes;
using Pelloro.SolutionRecorder;

namespace Pelloro.Content.Tests;

/// <summary>
/// The solution recorder's check, run as a designer runs it on a content folder of two packaged levels, one of whose
/// solution files no longer matches what its play records: the check names that level alone and fails, and a run
/// with nothing to record says so. The other level's play names a danger beside its cuts, which the recorder leaves
/// out of the recording.
/// </summary>
public sealed class RecorderCheckTests : IDisposable
{
    private readonly string _content = Path.Combine(Path.GetTempPath(), "pelloro-recorder-check", Guid.NewGuid().ToString("N"));

    public RecorderCheckTests()
    {
        foreach (int id in new[] { 1009, 1010 })
            foreach (var folder in new[] { "levels", "plays", "solutions" })
            {
                Directory.CreateDirectory(Path.Combine(_content, folder));
                File.Copy(Path.Combine(ContentFolder.Path, folder, id + ".json"), Path.Combine(_content, folder, id + ".json"));
            }
        string play = LevelPlay.File(_content, 1009);
        var withDanger = JsonNode.Parse(File.ReadAllText(play))!.AsObject();
        withDanger["dangers"] = new JsonArray(new JsonObject
        {
            ["part"] = "the wall beside the plank",
            ["cuts"] = JsonNode.Parse("""[{ "wait": 60, "from": { "x": -6, "y": 12 }, "to": { "x": -6, "y": 6 } }]"""),
        });
        File.WriteAllText(play, withDanger.ToJsonString());
        // A frame of 1010's recording moved by a hair, as when the game changed after the level was recorded.
        string solution = Recording.SolutionPath(_content, 1010);
        var lines = File.ReadAllLines(solution);
        int frame = Array.FindIndex(lines, line => line.Contains("\"x\":", StringComparison.Ordinal));
        lines[frame] = lines[frame].Replace("\"z\":400", "\"z\":401", StringComparison.Ordinal);
        File.WriteAllLines(solution, lines);
    }

    [Fact]
    public void TheCheckNamesOnlyTheLevelWhoseRecordingDiffersAndWritesNothing()
    {
        string before = File.ReadAllText(Recording.SolutionPath(_content, 1010));

        var (code, output, errors) = Recorder(_content, "--check");

        Assert.Equal(1, code);
        Assert.Contains("level 1010: records differently from", errors, StringComparison.Ordinal);
        Assert.DoesNotContain("level 1009:", errors, StringComparison.Ordinal);
        Assert.Contains("1 of 2 levels record differently: 1010", errors, StringComparison.Ordinal);
        Assert.Equal("", output);
        Assert.Equal(before, File.ReadAllText(Recording.SolutionPath(_content, 1010)));
    }

    [Theory]
    [InlineData(new[] { "--check", "1009" }, 0, "All 1 levels record their packaged solutions unchanged.")]
    [InlineData(new string[0], 0, "Nothing to record: every level with a play has its solution (name levels to record them again).")]
    public void ARunSaysWhatItDid(string[] args, int expectedCode, string expectedLine)
    {
        var (code, output, errors) = Recorder(_content, args);

        Assert.True(code == expectedCode, "exit " + code + ": " + errors);
        Assert.Equal(expectedLine, output.Trim());
    }

    /// <summary>Runs the recorder on a content folder as a designer does; its exit code and what it wrote.</summary>
    internal static (int Code, string Output, string Errors) Recorder(string content, params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(Recording).Assembly.Location);
        start.ArgumentList.Add(content);
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("the recorder did not start");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        return (process.ExitCode, output.Result, errors.Result);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_content, recursive: true);
        }
        catch (IOException)
        {
            // A folder the system still holds is left to the temporary area.
        }
    }
}
