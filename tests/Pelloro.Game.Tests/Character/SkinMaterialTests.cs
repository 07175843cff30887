/*
 * Checks the fire, water, ice cream and glass components on balls built one at a time from their
 * templates, with no level around them. A test makes its ball through the fixture, steps the host
 * so the components can run, then reads fields, materials and child objects. Contacts, landings
 * and fire are mostly set off by calling the component's own method, and pauses by broadcasting a
 * message by name to the ball's object. Blobs are counted under the manager's obstaclesParent, so
 * tests that count them create a GameManager with that parent first.
 */
using System.Numerics;

namespace Pelloro.Game.Tests.Character;

/// <summary>What the ball templates carry of fire, water, ice cream and glass, and how those parts behave on a ball.</summary>
public sealed class SkinMaterialTests : CharacterFixture
{
    public static TheoryData<Skin> EverySkin() => [.. Enum.GetValues<Skin>()];

    [Theory]
    [MemberData(nameof(EverySkin))]
    public void EveryBallBurnsThroughItsBodyAndItsColouredLookWhateverItsSkin(Skin skin)
    {
        // The fire flags are read from the template, before an instance exists whose state play
        // could change. Comparing them as one tuple shows all three values when one is wrong.
        var template = Templates.Load("Balls/" + skin)!;
        var flamable = template.GetComponent<FlamableScript>()!;
        Assert.Equal((FireState.flamable, true, true), (flamable.fireState, flamable.combustible, flamable.essential));

        var ball = Ball(skin);
        Host.Step();
        var fire = ball.GetComponent<FlamableScript>()!;
        fire.FireOn();
        var effect = fire.FireEffect!;
        // The effect has to hold the ball's own collider and a part tied to its coloured renderer;
        // otherwise the flames would miss the body or the visible surface.
        Assert.Contains(ball.GetComponent<SphereCollider>()!, effect.colliders);
        Assert.Contains(effect.fireParts, p => p.flamable == ball.renderer!.Transform);
        Assert.Equal(ball.color, effect.meshColor);
        // Solid colliders may sit only on the ball's own object. Child triggers, such as the ice
        // cream ball's volume, pass, and inactive children are searched too.
        Assert.DoesNotContain(ball.GetComponentsInChildren<Collider>(true), c => !c.IsTrigger && c.SceneObject != ball.SceneObject);
    }

    [Fact]
    public void TheWaterBallsDropTakesItsColourInsideAClearShell()
    {
        var ball = Ball(Skin.WaterBall, BallColor.Yellow);
        Host.RunFrames(2);
        var drop = ball.GetComponentInChildren<WaterDropScript>()!;

        Assert.Equal(ball.color, drop.color);
        Assert.Equal(2, drop.tail.Length);
        Assert.All(drop.tail, t => Assert.Equal(ball.color, t.GetComponent<MeshRenderer>()!.Material!.Color));
        // Both tail pieces must lead back to this very drop, since a link to another instance
        // would report contacts to the wrong water.
        Assert.All(drop.tail, t => Assert.Same(drop, t.GetComponent<WaterCollider>()!.water));
        Assert.Equal(ball.color, ball.renderer!.Material!.Color);
        Assert.True(Under(drop.Transform, ball.rotateObject!));
        // The search returns the first renderer under the model, so the next check makes sure it
        // is the shell and not the painted surface. Its alpha must lie between 0.1 and 0.5:
        // see-through, yet still visible.
        var shell = ball.model!.GetComponentInChildren<MeshRenderer>()!;
        Assert.NotSame(ball.renderer, shell);
        Assert.InRange(shell.SharedMaterial!.Color.a, 0.1f, 0.5f);
    }

    [Theory]
    [InlineData(Skin.WaterBall, true)]
    [InlineData(Skin.Tennisball, false)]
    public void AWaterBallsWaterSquishesItOnASoftHitThatLeavesOtherBallsAsTheyAre(Skin skin, bool squishes)
    {
        var ball = Ball(skin);
        Floor("wall");
        Host.RunFrames(2);
        Drop(ball, 3);
        // The comparison is exact: any squash still under way counts, and a ball that must not
        // squish has to be at scale one precisely.
        Assert.Equal(squishes, ball.scaleObject!.LocalScale != Vector3.One);
    }

