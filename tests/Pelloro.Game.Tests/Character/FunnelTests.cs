/*
 * Checks the force a basket's funnel puts on balls, mini balls, obstacles and ice cream drops.
 * Basket builds a bare basket and funnel, Feel calls the trigger handler by hand and measures one
 * physics step, and ExpectedPull computes the same pull independently for comparison. Gravity is
 * off for these bodies, so the change in velocity is the funnel's alone. The last test uses the
 * real basket template and lets the engine find the overlap itself.
 */
using System.Numerics;
using Pelloro.Engine;
using Pelloro.Engine.Physics;

namespace Pelloro.Game.Tests.Character;

public class FunnelTests : CharacterFixture
{
    private static readonly Vector3 Origin = new(0, 0, 4);

    private (BasketScript Basket, BasketForceScript Funnel) Basket(BallColor color)
    {
        var basket = new SceneObject("Basket").AddComponent<BasketScript>();
        basket.Transform.Position = Origin;
        basket.ballItem = new BallItem { ballColor = color };
        var volume = new SceneObject("Funnel");
        volume.Transform.SetParent(basket.Transform, false);
        var funnel = volume.AddComponent<BasketForceScript>();
        funnel.basketScript = basket;
        return (basket, funnel);
    }

    /// <summary>The velocity change one physics step of the funnel gives the body.</summary>
    private Vector3 Feel(BasketForceScript funnel, Collider collider, Rigidbody body)
    {
        // The handler only takes effect on the velocity through the step that follows, so the
        // velocity is read before the call and again after the step.
        var before = body.Velocity;
        funnel.OnTriggerStay(collider);
        Host.Step();
        return body.Velocity - before;
    }

    /// <summary>The pull the rules give a ball at <paramref name="position"/> moving with <paramref name="velocity"/>, as a velocity change of one step.</summary>
    private static Vector3 ExpectedPull(Vector3 position, Vector3 velocity)
    {
        // Aims one unit above the basket's origin, from where the ball will be in 0.2 seconds.
        // From (3, 2, 4) at speed 12 that place is x = 5.4, so d is (-5.4, -1, 0) and about 5.49
        // long.
        var d = Origin + Vector3.UnitY - (position + velocity * 0.2f);
        // The strength falls with the root of the distance and is capped at 100 / 2 = 50 for
        // distances up to 4. At 5.49 it is about 42.7.
        var force = Vector3.Normalize(d) * 100 / MathF.Sqrt(MathF.Max(4, d.Length()));
        // The part of the pull that opposes the motion, from 1 when flying straight away to
        // negative when approaching. In the example it is about 0.98, and the step changes X by
        // about -0.69.
        float k = Vector3.Dot(Vector3.Normalize(force), -Vector3.Normalize(velocity));
        // A zero velocity makes k NaN, which fails the comparison and yields no pull. Dividing by
        // 60 turns the force into one step's change for a mass of 1.
        return d.Y < 3.1f && k > 0 && d.Length() > 2 ? force * k / 60 : Vector3.Zero;
    }

    [Theory]
    [InlineData(BallColor.Green, 4f, false)]
    [InlineData(BallColor.Green, 4.01f, true)]
    [InlineData(BallColor.Green, 12f, true)]
    [InlineData(BallColor.Blue, 12f, false)]
    public void ABallIsPulledBackOnlyWhenItIsOfTheBasketsColourAndFasterThanFour(BallColor ballColor, float speed, bool pulled)
    {
        var (_, funnel) = Basket(BallColor.Green);
        var ball = Ball(color: ballColor, at: new Vector3(3, 2, 4));
        var velocity = new Vector3(speed, 0, 0);
        ball.rigidBody!.Velocity = velocity;
        var change = Feel(funnel, ball.GetComponent<SphereCollider>()!, ball.rigidBody);
        var expected = pulled ? ExpectedPull(new Vector3(3, 2, 4), velocity) : Vector3.Zero;
        // Guards the rows themselves: if the formula gave zero for a pulled row, the comparisons
        // below would prove nothing.
        Assert.True(!pulled || expected != Vector3.Zero);
        Assert.Equal(expected.X, change.X, 0.01f);
        Assert.Equal(expected.Y, change.Y, 0.01f);
    }

    [Fact]
    public void ABallFlyingAtTheAimPointFeelsNothingAndOneFlyingStraightAwayFeelsTheWholePull()
    {
        var (_, funnel) = Basket(BallColor.Green);
        var ball = Ball(at: new Vector3(5, 1, 4));
        ball.rigidBody!.Velocity = new Vector3(-8, 0, 0);
        Assert.Equal(Vector3.Zero, Feel(funnel, ball.GetComponent<SphereCollider>()!, ball.rigidBody));

        ball.rigidBody.Position = new Vector3(5, 1, 4);
        Host.Step();
        ball.rigidBody.Velocity = new Vector3(8, 0, 0);
        var change = Feel(funnel, ball.GetComponent<SphereCollider>()!, ball.rigidBody);
        // The ball at x = 5 moving at 8 is expected at 6.6 after 0.2 seconds, level with the aim
        // point, so k is 1 and the change is about 0.65.
        float full = 100 / MathF.Sqrt(5 + 8 * 0.2f) / 60;
        Assert.Equal(-full, change.X, 0.01f);
    }

