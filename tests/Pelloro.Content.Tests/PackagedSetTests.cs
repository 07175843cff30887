/*
 * Reads the content folder into one ContentSource and holds the JSON of its stages, levels and
 * solutions to fixed expectations. The tests share that one read and change nothing in it, so they
 * can run in any order. They compare counts, ids and kinds rather than play a level, so adding or
 * moving a level can mean changing the numbers here.
 */
extern alias ContentTool;

using System.Text.Json.Nodes;
using ContentTool::Pelloro.ContentBuild;

namespace Pelloro.Content.Tests;

/// <summary>What the packaged set must hold as a whole: its stages, every kind of object and every ball colour, and levels of several cuts.</summary>
public sealed class PackagedSetTests
{
    /// <summary>
    /// Static because xUnit builds a new instance of the class for each test; a read that throws
    /// fails them all.
    /// </summary>
    private static readonly ContentSource Content = ContentSource.Read(ContentFolder.Path);

    private static IEnumerable<JsonObject> Data => Content.Levels.Select(level => level["leveldata"]!.AsObject());

    [Fact]
    public void TwoNormalStagesOfTwentyLevelsAThirdOfSevenAndAnInsaneStageOfTen()
    {
        // The expected pairs depend on this order: picker first, then sort order within it. Levels
        // are matched to a stage by stage_id.
        var sizes = Content.Stages
            .OrderBy(stage => (int)stage["picker_id"]!).ThenBy(stage => (double)stage["sort_order"]!)
            .Select(stage => ((int)stage["picker_id"]!, Content.Levels.Count(level => (int)level["stage_id"]! == (int)stage["id"]!)))
            .ToList();

        Assert.Equal([(1, 20), (1, 20), (1, 7), (2, 10)], sizes);
        Assert.All(Content.Levels, level => Assert.Equal(2, (int)level["state"]!));
    }

    [Fact]
    public void EveryKindOfObjectButTheLogoWordsAndEveryBallColourAppear()
    {
        // The stored type is an index into the names, so a number outside the list throws here.
        var kinds = Data.SelectMany(data => data["obstacles"]!.AsArray()).Select(o => ContentNames.ObstacleKinds[(int)o!["type"]!]).ToHashSet();
        var colors = Data.SelectMany(data => data["ballItems"]!.AsArray()).Select(b => ContentNames.BallColors[(int)b!["ballColor"]!]).ToHashSet();

        // Only a missing kind fails; the colours below must match exactly.
        Assert.Empty(ContentNames.ObstacleKinds.Except(ContentNames.MenuOnlyKinds).Except(kinds));
        Assert.Equal(ContentNames.BallColors.Order(), colors.Order());
    }

    [Fact]
    public void SomeLevelsNeedTwoOrThreeCutsAndTheFirstStageOpensWithOne()
    {
        // Sections outnumber cuts by one: three sections give 3 - 1 = 2 cuts. A second solution
        // for a level would throw as a duplicate key.
        var cuts = Content.Solutions.ToDictionary(s => (int)s["level_id"]!, s => s["solution"]!["sectionList"]!.AsArray().Count - 1);

        Assert.Contains(cuts.Values, n => n == 2);
        Assert.Contains(cuts.Values, n => n == 3);
        var first = Content.Levels.Where(level => (int)level["stage_id"]! == 1).OrderBy(level => (double)level["sort_order"]!).ToList();
        Assert.Equal(GameGlobals.first_level_id, (int)first[0]["id"]!);
        Assert.All(first.Take(3), level => Assert.Equal(1, cuts[(int)level["id"]!]));
        Assert.All(GameManager.TutorialLevels, id => Assert.Contains(first, level => (int)level["id"]! == id));
    }

    [Fact]
    public void EveryLevelHasThePlayItsSolutionWasRecordedFrom()
    {
        foreach (var solution in Content.Solutions)
        {
            int id = (int)solution["level_id"]!;
            var path = Path.Combine(ContentFolder.Path, "plays", id + ".json");
            Assert.True(File.Exists(path), "level " + id + " has no play in content/plays");
            var play = JsonNode.Parse(File.ReadAllText(path))!;
            Assert.Equal(id, (int)play["level_id"]!);
            // Compares the number of cuts, not where they run.
            Assert.Equal(solution["solution"]!["sectionList"]!.AsArray().Count - 1, play["cuts"]!.AsArray().Count);
        }
    }
}
