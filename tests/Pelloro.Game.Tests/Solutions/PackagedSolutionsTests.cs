/*
 * Checks the recorded solutions from two sides: a theory replays the database row of each packaged
 * level not listed in Unsolvable, and a fact compares the JSON file names under content/levels
 * with those under content/solutions. Both take the level ids from the source tree, found by
 * walking up from the test binaries, so the tests have to run from inside it. Unsolvable ties the
 * two together: an id in it is left out of the replay and must have no solution file.
 */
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
        [5001] = "cut from its chain, the ball drops past the trapdoor's end and out of the level",
        [5002] = "nothing in it can be cut, and left alone the ball never reaches its basket",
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
        // The inequality is an exclusive or: exactly one side may hold. A level both recorded and
        // listed gives true != true and fails, as does one with neither, false != false. A
        // solution file without a level is not looked at.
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
        // The base directory is the build output, so the walk climbs until a folder holds
        // Pelloro.slnx; above the root Parent is null, which ends the loop and fails the assert.
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder != null && !File.Exists(Path.Combine(folder.FullName, "Pelloro.slnx")))
            folder = folder.Parent;
        Assert.NotNull(folder);
        return Path.Combine(folder!.FullName, "content");
    }
}
