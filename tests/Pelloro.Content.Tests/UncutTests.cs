using System.Numerics;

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

    public enum Board
    {
        BallOnAPlankAcrossPillars,
        BallOverItsBasket,
        BallAboveItsPlank,
        PlankOnNothing,
        HeavyButtonAtIndexFour,
    }

    /// <summary>What the uncut play of a small level finds: whether it solves itself, and what moved or is inactive.</summary>
    public static TheoryData<Board, bool, string> Boards() => new()
    {
        { Board.BallOnAPlankAcrossPillars, false, UncutWorker.Rest.Still },
        { Board.BallOverItsBasket, true, "Ball0 moved" },
        { Board.BallAboveItsPlank, false, "Ball0 moved" },
        { Board.PlankOnNothing, false, "WoodBoard_4 moved" },
        { Board.HeavyButtonAtIndexFour, false, "HeavyButton_4 is inactive at the start" },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void TheUncutPlayOfASmallLevelFindsWhatChanges(Board board, bool solvesItself, string rest)
    {
        var results = UncutWorker.Watch(8801, Level(board));

        var noCut = results.Single(r => r.Case == UncutWorker.NoCutCase);
        Assert.True(noCut.Solved == solvesItself && noCut.Note.StartsWith(UncutWorker.Unsolved, StringComparison.Ordinal) != solvesItself, noCut.Note);
        var still = results.Single(r => r.Case == UncutWorker.RestCase);
        Assert.True(still.Solved == (rest == UncutWorker.Rest.Still) && still.Note.StartsWith(rest, StringComparison.Ordinal), still.Note);
    }

    // A frame of walls, two pillars and the plank across them, with the ball on it or above it, or what the board names.
    private static LevelData Level(Board board)
    {
        static Obstacle Make(ObstacleType type, float x, float y, float length, float rotation = 0) =>
            new() { type = type, pos = new Vector2(x, y), length = length, rotation = rotation };
        float ballY = board == Board.BallAboveItsPlank ? 15 : 11.5f;
        var level = new LevelData { star3 = 1 };
        level.ballItems.Add(new BallItem { startPos = new Vector2(board == Board.BallOverItsBasket ? 12 : 0, ballY), basketPos = new Vector2(board == Board.BallOverItsBasket ? 12 : 0, -14) });
        level.obstacles.AddRange([Make(ObstacleType.Wall, -19, 0, 50, 90), Make(ObstacleType.Wall, 19, 0, 50, 90),
            Make(ObstacleType.Wall, -4.5f, 6.5f, 5, 90), Make(ObstacleType.Wall, 4.5f, 6.5f, 5, 90)]);
        level.obstacles.Add(board switch
        {
            Board.PlankOnNothing => Make(ObstacleType.WoodBoard, -12, 4, 4),
            Board.HeavyButtonAtIndexFour => new Obstacle { type = ObstacleType.HeavyButton, pos = new Vector2(-12, 4), length = 1 },
            _ => Make(ObstacleType.Wall, -12, -4, 4),
        });
        level.obstacles.Add(Make(ObstacleType.WoodBoard, 0, 9.5f, 10));
        return level;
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
