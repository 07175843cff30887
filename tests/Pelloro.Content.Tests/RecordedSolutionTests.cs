namespace Pelloro.Content.Tests;

/// <summary>
/// Every packaged solution is what the solution recorder records today from its level's play: each level is recorded
/// again in memory, in worker processes side by side, and its solution file must come out as it stands. A change to
/// the game that moves a recording shows here, and the levels are recorded again with the recorder.
/// </summary>
public sealed class RecordedSolutionTests(RecordedSolutionTests.Recordings recordings) : IClassFixture<RecordedSolutionTests.Recordings>
{
    public sealed class Recordings
    {
        public WorkerRun Run { get; } = WorkerRun.Run(RecordWorker.Verb, WorkerRun.Deal(ContentFolder.LevelIds().Select(id => id.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToList()));
    }

    public static TheoryData<int> Levels() => new(ContentFolder.LevelIds());

    [Theory]
    [MemberData(nameof(Levels))]
    public void RecordingItAgainLeavesItsPackagedSolutionUnchanged(int levelId)
    {
        var result = recordings.Run.Result(levelId, RecordWorker.Case);
        Assert.True(result.Solved, "level " + levelId + " " + result.Note
            + " (record it again: dotnet run --project tools/Pelloro.SolutionRecorder -- content " + levelId + ")");
    }
}