    [Fact]
    public void AWaterBallPausedAndResumedByTheGameRollsOnAtItsSpeed()
    {
        var ball = Ball(Skin.WaterBall);
        Host.RunFrames(2);
        var drop = ball.GetComponentInChildren<WaterDropScript>()!;
        ball.rigidBody!.Velocity = new Vector3(5, 0, 0);

        // One broadcast has to reach both sides: the drop sets its paused flag and the ball's body
        // turns kinematic.
        ball.SceneObject.Broadcast("Pause");
        Assert.True(drop.paused);
        Assert.True(ball.rigidBody.IsKinematic);
        Host.RunFrames(3);
        ball.SceneObject.Broadcast("Resume");

        Assert.False(drop.paused);
        Assert.False(ball.rigidBody.IsKinematic);
        // No frame runs between the resume and this check, so gravity cannot have changed the
        // speed and the stored value must come back exactly.
        Assert.Equal(new Vector3(5, 0, 0), ball.rigidBody.Velocity);
    }

    [Fact]
    public void AMiniBallWearingTheWaterBallSkinLendsItsDropItsBodyAndColour()
    {
        var mini = MiniBall(new Vector3(0, 8, 4), BallColor.Blue, Skin.WaterBall);
        Host.RunFrames(2);
        var drop = mini.GetComponentInChildren<WaterDropScript>()!;

        Assert.Same(mini, drop.miniBall);
        // The drop has to hold the mini ball's own body, not a second one, or pausing would stop
        // the wrong thing.
        Assert.Same(mini.thisRigidbody, drop.thisRigidbody);
        Assert.Equal(mini.color, drop.color);
        mini.thisRigidbody!.Velocity = new Vector3(0, -2, 0);
        mini.SceneObject.Broadcast("Pause");
        Assert.True(mini.thisRigidbody.IsKinematic);
        mini.SceneObject.Broadcast("Resume");
        Assert.Equal(new Vector3(0, -2, 0), mini.thisRigidbody.Velocity);
    }

    [Fact]
    public void TheIceCreamBallDripsFromAScoopAroundItAndItsTopTurnsAQuarterOfItsRolling()
    {
        var ball = Ball(Skin.IceCream);
        var scoop = ball.GetComponent<IceCreamScript>()!;
        // The expected blob is the one PrefabManager hands out; if there is no manager, no prefab
        // or no component on it, the chain yields null and the template's blob is expected
        // instead.
        Assert.Same(PrefabManager.instance?.getPrefab(SkinTemplates.IceCreamDropPath)?.GetComponent<IceCreamDropScript>()
            ?? Templates.Load(SkinTemplates.IceCreamDropPath)!.GetComponent<IceCreamDropScript>(), scoop.dropPrefab);
        Assert.Same(ball.renderer, scoop.thisRenderer);
        // Single demands exactly one trigger sphere, inactive ones included. Its radius is the
        // body's radius times ScoopReach.
        var volume = Assert.Single(ball.GetComponentsInChildren<SphereCollider>(true), c => c.IsTrigger);
        Assert.Equal(ball.GetComponent<SphereCollider>()!.Radius * SkinTemplates.ScoopReach, volume.Radius, 4);
        Assert.False(Under(volume.Transform, ball.rotateObject!), "a mini ball borrowing the look would take the volume along");

        var top = ball.GetComponentInChildren<IceCreamRotation>()!;
        Assert.Same(ball.Transform, top.ball);
        var cream = top.Transform.GetChild(0);
        Host.Step();
        Assert.Equal(0, cream.Rotation.Z, 3);
        // The top follows at a quarter of the ball's angle: 40 degrees on the ball gives 40 / 4 =
        // 10 on the cream, after one step for the script to run.
        ball.Transform.EulerAngles = new Vector3(0, 0, 40);
        Host.Step();
        Assert.Equal(10, cream.EulerAngles.Z, 2);
        Host.Step();
        Host.Step();
        Assert.Equal(scoop.color, ball.renderer!.Material!.Color);
    }

