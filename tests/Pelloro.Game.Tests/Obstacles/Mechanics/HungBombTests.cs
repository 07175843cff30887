using System.Numerics;
using Pelloro.Game.Tests.Game;
using static Pelloro.Game.Tests.Game.Levels;

namespace Pelloro.Game.Tests.Obstacles.Mechanics;

/// <summary>
/// A bomb hung on a rope or chain, in a level built by the game's road, with no cut: the rope it hangs by is no
/// blow. It neither blinks nor goes off while it settles, nor while it swings on a slanting rope and brushes that
/// rope's lower bones, nor when it hangs touching a floor, a ball or a wall, nor when a floor or a loose plank
/// holds it up as well as its rope (their top at its lower edge), nor over a floor a little below it, nor as a short
/// wall built reaching into it lifts it out and it comes to rest on that wall; a straight rope or
/// chain holds it where it was built, whichever end it holds. Its load starts at rest: nothing jolts it as the joints
/// take hold.
/// </summary>
public sealed class HungBombTests : IDisposable
{
    private const int LevelId = 5302;
    private const int WatchedFrames = 600;

    /// <summary>The first frames, while the joints take hold of the bones as they were laid.</summary>
    private const int FirstFrames = 3;

    /// <summary>
    /// Fastest a hung bomb may move in its first frames: a fifth of the blow that sets it blinking, and twice what
    /// a fall under gravity gives it in those frames.
    /// </summary>
    private const float MostStartSpeed = 1;

    /// <summary>A bomb of the default radius: 2.5, its centre at depth 2, so it meets the board's plane in a circle of 1.5.</summary>
    private static readonly Vector2 BombAt = new(0, 12);

    private const float BombRadius = 2.5f;

    /// <summary>The gap left between the bomb and what it hangs beside.</summary>
    private const float Touching = 0.02f;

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

