using Xunit.Abstractions;

namespace Pelloro.Content.Tests;

/// <summary>
/// A level whose star target is three cuts or more must not be solved by two, nor one of four or more by three:
/// seeded sets of straight strokes (see <see cref="StrokeSetSearch"/>) and, for two, a first stroke of every kind
/// the single-stroke search draws with a line through two objects' corners timed after it at any moment of the
/// level's play (see <see cref="TimedPairSearch"/>) are played in free play, in worker processes side by side, and
/// none may solve it.
/// </summary>
public sealed class TwoCutTests(TwoCutTests.Searches searches, ITestOutputHelper output) : IClassFixture<TwoCutTests.Searches>
{
    /// <summary>Every search of the class, dealt round the workers in jobs of a few dozen sets.</summary>
    public sealed class Searches
    {
        public WorkerRun Run { get; } = WorkerRun.Run(StrokeSetSearch.Verb, WorkerRun.Deal(AllJobs()));

        public WorkerRun Timed { get; } = WorkerRun.Run(TimedPairSearch.Verb, WorkerRun.Deal(TimedJobs()));
    }

    /// <summary>Every job of the class's searches, in the order they are dealt.</summary>
    public static List<string> AllJobs() =>
        [.. LevelsOfAtLeast(3).SelectMany(id => StrokeSetSearch.Jobs(id, 2)), .. LevelsOfAtLeast(4).SelectMany(id => StrokeSetSearch.Jobs(id, 3))];

    /// <summary>Every job of the class's timed pairs, in the order they are dealt.</summary>
    public static List<string> TimedJobs() => [.. LevelsOfAtLeast(3).SelectMany(TimedPairSearch.Jobs)];

    public static IEnumerable<int> LevelsOfAtLeast(int star3) => ContentFolder.LevelIds().Where(id => ContentFolder.Level(id).star3 >= star3);

    public static TheoryData<int> LevelsOfManyCuts() => new(LevelsOfAtLeast(3));

    /// <summary>Each level of three cuts or more with two strokes, and each of four or more with three too.</summary>
    public static TheoryData<int, int> LevelsAndFewerStrokes()
    {
        var rows = new TheoryData<int, int>();
        foreach (int id in LevelsOfAtLeast(3))
            for (int strokes = 2; strokes < Math.Min(ContentFolder.Level(id).star3, 4); strokes++)
                rows.Add(id, strokes);
        return rows;
    }

    [Theory]
    [MemberData(nameof(LevelsAndFewerStrokes))]
    public void NoFewerStrokesSolveIt(int levelId, int strokes) => NoSetSolves(levelId, strokes);

    [Theory]
    [MemberData(nameof(LevelsOfManyCuts))]
    public void NoTimedPairSolvesIt(int levelId)
    {
        var results = TimedPairSearch.Jobs(levelId).Select(ContentWorker.Numbers)
            .Select(job => searches.Timed.Result(levelId, TimedPairSearch.Case(job[1]))).ToList();
        // What each part tried, for the log of a run with detailed output.
        foreach (var result in results)
            output.WriteLine(result.Case + ": " + result.Note);
        Assert.All(results, result => Assert.True(!result.Solved && result.Note.StartsWith(TimedPairSearch.NoneSolves, StringComparison.Ordinal),
            "level " + levelId + ": " + result.Note));
    }

    private void NoSetSolves(int levelId, int strokes)
    {
        var results = StrokeSetSearch.Jobs(levelId, strokes)
            .Select(job => searches.Run.Result(levelId, StrokeSetSearch.Case(strokes, ContentWorker.Numbers(job)[2]))).ToList();
        Assert.All(results, result => Assert.True(!result.Solved && result.Note.StartsWith(StrokeSetSearch.NoneSolves, StringComparison.Ordinal),
            "level " + levelId + ": " + result.Note));
    }
}
