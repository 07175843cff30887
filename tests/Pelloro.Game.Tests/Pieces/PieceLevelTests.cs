using System.Numerics;
using Pelloro.Engine;
using Pelloro.Engine.Physics;
using Pelloro.Engine.Rendering;
using Pelloro.Game.Tests.Game;

namespace Pelloro.Game.Tests.Pieces;

/// <summary>The pieces in a level built by the game core's real road.</summary>
public sealed class PieceLevelTests : IDisposable
{
    private const int LevelId = 5101;

    private readonly LevelHost level = new();

    public void Dispose() => level.Dispose();

    private GameManager Manager => level.Manager;

    private void Open(LevelData data)
    {
        level.AddLevel(LevelId, data);
        level.Open(LevelId);
    }

    [Fact]
    public void A_ball_dropping_into_its_basket_is_reported_and_settles_in_the_cup()
    {
        var data = Levels.With(1);
        data.ballItems.Add(Levels.Ball(0, 8, 0, -8));
        Open(data);
        var ball = Manager.ballList[0];
        var basket = Manager.basketList[0];

        Assert.True(level.StepUntil(() => ball.inBasket, 300), "the ball never reached its basket");
        level.Step(60);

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
    public void A_ball_in_a_basket_of_another_colour_is_lost_and_the_level_stays_unsolved()
    {
        var data = Levels.With(1);
        data.ballItems.Add(Levels.Ball(0, 8, 12, -8, BallColor.Green));
        data.ballItems.Add(Levels.Ball(-12, 30, 0, -8, BallColor.Blue));
        Open(data);
        var green = Manager.ballList[0];
        var blueBasket = Manager.basketList[1];

        Assert.True(level.StepUntil(() => green.inBasket, 300), "the ball never reached the other basket");
        level.Step(30);

        Assert.Null(green.goalBasket);
        Assert.False(blueBasket.ballItem!.isFull);
        Assert.False(green.rigidBody!.IsKinematic);
        Assert.Equal(2, Manager.ballsLeft);
        Assert.Contains(Log.Lines, l => l.Text == "wrong ball in wrong basket");
        Assert.False(Manager.localDB.IsLevelSolved(LevelId));
    }

    [Fact]
    public void Ball_and_basket_wear_their_colour_and_the_ball_texture_offset_repeats_on_every_build()
    {
        var data = Levels.With(1);
        data.ballItems.Add(Levels.Ball(-6, 8, -6, -8, BallColor.Yellow));
        Open(data);
        var ball = Manager.ballList[0];
        var offset = ball.renderer!.Material!.GetTextureOffset(Material.MainTextureProperty);

        Assert.Equal(Palette.Balls[(int)BallColor.Yellow], ball.renderer.Material!.Color);
        Assert.Equal(Palette.Balls[(int)BallColor.Yellow], Manager.basketList[0].thisRenderer!.Material!.Color);
        Assert.NotEqual(Vector2.Zero, offset);

        level.Open(LevelId);
        Assert.Equal(offset, Manager.ballList[0].renderer!.Material!.GetTextureOffset(Material.MainTextureProperty));
    }

    [Fact]
    public void A_ball_hanging_on_a_straight_rope_stays_where_it_hangs()
    {
        var data = Levels.With(1, new Obstacle { type = ObstacleType.Rope, pos = new Vector2(-8, 26), endPos = new Vector2(-8, 18), offset = 0.5f, length = 8 });
        data.ballItems.Add(Levels.Ball(-8, 18, 8, -12));
        Open(data);
        var ball = Manager.ballList[0];

        for (int frame = 0; frame < 300; frame++)
        {
            level.Step();
            Assert.InRange(ball.Transform.Position.Y, 16.5f, 19.5f);
            Assert.InRange(ball.Transform.Position.X, -9, -7);
        }
    }

    [Fact]
    public void A_cut_across_a_straight_rope_drops_the_ball_into_its_basket()
    {
        var data = Levels.With(1, Levels.Frame().ToArray());
        data.obstacles.Add(new Obstacle { type = ObstacleType.Rope, pos = new Vector2(0, 18), endPos = new Vector2(0, 8), offset = 0.5f, length = 10 });
        data.ballItems.Add(Levels.Ball(0, 8, 0, -12));
        Open(data);
        level.Step(30);
        Assert.Equal(1, Manager.ballsLeft);

        level.Drag(new Vector2(-2.5f, 13), new Vector2(2.5f, 13));

        Assert.True(level.StepUntil(() => Manager.ballsLeft == 0, 600), "the ball never reached its basket");
        Assert.Equal(1, Manager.sliceNum);
        Assert.Equal(2, Manager.obstaclesParent!.GetComponentsInChildren<RopeScript>().Length);
    }

    [Fact]
    public void Cutting_the_plank_a_straight_chain_hangs_from_drops_the_ball_into_its_basket()
    {
        var data = Levels.With(1, Levels.Frame().ToArray());
        data.obstacles.Add(Levels.Make(ObstacleType.Wall, -4.5f, 17, 5, 90));
        data.obstacles.Add(Levels.Make(ObstacleType.Wall, 4.5f, 17, 5, 90));
        data.obstacles.Add(Levels.Make(ObstacleType.WoodBoard, 0, 20, 10));
        data.obstacles.Add(new Obstacle { type = ObstacleType.Chain, pos = new Vector2(0, 19.5f), endPos = new Vector2(0, 10), offset = 0.5f, length = 9.5f });
        data.ballItems.Add(Levels.Ball(0, 10, 0, -12));
        Open(data);
        level.Step(30);
        var chain = Manager.obstaclesParent!.GetComponentInChildren<ChainScript>()!;
        Assert.NotNull(chain.startObject);

        level.Drag(new Vector2(0.3f, 22.3f), new Vector2(0.3f, 17.7f));

        Assert.True(level.StepUntil(() => Manager.ballsLeft == 0, 600), "the ball never reached its basket");
        Assert.Equal(1, Manager.sliceNum);
    }

    [Fact]
    public void A_slice_that_finishes_after_the_level_was_rebuilt_leaves_nothing_in_the_new_level()
    {
        var data = Levels.With(1, Levels.Make(ObstacleType.WoodBoard, 0, 10, 12));
        data.ballItems.Add(Levels.Ball(-15, 30, -15, -8));
        Open(data);
        var board = Manager.obstaclesParent!.GetComponentInChildren<ObstacleScript>()!;
        board.Slice(new Vector3(1, 25, 4), new Vector3(1, -5, 4), 1);
        level.Step(6);
        // A piece of a slice lives under the obstacles only, so the clean-up destroys it at the end of the frame.
        var piece = Manager.obstaclesParent.GetComponentsInChildren<ObstacleScript>().Single(o => o.index == 1);

        piece.Slice(new Vector3(-2, 25, 4), new Vector3(-2, -5, 4), 2);
        Manager.RestartLevel();
        level.Step(6);

        var obstacles = Manager.obstaclesParent.GetComponentsInChildren<ObstacleScript>();
        var rebuilt = Assert.Single(obstacles);
        Assert.Equal(0, rebuilt.index);
        Assert.False(rebuilt.hasBeenSliced);
        Assert.Equal(1, Manager.nextFreeObjectIndex);
        Assert.Contains(Log.Lines, l => l.Text.EndsWith("a slice finished after its level was cleaned up or rebuilt; dropped", StringComparison.Ordinal));
    }
}