        /// <summary>As <see cref="FromAbove"/>, from a ceiling twice as high: a chain of 15 links, a rope of 10 long bones.</summary>
        FromHigh,
    }

    public enum Near
    {
        Nothing,

        /// <summary>A floor just under the bomb.</summary>
        AFloorUnder,

        /// <summary>A floor whose top is the bomb's lower edge: the floor and the line both hold it.</summary>
        AFloorAtItsEdge,

        /// <summary>A floor a little below the bomb: the line holds it clear of the floor.</summary>
        AFloorBelow,

        /// <summary>A loose plank lying on a floor, its top at the bomb's lower edge.</summary>
        APlankUnder,

        /// <summary>The level's ball resting on a floor just under the bomb.</summary>
        ABallUnder,

        /// <summary>A wall just beside the bomb, on the side away from the point its slanting line hangs from.</summary>
        AWallBeside,

        /// <summary>
        /// A wall of 8 under the bomb, its top 0.5 above the bomb's lower edge in the board's plane and 1.5 above it
        /// at the bomb's centre: the wall lifts the bomb out of it as play starts, and the bomb comes to rest on it.
        /// </summary>
        AShortWallInIt,
    }

    [Theory]
    [InlineData(ObstacleType.Rope, Hang.FromAbove, Near.Nothing)]
    [InlineData(ObstacleType.Rope, Hang.FromBelow, Near.Nothing)]
    [InlineData(ObstacleType.Rope, Hang.Slanting, Near.Nothing)]
    [InlineData(ObstacleType.Chain, Hang.FromAbove, Near.Nothing)]
    [InlineData(ObstacleType.Chain, Hang.FromBelow, Near.Nothing)]
    [InlineData(ObstacleType.Chain, Hang.Slanting, Near.Nothing)]
    [InlineData(ObstacleType.Rope, Hang.FromAbove, Near.AFloorUnder)]
    [InlineData(ObstacleType.Rope, Hang.FromAbove, Near.ABallUnder)]
    [InlineData(ObstacleType.Rope, Hang.Slanting, Near.AWallBeside)]
    [InlineData(ObstacleType.Chain, Hang.FromAbove, Near.AFloorUnder)]
    [InlineData(ObstacleType.Chain, Hang.FromBelow, Near.AFloorUnder)]
    [InlineData(ObstacleType.Chain, Hang.FromAbove, Near.ABallUnder)]
    [InlineData(ObstacleType.Chain, Hang.Slanting, Near.AWallBeside)]
    [InlineData(ObstacleType.Rope, Hang.FromAbove, Near.AFloorAtItsEdge)]
    [InlineData(ObstacleType.Rope, Hang.FromBelow, Near.AFloorAtItsEdge)]
    [InlineData(ObstacleType.Chain, Hang.FromAbove, Near.AFloorAtItsEdge)]
    [InlineData(ObstacleType.Chain, Hang.FromBelow, Near.AFloorAtItsEdge)]
    [InlineData(ObstacleType.Rope, Hang.FromAbove, Near.AFloorBelow)]
    [InlineData(ObstacleType.Chain, Hang.FromAbove, Near.AFloorBelow)]
    [InlineData(ObstacleType.Chain, Hang.FromBelow, Near.AFloorBelow)]
    [InlineData(ObstacleType.Rope, Hang.FromAbove, Near.APlankUnder)]
    [InlineData(ObstacleType.Rope, Hang.FromBelow, Near.APlankUnder)]
    [InlineData(ObstacleType.Chain, Hang.FromAbove, Near.APlankUnder)]
    [InlineData(ObstacleType.Chain, Hang.FromBelow, Near.APlankUnder)]
    [InlineData(ObstacleType.Rope, Hang.FromBelow, Near.ABallUnder)]
    [InlineData(ObstacleType.Chain, Hang.FromBelow, Near.ABallUnder)]
    [InlineData(ObstacleType.Rope, Hang.FromHigh, Near.Nothing)]
    [InlineData(ObstacleType.Rope, Hang.FromHigh, Near.AFloorAtItsEdge)]
    [InlineData(ObstacleType.Rope, Hang.FromHigh, Near.AFloorBelow)]
    [InlineData(ObstacleType.Rope, Hang.FromHigh, Near.APlankUnder)]
    [InlineData(ObstacleType.Chain, Hang.FromHigh, Near.Nothing)]
    [InlineData(ObstacleType.Chain, Hang.FromHigh, Near.AFloorAtItsEdge)]
    [InlineData(ObstacleType.Chain, Hang.FromHigh, Near.AFloorUnder)]
    [InlineData(ObstacleType.Chain, Hang.FromHigh, Near.AFloorBelow)]
    [InlineData(ObstacleType.Chain, Hang.FromHigh, Near.APlankUnder)]
    [InlineData(ObstacleType.Chain, Hang.FromHigh, Near.ABallUnder)]
    [InlineData(ObstacleType.Chain, Hang.FromAbove, Near.AShortWallInIt)]
    [InlineData(ObstacleType.Rope, Hang.FromAbove, Near.AShortWallInIt)]
    [InlineData(ObstacleType.Chain, Hang.FromBelow, Near.AShortWallInIt)]
    [InlineData(ObstacleType.Rope, Hang.FromBelow, Near.AShortWallInIt)]
    public void ABombHungOnARopeWaitsForACut(ObstacleType kind, Hang hang, Near near)
    {
        var level = With(1);
        float ceiling = hang == Hang.FromHigh ? 48 : 24;
        level.obstacles.Add(Make(ObstacleType.Wall, 0, ceiling + 0.5f, 16));
        var surface = BombAt + new Vector2(0, 1.5f);
        var line = hang switch
        {
            Hang.FromAbove or Hang.FromHigh => Line(kind, new Vector2(0, ceiling), surface),
            Hang.FromBelow => Line(kind, surface, new Vector2(0, 24)),
            _ => Line(kind, new Vector2(-4, near == Near.Nothing ? 17.5f : 24), surface),
        };
        line.length = Vector2.Distance(line.pos, line.endPos);
        level.obstacles.Add(line);
        level.obstacles.Add(new Obstacle { type = ObstacleType.Bomb, pos = BombAt });
        // A wall is 1 thick and 4 deep, from the board's plane to the bomb's centre: the bomb meets it at its full radius.
        switch (near)
        {
            case Near.AFloorUnder:
                level.obstacles.Add(Make(ObstacleType.Wall, 0, BombAt.Y - BombRadius - 0.5f - Touching, 16));
                break;
            case Near.AFloorAtItsEdge:
                level.obstacles.Add(Make(ObstacleType.Wall, 0, BombAt.Y - BombRadius - 0.5f, 16));
                break;
            case Near.AFloorBelow:
                level.obstacles.Add(Make(ObstacleType.Wall, 0, BombAt.Y - BombRadius - 0.5f - 0.3f, 16));
                break;
            case Near.APlankUnder:
                level.obstacles.Add(Make(ObstacleType.WoodBoard, 0, BombAt.Y - BombRadius - 0.5f, 8));
                level.obstacles.Add(Make(ObstacleType.Wall, 0, BombAt.Y - BombRadius - 1.5f, 16));
                break;
            case Near.AShortWallInIt:
                level.obstacles.Add(Make(ObstacleType.Wall, 0, BombAt.Y - 1.5f, 8));
                break;
            case Near.AWallBeside:
                level.obstacles.Add(Make(ObstacleType.Wall, BombAt.X + BombRadius + 0.5f + Touching, BombAt.Y, 16, 90));
                break;
            case Near.ABallUnder:
                {
                    // The ball (radius 1.5) lies in the board's plane, two in front of the bomb's centre.
                    float apart = MathF.Sqrt(MathF.Pow(BombRadius + PieceTemplates.BallRadius, 2) - 4) + Touching;
                    float ballY = BombAt.Y - apart;
                    level.ballItems.Add(Ball(BombAt.X, ballY, 12, -12));
                    level.obstacles.Add(Make(ObstacleType.Wall, BombAt.X, ballY - PieceTemplates.BallRadius - 0.5f - Touching, 16));
                    break;
                }
        }
        if (near != Near.ABallUnder)
        {
            // The level's ball waits on a shelf of its own, far from the bomb.
            level.obstacles.Add(Make(ObstacleType.Wall, 15, 8, 4));
            level.ballItems.Add(Ball(15, 9.5f, -12, -12));
        }
        _game.AddLevel(LevelId, level);
        _game.Open(LevelId);
        var bomb = _game.Manager.obstaclesParent!.GetComponentInChildren<BombScript>()!;
        var body = bomb.GetComponent<Rigidbody>()!;
        var rope = _game.Manager.obstaclesParent.GetComponentInChildren<ChainRopeScript>()!;
        Assert.Same(bomb.SceneObject, hang == Hang.FromBelow ? rope.startObject : rope.endObject);
        var built = bomb.Transform.Position;

        float farthest = 0, fastestAtFirst = 0;
        for (int frame = 0; frame < WatchedFrames && !bomb.aboutToExplode && !bomb.exploding; frame++)
        {
            _game.Step();
            farthest = MathF.Max(farthest, Vector3.Distance(bomb.Transform.Position, built));
            if (frame < FirstFrames)
                fastestAtFirst = MathF.Max(fastestAtFirst, body.Velocity.Length());
        }

        Assert.False(bomb.aboutToExplode || bomb.exploding, $"the bomb was set off with no cut, {farthest:0.##} from where it was built");
        if (near == Near.AShortWallInIt)
        {
            // Lifted, it may roll a little along the wall's top, but it stays on it.
            float onTheWall = BombAt.Y - 1.5f + 0.5f + BombRadius;
            Assert.True(MathF.Abs(bomb.Transform.Position.Y - onTheWall) < 0.1f, $"the bomb ended at {bomb.Transform.Position}, not on the wall");
            return;
        }
        Assert.True(fastestAtFirst < MostStartSpeed, $"the bomb was jolted to {fastestAtFirst} as its {kind} took hold of it");
        if (hang != Hang.Slanting)
            Assert.True(farthest < 1, $"the bomb moved up to {farthest} from where it was built");
    }

    public enum Drop
    {
        /// <summary>Hung on a straight rope that is cut: the bomb falls 4 onto a floor.</summary>
        FromACutRope,

        /// <summary>Hung on nothing: the bomb falls 4 onto a floor.</summary>
        OnNothing,

        /// <summary>Hung level with its chain's pinned end: the bomb swings down and strikes a floor in its arc.</summary>
        SwingingOnAChain,
    }

    /// <summary>
    /// What keeps a hung bomb waiting must not keep a real blow from setting it off: a bomb that falls or swings onto
    /// a floor, meeting it at about 9 (between the blow that starts the blink and the one that blasts), blinks and goes off.
    /// </summary>
    [Theory]
    [InlineData(Drop.FromACutRope)]
    [InlineData(Drop.OnNothing)]
    [InlineData(Drop.SwingingOnAChain)]
    public void ABombThatFallsOntoAFloorGoesOff(Drop drop)
    {
        var level = With(1);
        level.obstacles.Add(Make(ObstacleType.Wall, 0, 24.5f, 16));
        var line = drop switch
        {
            Drop.FromACutRope => Line(ObstacleType.Rope, new Vector2(0, 24), BombAt + new Vector2(0, 1.5f)),
            Drop.SwingingOnAChain => Line(ObstacleType.Chain, BombAt - new Vector2(10, 0), BombAt),
            _ => null,
        };
        if (line is not null)
        {
            line.length = Vector2.Distance(line.pos, line.endPos);
            level.obstacles.Add(line);
        }
        level.obstacles.Add(new Obstacle { type = ObstacleType.Bomb, pos = BombAt });
        float floorTop = BombAt.Y - BombRadius - 4;
        level.obstacles.Add(Make(ObstacleType.Wall, drop == Drop.SwingingOnAChain ? -10 : 0, floorTop - 0.5f, 16));
        level.obstacles.Add(Make(ObstacleType.Wall, 15, 8, 4));
        level.ballItems.Add(Ball(15, 9.5f, -12, -12));
        _game.AddLevel(LevelId, level);
        _game.Open(LevelId);
        var bomb = _game.Manager.obstaclesParent!.GetComponentInChildren<BombScript>()!;
        if (drop == Drop.FromACutRope)
        {
            _game.Step();
            var rope = _game.Manager.obstaclesParent.GetComponentInChildren<RopeScript>()!;
            Assert.False(bomb.aboutToExplode, "the bomb was set off before its rope was cut");
            rope.SliceRopeAtBone(rope.bonesT[rope.boneCount / 2].SceneObject);
        }

        bool blinked = false;
        for (int frame = 0; frame < WatchedFrames && !bomb.exploding; frame++)
        {
            _game.Step();
            blinked |= bomb.aboutToExplode;
        }

        Assert.True(blinked, "the bomb never blinked after its fall");
        Assert.True(bomb.exploding, "the bomb did not go off after its fall");
    }
}
