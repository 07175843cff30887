/*
 * Steps small mechanisms through the simulation and reads back the state they leave. Coins and the
 * heavy button come from an Obstacle record through the fixture's Build, while the belt and the
 * rotator are put together by hand from bare scene objects. For those two the fields have to be
 * filled before the first Steps call, since stepping is what makes them act.
 */
using System.Numerics;

namespace Pelloro.Game.Tests.Obstacles.Mechanics;

/// <summary>Coins, heavy buttons, belts and rotators.</summary>
public sealed class SmallPartsTests : MechanicsFixture
{
    [Theory]
    [InlineData(CoinType.c1, 1)]
    [InlineData(CoinType.c10, 10)]
    [InlineData(CoinType.c25, 25)]
    public void ACoinIsCountedOnceByTheFirstBallAndTheSecondPassesThrough(CoinType value, int coins)
    {
        // The balls start 3 and 6 above the coin and reach it one after the other. A single
        // "trigger coin" line together with the unchanged value shows that the second ball set
        // nothing off.
        var coin = Build(new Obstacle { type = ObstacleType.Coin, pos = new Vector2(0, 5), coinType = value }, 6);
        Ball(0, 8);
        Ball(0, 11);
        Steps(90);
        Assert.Equal(coins, Game.playerData.collectedValue);
        Assert.Single(Log.Lines, line => line.Text == "trigger coin");
        Assert.False(Part<CoinScript>(coin).coin!.ActiveSelf);
        Assert.Equal(Layers.NameToLayer("hidden"), coin.Layer);
    }

    [Fact]
    public void AHeavyButtonOfLengthSixAndRadiusAHalfHasItsEndsAtThreeAndABarSixByOne()
    {
        var button = Build(new Obstacle { type = ObstacleType.HeavyButton, pos = new Vector2(0, 5), length = 6, radius = 0.5f }, 2).GetComponent<HeavyButtonScript>()!;
        Assert.Equal(2, button.buttonIndex);
        // The ends lie at half the length, 6 / 2 = 3 to either side, and are scaled to the
        // diameter, 2 × 0.5 = 1.
        Assert.Equal(new Vector3(-3, 0, 0), button.leftCylinder!.Transform.LocalPosition);
        Assert.Equal(new Vector3(3, 0, 0), button.rightCylinder!.Transform.LocalPosition);
        Assert.Equal(1f, button.leftCylinder.Transform.LocalScale.X);
        Assert.Equal(1f, button.rightCylinder.Transform.LocalScale.Z);
        // The bar's depth is taken from the bar itself, so the comparison tests length and
        // thickness alone.
        Assert.Equal(new Vector3(6, 1, button.midCube!.Transform.LocalScale.Z), button.midCube.Transform.LocalScale);
        foreach (var part in new[] { button.leftCylinder, button.rightCylinder, button.midCube })
            Assert.Equal(new Color(0.7f, 0.7f, 0.7f, 0.7f), part.GetComponent<Renderer>()!.Material!.Color);
    }

    [Fact]
    public void ABeltOfLengthEightAndHeightTwoGetsFortyRollersAFifthApartTurningByItsOffset()
    {
        var obj = new SceneObject("Belt");
        var belt = obj.AddComponent<BeltScript>();
        belt.obstacle = new Obstacle { length = 8, _height = 2, offset = 3 };
        var roller = new SceneObject("Roller");
        roller.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        roller.AddComponent<CircleCollider2D>().Radius = 0.5f;
        roller.Transform.SetParent(obj.Transform);
        belt.wheelPrefab = roller.Transform;
        belt.wheel1 = new SceneObject("Wheel1").Transform;
        belt.wheel1.SetParent(obj.Transform);
        Steps(1);
        // A length of 8 at a spacing of 0.2 gives 40 rollers, the first at -8 / 2 = -4.
        Assert.Equal(40, belt.wheels.Count);
        Assert.Equal(-4f, belt.wheels[0].LocalPosition.X, 4);
        Assert.Equal(0.2f, belt.wheels[1].LocalPosition.X - belt.wheels[0].LocalPosition.X, 4);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), belt.wheels[0].LocalScale);
        Assert.Equal(new Vector3(-4, 0, -4), belt.wheel1.LocalPosition);
        Steps(10);
        // The offset is added on the building step too: (1 + 10) × 3 = 33 degrees.
        Assert.Equal(33f, belt.angle);
        Assert.Equal(belt.angle % 360, belt.wheel1.LocalEulerAngles.Z % 360, 1);
        // The rollers are children of the belt, so a scale on the belt would stretch them; the
        // scale handed over must leave it at one.
        belt.UpdateScale(new Vector3(9, 9, 9));
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);
    }

    [Fact]
    public void ARotatorTurnsItsObjectAboutItsOwnAxisByItsSpeed()
    {
        var obj = new SceneObject("Spinner");
        obj.Transform.EulerAngles = new Vector3(0, 0, 90);
        var spin = obj.AddComponent<RotateScript>();
        spin.speed = 60;
        spin.axis = Vector3.UnitY;
        // Sixty steps make one second, so a speed of 60 turns the object by 60 degrees.
        Steps(60);
        var turned = Vector3.Transform(Vector3.UnitX, obj.Transform.Rotation);
        // Turned 60° about its own y, which points along the world's -x after the first quarter turn.
        Assert.Equal(0f, turned.X, 2);
        Assert.Equal(MathF.Cos(MathF.PI / 3), turned.Y, 1);
    }
}
