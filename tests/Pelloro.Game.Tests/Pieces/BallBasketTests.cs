/*
 * Exercises balls and baskets step by step with real templates: rolling friction, bomb pushes,
 * pausing, the spinning cup and the basket's flash. Ball and Basket make the pieces and run their
 * Setup; a test then sets state by hand, advances a known number of steps and reads the result. A
 * basket is tied to one ball through Setup, so the ball has to be made first.
 */
using System.Numerics;

namespace Pelloro.Game.Tests.Pieces;

public sealed class BallBasketTests : PieceHost
{
    /// <summary>
    /// Gravity is switched off after Setup, so that in the tests a velocity changes through the
    /// ball's own code or a push and not by falling.
    /// </summary>
    private static BallScript Ball(Vector2 at, BallColor color = BallColor.Green)
    {
        var ball = SceneObject.Instantiate(Templates.Load("Balls/Ball")!);
        ball.Transform.Position = new Vector3(at, 4);
        var script = ball.GetComponent<BallScript>()!;
        script.Setup(new BallItem { startPos = at, ballColor = color }, 0);
        script.rigidBody!.UseGravity = false;
        return script;
    }

    private static BasketScript Basket(BallScript ball, Vector2 at)
    {
        var basket = SceneObject.Instantiate(Templates.Load("Baskets/Basket")!);
        basket.Transform.Position = new Vector3(at, 4);
        var script = basket.GetComponent<BasketScript>()!;
        script.Setup(ball, 0);
        return script;
    }

    /// <summary>
    /// Ten steps at 0.01 each take 0.1 away, so 1.9 ends at 1.8. The limit is exclusive: a ball at
    /// exactly 2.0 keeps its speed.
    /// </summary>
    [Theory]
    [InlineData(1.9f, true)]
    [InlineData(2.0f, false)]
    public void AMovingBallOnTheBoardBelowSpeed2LosesAHundredthPerStep(float speed, bool slowed)
    {
        var ball = Ball(new Vector2(0, 10));
        ball.isMoving = true;
        ball.rigidBody!.Velocity = new Vector3(speed, 0, 0);

        Step(10);

        Assert.Equal(slowed ? speed - 0.1f : speed, ball.rigidBody.Velocity.X, 3);
    }

    [Fact]
    public void ASlowBallStopsDeadAndCountsAsMovingAgainOnlyAboveHalfAUnitPerSecond()
    {
        var ball = Ball(new Vector2(0, 10));
        ball.isMoving = true;
        ball.rigidBody!.Velocity = new Vector3(0.3f, 0, 0);
        // At 0.01 per step a speed of 0.3 is used up after 30 steps at the latest, so 40 leave a
        // margin.
        Step(40);
        Assert.False(ball.isMoving);
        Assert.Equal(Vector3.Zero, ball.rigidBody.Velocity);

        // Below half a unit per second the ball does not count as moving, and friction acts on
        // moving balls, so 0.4 stays untouched over ten steps.
        ball.rigidBody.Velocity = new Vector3(0.4f, 0, 0);
        Step(10);
        Assert.False(ball.isMoving);
        Assert.Equal(0.4f, ball.rigidBody.Velocity.X, 4);
    }

    /// <summary>
    /// At distance 3 the formula gives 300 / 3 = 100, which is capped at 50; at 30 it gives 10. The
    /// bomb lies to the left at the same height, so the push points along positive X.
    /// </summary>
    [Theory]
    [InlineData(3, 50)]
    [InlineData(30, 10)]
    public void ABombPushesAFreeBallWith300OverItsDistanceButNeverMoreThan50(float distance, float push)
    {
        var ball = Ball(new Vector2(0, 10));
        var bomb = new SceneObject("Bomb").AddComponent<BombScript>();
        bomb.Transform.Position = new Vector3(-distance, 10, 4);

        ball.BombDidExplode(bomb);
        Step();

        Assert.Equal(push, ball.rigidBody!.Velocity.X, 1);
        Assert.Equal(0, ball.rigidBody.Velocity.Y, 3);
    }

    [Fact]
    public void ABallInABasketIsNeitherPushedNorResumed()
    {
        var ball = Ball(new Vector2(0, 10));
        ball.inBasket = true;
        ball.Pause();
        // Resume must leave the ball paused and kinematic, as inBasket is already set.
        ball.Resume();
        var bomb = new SceneObject("Bomb").AddComponent<BombScript>();
        ball.BombDidExplode(bomb);
        Step();

        Assert.True(ball.paused);
        Assert.True(ball.rigidBody!.IsKinematic);
        Assert.Equal(Vector3.Zero, ball.rigidBody.Velocity);
    }

    [Fact]
    public void PausingKeepsTheBallsMotionAndResumingGivesItBack()
    {
        var ball = Ball(new Vector2(0, 10));
        ball.rigidBody!.Velocity = new Vector3(3, 1, 0);
        ball.Pause();
        // The second call must not store the velocity again: it is zero by now, and Resume would
        // hand that back instead of (3, 1, 0).
        ball.Pause();
        Step(5);
        Assert.Equal(Vector3.Zero, ball.rigidBody.Velocity);
        Assert.Equal(1, Log.Lines.Count(l => l.Text == "already paused"));

        ball.Resume();
        Assert.Equal(new Vector3(3, 1, 0), ball.rigidBody.Velocity);
        Assert.False(ball.rigidBody.IsKinematic);
    }

    [Fact]
    public void TheCupStopsSpinningOnThe28thFrameAfterItsBallArrivedAndOnlyItsOwnBallCounts()
    {
        var ball = Ball(new Vector2(0, 10));
        var basket = Basket(ball, new Vector2(0, -10));

        // A new BallItem is not the one the basket was set up with, so the cup keeps spinning at
        // 45.
        basket.BallEnteredBasket(new BallItem());
        Step(30);
        Assert.False(basket.ballInCup);
        Assert.Equal(45, basket.spinSpeed);

        basket.BallEnteredBasket(ball.ballItem);
        // After 27 steps the cup still turns, and the next one brings it to exactly zero.
        Step(27);
        Assert.True(basket.spinSpeed > 0);
        Step();
        Assert.Equal(0, basket.spinSpeed);
    }

    [Fact]
    public void ABasketFlashesAtMostEveryHalfSecondAndNotOnceItsBallIsIn()
    {
        var ball = Ball(new Vector2(0, 10));
        var basket = Basket(ball, new Vector2(0, -10));
        Step(40);
        basket.HiliteBasket();
        float first = basket.lastHit;

        // The second call comes 24 steps after the first flash and is ignored. Six steps later, at
        // 30, the interval is over.
        Step(24);
        basket.HiliteBasket();
        Assert.Equal(first, basket.lastHit);

        Step(6);
        basket.HiliteBasket();
        Assert.True(basket.lastHit > first);

        // The wait rules out the interval as the reason, so that only isFull can hold back the
        // last flash.
        Step(40);
        ball.ballItem.isFull = true;
        float second = basket.lastHit;
        basket.HiliteBasket();
        Assert.Equal(second, basket.lastHit);
    }

    [Fact]
    public void ABallColourOutsideThePaletteFallsBackToTheFirstAndIsLogged()
    {
        // The cast makes an enum value that has no palette entry, as a damaged level record might.
        var ball = Ball(new Vector2(0, 10), (BallColor)7);

        Assert.Equal(Palette.Balls[0], ball.color);
        Assert.Contains(Log.Lines, l => l.Text.Contains("ball colour 7 is not in the palette", StringComparison.Ordinal));
    }
}
