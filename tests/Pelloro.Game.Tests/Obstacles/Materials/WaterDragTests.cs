using System.Numerics;

namespace Pelloro.Game.Tests.Obstacles.Materials;

/// <summary>
/// Balls in water: drops that touch a ball pull it toward their own motion and lift it, unless they are paused.
/// Drops sit off the board plane, in front of it and behind it as a hole puts them, so they reach a ball only
/// through their trigger and never push it with their bodies.
/// </summary>
public sealed class WaterDragTests : MaterialFixture
{
    public enum Water { Still, PausedForHint, OutOfReach }

    private const float Floor = -2;
    private const float DryFloor = -22;

    [Theory]
    [InlineData(4f)]
    [InlineData(-4f)]
    public void ABallLyingInAStreamRollsAlongWithIt(float flow)
    {
        var ball = BallOnFloor(Floor, 0);
        Steps(30);
        var drops = Stream(ball.Transform.Position.Y, flow);

        Steps(60);

        Vector3 v = ball.rigidBody!.Velocity;
        Assert.Equal(MathF.Sign(flow), MathF.Sign(v.X));
        Assert.InRange(MathF.Abs(v.X), MathF.Abs(flow) / 3, MathF.Abs(flow));
        // Each drop lifts the ball a little, a few of them not enough to float it off the floor.
        Assert.Equal(Floor + PieceTemplates.BallRadius, ball.Transform.Position.Y, 1);
        Assert.All(drops, d => Assert.Equal(flow, d.thisRigidbody!.Velocity.X, 1));
    }

    [Fact]
    public void StillWaterLiftsABallHangingInIt()
    {
        var ball = Ball(new Vector3(0, 0, 4));
        ball.rigidBody!.UseGravity = false;
        Stream(0, 0);

        Steps(10);

        Assert.True(ball.rigidBody.Velocity.Y > 0.5f, $"the ball rose at only {ball.rigidBody.Velocity.Y}");
        Assert.Equal(0, ball.rigidBody.Velocity.X, 2);
    }

    [Theory]
    [InlineData(Water.Still, true)]
    [InlineData(Water.PausedForHint, false)]
    [InlineData(Water.OutOfReach, false)]
    public void ARollingBallIsHeldBackOnlyByWaterItTouchesThatIsNotPaused(Water water, bool heldBack)
    {
        var wet = BallOnFloor(Floor, -6);
        var dry = BallOnFloor(DryFloor, -6);
        Steps(30);
        float y = wet.Transform.Position.Y + (water == Water.OutOfReach ? 2.5f : 0);
        var drops = Stream(y, 0);
        if (water == Water.PausedForHint)
        {
            var hole = Make(ObstacleType.CutHole, new Vector3(0, 10, 4), record: new Obstacle { type = ObstacleType.CutHole, length = 0, radius = 0 })
                .GetComponent<WaterHoleScript>()!;
            hole.drops.AddRange(drops);
            Game.isShowingSolution = true;
            Steps(1);
            Assert.All(drops, d => Assert.True(d.paused));
        }
        wet.rigidBody!.Velocity = dry.rigidBody!.Velocity = new Vector3(3, 0, 0);

        Steps(60);

        float lost = dry.rigidBody.Velocity.X - wet.rigidBody.Velocity.X;
        if (heldBack)
            Assert.True(lost > 1, $"water took only {lost} of the ball's speed");
        else
            Assert.Equal(0, lost, 2);
    }

    /// <summary>A ball of the level on a long floor whose top is at <paramref name="floor"/>.</summary>
    private BallScript BallOnFloor(float floor, float x)
    {
        Game.SetupObstacle(0, new Obstacle { type = ObstacleType.Wall, pos = new Vector2(0, floor - 0.5f), length = 60 }, 0, 0.1f, 0);
        return Ball(new Vector3(x, floor + PieceTemplates.BallRadius, 4));
    }

    private BallScript Ball(Vector3 at)
    {
        var ball = SceneObject.Instantiate(PrefabManager.instance!.getPrefab("Balls/Ball")!, at, Quaternion.Identity, Game.ballsParent!.Transform)
            .GetComponent<BallScript>()!;
        ball.Setup(new BallItem(), 0);
        return ball;
    }

    // Two rows of drops level with the ball's centre, one in front of the board and one behind it, spread along
    // the floor and all moving at the same speed: about one drop of each row touches the ball at any time.
    private static List<WaterDropScript> Stream(float y, float flow)
    {
        var drops = new List<WaterDropScript>();
        foreach (float z in (float[])[2, 6])
        {
            for (float x = -24; x <= 24; x += 0.92f)
            {
                var drop = SceneObject.Instantiate(PrefabManager.instance!.getPrefab("WaterDrop")!, new Vector3(x, y, z), Quaternion.Identity)
                    .GetComponent<WaterDropScript>()!;
                drop.thisRigidbody!.UseGravity = false;
                drop.thisRigidbody.Drag = 0;
                drop.thisRigidbody.Velocity = new Vector3(flow, 0, 0);
                drops.Add(drop);
            }
        }
        return drops;
    }
}
