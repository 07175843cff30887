namespace Pelloro.Game.Tests.Game;

/// <summary>A ball that lands on a floor and rolls to a stop stays on the board, however small its last slip.</summary>
public sealed class RestingBallTests : IDisposable
{
    private readonly LevelHost _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void ABallThatComesToRestOnAWallFloorStaysWhereItStopped()
    {
        var level = Levels.With(1, [.. Levels.Frame(), Levels.Make(ObstacleType.Wall, 0, -6, 36)]);
        level.ballItems.Add(Levels.Ball(-8, 0, 12, 4));
        _game.AddLevel(4104, level);
        _game.Open(4104);
        var ball = _game.Manager.ballList[0];

        for (int frame = 0; frame < 240; frame++)
        {
            _game.Step();
            var p = ball.Transform.Position;
            Assert.True(float.IsFinite(p.X + p.Y + p.Z), $"the ball left the board in frame {frame}");
        }
        Assert.Equal(-8f, ball.Transform.Position.X, 2);
        Assert.Equal(-4f, ball.Transform.Position.Y, 1);
        Assert.True(ball.rigidBody!.Velocity.Length() < 1e-4f);
    }
}
