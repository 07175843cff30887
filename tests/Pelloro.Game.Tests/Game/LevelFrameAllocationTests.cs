using System.Numerics;
using static Pelloro.Game.Tests.Game.Levels;

namespace Pelloro.Game.Tests.Game;

/// <summary>
/// A frame of a level in play, once warmed up, must make no garbage: it runs sixty times a second, and what it
/// left behind would end in collector pauses while the ball is under way.
/// </summary>
public sealed class LevelFrameAllocationTests : IDisposable
{
    private const int LevelId = 5201;
    private const int MeasuredFrames = 30;

    private readonly LevelHost _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void AWarmedUpFrameOfABallFallingThroughACutPlankAllocatesNothing()
    {
        // A plank on two pillars high above the basket: cut in its middle, its halves tip off and the ball
        // falls a long way through empty board.
        var level = With(1, Frame().ToArray());
        level.ballItems.Add(Ball(0, 25, 0, -14));
        level.obstacles.Add(Make(ObstacleType.Wall, -4.5f, 22, 5, 90));
        level.obstacles.Add(Make(ObstacleType.Wall, 4.5f, 22, 5, 90));
        level.obstacles.Add(Make(ObstacleType.WoodBoard, 0, 25 - 1.5f + 0.5f, 10));
        _game.AddLevel(LevelId, level);
        _game.Open(LevelId);
        _game.Step(60);
        var ball = _game.Manager.ballList[0];
        float resting = ball.Transform.Position.Y;

        _game.Drag(new Vector2(0.3f, 26.3f), new Vector2(0.3f, 21.7f));
        Assert.True(_game.StepUntil(() => ball.Transform.Position.Y < 15, 120), "the ball never fell through the cut plank");
        _game.Step(5);

        float before = ball.Transform.Position.Y;
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        _game.Step(MeasuredFrames);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;

        Assert.Equal(0, allocated);
        // The frames were mid-fall: the ball kept dropping and has not reached its basket.
        Assert.True(ball.Transform.Position.Y < before - 3, $"the ball did not fall during the measured frames ({before} to {ball.Transform.Position.Y})");
        Assert.False(ball.inBasket);
        Assert.True(resting > 24, $"the ball did not rest on the plank ({resting})");
    }
}
