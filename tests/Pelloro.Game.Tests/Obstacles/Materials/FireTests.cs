/*
 * Takes flammable objects through their states, from flamable to burning, then either back through
 * healing or on through dissolving to dissolved, and counts the physics steps each stage takes.
 * Tests trigger changes directly with Ignite, FireOn, FireOff and FireDone, or through touching
 * fire and water drops. FireEffect holds the counter that both burning and healing run on, so
 * switching between them converts its value. Burn and heal times come from MaterialTable entries,
 * which some tests override to get short or extreme cases.
 */
using System.Numerics;

namespace Pelloro.Game.Tests.Obstacles.Materials;

/// <summary>Ignition, burning, putting out, healing and dissolving, counted in physics steps.</summary>
public sealed class FireTests : MaterialFixture
{
    /// <summary>
    /// Flames go out 60 steps before the end for burn times of 180 and 100, and halfway for 60. At
    /// 20 and 0 they are not seen going out while the object burns, hence -1. A burn time of 0
    /// still takes one step to burn out.
    /// </summary>
    [Theory]
    [InlineData(180, 120, 180)]
    [InlineData(100, 40, 100)]
    [InlineData(60, 30, 60)]
    [InlineData(20, -1, 20)]
    [InlineData(0, -1, 1)]
    public void ABurningObjectLosesItsFlamesThenBurnsOutAndDissolvesIn30Steps(int burnTime, int flamesOutAt, int burntOutAt)
    {
        var wood = Flammable("wood", MaterialTable.Wood with { BurnTime = burnTime });
        wood.FireOn();
        var flames = wood.FireEffect!.fireParts.Single();
        int flamesOut = -1, burntOut = -1, gone = -1;
        // The loop ends once the object has dissolved, or after 400 steps, which leaves -1 for a
        // stage that never came.
        for (int step = 1; step <= 400 && gone < 0; step++)
        {
            Steps(1);
            // The flames are destroyed before the end, so they are tested for existence before
            // their state is read.
            if (flamesOut < 0 && flames && !flames.onFire && wood.fireState == FireState.burning)
                flamesOut = step;
            if (burntOut < 0 && wood.fireState == FireState.dissolving)
                burntOut = step;
            if (wood.fireState == FireState.dissolved)
                gone = step;
        }
        Assert.Equal((flamesOutAt, burntOutAt, burntOutAt + FireParty.DissolveSteps), (flamesOut, burntOut, gone));
        Assert.True(flames.IsDestroyed);
        Assert.False(wood.GetComponent<SphereCollider>()!.Enabled);
    }

    /// <summary>
    /// Healing starts from the burnt share of the heal time. Wood burns for 180 steps, so 90 of
    /// them give 90 / 180 * 300 = 150, and 179 of them with a heal time of 60 give 59.67, rounded
    /// to 60. A counter of 0 still needs one step to become flamable.
    /// </summary>
    [Theory]
    [InlineData(90, 300, 150, 150)]
    [InlineData(0, 300, 0, 1)]
    [InlineData(45, 0, 0, 1)]
    [InlineData(180 - 1, 60, 60, 60)]
    public void WaterPutsAFireOutAndTheObjectHealsFromItsPresentBurn(int burnSteps, int healTime, int healCounter, int healSteps)
    {
        var wood = Flammable("wood", MaterialTable.Wood with { HealTime = healTime });
        wood.FireOn();
        Steps(burnSteps);
        wood.FireOff();

        Assert.Equal(FireState.healing, wood.fireState);
        Assert.Equal(0, wood.ignition);
        Assert.Equal(healCounter, wood.FireEffect!.counter);
        Assert.Equal(healSteps, StepsUntil(() => wood.fireState == FireState.flamable));
        Assert.Equal(0, wood.FireEffect.fireProgress);
    }

    [Fact]
    public void FiftyHotStepsLightAnObjectAndARelitOneGoesOnFromItsBurn()
    {
        var wood = Flammable("wood", MaterialTable.Wood);
        // The fiftieth call lights the object; 49 leave it as it was.
        for (int i = 0; i < 49; i++)
            wood.Ignite();
        Assert.Equal(FireState.flamable, wood.fireState);
        wood.Ignite();
        Assert.Equal(FireState.burning, wood.fireState);

        Steps(45);
        wood.FireOff();
        // After 45 of 180 burn steps the healing counter is 45 / 180 * 300 = 75.
        Assert.Equal(75, wood.FireEffect!.counter);
        wood.Ignite();
        Assert.Equal(FireState.healing, wood.fireState);
        wood.FireOn();
        // FireOn turns the healing counter back into burn steps, 75 / 300 * 180 = 45, so 135 of
        // the 180 remain. The single Ignite before it does not relight a healing object.
        Assert.Equal(45, wood.FireEffect.counter);
        Assert.Equal(135, StepsUntil(() => wood.fireState == FireState.dissolving));
    }

