/*
 * Checks that the content build accepts a sound content folder and refuses a broken one with the
 * right file and field. xUnit makes a new instance of the class for each case, so the
 * constructor's temporary copy belongs to that case alone and Dispose removes it afterwards. The
 * theory takes a row from Faults, has Break damage the copy on disk, and only then calls
 * ContentSource.Read, which must throw. The facts check that the undamaged copy builds, and that
 * the build's name lists match the game's enums.
 */
extern alias ContentTool;

using System.Text.Json.Nodes;
using ContentTool::Pelloro.ContentBuild;

namespace Pelloro.Content.Tests;

/// <summary>
/// The content build refuses what it must not package, naming the file and the field: each case is a small content
/// _folder (the packaged stages, texts and settings with two packaged levels and their solutions) with one fault.
/// </summary>
public sealed class ContentBuildTests : IDisposable
{
    /// <summary>
    /// The cases rely on what these levels hold: 1009 needs a ball with a basket and at least three
    /// obstacles, 1027 an obstacle with an endPos first in its list. Faults spells both ids out in
    /// its file names, so they change together.
    /// </summary>
    private const int First = 1009;
    private const int Second = 1027;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pelloro-content", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The source is ContentFolder.Path, which follows PELLORO_CONTENT: another folder named there
    /// must also hold both levels and their solutions, or File.Copy throws before any test body
    /// runs.
    /// </summary>
    public ContentBuildTests()
    {
        Directory.CreateDirectory(Path.Combine(_folder, "levels"));
        Directory.CreateDirectory(Path.Combine(_folder, "solutions"));
        foreach (var file in new[] { ContentSource.StagesFile, ContentSource.TextsFile, ContentSource.ConfigFile })
            File.Copy(Path.Combine(ContentFolder.Path, file), Path.Combine(_folder, file));
        CopyFolder(Path.Combine(ContentFolder.Path, "schema"), Path.Combine(_folder, "schema"));
        foreach (int id in new[] { First, Second })
            foreach (var part in new[] { "levels", "solutions" })
                File.Copy(Path.Combine(ContentFolder.Path, part, id + ".json"), Path.Combine(_folder, part, id + ".json"));
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Each value needs a row in Faults and a case in Break. Break has no default branch, so a
    /// value without a case would leave the copy whole and Assert.Throws would fail.
    /// </summary>
    public enum Fault
    {
        DoesNotParse,
        FieldOfTheWrongType,
        UnknownKind,
        LogoWordInALevel,
        UnknownBallColour,
        UnknownObstacleColour,
        UnknownSkin,
        BallOutsideTheBounds,
        BasketOutsideTheBounds,
        ObstacleOutsideTheBounds,
        RopeEndOutsideTheBounds,
        BallWithoutABasket,
        MiniBallWithoutABasketOfItsColour,
        SortOrdersCollide,
        NoSolution,
        MoreCutsThanTheStarTarget,
        UnknownStage,
        OverTheLimits,
    }

    /// <summary>
    /// Fields are paths from the root of the level's file with indexes from zero, so sort_order,
    /// stage_id and id stand outside leveldata. A missing solution is expected under the level's
    /// own file, at its id, as there is no solution file to name.
    /// </summary>
    public static TheoryData<Fault, string, string> Faults() => new()
    {
        { Fault.DoesNotParse, "levels/1009.json", "leveldata.ballItems[0]" },
        { Fault.FieldOfTheWrongType, "levels/1009.json", "leveldata.obstacles[0].type" },
        { Fault.UnknownKind, "levels/1009.json", "leveldata.obstacles[0].type" },
        { Fault.LogoWordInALevel, "levels/1009.json", "leveldata.obstacles[1].type" },
        { Fault.UnknownBallColour, "levels/1009.json", "leveldata.ballItems[0].ballColor" },
        { Fault.UnknownObstacleColour, "levels/1009.json", "leveldata.obstacles[2].ballColor" },
        { Fault.UnknownSkin, "levels/1009.json", "leveldata.obstacles[0].skinType" },
        { Fault.BallOutsideTheBounds, "levels/1009.json", "leveldata.ballItems[0].startPos" },
        { Fault.BasketOutsideTheBounds, "levels/1009.json", "leveldata.ballItems[0].basketPos" },
        { Fault.ObstacleOutsideTheBounds, "levels/1009.json", "leveldata.obstacles[1].pos" },
        { Fault.RopeEndOutsideTheBounds, "levels/1027.json", "leveldata.obstacles[0].endPos" },
        { Fault.BallWithoutABasket, "levels/1009.json", "leveldata.ballItems[0].basketPos" },
        { Fault.MiniBallWithoutABasketOfItsColour, "levels/1009.json", "leveldata.obstacles[3].ballColor" },
        { Fault.SortOrdersCollide, "levels/1027.json", "sort_order" },
        { Fault.NoSolution, "levels/1027.json", "id" },
        { Fault.MoreCutsThanTheStarTarget, "levels/1027.json", "leveldata.star3" },
        { Fault.UnknownStage, "levels/1027.json", "stage_id" },
        { Fault.OverTheLimits, "levels/1009.json", "leveldata" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void ABrokenCopyOfALevelFailsTheBuildWithItsFileAndField(Fault fault, string file, string field)
    {
        Break(fault);

        var error = Assert.Throws<ContentException>(() => ContentSource.Read(_folder));

        Assert.Equal((file, field), (error.File, error.Field));
        Assert.StartsWith(file + ": " + field + ": ", error.Message);
    }

    /// <summary>
    /// The control for the theory: as the untouched copy is accepted, a refusal there comes from
    /// the fault and not from the copying.
    /// </summary>
    [Fact]
    public void TheUnbrokenCopyBuildsBothDatabases()
    {
        var content = ContentSource.Read(_folder);
        PackagedDatabases.Write(content, _folder);

        Assert.Equal(2, content.LevelFiles.Count);
        Assert.True(File.Exists(Path.Combine(_folder, PackagedDatabases.ContentFile)));
        Assert.True(File.Exists(Path.Combine(_folder, PackagedDatabases.PlayerFile)));
        // Solutions ship in the compressed form the game stores them in, and read back as their files wrote them.
        var file = content.SolutionFiles.Single(f => f.File == "solutions/" + First + ".json");
        // Both sides of the comparison are written by ToJsonString, so the solution file's own
        // spacing does not matter, while a changed value or property order does.
        Assert.True(SolutionText.TryDecompress(CompressedSolution.Of(file.Json["solution"]!.ToJsonString()), out var json, out _));
        Assert.Equal(file.Json["solution"]!.ToJsonString(), json);
    }

    /// <summary>
    /// The lists are compared element by element, and Enum.GetNames orders names by value, so a
    /// name added, renamed or moved on one side only fails here.
    /// </summary>
    [Fact]
    public void TheBuildKnowsTheKindsColoursAndSkinsTheGameKnows()
    {
        Assert.Equal(Enum.GetNames<ObstacleType>(), ContentNames.ObstacleKinds);
        Assert.Equal(Enum.GetNames<BallColor>(), ContentNames.BallColors);
        Assert.Equal(Enum.GetNames<Skin>(), ContentNames.Skins);
    }

    private void Break(Fault fault)
    {
        switch (fault)
        {
            case Fault.DoesNotParse:
                var path = Path.Combine(_folder, "levels", First + ".json");
                // Done on the text, since a JsonNode cannot hold malformed JSON. The stray "[,"
                // breaks the first element, hence ballItems[0]. The search needs exactly one space
                // after the colon; without a match the file stays valid.
                File.WriteAllText(path, File.ReadAllText(path).Replace("\"ballItems\": [", "\"ballItems\": [[,", StringComparison.Ordinal));
                break;
            case Fault.FieldOfTheWrongType:
                Edit(First, data => data["obstacles"]![0]!["type"] = "WoodBoard");
                break;
            case Fault.UnknownKind:
                Edit(First, data => data["obstacles"]![0]!["type"] = 38);
                break;
            case Fault.LogoWordInALevel:
                // Logo_oro is a member of ObstacleType, so this case shows that a kind the game
                // knows can still be refused in a level.
                Edit(First, data => data["obstacles"]![1]!["type"] = (int)ObstacleType.Logo_oro);
                break;
            case Fault.UnknownBallColour:
                Edit(First, data => data["ballItems"]![0]!["ballColor"] = 3);
                break;
            case Fault.UnknownObstacleColour:
                Edit(First, data => data["obstacles"]![2]!["ballColor"] = -1);
                break;
            case Fault.UnknownSkin:
                Edit(First, data => data["obstacles"]![0]!["skinType"] = 39);
                break;
            case Fault.BallOutsideTheBounds:
                Edit(First, data => data["ballItems"]![0]!["startPos"]!["x"] = 20.5);
                break;
            case Fault.BasketOutsideTheBounds:
                Edit(First, data => data["ballItems"]![0]!["basketPos"]!["y"] = -40);
                break;
            case Fault.ObstacleOutsideTheBounds:
                Edit(First, data => data["obstacles"]![1]!["pos"]!["y"] = 36);
                break;
            case Fault.RopeEndOutsideTheBounds:
                Edit(Second, data => data["obstacles"]![0]!["endPos"]!["x"] = -21);
                break;
            case Fault.BallWithoutABasket:
                Edit(First, data => data["ballItems"]![0]!.AsObject().Remove("basketPos"));
                break;
            case Fault.MiniBallWithoutABasketOfItsColour:
                Edit(First, data =>
                {
                    // A JsonNode can have only one parent, so the obstacle is cloned before it is
                    // added. Inserting at 3 matches the expected obstacles[3], and the level must
                    // have no blue basket.
                    var mini = data["obstacles"]![0]!.DeepClone();
                    mini["type"] = (int)ObstacleType.MiniBall;
                    mini["ballColor"] = (int)BallColor.Blue;
                    data["obstacles"]!.AsArray().Insert(3, mini);
                });
                break;
            case Fault.SortOrdersCollide:
                // The cast takes the plain number out; assigning the node itself would throw, as
                // it still belongs to the first level's row.
                EditRow(Second, row => row["sort_order"] = (double)Row(First)["sort_order"]!);
                break;
            case Fault.NoSolution:
                File.Delete(Path.Combine(_folder, "solutions", Second + ".json"));
                break;
            case Fault.MoreCutsThanTheStarTarget:
                // A target of 1 is a fault only while the level's solution makes two cuts or more.
                Edit(Second, data => data["star3"] = 1);
                break;
            case Fault.UnknownStage:
                EditRow(Second, row => row["stage_id"] = 77);
                break;
            case Fault.OverTheLimits:
                Edit(First, data =>
                {
                    var obstacles = data["obstacles"]!.AsArray();
                    // The loop stops at one obstacle over the limit: with a limit of 10 it would
                    // end at 11.
                    while (obstacles.Count <= LevelRecordLimits.MaxObstacles)
                        obstacles.Add(obstacles[0]!.DeepClone());
                });
                break;
        }
    }

    private JsonObject Row(int id) => JsonNode.Parse(File.ReadAllText(Path.Combine(_folder, "levels", id + ".json")))!.AsObject();

    /// <summary>
    /// Row parses the file afresh, so a change lasts only because it is written back here. The
    /// rewritten text has no spacing, so the search in DoesNotParse would find nothing after an
    /// edit.
    /// </summary>
    private void EditRow(int id, Action<JsonObject> change)
    {
        var row = Row(id);
        change(row);
        File.WriteAllText(Path.Combine(_folder, "levels", id + ".json"), row.ToJsonString());
    }

    /// <summary>
    /// The change works on leveldata inside the row's own tree, so it is saved with the row.
    /// </summary>
    private void Edit(int id, Action<JsonObject> change) => EditRow(id, row => change(row["leveldata"]!.AsObject()));

    /// <summary>
    /// Copies only the files directly in the folder, not its subfolders.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
    }
}
