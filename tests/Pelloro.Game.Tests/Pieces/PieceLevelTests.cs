/*
 * Plays small levels from start to result to see the pieces work together: balls and baskets,
 * colours, ropes and chains, cuts, and a rebuild in the middle of a slice. A test fills a
 * LevelData, Open registers and loads it, and the pieces are then read from the Manager. The level
 * host steps frames until a condition holds or its limit runs out. Balls, baskets and obstacles
 * belong to one build of the level, so they have to be fetched again after it is opened or
 * restarted.
 */
using System.Numerics;
using Pelloro.Game.Tests.Game;

namespace Pelloro.Game.Tests.Pieces;

/// <summary>The pieces in a level built by the game core's real road.</summary>
public sealed class PieceLevelTests : IDisposable
{
    private const int LevelId = 5101;

    /// <summary>
    /// The test framework makes a new instance of the class for each test, so every test has its
    /// own host and they can all use the same LevelId.
    /// </summary>
    private readonly LevelHost _level = new();

    public void Dispose() => _level.Dispose();

    private GameManager Manager => _level.Manager;

    /// <summary>
    /// Expects finished data: obstacles and balls are added before the call. The level must be
    /// registered before it is opened, as opening finds it by its id.
    /// </summary>
    private void Open(LevelData data)
    {
        _level.AddLevel(LevelId, data);
        _level.Open(LevelId);
    }

    [Fact]
    public void ABallDroppingIntoItsBasketIsReportedAndSettlesInTheCup()
    {
        var data = Levels.With(1);
        // The ball starts at (0, 8) straight above its basket at (0, -8), so falling is enough to
        // bring it in.
        data.ballItems.Add(Levels.Ball(0, 8, 0, -8));
        Open(data);
        var ball = Manager.ballList[0];
        var basket = Manager.basketList[0];

        Assert.True(_level.StepUntil(() => ball.inBasket, 300), "the ball never reached its basket");
        // inBasket turns true before the ball has come to rest; these frames let it settle at the
        // cup's target, where its local position must be zero.
        _level.Step(60);

        Assert.Same(basket, ball.goalBasket);
        Assert.True(ball.ballItem.isFull);
        Assert.True(basket.ballInCup);
        Assert.True(ball.rigidBody!.IsKinematic);
        Assert.Same(basket.target, ball.Transform.Parent);
        Assert.Equal(0, ball.Transform.LocalPosition.Length(), 3);
        Assert.Equal(0, Manager.ballsLeft);
        Assert.Contains(Log.Lines, l => l.Text == "BallEnteredBasket balls left:0");
        Assert.True(Manager.localDB.IsLevelSolved(LevelId));
    }

    [Fact]
    public void ABallInABasketOfAnotherColourIsLostAndTheLevelStaysUnsolved()
    {
        var data = Levels.With(1);
        // Green falls from (0, 8) onto the basket at (0, -8), which belongs to the second ball
        // item. Baskets are listed in the order of the items, so index 1 is the blue one.
        data.ballItems.Add(Levels.Ball(0, 8, 12, -8, BallColor.Green));
        data.ballItems.Add(Levels.Ball(-12, 30, 0, -8, BallColor.Blue));
        Open(data);
        var green = Manager.ballList[0];
        var blueBasket = Manager.basketList[1];

        Assert.True(_level.StepUntil(() => green.inBasket, 300), "the ball never reached the other basket");
        _level.Step(30);

        // Here inBasket only says that a basket was reached. A wrong one gives the ball no goal
        // basket, does not hold it fast and leaves the count at 2.
        Assert.Null(green.goalBasket);
        Assert.False(blueBasket.ballItem!.isFull);
        Assert.False(green.rigidBody!.IsKinematic);
        Assert.Equal(2, Manager.ballsLeft);
        Assert.Contains(Log.Lines, l => l.Text == "wrong ball in wrong basket");
        Assert.False(Manager.localDB.IsLevelSolved(LevelId));
    }

    [Fact]
    public void BallAndBasketWearTheirColourAndTheBallTextureOffsetRepeatsOnEveryBuild()
    {
        var data = Levels.With(1);
        data.ballItems.Add(Levels.Ball(-6, 8, -6, -8, BallColor.Yellow));
        Open(data);
        var ball = Manager.ballList[0];
        var offset = ball.renderer!.Material!.GetTextureOffset(Material.MainTextureProperty);

        Assert.Equal(Palette.Balls[(int)BallColor.Yellow], ball.renderer.Material!.Color);
        Assert.Equal(Palette.Balls[(int)BallColor.Yellow], Manager.basketList[0].thisRenderer!.Material!.Color);
        // Without this check the comparison after the second build would also pass if no offset
        // were ever set.
        Assert.NotEqual(Vector2.Zero, offset);

        _level.Open(LevelId);
        Assert.Equal(offset, Manager.ballList[0].renderer!.Material!.GetTextureOffset(Material.MainTextureProperty));
    }

