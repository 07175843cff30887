/*
 * Sets bombs off by blows, by rolling and by direct calls, and checks when they blink, when they
 * explode and what a blast does to its surroundings. A bomb goes from waiting to aboutToExplode,
 * while it blinks, and then to exploding, which happens once; a hard enough blow skips the blink.
 * Most tests build with Bomb, which runs one step before returning, and switch gravity off so that
 * the speed they set is the speed that counts. Blasts are counted by their log line, and flashes
 * and stars are read from the game's own lists.
 */
using System.Numerics;

namespace Pelloro.Game.Tests.Obstacles.Mechanics;

/// <summary>Bombs: blink and blast thresholds, the single blast, its pushes by kind, its flash, stars and recording.</summary>
public sealed class BombTests : MechanicsFixture
{
    /// <summary>
    /// The step lets the bomb start up before a test sets its speed or calls it. It also means that
    /// each bomb has already been through one step of physics.
    /// </summary>
    private BombScript Bomb(float x, float y, int index = 0, float radius = 0)
    {
        var bomb = Build(new Obstacle { type = ObstacleType.Bomb, pos = new Vector2(x, y), _ballRadius = radius }, index).GetComponent<BombScript>()!;
        Steps(1);
        return bomb;
    }

    private int Blasts() => Log.Lines.Count(line => line.Text == "trigger bomb explosion");

    [Fact]
    public void ABombExplodesOnceHoweverOftenItIsAskedAndAReplayedBlastChangesNothing()
    {
        // Recording is on with an empty list of frames, so the frames found at the end come from
        // this test's blasts alone.
        Game.isRecordingSolution = true;
        Game.playbackFrames = [];
        var bomb = Bomb(0, 10, index: 4);
        bomb.rigidBody!.UseGravity = false;
        var box = Build(new Obstacle { type = ObstacleType.WoodBox, pos = new Vector2(3, 10), length = 2 }, 1);
        var body = box.GetComponent<Rigidbody>()!;
        // Without gravity the box's speed changes only by the blast, so the two readings can be
        // compared exactly.
        body.UseGravity = false;

        bomb.ExplodeNow();
        bomb.ExplodeNow();
        Steps(1);
        var afterBlast = body.Velocity;
        // The first two calls come within one step and this one after it, so both a repeat at once
        // and a late one are covered.
        bomb.ExplodeNow();
        Steps(1);

        Assert.Equal(1, Blasts());
        Assert.True(bomb.exploding);
        Assert.False(bomb.aboutToExplode);
        Assert.Equal(afterBlast, body.Velocity);
        // The push is an impulse, so the box's speed is that impulse divided by its mass.
        Assert.Equal(PushX(3, 2, 1) / body.Mass, afterBlast.X, 2);
        var frame = Assert.Single(Game.playbackFrames);
        var entry = Assert.Single(frame.pList);
        // The recorded entry carries the index the bomb was built with, 4, by which a playback
        // finds the obstacle.
        Assert.Equal((PlaybackItem.obstacle, 4, PlaybackAction.Explode), (entry.item, entry.i, entry.action));
        Assert.Single(Game.BlastBursts, party => party.IsFlying);
        Assert.Single(Haptics.Requests);
        Assert.Equal(Layers.NameToLayer("hidden"), bomb.SceneObject.Layer);
    }

    [Fact]
    public void ABombThrownHardAgainstAWallGoesOffOnceAndLeavesPlay()
    {
        Wall(0, 0, 20);
        // The second wall is a ceiling over the bomb, which keeps it between two surfaces it could
        // strike again after the blast.
        Wall(0, 6, 20);
        var bomb = Bomb(0, 3, radius: 1);
        bomb.rigidBody!.Velocity = new Vector3(0, -30, 0);
        Steps(20);
        Assert.Equal(1, Blasts());
        // Inactive children are included, so no hidden part of the bomb may keep a live collider
        // or renderer.
        Assert.All(bomb.GetComponentsInChildren<Collider>(true), c => Assert.False(c.Enabled));
        Assert.All(bomb.GetComponentsInChildren<MeshRenderer>(true), r => Assert.False(r.Enabled));
    }

    [Theory]
    [InlineData(3f, false, false)]
    [InlineData(9f, true, false)]
    [InlineData(25f, true, true)]
    public void ALandingBombBlinksAboveSpeed5AndGoesOffAtOnceAbove15(float speed, bool blinks, bool blastAtOnce)
    {
        Wall(0, 0, 20);
        // The bomb's underside is at 1.2 and the floor's top at 0.5, so it falls 0.7: about 14
        // steps at speed 3 and 2 at speed 25, within the 30 allowed.
        var bomb = Bomb(0, 2.2f, radius: 1);
        bomb.rigidBody!.UseGravity = false;
        bomb.rigidBody.Velocity = new Vector3(0, -speed, 0);
        // The pump also ends once the bomb no longer moves down, which is how the slow row stops:
        // it has landed without a blink.
        Assert.True(Pump(() => bomb.aboutToExplode || bomb.exploding || bomb.rigidBody.Velocity.Y >= 0, 30));
        Assert.Equal(blinks, bomb.aboutToExplode || bomb.exploding);
        Assert.Equal(blastAtOnce, bomb.exploding);
    }

