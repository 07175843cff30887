/*
 * Tests the accelerator tube, which sweeps side rays, pulls bodies along its axis and glows while
 * it does, and the vacuum particles that go with it. Tube and Puck build the two sides of an
 * encounter, and the tests place the puck by its distance from the mouth, the point midRayLength
 * behind tubeSource along the tube's direction. One or two steps are enough for a launch, so
 * results are read at once, before drift adds up.
 */
using System.Numerics;

namespace Pelloro.Game.Tests.Obstacles.Mechanics;

/// <summary>The accelerator tube: set-up by version, the ray sweep, launches from the axis zone, the glow; vacuum particles.</summary>
public sealed class AcceleratorTests : MechanicsFixture
{
    private AcceleratorScript Tube(int version, float rotation = 0)
    {
        var tube = SceneObject.Instantiate(PrefabManager.instance!.getPrefab("Accelerator")!).GetComponent<AcceleratorScript>()!;
        // Setup alone must work out the sources and zone length, since the placement test reads
        // them without a step.
        tube.Setup(new Obstacle { pos = Vector2.Zero, rotation = rotation, version = version });
        return tube;
    }

    private static Rigidbody2D Puck(Vector2 at, Vector2 velocity, float mass = 1)
    {
        var puck = new SceneObject("Puck") { Layer = Layers.Obstacle };
        puck.Transform.Position = new Vector3(at, 4);
        var body = puck.AddComponent<Rigidbody2D>();
        // Without gravity, a change in the puck's velocity comes from the tube.
        body.GravityScale = 0;
        body.Mass = mass;
        puck.AddComponent<CircleCollider2D>().Radius = 0.3f;
        body.Velocity = velocity;
        return body;
    }

    [Theory]
    [InlineData(1, -5f, 0.5f, 7.5f)]
    [InlineData(2, -4.5f, 3f, 6.5f)]
    public void TheTubePlacesItsRaySourcesAndAxisZoneByItsVersion(int version, float ray, float tube, float zone)
    {
        // At rotation 0 the tube points along X; a quarter turn moves both sources onto the Y
        // axis, which shows that the rotation is applied. The comparer absorbs rounding from the
        // turn.
        var accelerator = Tube(version, rotation: 90);
        Assert.Equal(new Vector2(0, ray), accelerator.raySource, new Vector2Comparer());
        Assert.Equal(new Vector2(0, tube), accelerator.tubeSource, new Vector2Comparer());
        Assert.Equal(zone, accelerator.midRayLength);
    }

    [Fact]
    public void TheSideRaysSweepInStepsOfFifteenDegreesFromSevenAndAHalfToSixty()
    {
        var tube = Tube(1);
        var angles = new List<float>();
        for (int i = 0; i < 5; i++)
        {
            Steps(1);
            angles.Add(tube.angle);
        }
        // The angle starts at 7.5 and gains 15 a step. After 52.5 the next would be 67.5, past the
        // limit, so it wraps to 7.5.
        Assert.Equal([22.5f, 37.5f, 52.5f, 7.5f, 22.5f], angles);
    }

    [Theory]
    [InlineData(1, 1f, 0.3f)]
    [InlineData(1, 0.5f, 0.3f)]
    [InlineData(2, 1f, 0.3f)]
    public void ABodyMovingInwardsInTheAxisZoneIsCentredAndLaunchedByItsDepthAndMass(int version, float mass, float offset)
    {
        var tube = Tube(version);
        // Ahead of the side rays' source, which look backwards: only the axis zone acts on it.
        var mouth = tube.tubeSource - tube.direction * tube.midRayLength;
        float depth = 5;
        var body = Puck(mouth + new Vector2(depth, offset), new Vector2(3, 0), mass);
        Steps(1);
        float f = depth / tube.midRayLength;
        // Depth counts from the mouth. In version 1, 5 / 7.5 + 0.3 gives 0.967 and a speed near
        // 41.6; in version 2, 5 / 6.5 + 0.3 passes 1, is capped, and gives 38.7.
        float fp = MathF.Min(f + 0.3f, 1);
        // Bodies lighter than 0.98 count double, so a mass of 0.5 is launched just like a mass of
        // 1.
        float m = mass < 0.98f ? mass * 2 : mass;
        float expected = version == 1 ? fp * 43 / m : MathF.Max(3, fp * 0.9f * 43 / m);
        Assert.Equal(expected, body.Velocity.X, 0.5f);
        // One step need not reach the axis; the puck just has to be closer to it than before.
        Assert.True(MathF.Abs(body.Position.Y) < offset, $"centred to {body.Position}");
    }

    [Fact]
    public void ABodyMovingOutwardsIsNeitherLaunchedNorCentred()
    {
        var tube = Tube(1);
        var mouth = tube.tubeSource - tube.direction * tube.midRayLength;
        // The puck sits well inside the zone but heads back towards the mouth, so its direction is
        // what spares it.
        var body = Puck(mouth + new Vector2(3, 0.3f), new Vector2(-3, 0));
        Steps(1);
        Assert.True(body.Velocity.X < 0);
        Assert.Equal(0.3f, body.Position.Y, 2);
    }

    [Fact]
    public void APullLightsTheGlowAndWithoutAHitForAFifthOfASecondItFadesBack()
    {
        var tube = Tube(1);
        var mouth = tube.tubeSource - tube.direction * tube.midRayLength;
        var body = Puck(mouth + new Vector2(2, 0), new Vector2(3, 0));
        Steps(2);
        Assert.True(tube.glowing);
        SceneObject.Destroy(body.SceneObject);
        // A fifth of a second is 12 steps, so 20 leave some margin for the glow to end.
        Steps(20);
        Assert.False(tube.glowing);
        // The puck was destroyed while being pulled, and the tube must get over that without
        // logging an error.
        Assert.Equal(0, Errors());
    }

    [Fact]
    public void AVacuumParticleMovesAFixedStepAndLivesAtMostThreeSecondsOrOneWhenSlow()
    {
        var fast = SceneObject.Instantiate(PrefabManager.instance!.getPrefab("VacuumParticle")!).GetComponent<VacuumParticleScript>()!;
        fast.Setup(new Vector2(50, 0), 0);
        var slow = SceneObject.Instantiate(PrefabManager.instance!.getPrefab("VacuumParticle")!).GetComponent<VacuumParticleScript>()!;
        slow.Setup(new Vector2(10, 0), 0);
        Steps(1);
        var from = fast.Transform.Position;
        Steps(1);
        Assert.Equal(15f, fast.Transform.Position.X - from.X, 3);
        fast.Pause();
        Steps(1);
        // Pause does not hold a particle back: it moves another 15 units in the next step.
        Assert.Equal(30f, fast.Transform.Position.X - from.X, 3);
        // The slow particle gets one second plus two steps. The fast one must outlive it and then
        // go within three more seconds.
        Assert.True(Pump(() => slow.IsDestroyed, 62));
        Assert.False(fast.IsDestroyed);
        Assert.True(Pump(() => fast.IsDestroyed, 3 * 60));
    }

    private sealed class Vector2Comparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 0.001f;

        /// <summary>
        /// Vectors that count as equal may differ slightly in value, so a constant hash is needed
        /// to give equal ones the same code.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