    [Fact]
    public void ABallHangingOnAStraightRopeStaysWhereItHangs()
    {
        // The rope's end and the ball share the point (-8, 18), and the length equals the distance
        // from 26 to 18, so the rope starts out straight and without slack.
        var data = Levels.With(1, new Obstacle { type = ObstacleType.Rope, pos = new Vector2(-8, 26), endPos = new Vector2(-8, 18), offset = 0.5f, length = 8 });
        data.ballItems.Add(Levels.Ball(-8, 18, 8, -12));
        Open(data);
        var ball = Manager.ballList[0];

        for (int frame = 0; frame < 300; frame++)
        {
            _level.Step();
            // Checked in each frame rather than at the end, so a ball that swings away and comes
            // back fails as well.
            Assert.InRange(ball.Transform.Position.Y, 16.5f, 19.5f);
            Assert.InRange(ball.Transform.Position.X, -9, -7);
        }
    }

    [Fact]
    public void ACutAcrossAStraightRopeDropsTheBallIntoItsBasket()
    {
        var data = Levels.With(1, Levels.Frame().ToArray());
        data.obstacles.Add(new Obstacle { type = ObstacleType.Rope, pos = new Vector2(0, 18), endPos = new Vector2(0, 8), offset = 0.5f, length = 10 });
        data.ballItems.Add(Levels.Ball(0, 8, 0, -12));
        Open(data);
        _level.Step(30);
        // After 30 frames the ball must still be out of its basket, which shows that the cut, and
        // not a rope that failed to hold, lets it fall.
        Assert.Equal(1, Manager.ballsLeft);

        // The stroke crosses x = 0 at height 13, halfway along a rope that runs from 18 to 8.
        _level.Drag(new Vector2(-2.5f, 13), new Vector2(2.5f, 13));

        Assert.True(_level.StepUntil(() => Manager.ballsLeft == 0, 600), "the ball never reached its basket");
        Assert.Equal(1, Manager.sliceNum);
        // One cut turns one rope into two, and both halves stay under the obstacles with a script
        // of their own.
        Assert.Equal(2, Manager.obstaclesParent!.GetComponentsInChildren<RopeScript>().Length);
    }

    [Fact]
    public void CuttingThePlankAStraightChainHangsFromDropsTheBallIntoItsBasket()
    {
        var data = Levels.With(1, Levels.Frame().ToArray());
        // The walls stand under the two ends of the plank: centred at 17 and 5 long, they reach up
        // to 19.5 when upright, just below the plank's centre line at 20.
        data.obstacles.Add(Levels.Make(ObstacleType.Wall, -4.5f, 17, 5, 90));
        data.obstacles.Add(Levels.Make(ObstacleType.Wall, 4.5f, 17, 5, 90));
        data.obstacles.Add(Levels.Make(ObstacleType.WoodBoard, 0, 20, 10));
        data.obstacles.Add(new Obstacle { type = ObstacleType.Chain, pos = new Vector2(0, 19.5f), endPos = new Vector2(0, 10), offset = 0.5f, length = 9.5f });
        data.ballItems.Add(Levels.Ball(0, 10, 0, -12));
        Open(data);
        _level.Step(30);
        var chain = Manager.obstaclesParent!.GetComponentInChildren<ChainScript>()!;
        // The chain has to be fastened to something at its top before the cut; otherwise the
        // ball's fall would say nothing about the plank.
        Assert.NotNull(chain.startObject);

        // A downward stroke at x = 0.3 goes through the plank but runs beside the chain at x = 0,
        // so the plank is what gets cut.
        _level.Drag(new Vector2(0.3f, 22.3f), new Vector2(0.3f, 17.7f));

        Assert.True(_level.StepUntil(() => Manager.ballsLeft == 0, 600), "the ball never reached its basket");
        Assert.Equal(1, Manager.sliceNum);
    }

    [Fact]
    public void ASliceThatFinishesAfterTheLevelWasRebuiltLeavesNothingInTheNewLevel()
    {
        var data = Levels.With(1, Levels.Make(ObstacleType.WoodBoard, 0, 10, 12));
        data.ballItems.Add(Levels.Ball(-15, 30, -15, -8));
        Open(data);
        var board = Manager.obstaclesParent!.GetComponentInChildren<ObstacleScript>()!;
        // The number given to Slice comes back as the index of a new piece, which is how the piece
        // is found once six frames have let the slice finish.
        board.Slice(new Vector3(1, 25, 4), new Vector3(1, -5, 4), 1);
        _level.Step(6);
        // A piece of a slice lives under the obstacles only, so the clean-up destroys it at the end of the frame.
        var piece = Manager.obstaclesParent.GetComponentsInChildren<ObstacleScript>().Single(o => o.index == 1);

        piece.Slice(new Vector3(-2, 25, 4), new Vector3(-2, -5, 4), 2);
        // No frame runs between the second slice and the restart, so that slice is still under way
        // when its level is torn down.
        Manager.RestartLevel();
        _level.Step(6);

        var obstacles = Manager.obstaclesParent.GetComponentsInChildren<ObstacleScript>();
        // Only the rebuilt board may remain: index 0, uncut, and with 1 as the next free index. A
        // late piece would add a second script here.
        var rebuilt = Assert.Single(obstacles);
        Assert.Equal(0, rebuilt.index);
        Assert.False(rebuilt.hasBeenSliced);
        Assert.Equal(1, Manager.nextFreeObjectIndex);
        Assert.Contains(Log.Lines, l => l.Text.EndsWith("a slice finished after its level was cleaned up or rebuilt; dropped", StringComparison.Ordinal));
    }
}
