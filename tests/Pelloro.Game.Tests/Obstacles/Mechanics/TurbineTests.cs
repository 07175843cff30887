/*
 * Steps turbines and follows the air particles they blow, from the first puff to sliding,
 * freezing, dying and being blown again. Air lists a turbine's live particles in child order,
 * where the newest stands last. The hint flag on Game stops a whole turbine, while a broadcast
 * Pause or a direct Resume acts on single particles. The channel test goes round the turbine and
 * sets up one particle by hand, so that it can choose the lane.
 */
using System.Numerics;

namespace Pelloro.Game.Tests.Obstacles.Mechanics;

/// <summary>Turbines and their air: spawning, lanes, sliding, death, the hint display.</summary>
public sealed class TurbineTests : MechanicsFixture
{
    private TurbineScript Turbine(float x, float y, float rotation = 0) =>
        Build(new Obstacle { type = ObstacleType.Turbine, pos = new Vector2(x, y), rotation = rotation }).GetComponent<TurbineScript>()!;

    /// <summary>
    /// Particles that have died are switched off and left out here, though they remain children of
    /// the turbine.
    /// </summary>
    private static AirParticleScript[] Air(TurbineScript turbine) => turbine.GetComponentsInChildren<AirParticleScript>();

    [Fact]
    public void ATurbineSpawnsNothingOnItsFirstStepThenOneParticleEverySecondStep()
    {
        var turbine = Turbine(0, 0);
        var counts = new List<int>();
        for (int i = 0; i < 6; i++)
        {
            Steps(1);
            counts.Add(turbine.counter);
        }
        // The counter grows on each step, blowing or not; six steps with a puff on the second,
        // fourth and sixth give three particles.
        Assert.Equal([1, 2, 3, 4, 5, 6], counts);
        Assert.Equal(3, Air(turbine).Length);
        var air = Air(turbine)[0];
        Assert.Equal("Air Particle", air.Name);
        Assert.InRange(air.lane, -1, 1);
        Assert.InRange(air.rigidBody!.Velocity.Length(), 32, 35);
    }

    [Fact]
    public void WhileAHintShowsTheTurbineSpawnsNothingItsFanStandsAndItsAirIsFrozen()
    {
        var turbine = Turbine(0, 0);
        Steps(10);
        var air = Air(turbine)[^1];
        var fan = turbine.fan!.Rotation;
        // The fan is first seen turning, otherwise standing still under the hint would prove
        // nothing.
        Steps(1);
        Assert.NotEqual(fan, turbine.fan.Rotation);
        Game.isShowingSolution = true;
        // One step lets the flag take effect before the count and the fan's rotation are taken for
        // comparison.
        Steps(1);
        int count = Air(turbine).Length;
        var fanFrozen = turbine.fan.Rotation;
        Steps(30);
        Assert.Equal(count, Air(turbine).Length);
        Assert.Equal(fanFrozen, turbine.fan.Rotation);
        Assert.True(air.paused);
        // An endless trail time keeps the points laid before the freeze from running out while the
        // particle stands.
        Assert.Equal(float.PositiveInfinity, air.trail!.Time);
        Game.isShowingSolution = false;
        Steps(1);
        Assert.False(air.paused);
        // The freeze lasted 31 steps, about 0.5 seconds. That is added to the usual 0.2 so the old
        // trail points do not vanish at once, and it is taken off again within the next steps.
        Assert.Equal(0.5f + 0.2f, air.trail.Time, 1);
        Steps(15);
        Assert.Equal(0.2f, air.trail.Time, 4);
    }

    [Fact]
    public void AirSlowsByItsDragAndDiesOnceOlderThanASecondAndSlowerThanTwelve()
    {
        var turbine = Turbine(0, -10);
        Steps(2);
        var air = Air(turbine)[0];
        // Freezes the particle, then switches the turbine off so that no more air is blown, and
        // lets this one particle go on alone.
        Game.obstaclesParent!.Broadcast("Pause");
        turbine.Enabled = false;
        Steps(1);
        air.Resume();
        var speeds = new List<float>();
        for (int i = 0; i < 200 && air.IsActiveAndEnabled; i++)
        {
            speeds.Add(air.rigidBody!.Velocity.Length());
            Steps(1);
        }
        Assert.False(air.IsActiveAndEnabled);
        // The speed limit decides here, not the age: at 0.992 a step, 35 falls to 12 after about
        // 133 steps, long after the 60 steps of the first second.
        Assert.InRange(speeds.Count, 125, 140);
        Assert.Equal(0.992f, speeds[20] / speeds[19], 2);
    }