    [Theory]
    [InlineData(FireState.burning)]
    [InlineData(FireState.dissolving)]
    [InlineData(FireState.dissolved)]
    public void FireOnIsIgnoredWhileBurningOrBurntAndABurntBallIsLostOnce(FireState state)
    {
        var ball = Flammable("ball", MaterialTable.Ball with { BurnTime = 10 });
        var ballScript = ball.SceneObject.AddComponent<BallScript>();
        ballScript.index = 2;
        Record();
        ball.FireOn();
        StepsUntil(() => ball.fireState == state);
        int recorded = Game.playbackFrames!.Count;
        int counter = ball.FireEffect!.counter;

        ball.FireOn();
        ball.Ignite();
        // FireDone and FireOff are valid changes for a burning object, so they are tried only once
        // it has burnt out, where they must do nothing.
        if (state != FireState.burning)
        {
            ball.FireDone();
            ball.FireOff();
        }

        Assert.Equal(recorded, Game.playbackFrames.Count);
        Assert.Equal(counter, ball.FireEffect.counter);
        Assert.Equal(state, ball.fireState);
        // The ball is reported lost when it burns out, not when it catches fire, and the repeated
        // calls add no second report.
        Assert.Equal(state == FireState.burning ? 0 : 1, Log.Lines.Count(line => line.Text == "Animate Restart Button"));
    }

    [Fact]
    public void FireChangesAreRecordedForTheirObstacleInOrder()
    {
        var wood = Make(ObstacleType.WoodBall, new Vector3(0, 0, 4), index: 7).GetComponent<FlamableScript>()!;
        Record();
        wood.FireOn();
        wood.FireOff();
        wood.FireOn();
        // No step runs between the calls, so the four entries come from the calls themselves, one
        // per frame.
        wood.FireDone();

        var entries = Game.playbackFrames!.Select(f => f.pList.Single()).ToArray();
        Assert.Equal([PlaybackAction.FireOn, PlaybackAction.FireOff, PlaybackAction.FireOn, PlaybackAction.FireDone], entries.Select(e => e.action));
        Assert.All(entries, e => Assert.Equal((PlaybackItem.obstacle, 7), (e.item, e.i)));
    }

    [Fact]
    public void AFireThatNeverBurnsOutGlowsAndFadesItsGlowBackWhenPutOut()
    {
        var fire = Make(ObstacleType.FireBoard, new Vector3(0, 0, 4)).GetComponent<FlamableScript>()!;
        // Kinematic, the board stays in place through the 400 steps. Nothing lights it here: this
        // kind is burning on its own.
        fire.GetComponent<Rigidbody>()!.IsKinematic = true;
        Steps(400);
        Assert.Equal(FireState.burning, fire.fireState);
        var glow = fire.FireEffect!.fireParts[0].renderer!.SharedMaterial!;
        Assert.Equal(fire.FireEffect.glowColor, glow.GetColor(Material.EmissionColorProperty), ColorNear);

        fire.FireOff();
        // The state is back to flamable after one step, but the glow takes longer to fade, so the
        // colour is read only 70 steps later.
        Assert.Equal(1, StepsUntil(() => fire.fireState == FireState.flamable));
        Steps(70);
        Assert.Equal(Color.Black, glow.GetColor(Material.EmissionColorProperty), ColorNear);
    }

    [Fact]
    public void WaterOnFireTurnsToSteamAndWaterOnAHealingObjectIsOnlyUsedUp()
    {
        var wood = Make(ObstacleType.WoodBall, new Vector3(0, 0, 4));
        var flamable = wood.GetComponent<FlamableScript>()!;
        var part = wood.GetComponent<FlamablePartScript>()!;
        flamable.FireOn();
        Steps(30);

        // A drop has more than one sphere collider, and each is reported in the same step. It must
        // still be used up once, with one puff.
        var drop = Drop(new Vector3(0, 1, 4));
        foreach (var collider in drop.GetComponents<SphereCollider>())
            part.TestWater(collider);
        Steps(1);
        Assert.True(drop.IsDestroyed);
        Assert.Equal(FireState.healing, flamable.fireState);
        Assert.Single(Puffs());
        int counter = flamable.FireEffect!.counter;

        var second = Drop(new Vector3(0, 1, 4));
        part.TestWater(second.GetComponent<SphereCollider>()!);
        Steps(1);
        Assert.True(second.IsDestroyed);
        Assert.Equal(2, Puffs().Length);
        // Water on a healing object does not restart the healing: the counter falls only by the
        // one step that ran.
        Assert.Equal((FireState.healing, counter - 1), (flamable.fireState, flamable.FireEffect.counter));

        var third = Drop(new Vector3(0, 1, 4));
        // These steps outlast the healing, so the third drop meets an object that is neither
        // burning nor healing and is not used up.
        Steps(counter + 1);
        part.TestWater(third.GetComponent<SphereCollider>()!);
        Assert.False(third.IsDestroyed);
    }

