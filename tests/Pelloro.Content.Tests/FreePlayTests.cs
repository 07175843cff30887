namespace Pelloro.Content.Tests;

/// <summary>
/// Every packaged level's own play (content/plays) drawn in free play, as a player draws it: the board moves on while
/// the finger is down, so each play is drawn at every drag length from a flick to a slow stroke. Each must solve its
/// level with three stars, every ball coming down well inside its basket. The levels with ropes are played a second
/// time in other processes and must end bit for bit the same: nothing that changes the physics may draw from an
/// unseeded source.
/// </summary>
public sealed class FreePlayTests(FreePlayTests.Plays plays) : IClassFixture<FreePlayTests.Plays>
{
    /// <summary>The frames a player's drag lasts, from a flick to a slow stroke: every length from 1 to 24.</summary>
    public static readonly int[] DragFrames = [.. Enumerable.Range(1, 24)];

    /// <summary>
    /// How far off its basket's centre a ball may come down past the walls' tops: a ball of radius 1.5 clears their
    /// inner edges (2.36 out) up to 0.86 off and at most grazes them within this, while balls that came down 1.1 to
    /// 1.3 off have bounced out off the rim.
    /// </summary>
    public const float WidestOffset = 0.9f;

    /// <summary>The drag of the second run of the levels with ropes.</summary>
    public const int RepeatDrag = 4;

    /// <summary>Every play of the class, all in worker processes at once: the first run, and the repeat in workers of its own.</summary>
    public sealed class Plays
    {
        public Plays()
        {
            var first = WorkerRun.Deal(ContentFolder.LevelIds().SelectMany(id => DragFrames.Select(drag => id + "/" + drag)).ToList());
            // Dealt from the other end, so a level's repeat follows other levels in its process than its first play did.
            var repeat = WorkerRun.Deal(RopeLevels().Reverse().Select(id => id + "/" + RepeatDrag).ToList());
            var both = new[] { first, repeat }.AsParallel().AsOrdered().Select(batches => WorkerRun.Run(FreePlayWorker.Verb, batches)).ToList();
            First = both[0];
            Repeat = both[1];
        }

        public WorkerRun First { get; }

        public WorkerRun Repeat { get; }
    }

    public static IEnumerable<int> RopeLevels() =>
        ContentFolder.LevelIds().Where(id => ContentFolder.Level(id).obstacles.Any(o => o.type == ObstacleType.Rope));

    public static TheoryData<int, int> LevelsAndDrags()
    {
        var data = new TheoryData<int, int>();
        foreach (int id in ContentFolder.LevelIds())
            foreach (int drag in DragFrames)
                data.Add(id, drag);
        return data;
    }

    public static TheoryData<int> LevelsWithRopes() => new(RopeLevels());

    [Theory]
    [MemberData(nameof(LevelsAndDrags))]
    public void TheLevelsOwnPlaySolvesItInFreePlayWithThreeStars(int levelId, int dragFrames)
    {
        var result = plays.First.Result(levelId, FreePlayWorker.Case(dragFrames));
        Assert.True(result.Solved, "level " + levelId + " drawn with a drag of " + dragFrames + " frames: " + result.Note);
        Assert.True(result.Stars == 3, "level " + levelId + " drawn with a drag of " + dragFrames + " frames earns " + result.Stars + " stars: " + result.Note);
        Assert.True(result.Widest <= WidestOffset, "level " + levelId + " drawn with a drag of " + dragFrames + " frames lands a ball by a hair: " + result.Note);
    }

    [Theory]
    [MemberData(nameof(LevelsWithRopes))]
    public void TheSameCutsAtTheSameFramesEndTheSameInAnotherProcess(int levelId)
    {
        var first = plays.First.Result(levelId, FreePlayWorker.Case(RepeatDrag));
        var repeat = plays.Repeat.Result(levelId, FreePlayWorker.Case(RepeatDrag));
        Assert.NotEqual("-", first.Ends);
        Assert.True(first.Ends == repeat.Ends && first.Note == repeat.Note,
            "level " + levelId + " ended differently: " + first.Note + " / " + repeat.Note);
    }
}
