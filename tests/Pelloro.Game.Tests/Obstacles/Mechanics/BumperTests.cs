/*
 * Runs a built bumper in the stepped physics world, 60 steps to the second, and reads back its
 * state, pad height, sound count and recorded frames. A kick starts here in one of two ways: a
 * ball reaches the pad, or the test calls BumpNow, which needs no contact and so fixes the step
 * the animation starts at. Recording and the hint freeze are switched through shared Game state,
 * so a test that counts recorded kicks sets the flag and an empty frame list before it builds the
 * bumper.
 */
using System.Numerics;

namespace Pelloro.Game.Tests.Obstacles.Mechanics;

/// <summary>The bumper: one kick of 30 along its up, a 0.7 s spring animation, recorded and replayed kicks.</summary>
public sealed class BumperTests : MechanicsFixture
{
    /// <summary>
    /// Runs one step after building, so a test gets a bumper that has already been through a first
    /// update.
    /// </summary>
    private BumperScript Bumper(float rotation = 0, int index = 3)
    {
        var bumper = Build(new Obstacle { type = ObstacleType.Bumper, pos = new Vector2(0, 0), rotation = rotation }, index).GetComponent<BumperScript>()!;
        Steps(1);
        return bumper;
    }

    private int Kicks(SceneObject bumper) => bumper.GetComponent<AudioSource>()!.PlayCount;

    [Fact]
    public void ABallLandingOnThePadGetsOneKickOfThirtyAndNoneDuringTheAnimation()
    {
        var bumper = Bumper();
        var ball = Ball(0, 3);
        // The pump stops at the step in which the state leaves idle, and the kick shows in the
        // ball's speed one step later. That is why the speed is read here and compared after one
        // more step.
        Assert.True(Pump(() => bumper.state != BumperState.idle, 60));
        float before = ball.rigidBody!.Velocity.Y;
        Steps(1);
        // An impulse of 30 changes speed by 30 divided by the mass. The tolerance of 0.5 leaves
        // room for the gravity of that one step.
        Assert.Equal(30f / ball.rigidBody.Mass, ball.rigidBody.Velocity.Y - before, 0.5f);
        Assert.Equal(1, Kicks(bumper.SceneObject));
        Assert.Equal(0f, ball.rigidBody.Velocity.X, 2);
    }

    [Fact]
    public void ATurnedBumperKicksAlongItsOwnUp()
    {
        // Turned by -90 degrees, the bumper's up (0, 1) becomes (1, 0), so the ball comes in from
        // +X and must be sent back that way. Gravity is off to keep it on that line.
        var bumper = Bumper(rotation: -90);
        var ball = Ball(2.5f, 0);
        ball.rigidBody!.UseGravity = false;
        ball.rigidBody.Velocity = new Vector3(-3, 0, 0);
        Assert.True(Pump(() => bumper.state != BumperState.idle, 60));
        Steps(1);
        Assert.True(ball.rigidBody.Velocity.X > 20, $"kicked to {ball.rigidBody.Velocity}");
    }

    [Fact]
    public void ABallLyingOnThePadIsKickedAgainEachTimeTheBumperIsIdle()
    {
        Game.isRecordingSolution = true;
        Game.playbackFrames = [];
        var bumper = Bumper();
        var ball = Ball(0, 3);
        var kicks = new List<int>();
        // Growth of the frame list is taken as a kick, and the cap of 400 steps ends the loop if
        // kicks stop coming.
        for (int step = 0; step < 400 && kicks.Count < 3; step++)
        {
            int before = Game.playbackFrames.Count;
            Steps(1);
            if (Game.playbackFrames.Count > before)
                kicks.Add(step);
            // Hold the ball on the pad between kicks.
            if (ball.Transform.Position.Y > 3)
            {
                ball.rigidBody!.Velocity = Vector3.Zero;
                ball.Transform.Position = new Vector3(0, 2.4f, 4);
            }
        }
        Assert.Equal(3, kicks.Count);
        // The animation's 0.7 s is 42 steps; up to three more are allowed for the resting ball to
        // be noticed again.
        Assert.InRange(kicks[2] - kicks[1], 42, 45);
    }

