namespace Pelloro.Game.Tests.Solutions;

/// <summary>
/// Every packaged level's stored solution, as the packaged database carries it, replayed through the hint:
/// each must solve its level again with the three stars its star target promises.
/// </summary>
public sealed class PackagedSolutionsTests
{
    /// <summary>Packaged levels that no play in today's game solves, so no solution could be recorded for them.</summary>
    public static readonly IReadOnlyDictionary<int, string> Unsolvable = new Dictionary<int, string>
    {
        [1010] = "the plank under the hanging ball falls free to the floor, and the ball bounces wide of its basket",
        [1011] = "the box and the stone fall to the floor, and the ball never crosses to its basket on the far side",
        [1013] = "the bomb falls off the see-saw without exploding, and nothing else sends the ball across",
        [5001] = "no cut across the chain lets the ball drop: it stays hanging beside the trapdoor",
        [5002] = "the metal board and the metal ball fall out of the level with the ball",
    };

    public static TheoryData<int> RecordedLevels()
    {
        var data = new TheoryData<int>();
        foreach (int id in PackagedLevels().Where(id => !Unsolvable.ContainsKey(id)))
            data.Add(id);
        return data;
    }

    [Theory]
    [MemberData(nameof(RecordedLevels))]
    public void The_stored_solution_solves_its_level_through_the_hint(int levelId)
    {
        using var game = new HeadlessGame();
        var row = game.Db.GetLevelSolution(levelId);
        Assert.True(row != null && !string.IsNullOrEmpty(row.solution), "level " + levelId + " has no stored solution");
        var solution = SolutionText.Decode(row!.solution);
        Assert.True(solution is { sectionList.Count: > 0 }, "the stored solution of level " + levelId + " is unreadable or empty");
        Assert.True(game.Open(levelId), "level " + levelId + " is not in the packaged content");
        int star3 = game.Manager.levelData!.star3;

        var replay = SolutionDriver.ReplayHint(game);

        Assert.True(replay.Solved, "the stored solution of level " + levelId + " no longer solves it");
        Assert.True(replay.Stars >= 3, "the stored solution of level " + levelId + " earns " + replay.Stars + " stars, its star target " + star3 + " promises 3");
    }

    [Fact]
    public void Every_packaged_level_has_a_recorded_solution_or_a_reason()
    {
        var solutions = Directory.GetFiles(Path.Combine(ContentFolder(), "solutions"), "*.json")
            .Select(file => int.Parse(Path.GetFileNameWithoutExtension(file), System.Globalization.CultureInfo.InvariantCulture)).ToHashSet();
        foreach (int id in PackagedLevels())
            Assert.True(solutions.Contains(id) != Unsolvable.ContainsKey(id),
                "level " + id + (solutions.Contains(id) ? " has a solution but is listed as unsolvable" : " has no recorded solution"));
    }

    private static IEnumerable<int> PackagedLevels() =>
        Directory.GetFiles(Path.Combine(ContentFolder(), "levels"), "*.json")
            .Select(file => int.Parse(Path.GetFileNameWithoutExtension(file), System.Globalization.CultureInfo.InvariantCulture))
            .Order();

    private static string ContentFolder()
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder != null && !File.Exists(Path.Combine(folder.FullName, "Pelloro.slnx")))
            folder = folder.Parent;
        Assert.NotNull(folder);
        return Path.Combine(folder!.FullName, "content");
    }
}
