using System.Numerics;
using Pelloro.Game.Tests.Game;
using static Pelloro.Game.Tests.Game.Levels;

namespace Pelloro.Game.Tests.Pieces;

/// <summary>
/// A rope drawn from a point in the air to a ball's centre takes its ends from the surfaces its curve meets: the far
/// end where the curve first runs into something, the near end where, walked back from the far end, it first runs
/// into something. With little slack those are the ball and nothing; with much slack over a plank the curve dips
/// into the plank under the ball, and both ends are fastened to the plank.
/// </summary>
public sealed class SaggingRopeEndTests : IDisposable
{
    private const int LevelId = 5304;
    private static readonly Vector2 Fixed = new(-6, 22);
    private static readonly Vector2 BallAt = new(0, 16);

    private readonly LevelHost _game = new();

    public void Dispose() => _game.Dispose();

    public enum Holder
    {
        Nothing,
        Ball,
        Plank,
    }

    [Theory]
    [InlineData(0.5f, false, Holder.Nothing, Holder.Ball)]
    [InlineData(0.15f, false, Holder.Nothing, Holder.Ball)]
    [InlineData(0.5f, true, Holder.Nothing, Holder.Ball)]
    [InlineData(0.15f, true, Holder.Plank, Holder.Plank)]
    public void EachEndIsFastenedToTheSurfaceItsCurveMeets(float slack, bool onAPlank, Holder start, Holder end)
    {
        var level = With(1);
        var line = Line(ObstacleType.Rope, Fixed, BallAt, offset: slack);
        line.length = Vector2.Distance(Fixed, BallAt);
        level.obstacles.Add(line);
        if (onAPlank)
            level.obstacles.Add(Make(ObstacleType.Wall, BallAt.X, BallAt.Y - 2, 8, 0, 1));
        level.ballItems.Add(Ball(BallAt.X, BallAt.Y, -12, -12));
        _game.AddLevel(LevelId, level);
        _game.Open(LevelId);
        var rope = _game.Manager.obstaclesParent!.GetComponentInChildren<RopeScript>()!;

        Assert.Equal(start, HolderOf(rope.startObject));
        Assert.Equal(end, HolderOf(rope.endObject));
    }

    private Holder HolderOf(SceneObject? fastenedTo) =>
        fastenedTo is null ? Holder.Nothing
        : fastenedTo == _game.Manager.ballList[0].SceneObject ? Holder.Ball
        : fastenedTo.GetComponent<ObstacleScript>()?.obstacle?.type == ObstacleType.Wall ? Holder.Plank
        : throw new Xunit.Sdk.XunitException($"the rope is fastened to {fastenedTo.Name}");
}