    [Fact]
    public void OnceTheOwnBallHasArrivedOtherBallsAreLeftAloneButMiniBallsAndObstaclesStillFeelIt()
    {
        var (basket, funnel) = Basket(BallColor.Green);
        basket.ballInCup = true;
        var ball = Ball(at: new Vector3(3, 2, 4));
        ball.rigidBody!.Velocity = new Vector3(10, 0, 0);
        Assert.Equal(Vector3.Zero, Feel(funnel, ball.GetComponent<SphereCollider>()!, ball.rigidBody));

        // The mini ball is blue at a green basket that already has its ball, so neither the colour
        // nor the arrival holds the pull back.
        var mini = MiniBall(new Vector3(-3, 2, 4), BallColor.Blue);
        mini.thisRigidbody!.Velocity = new Vector3(-10, 0, 0);
        var change = Feel(funnel, mini.GetComponent<SphereCollider>()!, mini.thisRigidbody);
        Assert.Equal(ExpectedPull(new Vector3(-3, 2, 4), new Vector3(-10, 0, 0)).X, change.X, 0.01f);
    }

    [Theory]
    [InlineData(3.4f, true)]
    [InlineData(3.5f, false)]
    public void AnObstacleNearTheBasketLosesItsFrozenAxesAndIsPushedOutAndAcrossThePlane(float distance, bool pushed)
    {
        var (_, funnel) = Basket(BallColor.Green);
        var box = new SceneObject("Box");
        box.Transform.Position = Origin + new Vector3(distance, 1, 0);
        box.AddComponent<ObstacleScript>();
        var body = box.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Constraints = RigidbodyConstraints.FreezePositionZ;
        var collider = box.AddComponent<BoxCollider>();
        var change = Feel(funnel, collider, body);
        if (pushed)
        {
            // The frozen Z axis has to be released, or the push of 10 across the plane could not
            // show in the velocity.
            Assert.Equal(RigidbodyConstraints.None, body.Constraints);
            Assert.Equal(5 / 60f, change.X, 0.01f);
            Assert.Equal(10 / 60f, change.Z, 0.01f);
        }
        else
        {
            Assert.Equal(RigidbodyConstraints.FreezePositionZ, body.Constraints);
            Assert.Equal(Vector3.Zero, change);
        }
    }

    [Fact]
    public void AnObstacleThatIsAlsoAnIceCreamDropIsPushedTwice()
    {
        var (_, funnel) = Basket(BallColor.Green);
        var drop = new SceneObject("Drop");
        drop.Transform.Position = Origin + new Vector3(-2, 0, 1);
        drop.AddComponent<ObstacleScript>();
        var body = drop.AddComponent<Rigidbody>();
        body.UseGravity = false;
        drop.AddComponent<IceCreamDropScript>().thisRigidbody = body;
        var change = Feel(funnel, drop.AddComponent<SphereCollider>(), body);
        // Pushes 5 outwards from the basket's origin and 10 along Z: about (-4.47, 0, 12.24) for
        // one push. Doubled over one step that is about -0.15 on X and 0.41 on Z.
        var once = Vector3.Normalize(new Vector3(-2, 0, 1)) * 5 + Vector3.UnitZ * 10;
        Assert.Equal(2 * once.X / 60, change.X, 0.01f);
        Assert.Equal(2 * once.Z / 60, change.Z, 0.01f);
    }

    [Theory]
    [InlineData(BallColor.Green, true)]
    [InlineData(BallColor.Blue, false)]
    public void ABasketsFunnelVolumeBendsAFastBallOfItsColourThatFliesOut(BallColor color, bool bent)
    {
        var ball = Ball(color: color, at: new Vector3(3, 1, 4));
        var basket = SceneObject.Instantiate(Templates.Load("Baskets/MinerBallBasket")!).GetComponent<BasketScript>()!;
        basket.Transform.Position = new Vector3(0, 0, 4);
        // The basket belongs to another green ball parked far off, so the flying ball is judged by
        // its colour and not by being the basket's own.
        basket.Setup(Ball(color: BallColor.Green, at: new Vector3(30, 30, 4)), 0);
        ball.rigidBody!.Velocity = new Vector3(9, 0, 0);
        Host.RunFrames(5);
        Assert.Equal(bent, ball.rigidBody.Velocity.X < 8.9f);
    }
}