    /// <summary>
    /// A bomb built on a floor, or reaching into it and pushed out as play starts, waits; rolled along that floor
    /// once it has come to rest there, it blinks as on any other.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.4f)]
    [InlineData(0.8f)]
    public void ABombRestingOnTheFloorItWasBuiltOnWaitsAndRolledAlongItBlinks(float into)
    {
        Wall(0, 0, 40);
        // At 1.5 the bomb of radius 1 just touches the floor's top at 0.5. With 0.8 it starts at
        // 0.7 and has to be pushed up by that much.
        var bomb = Bomb(0, 1.5f - into, radius: 1);
        Steps(60);
        Assert.False(bomb.aboutToExplode, "the bomb was set off as it came to rest on its floor");
        // The height proves that the bomb was really pushed out and came to rest on the floor, so
        // the missing blink is not due to a missing contact.
        Assert.InRange(bomb.Transform.Position.Y, 1.45f, 1.55f);

        // A speed of 4 is below the 5 named for a landing, yet rolling along the floor has to
        // start the blink.
        bomb.rigidBody!.Velocity = new Vector3(4, 0, 0);
        Assert.True(Pump(() => bomb.aboutToExplode, 30), "the bomb rolled along its floor without blinking");
    }

    /// <summary>
    /// A bomb built reaching into its floor and rolled along it while the floor still pushes it out really rolls:
    /// it blinks within a few steps, as on any floor.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0)]
    [InlineData(0.4f, 1)]
    [InlineData(0.8f, 0)]
    [InlineData(0.8f, 2)]
    public void ABombBuiltIntoItsFloorAndRolledInItsFirstStepsBlinks(float into, int after)
    {
        Wall(0, 0, 40);
        var bomb = Bomb(0, 1.5f - into, radius: 1);
        // One step has already run in Bomb, so the values 0, 1 and 2 start the roll after one, two
        // and three steps.
        Steps(after);
        bomb.rigidBody!.Velocity = new Vector3(6, 0, 0);
        Assert.True(Pump(() => bomb.aboutToExplode, 3), $"the bomb rolled at {bomb.rigidBody.Velocity.Length():0.#} without blinking");
    }

    /// <summary>
    /// A bomb built into the hub of a turning cog, between two of its arms, and thrown hard along the hub's edge
    /// the way the cog turns, rolls over what it was built into: it blinks within a few steps.
    /// </summary>
    [Theory]
    [InlineData(22f)]
    [InlineData(25f)]
    public void ABombBuiltIntoATurningCogsHubAndThrownBlinks(float speed)
    {
        var cog = Build(new Obstacle { type = ObstacleType.Cog, pos = new Vector2(0, 10), length = 8, mass = 5 }, 1).GetComponent<TrapDoorScript>()!;
        // The hub's radius is 1.6; the bomb reaches 0.4 into it, half-way between the arms at 45° and 90°.
        var outwards = new Vector2(MathF.Cos(67.5f * MathF.PI / 180), MathF.Sin(67.5f * MathF.PI / 180));
        // The centre lies 1.6 + 1 - 0.4 = 2.2 from the cog's, at about (0.84, 12.03).
        var at = new Vector2(0, 10) + outwards * (1.6f + 1 - 0.4f);
        var bomb = Bomb(at.X, at.Y, radius: 1);
        cog.door!.GetComponent<Rigidbody2D>()!.AngularVelocity = 200;
        // Swapping the parts and negating the first turns the outward direction by 90°
        // anticlockwise, to about (-0.92, 0.38), which runs along the hub's edge.
        bomb.rigidBody!.Velocity = new Vector3(-outwards.Y, outwards.X, 0) * speed;
        Assert.True(Pump(() => bomb.aboutToExplode || bomb.exploding, 3), $"the bomb was thrown at {speed} over the hub without blinking");
    }

    [Fact]
    public void AHardBlowByABumperOnlyStartsTheBlinkAndTheBombGoesOffOnceItSlowsDown()
    {
        var bumper = Build(ObstacleType.Bumper, 0, 0);
        Steps(1);
        var bomb = Bomb(0, 4, radius: 1);
        // The speed of 25 would set the bomb off at once on a wall, so only the bumper can account
        // for the mere blink.
        bomb.rigidBody!.Velocity = new Vector3(0, -25, 0);
        Assert.True(Pump(() => bomb.aboutToExplode || bomb.exploding, 30));
        Assert.False(bomb.exploding);
        Assert.True(Pump(() => bomb.exploding, 600));
        // The blast waits for the bomb to slow down to about 2, however long it was thrown about
        // before.
        Assert.True(bomb.speed < 2.1f);
        Assert.NotNull(bumper);
    }

