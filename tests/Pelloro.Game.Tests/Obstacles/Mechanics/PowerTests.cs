/*
 * Checks the power-ups that lie on the board and the powers that work on a ball. PowerUp builds
 * the first through the level set-up; Power hangs a power template under a ball, where it waits
 * until StartPower gives it the ball and a length in steps. AddPower on the ball does the
 * attaching itself, choosing the template by index. Tests that only count steps make the ball
 * kinematic so that it does not fall meanwhile.
 */
using System.Numerics;

namespace Pelloro.Game.Tests.Obstacles.Mechanics;

/// <summary>Power-ups facing blows and squishing, and the ball powers' step counting.</summary>
public sealed class PowerTests : MechanicsFixture
{
    private PowerUpScript PowerUp(PowerType power, float x = 0, float y = 5)
    {
        var built = Build(new Obstacle { type = ObstacleType.PowerUp, pos = new Vector2(x, y), power = power, time = 6 }, 1);
        return built.GetComponent<PowerUpScript>()!;
    }

    /// <summary>
    /// The power's number is its index in the materials array. The record's time of 6 becomes 360
    /// steps, which is 60 steps for each unit of time.
    /// </summary>
    [Theory]
    [InlineData(PowerType.Bomb)]
    [InlineData(PowerType.Large)]
    [InlineData(PowerType.Small)]
    [InlineData(PowerType.Gravity)]
    public void APowerUpShowsItsKindLetterAndLastsItsRecordTimeInSteps(PowerType power)
    {
        var up = PowerUp(power);
        Assert.Same(up.materials[(int)power], up.letter!.SharedMaterial);
        Assert.Equal(360, up.totalSteps);
        Assert.Equal(Layers.Ball, up.renderer!.SceneObject.Layer);
    }

    /// <summary>
    /// An index past the materials must not throw: the first material stays in place and a line is
    /// logged.
    /// </summary>
    [Fact]
    public void APowerIndexOutsideTheKindsKeepsTheLetterAndLogs()
    {
        var up = PowerUp((PowerType)7);
        Assert.Same(up.materials[0], up.letter!.SharedMaterial);
        Assert.True(Logged("has no letter"));
    }

    /// <summary>
    /// This ball comes faster than the stone ball of the next test, at 30 against 20, so the
    /// different result comes from what strikes and not from how hard.
    /// </summary>
    [Fact]
    public void ABallStrikingAPowerUpNeitherTurnsNorSquishesIt()
    {
        var up = PowerUp(PowerType.Large);
        Steps(1);
        var ball = Ball(0, 8);
        ball.rigidBody!.Velocity = new Vector3(0, -30, 0);
        Steps(30);
        Assert.Equal(Vector3.Zero, up.ballAngle);
        Assert.True(up.lastSquish < 0);
    }

