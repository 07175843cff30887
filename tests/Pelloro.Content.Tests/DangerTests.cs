namespace Pelloro.Content.Tests;

/// <summary>
/// The dangers a level's play names beside its cuts (wrong ways a player may try, each meeting a part of the level)
/// are each drawn in free play at a flick, a stroke and a slow stroke, in worker processes side by side: none may
/// solve the level with three stars.
/// </summary>
public sealed class DangerTests(DangerTests.Plays plays) : IClassFixture<DangerTests.Plays>
{
    public sealed class Plays
    {
        public WorkerRun Run { get; } = WorkerRun.Run(DangerWorker.Verb, WorkerRun.Deal(ContentFolder.LevelIds().SelectMany(DangerWorker.Jobs).ToList()));
    }

    public static TheoryData<int> Levels() => new(ContentFolder.LevelIds());

    [Theory]
    [MemberData(nameof(Levels))]
    public void NoDangerOfItsPlaySolvesItWithThreeStars(int levelId)
    {
        var results = DangerWorker.Jobs(levelId).Select(job => ContentWorker.Numbers(job))
            .Select(n => plays.Run.Result(levelId, DangerWorker.Case(n[1], n[2]))).ToList();
        Assert.All(results, result => Assert.True(result.Note.StartsWith("the danger", StringComparison.Ordinal) && !(result.Solved && result.Stars == 3),
            "level " + levelId + " (" + result.Case + "): " + result.Note));
    }

    [Fact]
    public void ADangerThatIsTheLevelsOwnPlayIsCaughtSolvingIt()
    {
        int id = GameGlobals.first_level_id;
        var cuts = LevelPlay.Read(LevelPlay.File(ContentFolder.Packaged, id));

        var result = DangerWorker.Play(id, new LevelPlay.Danger("its plank", cuts), 8);

        Assert.True(result.Solved && result.Stars == 3, result.Note);
    }
}