    /// <summary>
    /// Rows give the steps since the kick began, then the state and height due. The phases end at
    /// steps 6, 24 and 42 (0.1 s, 0.3 s and 0.3 s), and the height goes from 1 to 5, to 4 and back
    /// to 1. Step 20, for example, is 14 steps into the bounce.
    /// </summary>
    public static TheoryData<int, BumperState, float> Animation() => new()
    {
        { 0, BumperState.growing, 1 },
        { 3, BumperState.growing, VXLerp.EaseOutCubic(1, 5, 3 / 60f, 0.1f) },
        { 6, BumperState.bouncing, 5 },
        { 20, BumperState.bouncing, VXLerp.EaseOutBounce(5, 4, 14 / 60f, 0.3f) },
        { 24, BumperState.shrinking, 4 },
        { 35, BumperState.shrinking, VXLerp.EaseInOutCubic(4, 1, 11 / 60f, 0.3f) },
        { 42, BumperState.idle, 1 },
    };

    [Theory]
    [MemberData(nameof(Animation))]
    public void AKickGrowsBouncesAndShrinksThePadOverSevenTenthsOfASecond(int step, BumperState state, float height)
    {
        var bumper = Bumper();
        bumper.BumpNow();
        for (int i = 0; i < step; i++)
            Steps(1);
        // The first step after BumpNow shows time zero, so row n needs n + 1 steps in all.
        Steps(1);
        Assert.Equal(state, bumper.state);
        Assert.Equal(height, bumper.height, 2);
        Assert.Equal(height, bumper.bumper!.LocalPosition.Y, 2);
        Assert.Equal(height, bumper.spring!.LocalScale.Y, 2);
    }

    [Fact]
    public void AReplayedKickSpringsAndSoundsButPushesNothingAndARecordedKickNamesTheBumper()
    {
        Game.isRecordingSolution = true;
        Game.playbackFrames = [];
        // Index 7 differs from the helper's default of 3, so the entry checked below must have
        // taken its number from this bumper.
        var bumper = Bumper(index: 7);
        var ball = Ball(8, 3);
        bumper.BumpNow();
        Steps(2);
        Assert.Equal(BumperState.growing, bumper.state);
        Assert.Equal(1, Kicks(bumper.SceneObject));
        Assert.True(ball.rigidBody!.Velocity.Y <= 0);
        var entry = Assert.Single(Assert.Single(Game.playbackFrames).pList);
        Assert.Equal((PlaybackItem.obstacle, 7, PlaybackAction.Bump), (entry.item, entry.i, entry.action));
    }

    [Fact]
    public void WhileAHintShowsTheAnimationStandsStill()
    {
        var bumper = Bumper();
        bumper.BumpNow();
        Steps(3);
        float height = bumper.height;
        Game.isShowingSolution = true;
        // Thirty steps would carry the pad from growing into shrinking if time ran on, so an
        // unchanged height proves the freeze.
        Steps(30);
        Assert.Equal(height, bumper.height);
        Game.isShowingSolution = false;
        Steps(60);
        Assert.Equal(BumperState.idle, bumper.state);
    }

    [Fact]
    public void AHeavyBoxDroppedOnTheBumperLeavesItExactlyWhereItStands()
    {
        var bumper = Bumper();
        var at = bumper.Transform.Position;
        var box = Build(new Obstacle { type = ObstacleType.StoneBox, pos = new Vector2(0, 6), length = 4 }, 1);
        box.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, -20, 0);
        for (int i = 0; i < 90; i++)
        {
            Steps(1);
            Assert.Equal(at, bumper.Transform.Position);
        }
    }

    [Fact]
    public void AnAirParticleOnThePadNeverStartsAKick()
    {
        var bumper = Bumper();
        var air = SceneObject.Instantiate(PrefabManager.instance!.getPrefab("AirParticle")!);
        air.Transform.Position = new Vector3(0, 3, 4);
        air.GetComponent<AirParticleScript>()!.Setup(new Vector2(0, -20), 0);
        // A kick lasts 42 steps, so one started at any point in these 30 would still be running
        // when the state is read.
        Steps(30);
        Assert.Equal(BumperState.idle, bumper.state);
    }
}
