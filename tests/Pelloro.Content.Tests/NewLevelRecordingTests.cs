extern alias ContentTool;

using System.Text.Json.Nodes;
using ContentTool::Pelloro.ContentBuild;
using Pelloro.SolutionRecorder;

namespace Pelloro.Content.Tests;

/// <summary>
/// A new level, as a designer adds one: its file and its play in a content folder of the packaged stages, texts and
/// settings beside level 1009 with its solution, and no solution of its own yet. The content build packages the rest
/// and leaves it out, naming the command that records it, so that the recorder, built with the game, can be run; a
/// level with neither play nor solution still fails the build. The recorder then records the level, or says why not:
/// its record names the offline player as its creator, or it solves itself with no cut.
/// </summary>
public sealed class NewLevelRecordingTests : IDisposable
{
    private const int New = 9001;
    private readonly string _content = Path.Combine(Path.GetTempPath(), "pelloro-new-level", Guid.NewGuid().ToString("N"));

    public NewLevelRecordingTests()
    {
        Directory.CreateDirectory(Path.Combine(_content, "schema"));
        foreach (var file in new[] { ContentSource.StagesFile, ContentSource.TextsFile, ContentSource.ConfigFile })
            File.Copy(Path.Combine(ContentFolder.Path, file), Path.Combine(_content, file));
        foreach (var file in Directory.GetFiles(Path.Combine(ContentFolder.Path, "schema")))
            File.Copy(file, Path.Combine(_content, "schema", Path.GetFileName(file)));
        foreach (var folder in new[] { "levels", "plays", "solutions" })
        {
            Directory.CreateDirectory(Path.Combine(_content, folder));
            File.Copy(Path.Combine(ContentFolder.Path, folder, "1009.json"), Path.Combine(_content, folder, "1009.json"));
        }
    }

    public enum Level
    {
        LikeTheFirst,
        CreatedByTheOfflinePlayer,
        SolvingItself,
    }

    /// <summary>Writes the new level as a copy of 1009 at the end of the third stage, with 1009's play.</summary>
    private void AddNewLevel(Level level, bool withPlay = true)
    {
        var row = JsonNode.Parse(File.ReadAllText(Path.Combine(_content, "levels", "1009.json")))!.AsObject();
        row["id"] = New;
        row["stage_id"] = 3;
        row["sort_order"] = 99;
        var data = row["leveldata"]!.AsObject();
        data["level_id"] = New;
        if (level == Level.CreatedByTheOfflinePlayer)
            data["creator"] = "0";
        if (level == Level.SolvingItself)
            // The plank under the ball goes aside: the ball falls straight into its basket.
            data["obstacles"]![0]!["pos"]!["x"] = 12;
        File.WriteAllText(Path.Combine(_content, "levels", New + ".json"), row.ToJsonString());
        if (!withPlay)
            return;
        var play = JsonNode.Parse(File.ReadAllText(LevelPlay.File(_content, 1009)))!.AsObject();
        play["level_id"] = New;
        File.WriteAllText(LevelPlay.File(_content, New), play.ToJsonString());
    }

    [Fact]
    public void TheBuildLeavesOutALevelWithAPlayAndNoSolutionAndNamesTheCommandThatRecordsIt()
    {
        AddNewLevel(Level.LikeTheFirst);

        var content = ContentSource.Read(_content);
        PackagedDatabases.Write(content, _content);

        Assert.Equal([New], content.Unrecorded);
        Assert.Equal([1009], content.Levels.Select(level => (int)level["id"]!));
        Assert.Equal("dotnet run --project tools/Pelloro.SolutionRecorder -- content 9001", ContentSource.RecordCommand(New));
    }

    [Fact]
    public void ALevelWithNeitherPlayNorSolutionFailsTheBuildSayingWhatItNeeds()
    {
        AddNewLevel(Level.LikeTheFirst, withPlay: false);

        var error = Assert.Throws<ContentException>(() => ContentSource.Read(_content));

        Assert.Equal(("levels/9001.json", "id"), (error.File, error.Field));
        Assert.Contains("no play (plays/9001.json) to record one by", error.Message, StringComparison.Ordinal);
        Assert.EndsWith(ContentSource.RecordCommand(New), error.Message, StringComparison.Ordinal);
    }

    /// <summary>The packaged content leaves no level out: every level it holds has its solution.</summary>
    [Fact]
    public void EveryPackagedLevelHasItsSolution() => Assert.Empty(ContentSource.Read(ContentFolder.Path).Unrecorded);

    public static TheoryData<Level, int, string> Recordings() => new()
    {
        { Level.LikeTheFirst, 0, "level 9001: 1 cuts, 2 sections, " },
        { Level.CreatedByTheOfflinePlayer, 1, "level 9001: its leveldata.creator is \"0\", the id of a player who never signed in" },
        { Level.SolvingItself, 1, "level 9001: it solves itself with no cut, " },
    };

    [Theory]
    [MemberData(nameof(Recordings))]
    public void TheRecorderRecordsTheNewLevelOrSaysWhyNot(Level level, int expectedCode, string expectedLine)
    {
        AddNewLevel(level);

        var (code, output, errors) = RecorderCheckTests.Recorder(_content, New.ToString(System.Globalization.CultureInfo.InvariantCulture));

        Assert.True(code == expectedCode, "exit " + code + ": " + output + errors);
        Assert.StartsWith(expectedLine, (code == 0 ? output : errors).Trim(), StringComparison.Ordinal);
        Assert.Equal(code == 0, File.Exists(Recording.SolutionPath(_content, New)));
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
