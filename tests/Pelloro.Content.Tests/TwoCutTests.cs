namespace Pelloro.Content.Tests;

/// <summary>
/// A level whose star target is three cuts or more must not be solved by two: seeded pairs of straight strokes are
/// played in free play, in worker processes side by side, and none may solve it.
/// </summary>
public sealed class TwoCutTests(TwoCutTests.Searches searches) : IClassFixture<TwoCutTests.Searches>
{
    /// <summary>Every search of the class, dealt round the workers in jobs of a few dozen pairs.</summary>
    public sealed class Searches
    {
        public WorkerRun Run { get; } = WorkerRun.Run(TwoCutSearch.Verb, WorkerRun.Deal(ManyCutLevels().SelectMany(TwoCutSearch.Jobs).ToList()));
    }

    public static IEnumerable<int> ManyCutLevels() => ContentFolder.LevelIds().Where(id => ContentFolder.Level(id).star3 >= 3);

    public static TheoryData<int> LevelsOfManyCuts() => new(ManyCutLevels());

    [Theory]
    [MemberData(nameof(LevelsOfManyCuts))]
    public void NoTwoCutsSolveIt(int levelId)
    {
        var results = TwoCutSearch.Jobs(levelId).Select(job => searches.Run.Result(levelId, TwoCutSearch.Case(ContentWorker.Numbers(job)[1]))).ToList();
        Assert.All(results, result => Assert.True(!result.Solved && result.Note.StartsWith(TwoCutSearch.NoneSolves, StringComparison.Ordinal),
            "level " + levelId + ": " + result.Note));
    }
}