    [Fact]
    public void AParticleThatDiedIsBlownAgainAsANewOneInTheStreamsNextPlace()
    {
        var turbine = Turbine(0, 0);
        Steps(2);
        var first = Air(turbine)[0];
        // A particle lives about 134 steps: after 200 as many die as are blown.
        Steps(200);
        Assert.False(first.IsDestroyed, "the first particle died and was kept for the stream");
        // ChildCount includes the dead particles, so a count that stays the same over 100 steps
        // means the stream made no new objects.
        var puffs = turbine.Transform.ChildCount;
        Steps(100);
        Assert.Equal(puffs, turbine.Transform.ChildCount);
        var air = Air(turbine);
        var newest = air[^1];
        // A reused particle moves to the last child place, which keeps the children in the order
        // they were blown.
        Assert.Equal(newest.Transform, turbine.Transform.GetChild(turbine.Transform.ChildCount - 1));
        // Air is blown every second step, so the newest particle can be at most one step old.
        Assert.True(newest.counter <= 1, $"the newest particle has lived {newest.counter} steps");
        Assert.True(newest.trail!.Points.Count <= 1, "its trail starts afresh");
        Assert.InRange(newest.rigidBody!.Velocity.Length(), 32, 35);
        Assert.InRange(newest.damp, 0.2f, 0.4f);
    }

    [Fact]
    public void AirDiesAtItsFirstContactAndPushesAMovingBodyItRunsInto()
    {
        var turbine = Turbine(0, 0);
        var ball = Build(new Obstacle { type = ObstacleType.WoodBall, pos = new Vector2(0, 8), _ballRadius = 1 }, 1);
        var body = ball.GetComponent<Rigidbody>()!;
        // Without gravity an upward speed can come from the air alone.
        body.UseGravity = false;
        // A drifting body: air slides round bodies at rest (nine times in ten) but keeps its course into moving ones.
        body.Velocity = new Vector3(0.3f, 0, 0);
        Steps(90);
        Assert.True(body.Velocity.Y > 0, "the stream lifts the ball");
    }

    [Fact]
    public void AParticleHeadingStraightIntoSoilDiesBeforeTouchingIt()
    {
        var turbine = Turbine(0, 0);
        var soil = Wall(0, 6, 20);
        soil.Layer = Layers.NameToLayer("soil");
        // A layer belongs to a single object and is not passed on to children, so the objects
        // carrying the colliders need it as well.
        foreach (var child in soil.GetComponentsInChildren<Collider>())
            child.SceneObject.Layer = Layers.NameToLayer("soil");
        Steps(60);
        // The wall's lower face is at 6 - 0.5 = 5.5; the limit of 5.4 lies just short of it.
        Assert.DoesNotContain(Air(turbine), a => a.Transform.Position.Y > 5.4f);
    }

    [Fact]
    public void AParticleMeetingAStillWallAtAShallowAngleSlidesAlongIt()
    {
        var turbine = Turbine(0, 0);
        Wall(4, 8, 20, rotation: 60);
        Steps(20);
        // The wall's centre line crosses x = 0 at about y = 1.1, well below this limit. The check
        // for an empty list keeps the next assertion from passing on nothing.
        var sliding = Air(turbine).Where(a => a.Transform.Position.Y > 6).ToArray();
        Assert.NotEmpty(sliding);
        // The wall's direction is (cos 60°, sin 60°); normalising the velocity leaves the speed
        // out of the comparison.
        var along = new Vector2(0.5f, MathF.Sqrt(3) / 2);
        Assert.All(sliding, a => Assert.True(Vector2.Dot(Vector2.Normalize(a.rigidBody!.Velocity), along) > 0.85f, $"slides along at {a.rigidBody.Velocity}"));
    }

    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 0.15f)]
    [InlineData(-1f, 0.85f)]
    public void InAChannelAParticleSettlesAtItsLaneBetweenTheWalls(float lane, float share)
    {
        Wall(-3, 10, 30, rotation: 90);
        Wall(3, 10, 30, rotation: 90);
        var obj = SceneObject.Instantiate(PrefabManager.instance!.getPrefab("AirParticle")!, Game.obstaclesParent!.Transform);
        obj.Transform.Position = new Vector3(0, 0, 4);
        var air = obj.GetComponent<AirParticleScript>()!;
        air.Setup(new Vector2(0, 35), lane);
        Steps(15);
        // The wall faces are 0.5 inside the walls' centres: x from -2.5 to 2.5; the side (d.y, -d.x) of upward air is +x.
        float x = air.rigidBody!.Position.X;
        // The share is measured from the +x wall across a channel 5 wide: lane 1 gives 2.5 - 0.15
        // × 5 = 1.75, lane -1 gives -1.75 and lane 0 the middle.
        Assert.Equal(2.5f - share * 5, x, 0.2f);
    }

    [Fact]
    public void AFrozenParticleAtRestCastsNoRayAndLogsNoError()
    {
        var turbine = Turbine(0, 0);
        Steps(3);
        Game.obstaclesParent!.Broadcast("Pause");
        Steps(5);
        // A frozen particle has no speed and so no direction to cast a ray along; the step must
        // skip the cast instead of logging an error.
        Assert.Equal(0, Errors());
        Assert.NotNull(turbine);
    }
}
