/*
 * Drives the fire ball and the glass cup basket through whole physics steps or direct calls and
 * reads the flags, log lines and glow they leave. Each test builds its own LevelData or BallItem
 * first, because the scripts report into those records. For the rest test the order matters: the
 * ball has to be seen moving before it can be seen coming to rest on a cup point.
 */
using System.Numerics;

namespace Pelloro.Game.Tests.Obstacles.Materials;

/// <summary>The fire ball's rest test on basket cups, its glow, and the glass cup basket's splash.</summary>
public sealed class HotObjectTests : MaterialFixture
{
    /// <summary>
    /// The offsets bracket the reach around a cup point: 0.14 to the side still counts, 0.2 does
    /// not.
    /// </summary>
    [Theory]
    [InlineData(0.1f, true)]
    [InlineData(0.14f, true)]
    [InlineData(0.2f, false)]
    public void AFireBallComingToRestOnACupPointFillsEveryBasketThere(float off, bool counted)
    {
        Game.levelData = new LevelData();
        Game.levelData.ballItems.Add(new BallItem { basketPos = new Vector2(3, 1) });
        Game.levelData.ballItems.Add(new BallItem { basketPos = new Vector2(3, 1), ballColor = BallColor.Blue });
        Game.levelData.ballItems.Add(new BallItem { basketPos = new Vector2(-8, 1) });
        var ball = Make(ObstacleType.FireBall, new Vector3(3 + off, 1 + FireBallScript.CupHeight, 4));
        var body = ball.GetComponent<Rigidbody>()!;
        // Held kinematic exactly at the cup for five steps, the ball must not count, since it has
        // not moved yet.
        body.IsKinematic = true;
        var script = ball.GetComponent<FireBallScript>()!;
        Steps(5);
        Assert.False(script.inBasket);

        body.IsKinematic = false;
        body.UseGravity = false;
        // One step with upward speed sets moving. The ball is then put back by hand, because that
        // step has carried it off the cup height.
        body.Velocity = new Vector3(0, 1, 0);
        Steps(1);
        Assert.True(script.moving);
        body.Velocity = Vector3.Zero;
        body.Transform.Position = new Vector3(3 + off, 1 + FireBallScript.CupHeight, 4);
        Steps(2);

        Assert.False(script.moving);
        Assert.Equal(counted, script.inBasket);
        // Two baskets share the point (3, 1), so one landing fills both and logs two lines; the
        // basket at -8 stays empty.
        Assert.Equal([counted, counted, false], Game.levelData.ballItems.Select(b => b.isFull));
        Assert.Equal(counted ? 2 : 0, Log.Lines.Count(l => l.Text == "iron ball lands in cup"));
    }

    [Fact]
    public void APlayerFireBallGlowsButNeverReportsACup()
    {
        Game.levelData = new LevelData();
        Game.levelData.ballItems.Add(new BallItem { basketPos = new Vector2(0, 0) });
        var ball = Make(ObstacleType.FireBall, new Vector3(0, FireBallScript.CupHeight, 4));
        var script = ball.GetComponent<FireBallScript>()!;
        script.playerBall = true;
        var body = ball.GetComponent<Rigidbody>()!;
        body.UseGravity = false;
        body.Velocity = new Vector3(0, 1, 0);
        Steps(1);
        body.Velocity = Vector3.Zero;
        Steps(3);
        Assert.False(script.inBasket);
        var glow = script.renderer!.SharedMaterials[1]!.GetColor(Material.ColorProperty);
        Assert.InRange(glow.r, 0.8f, 1f);
        // The glow's alpha follows its red channel, so both must agree to four decimals.
        Assert.Equal(glow.r, glow.a, 4);
    }

    [Fact]
    public void TheGlassCupBasketSplashesForItsOwnBallEvenOverASplash()
    {
        var cup = Make(ObstacleType.Glass, new Vector3(0, 0, 4));
        var glass = cup.GetComponent<GlassScript>()!;
        var basket = cup.AddComponent<FireBallGlassScript>();
        basket.glass = glass;
        basket.fill = (GlassFillScript)glass.fill!;
        basket.ballItem = new BallItem();
        Steps(1);

        // A different BallItem is ignored: the basket answers to the very instance stored in its
        // ballItem.
        basket.BallEnteredBasket(new BallItem());
        Assert.False(basket.ballInCup);
        basket.BallEnteredBasket(basket.ballItem);
        basket.BallEnteredBasket(basket.ballItem);
        Assert.True(basket.ballInCup);
        // The second entry comes while the first splash is still out, and the count must still be
        // exactly 40.
        Assert.Equal(40, glass.party!.ParticleCount);
        Assert.Equal(0.5f, basket.fill.wave, 3);
    }
}
