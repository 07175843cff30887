namespace Pelloro.Content.Tests;

/// <summary>
/// A level whose star target is two cuts or more must not be solved by one: a set of straight strokes (long ones
/// across the board on a grid of angles and off it, lines through its objects' middles, end points and corners,
/// seeded ones over its objects) is played in free play, in worker processes side by side, and none may solve it.
/// </summary>
public sealed class SingleCutTests(SingleCutTests.Searches searches) : IClassFixture<SingleCutTests.Searches>
{
    /// <summary>Every search of the class, dealt round the workers in jobs of a few dozen strokes.</summary>
    public sealed class Searches
    {
        public WorkerRun Run { get; } = WorkerRun.Run(SingleCutSearch.Verb, WorkerRun.Deal(AllJobs()));
    }

    /// <summary>Every job of the class's searches, in the order they are dealt.</summary>
    public static List<string> AllJobs() => [.. SeveralCutLevels().SelectMany(SingleCutSearch.Jobs)];

    public static IEnumerable<int> SeveralCutLevels() => ContentFolder.LevelIds().Where(id => ContentFolder.Level(id).star3 >= 2);

    public static TheoryData<int> LevelsOfSeveralCuts() => new(SeveralCutLevels());

    [Theory]
    [MemberData(nameof(LevelsOfSeveralCuts))]
    public void NoSingleCutSolvesIt(int levelId)
    {
        var results = SingleCutSearch.Jobs(levelId).Select(job => searches.Run.Result(levelId, SingleCutSearch.Case(ContentWorker.Numbers(job)[1]))).ToList();
        Assert.All(results, result => Assert.True(!result.Solved && result.Note.StartsWith(SingleCutSearch.NoneSolves, StringComparison.Ordinal),
            "level " + levelId + ": " + result.Note));
    }
}
