using System.Numerics;
using Pelloro.Game.Tests.Game;
using static Pelloro.Game.Tests.Game.Levels;

namespace Pelloro.Game.Tests.Pieces;

/// <summary>
/// A rope or chain carrying a ball or a wooden box at either end, in a level built by the game's road, hangs still: the
/// load keeps to the point it came to rest at, frame after frame, and that point is where the level put it.
/// </summary>
public sealed class LoadedRopeTests : IDisposable
{
    private const int LevelId = 5301;
    private const int SettleFrames = 120;
    private const int WatchedFrames = 1200;
    private const float MostDrift = 0.25f;

    /// <summary>An end bone is held where it was laid, a curve step off its anchor.</summary>
    private const float MostEndGap = 0.1f;

    /// <summary>The bones of a rope and the links of a chain are spaced to end at the load.</summary>
    private const float MostSettling = 1f;

    private readonly LevelHost _game = new();

    public void Dispose() => _game.Dispose();

    public enum Load
    {
        Ball,
        Box,
    }

    /// <summary>Which end of the record the load is fastened to: its last (drawn from the top down) or its first.</summary>
    public enum LoadEnd
    {
        Last,
        First,
    }

    [Theory]
    [InlineData(ObstacleType.Rope, Load.Ball, LoadEnd.Last)]
    [InlineData(ObstacleType.Rope, Load.Box, LoadEnd.Last)]
    [InlineData(ObstacleType.Chain, Load.Box, LoadEnd.Last)]
    [InlineData(ObstacleType.Chain, Load.Ball, LoadEnd.Last)]
    [InlineData(ObstacleType.Rope, Load.Ball, LoadEnd.First)]
    [InlineData(ObstacleType.Rope, Load.Box, LoadEnd.First)]
    [InlineData(ObstacleType.Chain, Load.Box, LoadEnd.First)]
    [InlineData(ObstacleType.Chain, Load.Ball, LoadEnd.First)]
    public void ALoadedRopeOrChainHungStraightHangsStill(ObstacleType kind, Load load, LoadEnd end)
    {
        var level = With(1);
        var top = new Vector2(-3, 22);
        var hangs = new Vector2(-3, 10);
        var line = end == LoadEnd.Last ? Line(kind, top, hangs) : Line(kind, hangs, top);
        line.length = Vector2.Distance(top, hangs);
        level.obstacles.Add(line);
        if (load == Load.Ball)
        {
            level.ballItems.Add(Ball(hangs.X, hangs.Y, 12, -12));
        }
        else
        {
            level.obstacles.Add(Make(ObstacleType.WoodBox, hangs.X, hangs.Y - 1, 2.5f));
            // The level's ball rests on a shelf out of the way.
            level.obstacles.Add(Make(ObstacleType.Wall, 15, 8, 4));
            level.ballItems.Add(Ball(15, 9.5f, -12, -12));
        }
        _game.AddLevel(LevelId, level);
        _game.Open(LevelId);
        var rope = _game.Manager.obstaclesParent!.GetComponentInChildren<ChainRopeScript>()!;
        var carried = load == Load.Ball
            ? _game.Manager.ballList[0].Transform
            : _game.Manager.obstaclesParent.GetComponentsInChildren<ObstacleScript>().Single(o => o.obstacle!.type == ObstacleType.WoodBox).Transform;
        Assert.Same(carried.SceneObject, end == LoadEnd.Last ? rope.endObject : rope.startObject);
        var built = carried.Position;
        var loadBone = end == LoadEnd.Last ? rope.lastBone! : rope.firstBone!;
        var loadAnchor = end == LoadEnd.Last ? rope.endBody! : rope.startBody!;

        _game.Step(SettleFrames);
        var rest = carried.Position;
        float drift = 0, endGap = 0;
        for (int frame = 0; frame < WatchedFrames; frame++)
        {
            _game.Step();
            drift = MathF.Max(drift, Vector3.Distance(carried.Position, rest));
            endGap = MathF.Max(endGap, Vector3.Distance(loadBone.Transform.Position, loadAnchor.Transform.Position));
        }

        Assert.True(Vector3.Distance(rest, built) < MostSettling, $"the load came to rest at {rest}, far from where it was built ({built})");
        Assert.True(drift < MostDrift, $"the load moved up to {drift} from its rest point {rest}");
        Assert.True(endGap < MostEndGap, $"the end bone hung up to {endGap} from the point it is fastened at");
        Assert.Same(carried.SceneObject, end == LoadEnd.Last ? rope.endObject : rope.startObject);
    }

    // What the README says of a rope's strength: a 6-long rope holds a ball (of weight 9.81) against a steady pull
    // of 220, and at 225 it gives way, torn out or stretched to several times its length.
    [Theory]
    [InlineData(100f, true)]
    [InlineData(220f, true)]
    [InlineData(225f, false)]
    public void ASixLongRopeHoldsABallAgainstAPullOf220ButNot225(float pull, bool holds)
    {
        const float ropeLength = 6;
        var level = With(1);
        var top = new Vector2(-3, 22);
        var hangs = top - new Vector2(0, ropeLength);
        var line = Line(ObstacleType.Rope, top, hangs);
        line.length = ropeLength;
        level.obstacles.Add(line);
        level.ballItems.Add(Ball(hangs.X, hangs.Y, 12, -12));
        _game.AddLevel(LevelId, level);
        _game.Open(LevelId);
        var ball = _game.Manager.ballList[0];
        _game.Step(SettleFrames);

        ball.SceneObject.AddComponent<SteadyPull>().Pull = new Vector3(0, -pull, 0);
        float farthest = 0;
        for (int frame = 0; frame < WatchedFrames / 2; frame++)
        {
            _game.Step();
            farthest = MathF.Max(farthest, Vector2.Distance(new Vector2(ball.Transform.Position.X, ball.Transform.Position.Y), top));
        }

        if (holds)
            Assert.True(farthest < 1.5f * ropeLength, $"a pull of {pull} drew the ball {farthest} from the rope's top");
        else
            Assert.True(farthest > 2 * ropeLength, $"a pull of {pull} drew the ball only {farthest} from the rope's top");
    }

    /// <summary>Pulls its body with the same force in every physics step.</summary>
    private sealed class SteadyPull : Behaviour
    {
        public Vector3 Pull;

        protected override void OnPhysicsStep() => GetComponent<Rigidbody>()!.AddForce(Pull);
    }

    [Fact]
    public void TheChainOfLevel1049HangsOnItsIronBallsSurface()
    {
        _game.Open(1049);
        var chain = _game.Manager.obstaclesParent!.GetComponentsInChildren<ChainScript>().Single();
        var ball = chain.endObject!;
        Assert.Equal(ObstacleType.MetalBall, ball.GetComponent<ObstacleScript>()!.obstacle!.type);
        float radius = ball.GetComponent<ObstacleScript>()!.obstacle!.ballRadius;
        _game.Step(30);
        float endGap = 0, fromSurface = 0;
        for (int frame = 0; frame < 300; frame++)
        {
            _game.Step();
            var last = chain.lastBone!.Transform.Position;
            endGap = MathF.Max(endGap, Vector3.Distance(last, chain.endBody!.Transform.Position));
            fromSurface = MathF.Max(fromSurface, MathF.Abs(Vector3.Distance(last, ball.Transform.Position) - radius));
        }
        Assert.True(endGap < MostEndGap, $"the last link hung up to {endGap} from its anchor");
        Assert.True(fromSurface < MostEndGap, $"the last link came up to {fromSurface} off the ball's surface");
    }
}