    [Fact]
    public void ABlinkingBombWaitsWhileTheLevelIsPausedAndExplodesAtTheFirstStepAfter()
    {
        var bomb = Bomb(0, 10, radius: 1);
        bomb.rigidBody!.UseGravity = false;
        // The bomb is almost at rest, so nothing but the pause holds the blast back.
        bomb.StartBlink();
        Game.physicsPaused = true;
        Steps(10);
        Assert.False(bomb.exploding);
        Game.physicsPaused = false;
        Steps(1);
        Assert.True(bomb.exploding);
    }

    [Fact]
    public void TheBlinkQuickensFromHalfASecondToATenthAndStandsStillWhileAHintShows()
    {
        var bomb = Bomb(0, 10, radius: 1);
        bomb.rigidBody!.UseGravity = false;
        bomb.rigidBody.IsKinematic = true;
        // Only the routine is started and the flag stays false. Through StartBlink a bomb as slow
        // as this would explode at the next step, and there would be no blinking to time.
        bomb.aboutToExplode = false;
        bomb.StartRoutine(nameof(BombScript.Blink_CR));
        var glow = bomb.renderer!.Materials[1]!;
        var flashes = new List<int>();
        bool wasRed = false;
        for (int frame = 0; frame < 240; frame++)
        {
            Steps(1);
            bool red = glow.GetColor(Material.EmissionColorProperty).r > 0.5f;
            // Only the change from dark to red counts, so a flash that stays lit for several steps
            // is entered once, with its first step.
            if (red && !wasRed)
                flashes.Add(frame);
            wasRed = red;
        }
        // The first flash comes half a period of 0.5 s after the start, the last ones every 0.1 s.
        Assert.InRange(flashes[0], 14, 16);
        Assert.InRange(flashes[^1] - flashes[^2], 5, 7);

        Game.isShowingSolution = true;
        // The sound count stands for the blink here: over a further second, no new sound may start
        // while the solution is shown.
        int before = bomb.audioSource!.PlayCount;
        Steps(60);
        Assert.Equal(before, bomb.audioSource.PlayCount);
    }

    [Theory]
    [InlineData(0.5f, 2f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 0.5f)]
    public void TheBlastSoundIsPitchedByTheBombSize(float scale, float pitch)
    {
        // A radius of 2.5 is scale 1, and the pitch is one over the scale, so a bomb half as large
        // sounds at twice the pitch.
        var bomb = Bomb(0, 10, radius: 2.5f * scale);
        Assert.Equal(scale, bomb.scale, 4);
        bomb.ExplodeNow();
        Assert.Equal(pitch, bomb.audioSource!.Pitch, 4);
        Assert.Contains(bomb.audioSource.Clip, ObstacleSounds.Blasts);
    }

    [Fact]
    public void WithSoundAndVibrationOffTheBombStillExplodesSilently()
    {
        var settings = new SceneObject("Settings").AddComponent<SettingsView>();
        settings.soundOn = false;
        settings.vibrateOn = false;
        // The instance is static, so it is cleared in the finally block even when a check fails;
        // otherwise the settings would carry over into later tests.
        SettingsView.instance = settings;
        try
        {
            var bomb = Bomb(0, 10);
            bomb.ExplodeNow();
            Assert.True(bomb.exploding);
            Assert.False(bomb.audioSource!.IsPlaying);
            Assert.Empty(Haptics.Requests);
        }
        finally
        {
            SettingsView.instance = null;
        }
    }

    /// <summary>
    /// Boxes and balls at the same distance get the same impulse. For bombs it falls as one over
    /// the distance: 12 * 12.5 and 24 * 6.25 are both 150.
    /// </summary>
    public static TheoryData<ObstacleType, float, float> Pushes() => new()
    {
        { ObstacleType.WoodBox, 3, PushX(3, 2, 1) },
        { ObstacleType.WoodBox, 12, PushX(12, 2, 1) },
        { ObstacleType.StoneBall, 12, PushX(12, 2, 1) },
        { ObstacleType.Bomb, 12, 12.5f },
        { ObstacleType.Bomb, 24, 6.25f },
    };

