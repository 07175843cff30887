using static Pelloro.Game.Tests.Game.Levels;

namespace Pelloro.Game.Tests.Game;

/// <summary>
/// A ball rolling along a surface is in contact every step, and the ball and the surface both hear each
/// report: once warmed up, those frames must make no garbage either.
/// </summary>
public sealed class ContactFrameAllocationTests : IDisposable
{
    private const int LevelId = 5202;
    private const int MeasuredFrames = 60;

    private readonly LevelHost _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void AWarmedUpFrameOfABallRollingDownALongSlopeAllocatesNothing()
    {
        // A long wall tilted down to the right, the ball dropped onto its high end.
        var level = With(1, Frame().ToArray());
        level.ballItems.Add(Ball(-15, 14, 15, -14));
        level.obstacles.Add(Make(ObstacleType.Wall, 0, 10, 36, -10));
        _game.AddLevel(LevelId, level);
        _game.Open(LevelId);
        var ball = _game.Manager.ballList[0];
        // Past the level's own start-up work (its first second) and the ball's landing.
        _game.Step(90);
        float startX = ball.Transform.Position.X;

        long before = GC.GetAllocatedBytesForCurrentThread();
        _game.Step(MeasuredFrames);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The frames were mid-roll: the ball moved along the slope and still lies on it.
        Assert.True(ball.Transform.Position.X > startX + 1, $"the ball did not roll ({startX} to {ball.Transform.Position.X})");
        Assert.True(ball.Transform.Position.Y > 10 && ball.Transform.Position.Y < 15, $"the ball left the slope ({ball.Transform.Position.Y})");
    }
}
