/*
 * Builds balloons through the fixture and steps the physics to check their look, their movement
 * and their end. Tests run at least one step before they read a balloon's body or material or act
 * on it. Where a single effect is measured, gravity and the balloon's own forces are switched off
 * first, so that nothing else adds to the speed. Squishes are started by routine name with a
 * chosen blow, which gives exact scales without a collision.
 */
using System.Numerics;

namespace Pelloro.Game.Tests.Obstacles.Mechanics;

/// <summary>Balloons: colours in turn, lift with its ceiling, pause, squish and squeak, the pop.</summary>
public sealed class BalloonTests : MechanicsFixture
{
    private BalloonScript Balloon(float x, float y, int index = 0)
    {
        var balloon = Build(new Obstacle { type = ObstacleType.Balloon, pos = new Vector2(x, y) }, index).GetComponent<BalloonScript>()!;
        return balloon;
    }

    private static Color Tint(BalloonScript balloon) => balloon.thisRenderer!.Material!.Color;

    [Fact]
    public void BalloonsTakeTheTemplateColoursInTurnAndANewLevelStartsAgainWithTheFirst()
    {
        // The four balloons stand 5 apart, at x = -8, -3, 2 and 7. The fourth has to take the
        // first colour again, since 3 % 3 is 0.
        var balloons = Enumerable.Range(0, 4).Select(i => Balloon(i * 5 - 8, 10, i)).ToArray();
        Steps(1);
        var colours = balloons[0].colors;
        Assert.Equal(3, colours.Length);
        for (int i = 0; i < 4; i++)
        {
            var c = colours[i % 3];
            Assert.Equal(new Color(c.r, c.g, c.b, 0.65f), Tint(balloons[i]));
        }
        // The glow has an eighth of the tint's opacity: 0.65 * 0.125 = 0.08125.
        Assert.Equal(0.65f * 0.125f, balloons[0].thisRenderer!.Material!.GetColor(Material.EmissionColorProperty).a, 4);

        // The list is static and so not tied to one level; emptying it stands for the start of a
        // new one.
        BalloonScript.list.Clear();
        var again = Balloon(0, -5, 9);
        Steps(1);
        Assert.Equal(new Color(colours[0].r, colours[0].g, colours[0].b, 0.65f), Tint(again));
    }

    [Fact]
    public void AFreeBalloonRisesItsDepthSpeedHeldAtZeroAndItsUpwardSpeedCappedBeforeEachLift()
    {
        var balloon = Balloon(0, 0);
        Steps(1);
        Assert.Equal(1.8f * 0.25f, balloon.rigidBody!.Mass, 4);
        // The speed one step's lift can add: the direct change plus the impulse, which grows with
        // the radius, divided by the mass.
        float lift = balloon.velocityChange + balloon.ballRadius * balloon.liftImpulse / balloon.rigidBody.Mass;
        for (int i = 0; i < 30; i++)
        {
            Steps(1);
            // The cap of 4 applies before the lift is added, so the speed seen after a step may
            // exceed 4 by one lift; 0.01 allows for rounding.
            Assert.True(balloon.rigidBody.Velocity.Y <= 4 + lift + 0.01f);
            Assert.Equal(0f, balloon.Transform.Position.Z - 4, 3);
        }
        Assert.True(balloon.Transform.Position.Y > 3);
    }

    [Fact]
    public void APausedBalloonGetsNoLiftSwayOrRighting()
    {
        var balloon = Balloon(0, 0);
        Steps(1);
        balloon.SceneObject.Broadcast("Pause");
        Assert.True(balloon.paused);
        // With gravity off and the speed cleared, any movement in the next 20 steps could only
        // come from the balloon's own forces.
        balloon.rigidBody!.UseGravity = false;
        balloon.rigidBody.Velocity = Vector3.Zero;
        float time = balloon.time;
        Steps(20);
        // The balloon's clock must stand still too, so the comparison is exact.
        Assert.Equal(time, balloon.time);
        Assert.Equal(0f, balloon.rigidBody.Velocity.Length(), 3);
        balloon.SceneObject.Broadcast("Resume");
        Steps(2);
        Assert.True(balloon.rigidBody.Velocity.Y > 0);
    }