    [Fact]
    public void TheScoopTouchesOnlySolidThingsAndNeverItsOwnBlobs()
    {
        var game = Create<GameManager>("GameManager");
        var obstacles = game.obstaclesParent = new SceneObject("Obstacles");
        var ball = Ball(Skin.IceCream);
        Host.Step();
        var scoop = ball.GetComponent<IceCreamScript>()!;
        var goal = new SceneObject("goal").AddComponent<BoxCollider>();
        goal.IsTrigger = true;
        var blob = SceneObject.Instantiate(scoop.dropPrefab!.SceneObject).GetComponent<Collider>()!;
        // The handler is called directly, so no physics contact is needed. A trigger and a blob
        // made from the scoop's own prefab must both be ignored.
        scoop.OnTriggerEnter(goal);
        scoop.OnTriggerEnter(blob);
        Assert.Empty(obstacles.GetComponentsInChildren<IceCreamDropScript>(true));
        // A solid collider tagged as wall is the counter-case: it must yield exactly emitEnter
        // blobs within the call itself, as no step follows. Without it, a scoop that never drips
        // would pass the checks above.
        scoop.OnTriggerEnter(new SceneObject("floor") { Tag = "wall" }.AddComponent<BoxCollider>());
        Assert.Equal(scoop.emitEnter, obstacles.GetComponentsInChildren<IceCreamDropScript>(true).Length);
    }

    [Fact]
    public void AnIceCreamBallThatBurntAwayOrLeftPlayDripsNoMore()
    {
        var game = Create<GameManager>("GameManager");
        var obstacles = game.obstaclesParent = new SceneObject("Obstacles");
        var burnt = Ball(Skin.IceCream);
        var gone = Ball(Skin.IceCream, at: new Vector3(10, 5, 4));
        Host.Step();

        var fire = burnt.GetComponent<FlamableScript>()!;
        fire.FireOn();
        // Ending the fire right after lighting it skips the burning time. The ball then dissolves
        // over DissolveSteps frames, and two more leave room for the trigger to be switched off.
        fire.FireDone();
        Host.RunFrames(FireParty.DissolveSteps + 2);
        Assert.False(Assert.Single(burnt.GetComponentsInChildren<SphereCollider>(true), c => c.IsTrigger).Enabled, "the scoop still feels");

        gone.Explode();
        // The same kind of wall makes a live scoop drip, so an empty result here comes from the
        // explosion. No step runs in between: the refusal has to work at once.
        gone.GetComponent<IceCreamScript>()!.OnTriggerEnter(new SceneObject("floor") { Tag = "wall" }.AddComponent<BoxCollider>());
        Assert.Empty(obstacles.GetComponentsInChildren<IceCreamDropScript>(true));
    }

    [Fact]
    public void TheGlassCupColoursItsLiquidLikeItsBallAndSplashesTwentyDropsWhenItsBallLands()
    {
        var ball = Ball(Skin.FireBall, BallColor.Blue);
        var basket = SceneObject.Instantiate(Templates.Load("Baskets/FireBallBasket")!).GetComponent<FireBallGlassScript>()!;
        basket.Setup(ball, 0);
        Host.Step();
        var fill = basket.fill!;
        Assert.Equal(ball.color, fill.color);
        // The liquid keeps the ball's red, green and blue but has alpha 0.6, while the cup's own
        // renderer takes the ball's colour unchanged.
        var liquid = ball.color with { a = 0.6f };
        Assert.Equal(liquid, fill.rendererFront!.Material!.Color);
        Assert.Equal(liquid, fill.surfaceRenderer!.Material!.Color);
        Assert.True(fill.surfaceRenderer.Enabled, "the cup's liquid is hidden");
        Assert.Equal(ball.color, basket.thisRenderer!.Material!.Color);

        // A fresh BallItem plays a ball that does not belong to this cup and must cause no splash.
        // It comes first, while the particle count is still zero; the cup's own item then adds all
        // 20 within the call.
        basket.BallEnteredBasket(new BallItem());
        Assert.Equal(0, basket.glass!.party!.ParticleCount);
        basket.BallEnteredBasket(ball.ballItem);
        Assert.True(basket.ballInCup);
        Assert.Equal(20, basket.glass.party.ParticleCount);
        Assert.True(fill.wave > 0, "the liquid does not slosh");
    }

    /// <summary>
    /// Walks up the parents from the child itself, so a transform counts as being under itself. The
    /// walk ends with false once a root without a parent is passed.
    /// </summary>
    private static bool Under(Transform child, Transform ancestor)
    {
        for (var t = child; t is not null; t = t.Parent)
            if (t == ancestor)
                return true;
        return false;
    }
}