    [Theory]
    [MemberData(nameof(Pushes))]
    public void ABlastPushesEachObstacleByTheSharedRuleAndOtherBombsHalfAsHard(ObstacleType kind, float distance, float impulse)
    {
        var bomb = Bomb(0, 10, index: 0);
        var target = Build(new Obstacle { type = kind, pos = new Vector2(distance, 10), length = 2 }, 1);
        Steps(1);
        var body = target.GetComponent<Rigidbody>()!;
        body.UseGravity = false;
        // The target fell for one step before gravity was switched off, so its speed is cleared to
        // leave only the push.
        body.Velocity = Vector3.Zero;
        target.GetComponent<BombScript>()?.rigidBody?.Sleep();
        bomb.ExplodeNow();
        Steps(1);
        // Speed times mass gives back the impulse, which makes targets of different mass
        // comparable.
        Assert.Equal(impulse, body.Velocity.X * body.Mass, 0.1f);
        Assert.Equal(0f, body.Velocity.Z, 4);
    }

    [Fact]
    public void ABlastPushesABallAwayButLeavesABasketWhereItIs()
    {
        var bomb = Bomb(0, 10);
        var ball = Ball(-6, 10);
        var body = ball.GetComponent<Rigidbody>()!;
        body.UseGravity = false;
        var basket = SceneObject.Instantiate(PrefabManager.instance!.getPrefab("Baskets/Basket")!, Game.basketsParent!.Transform);
        basket.Transform.Position = new Vector3(6, 10, 4);
        Steps(1);
        var basketAt = basket.Transform.Position;

        bomb.ExplodeNow();
        Steps(1);

        // The ball is on the left of the bomb, so the push away from it is negative. The basket
        // stands equally far off on the right and must not move at all.
        Assert.Equal(-PushX(6, 2, 1) / body.Mass, body.Velocity.X, 2);
        Assert.Equal(basketAt, basket.Transform.Position);
    }

    [Fact]
    public void TheFlashSwellsAndFadesThenGoesAndTheStarsFlyOverTheBlast()
    {
        var bomb = Bomb(2, 10);
        var at = bomb.Transform.Position;
        bomb.ExplodeNow();
        Steps(1);
        var flash = Assert.Single(Game.BlastFlashes);
        Assert.True(flash.IsShowing);
        Assert.True(flash.Transform.LocalScale.X > 1);
        var party = Assert.Single(Game.BlastBursts);
        Assert.Equal(at, party.Transform.Position);
        Assert.Equal(20, party.GetComponentsInChildren<StarParticle>().Length);
        // With the step before, the flash gets 21 steps, about a third of a second, to finish; the
        // stars may fly on for much longer.
        Steps(20);
        Assert.False(flash.IsShowing);
        Assert.False(flash.SceneObject.ActiveSelf);
        Assert.True(Pump(() => !party.IsFlying, 400));
        Assert.Empty(party.GetComponentsInChildren<StarParticle>());
        Assert.Equal(0, Errors());
    }

    [Fact]
    public void BlastsAfterOthersAreOverShowTheSameFlashAndStarsAgainAndBlastsAtOnceEachHaveTheirOwn()
    {
        var first = Bomb(-8, 10, index: 0);
        var second = Bomb(8, 10, index: 1);
        var third = Bomb(0, 20, index: 2);
        foreach (var bomb in new[] { first, second, third })
            bomb.rigidBody!.IsKinematic = true;
        first.ExplodeNow();
        second.ExplodeNow();
        Steps(1);
        Assert.Equal(2, Game.BlastFlashes.Count(flash => flash.IsShowing));
        Assert.Equal(2, Game.BlastBursts.Count(party => party.IsFlying));
        // Inactive stars are collected too, because the last check has to know every star that
        // exists before the third blast.
        var stars = Game.BlastBursts.SelectMany(party => party.GetComponentsInChildren<StarParticle>(true)).ToHashSet();
        Assert.True(Pump(() => Game.BlastBursts.All(party => !party.IsFlying), 400));

        third.ExplodeNow();
        Steps(1);

        // Two of each were needed at once and are free again, so a third blast must not add to the
        // lists.
        Assert.Equal(2, Game.BlastFlashes.Count);
        Assert.Equal(2, Game.BlastBursts.Count);
        var party = Assert.Single(Game.BlastBursts, party => party.IsFlying);
        Assert.Equal(third.Transform.Position, party.Transform.Position);
        // The first argument is the permitted set: each star of the new burst has to be one of
        // those already made.
        Assert.Subset(stars, party.GetComponentsInChildren<StarParticle>(true).ToHashSet());
        Assert.Equal(0, Errors());
    }

    [Fact]
    public void TheStarsOfABlastGoWithTheLevelThatIsCleanedUp()
    {
        var bomb = Bomb(0, 10);
        bomb.ExplodeNow();
        Steps(1);
        var party = Assert.Single(Game.BlastBursts);
        Assert.True(party.IsFlying);
        // Raising the generation stands for a cleaned-up level; the burst must notice the change
        // at its next step and take its stars away in mid-flight.
        Game.levelGeneration++;
        Steps(1);
        Assert.False(party.IsFlying);
        Assert.Empty(party.GetComponentsInChildren<StarParticle>());
    }
}
