using System.Numerics;

namespace Pelloro.Game.Tests.Obstacles.Mechanics;

/// <summary>The bumper: one kick of 30 along its up, a 0.7 s spring animation, recorded and replayed kicks.</summary>
public sealed class BumperTests : MechanicsFixture
{
    private BumperScript Bumper(float rotation = 0, int index = 3)
    {
        var bumper = Build(new Obstacle { type = ObstacleType.Bumper, pos = new Vector2(0, 0), rotation = rotation }, index).GetComponent<BumperScript>()!;
        Steps(1);
        return bumper;
    }

    private int Kicks(SceneObject bumper) => bumper.GetComponent<AudioSource>()!.PlayCount;

    [Fact]
    public void A_ball_landing_on_the_pad_gets_one_kick_of_thirty_and_none_during_the_animation()
    {
        var bumper = Bumper();
        var ball = Ball(0, 3);
        Assert.True(Pump(() => bumper.state != BumperState.idle, 60));
        float before = ball.rigidBody!.Velocity.Y;
        Steps(1);
        Assert.Equal(30f / ball.rigidBody.Mass, ball.rigidBody.Velocity.Y - before, 0.5f);
        Assert.Equal(1, Kicks(bumper.SceneObject));
        Assert.Equal(0f, ball.rigidBody.Velocity.X, 2);
    }

    [Fact]
    public void A_turned_bumper_kicks_along_its_own_up()
    {
        var bumper = Bumper(rotation: -90);
        var ball = Ball(2.5f, 0);
        ball.rigidBody!.UseGravity = false;
        ball.rigidBody.Velocity = new Vector3(-3, 0, 0);
        Assert.True(Pump(() => bumper.state != BumperState.idle, 60));
        Steps(1);
        Assert.True(ball.rigidBody.Velocity.X > 20, $"kicked to {ball.rigidBody.Velocity}");
    }

    [Fact]
    public void A_ball_lying_on_the_pad_is_kicked_again_each_time_the_bumper_is_idle()
    {
        Game.isRecordingSolution = true;
        Game.playbackFrames = [];
        var bumper = Bumper();
        var ball = Ball(0, 3);
        var kicks = new List<int>();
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
        Assert.InRange(kicks[2] - kicks[1], 42, 45);
    }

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
    public void A_kick_grows_bounces_and_shrinks_the_pad_over_seven_tenths_of_a_second(int step, BumperState state, float height)
    {
        var bumper = Bumper();
        bumper.BumpNow();
        for (int i = 0; i < step; i++)
            Steps(1);
        Steps(1);
        Assert.Equal(state, bumper.state);
        Assert.Equal(height, bumper.height, 2);
        Assert.Equal(height, bumper.bumper!.LocalPosition.Y, 2);
        Assert.Equal(height, bumper.spring!.LocalScale.Y, 2);
    }

    [Fact]
    public void A_replayed_kick_springs_and_sounds_but_pushes_nothing_and_a_recorded_kick_names_the_bumper()
    {
        Game.isRecordingSolution = true;
        Game.playbackFrames = [];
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
    public void While_a_hint_shows_the_animation_stands_still()
    {
        var bumper = Bumper();
        bumper.BumpNow();
        Steps(3);
        float height = bumper.height;
        Game.isShowingSolution = true;
        Steps(30);
        Assert.Equal(height, bumper.height);
        Game.isShowingSolution = false;
        Steps(60);
        Assert.Equal(BumperState.idle, bumper.state);
    }

    [Fact]
    public void A_heavy_box_dropped_on_the_bumper_leaves_it_exactly_where_it_stands()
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
    public void An_air_particle_on_the_pad_never_starts_a_kick()
    {
        var bumper = Bumper();
        var air = SceneObject.Instantiate(PrefabManager.instance!.getPrefab("AirParticle")!);
        air.Transform.Position = new Vector3(0, 3, 4);
        air.GetComponent<AirParticleScript>()!.Setup(new Vector2(0, -20), 0);
        Steps(30);
        Assert.Equal(BumperState.idle, bumper.state);
    }
}
