using System.Numerics;
using Pelloro.Game.Tests.Game;
using static Pelloro.Game.Tests.Game.Levels;

namespace Pelloro.Game.Tests.Obstacles.Mechanics;

/// <summary>
/// A bomb hung on a rope or chain, in a level built by the game's road, with no cut and nothing else near: the rope
/// it hangs by is no blow. It neither blinks nor goes off while it settles, nor while it swings on a slanting rope
/// and brushes that rope's lower bones, and a straight rope holds it where it was built, whichever end it holds.
/// </summary>
public sealed class HungBombTests : IDisposable
{
    private const int LevelId = 5302;
    private const int WatchedFrames = 600;
    private static readonly Vector2 BombAt = new(0, 12);

    private readonly LevelHost _game = new();

    public void Dispose() => _game.Dispose();

    public enum Hang
    {
        /// <summary>The record is drawn from the ceiling down to the bomb: the bomb holds its last end.</summary>
        FromAbove,

        /// <summary>The record is drawn from the bomb up to the ceiling: the bomb holds its first end.</summary>
        FromBelow,

        /// <summary>A short rope from a point up and to the side: the bomb swings under it.</summary>
        Slanting,
    }

    [Theory]
    [InlineData(ObstacleType.Rope, Hang.FromAbove)]
    [InlineData(ObstacleType.Rope, Hang.FromBelow)]
    [InlineData(ObstacleType.Rope, Hang.Slanting)]
    [InlineData(ObstacleType.Chain, Hang.FromAbove)]
    [InlineData(ObstacleType.Chain, Hang.FromBelow)]
    public void ABombHungOnARopeWaitsForACut(ObstacleType kind, Hang hang)
    {
        var level = With(1);
        level.obstacles.Add(Make(ObstacleType.Wall, 0, 24.5f, 16));
        var surface = BombAt + new Vector2(0, 1.5f);
        var line = hang switch
        {
            Hang.FromAbove => Line(kind, new Vector2(0, 24), surface),
            Hang.FromBelow => Line(kind, surface, new Vector2(0, 24)),
            _ => Line(kind, new Vector2(-4, 17.5f), surface),
        };
        line.length = Vector2.Distance(line.pos, line.endPos);
        level.obstacles.Add(line);
        level.obstacles.Add(new Obstacle { type = ObstacleType.Bomb, pos = BombAt });
        // The level's ball waits on a shelf of its own, far from the bomb.
        level.obstacles.Add(Make(ObstacleType.Wall, 15, 8, 4));
        level.ballItems.Add(Ball(15, 9.5f, -12, -12));
        _game.AddLevel(LevelId, level);
        _game.Open(LevelId);
        var bomb = _game.Manager.obstaclesParent!.GetComponentInChildren<BombScript>()!;
        var rope = _game.Manager.obstaclesParent.GetComponentInChildren<ChainRopeScript>()!;
        Assert.Same(bomb.SceneObject, hang == Hang.FromBelow ? rope.startObject : rope.endObject);
        var built = bomb.Transform.Position;

        float farthest = 0;
        for (int frame = 0; frame < WatchedFrames && !bomb.aboutToExplode && !bomb.exploding; frame++)
        {
            _game.Step();
            farthest = MathF.Max(farthest, Vector3.Distance(bomb.Transform.Position, built));
        }

        Assert.False(bomb.aboutToExplode || bomb.exploding, $"the bomb was set off with no cut, {farthest:0.##} from where it was built");
        // A chain's links settle by up to a link and more under a bomb's weight; a rope's bones are spaced to end at it.
        if (kind == ObstacleType.Rope && hang != Hang.Slanting)
            Assert.True(farthest < 1, $"the bomb moved up to {farthest} from where it was built");
    }
}
