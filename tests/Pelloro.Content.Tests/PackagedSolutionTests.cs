namespace Pelloro.Content.Tests;

/// <summary>
/// Every packaged level's stored solution, as the packaged database carries it, replayed headless through the hint
/// in worker processes side by side: each must solve its level again with three stars, its cuts within its star target.
/// </summary>
public sealed class PackagedSolutionTests(PackagedSolutionTests.Replays replays) : IClassFixture<PackagedSolutionTests.Replays>
{
    /// <summary>Every packaged level replayed once for the whole class.</summary>
    public sealed class Replays
    {
        public WorkerRun Run { get; } = WorkerRun.Run(ReplayWorker.Verb,
            WorkerRun.Deal(ContentFolder.LevelIds().Select(id => id.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToList()));
    }

    public static TheoryData<int> PackagedLevels() => new(ContentFolder.LevelIds());

    [Theory]
    [MemberData(nameof(PackagedLevels))]
    public void TheStoredSolutionSolvesItsLevelThroughTheHintWithThreeStars(int levelId)
    {
        var result = replays.Run.Result(levelId, ReplayWorker.Case);
        Assert.True(result.Solved, "the stored solution of level " + levelId + " no longer solves it: " + result.Note);
        Assert.True(result.Stars == 3, "the stored solution of level " + levelId + " earns " + result.Stars + " stars: " + result.Note);
    }

    [Fact]
    public void OneWorkerReplaysALevelInItsOwnGame()
    {
        var result = ReplayWorker.Replay(GameGlobals.first_level_id);

        Assert.Equal((GameGlobals.first_level_id, true, 3), (result.LevelId, result.Solved, result.Stars));
        Assert.Equal(result, PlayResult.Parse(result.ToLine()));
    }
}