    /// <summary>
    /// The striker is a StoneBall obstacle, not a level ball with a BallScript. It falls from
    /// straight above, which gives an angle of 90. The scale is read as soon as the squish is
    /// noted, since it goes back to one afterwards.
    /// </summary>
    [Fact]
    public void ABoxStrikingAPowerUpTurnsItsFaceToTheBlowAndSquishesIt()
    {
        var up = PowerUp(PowerType.Large);
        Steps(1);
        var box = Build(new Obstacle { type = ObstacleType.StoneBall, pos = new Vector2(0, 8.5f), _ballRadius = 0.8f }, 2);
        box.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, -20, 0);
        Assert.True(Pump(() => up.lastSquish > 0, 30));
        Assert.Equal(90f, up.ballAngle.Z, 0);
        Assert.True(up.scaleObject!.LocalScale.Y > 1);
    }

    /// <summary>
    /// The depth is 0.1 times the cube of speed / 40, and the ratio is held at one. A speed of 20
    /// gives 0.5 cubed, or 0.125, and so 0.0125; 80 gives the same 0.1 as 40. The scale changes as
    /// soon as the routine starts, before any step, and is back at one after 61 steps.
    /// </summary>
    [Theory]
    [InlineData(40f, 0.1f)]
    [InlineData(80f, 0.1f)]
    [InlineData(20f, 0.0125f)]
    public void TheSquishIsATenthOfTheBlowSpeedOverFortyCubed(float speed, float depth)
    {
        var up = PowerUp(PowerType.Large);
        Steps(1);
        up.StartRoutine(nameof(PowerUpScript.Squish_CR), speed);
        Assert.Equal(1 - depth, up.scaleObject!.LocalScale.X, 4);
        Assert.Equal(1 + depth, up.scaleObject.LocalScale.Y, 4);
        Steps(61);
        Assert.Equal(Vector3.One, up.scaleObject.LocalScale);
    }

    private T Power<T>(string template, BallScript ball) where T : PowerScript
    {
        var power = SceneObject.Instantiate(PrefabManager.instance!.getPrefab(template)!, ball.Transform);
        return power.GetComponent<T>()!;
    }

    /// <summary>
    /// Steps count only while no solution is shown: 100 are counted, the next 50 are not, and 259
    /// more make 359, when the ball is still visible. One further step makes 360, which hides the
    /// ball and destroys the fuse.
    /// </summary>
    [Fact]
    public void AFuseOf360StepsMakesItsBallExplodeOnThe360thCountedStepAndNotWhileAHintShows()
    {
        var ball = Ball(0, 5);
        ball.rigidBody!.IsKinematic = true;
        var fuse = Power<FuseScript>("FusePower", ball);
        fuse.StartPower(ball, 360);
        Steps(100);
        Game.isShowingSolution = true;
        Steps(50);
        Game.isShowingSolution = false;
        Assert.Equal(100, fuse.step);
        Steps(259);
        Assert.NotEqual(Layers.NameToLayer("hidden"), ball.SceneObject.Layer);
        Steps(1);
        Assert.Equal(Layers.NameToLayer("hidden"), ball.SceneObject.Layer);
        Assert.True(fuse.SceneObject.IsDestroyed);
    }

    /// <summary>
    /// A length of 0 is raised to 1 and logged.
    /// </summary>
    [Fact]
    public void AFuseOfNoStepsIsRangeCheckedToOneStep()
    {
        var ball = Ball(0, 5);
        var fuse = Power<FuseScript>("FusePower", ball);
        fuse.StartPower(ball, 0);
        Assert.Equal(1, fuse.totalSteps);
        Assert.True(Logged("lasts one step"));
        Steps(3);
        // The range message itself counts as an error, so it is taken off; any other error, such
        // as one from the explosion during the three steps, still fails the test.
        Assert.Equal(0, Errors() - Log.Lines.Count(l => l.Text.Contains("lasts one step")));
    }

    /// <summary>
    /// The ball starts at scale 3 to show that the end scale is a fixed 4 and not the scale it had
    /// before. The checks fall at step 40, within the 60, and at step 100, after them. Unlike the
    /// fuse, this power's object is not destroyed when it ends.
    /// </summary>
    [Theory]
    [InlineData("GrowPower", 6f)]
    [InlineData("ShrinkPower", 2f)]
    public void ASizePowerChangesTheBallAndReturnsItToScaleFourWhenItsTimeIsOver(string template, float size)
    {
        var ball = Ball(0, 5);
        ball.rigidBody!.IsKinematic = true;
        ball.Transform.LocalScale = new Vector3(3);
        var grow = Power<GrowScript>(template, ball);
        grow.StartPower(ball, 60);
        Steps(40);
        Assert.Equal(size, ball.Transform.LocalScale.X, 3);
        Steps(60);
        Assert.Equal(4f, ball.Transform.LocalScale.X, 3);
        Assert.False(grow.SceneObject.IsDestroyed);
    }

    /// <summary>
    /// The ball enters the basket after the fuse has started, and two steps are enough to end it,
    /// long before its 360 are counted.
    /// </summary>
    [Fact]
    public void ABallInItsBasketLosesItsPower()
    {
        var ball = Ball(0, 5);
        ball.rigidBody!.IsKinematic = true;
        var fuse = Power<FuseScript>("FusePower", ball);
        fuse.StartPower(ball, 360);
        ball.inBasket = true;
        Steps(2);
        Assert.False(fuse.powerOn);
        Assert.True(fuse.SceneObject.IsDestroyed);
    }

    /// <summary>
    /// Gravity is attached but stays off, so its step total is not checked. Large and Small share
    /// GrowScript, so the type alone does not tell them apart.
    /// </summary>
    [Theory]
    [InlineData(PowerType.Bomb, typeof(FuseScript), true)]
    [InlineData(PowerType.Large, typeof(GrowScript), true)]
    [InlineData(PowerType.Small, typeof(GrowScript), true)]
    [InlineData(PowerType.Gravity, typeof(GravityScript), false)]
    public void AddPowerAttachesThePowersTemplateAndSwitchesOnAllButGravity(PowerType kind, Type script, bool started)
    {
        var ball = Ball(2, 5);
        ball.rigidBody!.IsKinematic = true;
        ball.AddPower((int)kind, 120);
        var power = ball.SceneObject.GetComponentInChildren<PowerScript>()!;
        Assert.IsType(script, power);
        Assert.Same(ball.Transform, power.Transform.Parent);
        Assert.Equal(started, power.powerOn);
        if (started)
            Assert.Equal(120, power.totalSteps);
        if (kind == PowerType.Bomb)
            Assert.Equal(Vector3.Zero, power.Transform.LocalPosition);
    }

    /// <summary>
    /// Index 9 matches no power, and the call must neither throw nor leave a child on the ball.
    /// </summary>
    [Fact]
    public void AddPowerWithAnUnknownIndexAttachesNothing()
    {
        var ball = Ball(2, 5);
        int children = ball.Transform.ChildCount;
        ball.AddPower(9, 120);
        Assert.Equal(children, ball.Transform.ChildCount);
    }
}
