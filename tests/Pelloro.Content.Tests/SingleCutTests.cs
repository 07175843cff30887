using Xunit.Abstractions;

namespace Pelloro.Content.Tests;

/// <summary>
/// A level whose star target is two cuts or more must not be solved by one: a set of straight strokes (long ones
/// across the board on a grid of angles and off it, lines through its objects' middles, end points and corners,
/// seeded ones over its objects) is played in free play, in worker processes side by side, and none may solve it.
/// </summary>
public sealed class SingleCutTests(SingleCutTests.Searches searches, ITestOutputHelper output) : IClassFixture<SingleCutTests.Searches>
{
    /// <summary>Every search of the class, dealt round the workers in jobs of a few dozen strokes.</summary>
    public sealed class Searches
    {
        public Searches()
        {
            // Side by side, so that the workers of one fill the processors the other's last jobs leave idle.
            var single = Task.Run(() => WorkerRun.Run(SingleCutSearch.Verb, WorkerRun.Deal(AllJobs())));
            Laid = WorkerRun.Run(TimedSingleSearch.Verb, WorkerRun.Deal(TimedJobs()));
            var plays = Laid.Results.Values.OrderBy(r => r.LevelId).SelectMany(r => TimedSingleSearch.PlayJobs(r) ?? []).ToList();
            Timed = WorkerRun.Run(TimedSingleSearch.Verb, WorkerRun.Deal(plays));
            Run = single.Result;
        }

        public WorkerRun Run { get; }

        /// <summary>The lay jobs of the timed strokes, whose notes name the play jobs.</summary>
        public WorkerRun Laid { get; }

        public WorkerRun Timed { get; }
    }

    /// <summary>Every job of the class's searches, in the order they are dealt.</summary>
    public static List<string> AllJobs() => [.. SeveralCutLevels().SelectMany(SingleCutSearch.Jobs)];

    /// <summary>The lay jobs of the class's timed strokes, one a level, in the order they are dealt.</summary>
    public static List<string> TimedJobs() => [.. SeveralCutLevels().Select(id => id.ToString(System.Globalization.CultureInfo.InvariantCulture))];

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

    [Theory]
    [MemberData(nameof(LevelsOfSeveralCuts))]
    public void NoSingleCutDrawnLaterSolvesIt(int levelId)
    {
        var laid = searches.Laid.Result(levelId, TimedSingleSearch.LaidCase);
        output.WriteLine(TimedSingleSearch.Laid(laid));
        var jobs = TimedSingleSearch.PlayJobs(laid);
        Assert.True(jobs != null, "level " + levelId + ": " + laid.Note);
        var results = jobs.Select(job => searches.Timed.Result(levelId, TimedSingleSearch.Case(ContentWorker.Numbers(job)[1]))).ToList();
        foreach (var result in results)
            output.WriteLine(result.Case + ": " + result.Note);
        Assert.All(results, result => Assert.True(!result.Solved && result.Note.StartsWith(TimedSingleSearch.NoneSolves, StringComparison.Ordinal),
            "level " + levelId + ": " + result.Note));
    }
}
