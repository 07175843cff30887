namespace Pelloro.Content.Tests;

/// <summary>
/// Every level played with no cut on the road a player's game takes (see <see cref="UncutWorker"/>), in worker
/// processes side by side: none may solve itself within a level's play, and in the first three seconds no ball moves
/// more than a little, no board, box, log or loose ball falls, no door swings and no object is inactive, other than
/// what <see cref="UncutWorker.MeantToMove"/> names with its reason.
/// </summary>
public sealed class UncutTests(UncutTests.Plays plays) : IClassFixture<UncutTests.Plays>
{
    public sealed class Plays
    {
        public WorkerRun Run { get; } = WorkerRun.Run(UncutWorker.Verb,
            WorkerRun.Deal(ContentFolder.LevelIds().Select(id => id.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToList()));
    }

    public static TheoryData<int> Levels() => new(ContentFolder.LevelIds());

    [Theory]
    [MemberData(nameof(Levels))]
    public void ItDoesNotSolveItselfWithNoCut(int levelId)
    {
        var result = plays.Run.Result(levelId, UncutWorker.NoCutCase);
        Assert.True(!result.Solved && result.Note.StartsWith(UncutWorker.Unsolved, StringComparison.Ordinal), "level " + levelId + ": " + result.Note);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void NothingMovesBeforeThePlayerActs(int levelId)
    {
        var result = plays.Run.Result(levelId, UncutWorker.RestCase);
        Assert.True(result.Solved, "level " + levelId + " uncut for " + UncutWorker.RestFrames + " frames: " + result.Note);
    }

    [Fact]
    public void EachThingMeantToMoveIsInALevelWithItsReason()
    {
        var ids = ContentFolder.LevelIds();
        Assert.All(UncutWorker.MeantToMove.Where(m => ids.Contains(m.LevelId)), m =>
        {
            Assert.False(string.IsNullOrWhiteSpace(m.Reason), m.Name);
            var index = m.Name.LastIndexOf('_');
            Assert.True(m.Name.StartsWith("Ball", StringComparison.Ordinal) || index > 0 && int.Parse(m.Name[(index + 1)..], System.Globalization.CultureInfo.InvariantCulture) < ContentFolder.Level(m.LevelId).obstacles.Count,
                "level " + m.LevelId + " has no " + m.Name);
        });
    }
}