    [Fact]
    public void WoodRestingOnAFireBoardCatchesFireAfterFiftyContactReports()
    {
        var board = Make(ObstacleType.FireBoard, new Vector3(0, 0, 4));
        board.Transform.LocalScale = new Vector3(6, 1, 1);
        board.GetComponent<Rigidbody>()!.IsKinematic = true;
        var wood = Make(ObstacleType.WoodBall, new Vector3(0, 1, 4)).GetComponent<FlamableScript>()!;

        int steps = StepsUntil(() => wood.fireState == FireState.burning, 200);
        // Fifty reports within 25 to 30 steps means about two per step, with a few steps left for
        // the contact to form. Once the wood burns, ignition stays at 50.
        Assert.InRange(steps, 25, 30);
        Assert.Equal(50, wood.ignition);
    }

    [Fact]
    public void ABurntBodyTakesTheJointsThatHeldItAndThatItHeldWithIt()
    {
        var wood = Make(ObstacleType.WoodBall, new Vector3(0, 0, 4));
        var script = wood.GetComponent<ObstacleScript>()!;
        var body = wood.GetComponent<Rigidbody>()!;
        var pin = wood.AddComponent<HingeJoint>();
        var glue = new SceneObject("Glue");
        glue.Transform.SetParent(Game.obstaclesParent!.Transform);
        glue.AddComponent<Rigidbody>().IsKinematic = true;
        var held = glue.AddComponent<FixedJoint>();
        // The pin sits on the wood itself, while this joint belongs to another object and only
        // points at the wood's body. Both must go with the body, and the script's reference to it
        // must be cleared.
        held.ConnectedBody = body;
        var flamable = wood.GetComponent<FlamableScript>()!;

        flamable.FireOn();
        flamable.FireDone();
        Steps(1);

        Assert.True(body.IsDestroyed);
        Assert.True(pin.IsDestroyed);
        Assert.True(held.IsDestroyed);
        Assert.Null(script.rigidBody);
        Assert.False(wood.GetComponent<MeshCollider>()!.Enabled);
    }

    [Fact]
    public void RelitWithinASecondTheFireLoopFadesInAgainAndIsNotCutOff()
    {
        var wood = Make(ObstacleType.WoodBall, new Vector3(0, 0, 4)).GetComponent<FlamableScript>()!;
        wood.GetComponent<Rigidbody>()!.IsKinematic = true;
        wood.FireOn();
        var loop = wood.FireEffect!.audioSource!;
        Steps(30);
        wood.FireOff();
        // Twenty steps later the loop is still fading out. If that fade went on after the
        // relighting, it would lower or stop the loop within the 80 steps that follow.
        Steps(20);
        wood.FireOn();
        Steps(80);
        Assert.True(loop.IsPlaying);
        Assert.Equal(MaterialSounds.FireLoop, loop.Clip);
        Assert.True(loop.Volume > 0.95f, "the loop plays at " + loop.Volume);
    }

    [Fact]
    public void WithSoundsOffCatchingFireStartsNoFireLoop()
    {
        // The setting is in place before the wood is lit. It silences only the sound: the object
        // still burns.
        Create<SettingsView>("Settings").soundOn = false;
        var wood = Make(ObstacleType.WoodBall, new Vector3(0, 0, 4)).GetComponent<FlamableScript>()!;
        wood.FireOn();
        Steps(10);
        Assert.False(wood.FireEffect!.audioSource!.IsPlaying);
        Assert.Equal(FireState.burning, wood.fireState);
    }

    /// <summary>
    /// Allows less than 0.02 difference per channel and ignores alpha. The hash is constant because
    /// colours that are merely near each other could not otherwise be given equal hashes.
    /// </summary>
    private static readonly IEqualityComparer<Color> ColorNear = EqualityComparer<Color>.Create(
        (a, b) => MathF.Abs(a.r - b.r) < 0.02f && MathF.Abs(a.g - b.g) < 0.02f && MathF.Abs(a.b - b.b) < 0.02f, c => 0);

    /// <summary>
    /// Call this after building the objects and before the changes under test: it starts an empty
    /// list, so the frames found later come from those changes.
    /// </summary>
    private void Record()
    {
        Game.isRecordingSolution = true;
        Game.playbackFrames = [];
    }

    private static SceneObject Drop(Vector3 at)
    {
        var drop = SceneObject.Instantiate(PrefabManager.instance!.getPrefab("WaterDrop")!);
        drop.Transform.Position = at;
        return drop;
    }

    /// <summary>
    /// Finds puffs through the active renderers. Distinct keeps a puff with several renderers from
    /// counting twice, and destroyed ones are left out.
    /// </summary>
    private static VaporParty[] Puffs() =>
        Renderer.ActiveRenderers.Select(r => r.GetComponent<VaporParty>()).OfType<VaporParty>().Where(p => !p.IsDestroyed).Distinct().ToArray();
}