    [Theory]
    [InlineData(0.5f, false, false)]
    [InlineData(1.8f, true, false)]
    [InlineData(6f, true, true)]
    public void ABlowSqueaksFromSpeed1AndSquishesFromSpeed2(float speed, bool squeaks, bool squishes)
    {
        Wall(0, 0, 20);
        // The floor's top is at 0.5 and the balloon's radius is 1.8, which leaves a gap of 0.4. At
        // a steady 0.5 a second that takes about 48 steps, so 90 leave the slowest row time to
        // land.
        var balloon = Balloon(0, 2.7f);
        Steps(1);
        // Setting the flag directly stops the lift, which would otherwise change the speed of the
        // blow.
        balloon.paused = true;
        balloon.rigidBody!.UseGravity = false;
        balloon.rigidBody.Velocity = new Vector3(0, -speed, 0);
        Steps(90);
        Assert.Equal(squeaks, balloon.audioSource!.PlayCount > 0);
        Assert.Equal(squishes, balloon.lastSquish > 0);
    }

    [Fact]
    public void TheSquishWidensAndFlattensByATenthOfTheBlowCubedAndBouncesBackInASecond()
    {
        var balloon = Balloon(0, 3);
        Steps(1);
        balloon.StartRoutine(nameof(BalloonScript.Squish_CR), 40f);
        // The stretch is 0.1 * (blow / 40)³: a blow of 40 gives 0.1, and one of 20 gives 0.1 *
        // 0.125 = 0.0125.
        Assert.Equal(1.1f, balloon.scaleObject!.LocalScale.X, 3);
        Assert.Equal(0.9f, balloon.scaleObject.LocalScale.Y, 3);
        // The first squish is stopped so that two routines do not write the same scale.
        balloon.StopRoutine(nameof(BalloonScript.Squish_CR));
        balloon.StartRoutine(nameof(BalloonScript.Squish_CR), 20f);
        Assert.Equal(1.0125f, balloon.scaleObject.LocalScale.X, 4);
        // A second is 60 steps; the one more lets the routine finish at exactly one, with no
        // remainder of the bounce.
        Steps(61);
        Assert.Equal(Vector3.One, balloon.scaleObject.LocalScale);
    }

    [Fact]
    public void PoppingLeavesABurstOfItsColourSizedByItsRadiusAndRemovesTheBalloon()
    {
        var balloon = Balloon(0, 3);
        Steps(1);
        // The colour is read before the pop, because the balloon is destroyed by the time the
        // burst is compared with it.
        var colour = Tint(balloon);
        balloon.Pop();
        Steps(1);
        Assert.True(balloon.SceneObject.IsDestroyed);
        var burst = SceneObject.Find("BalloonSplinter")!.GetComponent<SplinterParty>()!;
        // The radius of 1.8 gives 4 * 1.8 * 2 = 14.4, rounded up to 15, and 4 more make 19.
        Assert.Equal(4 + (int)MathF.Ceiling(4 * 1.8f * 2), burst.particleCount);
        Assert.Equal(19, burst.particleCount);
        Assert.Equal(colour, burst.party!.StartColor);
        Assert.True(Pump(() => burst.party.ParticleCount > 0, 30));
    }

    [Fact]
    public void ACutThroughABalloonPopsItAndCounts()
    {
        var balloon = Balloon(0, 3);
        Steps(1);
        Assert.True(balloon.GetComponent<ObstacleScript>()!.Slice(new Vector3(-5, 3, 4), new Vector3(5, 3, 4), 3));
        Steps(1);
        Assert.True(balloon.SceneObject.IsDestroyed);
    }
}
