/*
 * Feeds amounts into flower pots and glasses through FillGoalScript.Fill and checks the fill, the
 * splash, the goal effect and the liquid's movement. The record's offset is the amount that makes
 * a container full, so each call adds amount / offset to fill, up to 1. The shown level, showFill,
 * catches up over later steps, which is why tests step before reading it or the surface height.
 * Container prepares an obstacle for each test and must run first, as it calls Setup.
 */
using System.Numerics;

namespace Pelloro.Game.Tests.Obstacles.Materials;

/// <summary>Flower pots and glasses: what they accept, how far each amount fills them, the splash and the liquid.</summary>
public sealed class FillTests : MaterialFixture
{
    /// <summary>
    /// Two amounts of 80 in 160 make 1, three of 30 in 100 make 0.9, and three of 60 stop at 1
    /// instead of 1.8. With an offset of 0 the first amount fills the pot at once.
    /// </summary>
    [Theory]
    [InlineData(160f, new[] { 80f }, 0.5f, false)]
    [InlineData(160f, new[] { 80f, 80f }, 1f, true)]
    [InlineData(0f, new[] { 1f }, 1f, true)]
    [InlineData(100f, new[] { 30f, 30f, 30f }, 0.9f, false)]
    [InlineData(100f, new[] { 60f, 60f, 60f }, 1f, true)]
    public void APotFillsByItsRecordAndIsFullOnce(float offset, float[] amounts, float fill, bool full)
    {
        var pot = Container(ObstacleType.FlowerPot, offset);
        var goal = pot.GetComponentInChildren<FillGoalScript>()!;
        foreach (float amount in amounts)
        {
            // Black is not the pot's colour; force lets the amount in regardless.
            Assert.True(goal.Fill(Vector3.Zero, amount, Color.Black, force: true));
            Steps(1);
        }

        Assert.Equal(fill, pot.fill!.fill, 4);
        Assert.Equal(!full, pot.fill.growing);
        Assert.Equal(full ? FillScript.BloomState : FillScript.GrowState, pot.fill.animator!.CurrentState);
        Steps(90);
        Assert.Equal(fill, pot.fill.showFill, 2);
    }

    /// <summary>
    /// The water column is passed as the force argument: blue into green is refused as a ball,
    /// while blue into yellow is taken as water.
    /// </summary>
    [Theory]
    [InlineData(BallColor.Green, BallColor.Green, false, true)]
    [InlineData(BallColor.Green, BallColor.Blue, false, false)]
    [InlineData(BallColor.Yellow, BallColor.Blue, true, true)]
    public void TheGoalTakesBallsOfItsColourAndWaterOfAny(BallColor pot, BallColor ball, bool water, bool taken)
    {
        var container = Container(ObstacleType.FlowerPot, 100, pot);
        var goal = container.GetComponentInChildren<FillGoalScript>()!;
        var color = Palette.Balls[(int)ball];

        Assert.Equal(taken, goal.Fill(new Vector3(3, -4, 0), 10, color, water));
        Assert.Equal(taken ? 0.1f : 0, container.fill!.fill, 4);
        // What goes in never recolours the container: blue water leaves both the yellow pot's
        // colour and its material yellow.
        Assert.Equal(Palette.Balls[(int)pot], container.color);
        Assert.Equal(Palette.Balls[(int)pot], container.thisRenderer!.SharedMaterial!.GetColor(Material.ColorProperty));
    }

    [Fact]
    public void ASecondBallWithinASplashFillsWithoutSplashingAndAFullPotStillSplashes()
    {
        var pot = Container(ObstacleType.FlowerPot, 20);
        var goal = pot.GetComponentInChildren<FillGoalScript>()!;
        goal.Fill(Vector3.Zero, 10, Color.Black, true);
        int particles = pot.party!.ParticleCount;
        Assert.Equal(10, particles);
        Assert.True(pot.splashAudioSorce!.IsPlaying);
        // No step lies between the two fills, so the first splash is still running. The amount
        // counts, 10 + 10 of 20, but no particles are added to the 10 already there.
        goal.Fill(Vector3.Zero, 10, Color.Black, true);
        Assert.Equal(1, pot.fill!.fill);
        Assert.Equal(particles, pot.party.ParticleCount);

        // Sixty steps let the first splash pass, so particles seen after the next fill belong to a
        // new one.
        Steps(60);
        goal.Fill(Vector3.Zero, 10, Color.Black, true);
        Assert.Equal(1, pot.fill.fill);
        Assert.True(pot.party.ParticleCount > 0);
    }

    [Theory]
    [InlineData(100f, new[] { 50f, 50f })]
    [InlineData(100f, new[] { 70f, 70f })]
    [InlineData(0f, new[] { 5f })]
    public void AGlassRisesExactlyToFullAndStaysFull(float offset, float[] amounts)
    {
        var glass = Container(ObstacleType.Glass, offset);
        var goal = glass.GetComponentInChildren<FillGoalScript>()!;
        foreach (float amount in amounts)
        {
            goal.Fill(Vector3.Zero, amount, Color.Black, true);
            Steps(20);
        }
        // Compared without tolerance: 50 + 50 must reach exactly 1, and 70 + 70 must be cut to it,
        // or later checks for a full glass could miss.
        Assert.Equal(1, glass.fill!.fill);
        Assert.True(goal.Fill(Vector3.Zero, 10, Color.Black, true));
        Steps(20);
        Assert.Equal(1, glass.fill.fill);
    }

    /// <summary>
    /// Ten balls of 10 fill a glass of 100 whether they come one or four steps apart, so none is
    /// lost while the liquid is still rising. Five give 0.5, and two of 100 still end at 1.
    /// </summary>
    [Theory]
    [InlineData(100f, 10f, 10, 1, 1f)]
    [InlineData(100f, 10f, 10, 4, 1f)]
    [InlineData(100f, 10f, 5, 1, 0.5f)]
    [InlineData(100f, 100f, 2, 1, 1f)]
    [InlineData(0f, 5f, 3, 1, 1f)]
    public void BallsFasterThanTheRiseAllCountAndAFullGlassStaysFullWithOneGoalEffect(float offset, float amount, int balls, int framesApart, float sum)
    {
        GameCoreOnTheBoard();
        var glass = Container(ObstacleType.Glass, offset);
        var goal = glass.GetComponentInChildren<FillGoalScript>()!;
        var liquid = (GlassFillScript)glass.fill!;
        for (int i = 0; i < balls; i++)
        {
            Assert.True(goal.Fill(Vector3.Zero, amount, Color.Black, true));
            Steps(framesApart);
        }
        Steps(20);

        Assert.Equal(sum, liquid.fill, 4);
        Assert.Equal(sum, liquid.showFill, 4);
        Assert.Equal(VXLerp.LinearTween(GlassFillScript.EmptyLevel, GlassFillScript.FullLevel, sum, 1), liquid.surfaceRenderer!.Transform.LocalPosition.Y, 3);
        // Balls that arrive after the glass is full must not show the goal effect again, and a
        // half-full glass shows none.
        Assert.Equal(sum >= 1 ? 1 : 0, GoalEffects());
    }

    /// <summary>
    /// A game core on the board, whose routines run, in place of the fixture's, so that the goal effects it shows
    /// can be counted. The fixture's core is the instance while this one is made and starts, so this one starts nothing.
    /// </summary>
    private void GameCoreOnTheBoard()
    {
        var core = new SceneObject("GameCore").AddComponent<GameManager>();
        Steps(1);
        GameManager.instance = core;
    }

    /// <summary>The goal effects on the board (each lives two seconds); each is counted once and put away.</summary>
    private static int GoalEffects()
    {
        int count = 0;
        while (SceneObject.Find("GoalParty") is { } party)
        {
            // Deactivating the object hides it from the next Find; without this the loop would
            // find the same one again and never end.
            party.SetActive(false);
            count++;
        }
        return count;
    }

    [Fact]
    public void AnEmptyGlassShowsNoLiquidUntilTheFirstBall()
    {
        var glass = Container(ObstacleType.Glass, 100);
        var liquid = (GlassFillScript)glass.fill!;
        Steps(2);
        // At zero fill the front and the surface are hidden in different ways, one by its inactive
        // object and the other by its disabled renderer, so both are checked before and after the
        // first ball.
        Assert.False(liquid.rendererFront!.SceneObject.ActiveSelf);
        Assert.False(liquid.surfaceRenderer!.Enabled);

        glass.GetComponentInChildren<FillGoalScript>()!.Fill(Vector3.Zero, 50, Color.Black, true);
        Steps(30);
        Assert.True(liquid.rendererFront.SceneObject.ActiveSelf);
        Assert.True(liquid.surfaceRenderer.Enabled);
        Assert.Equal(0.5f, liquid.fill, 4);
        Assert.Equal(VXLerp.LinearTween(GlassFillScript.EmptyLevel, GlassFillScript.FullLevel, 0.5f, 1), liquid.surfaceRenderer.Transform.LocalPosition.Y, 3);
        Assert.Equal(GlassFillScript.FrontQueue, liquid.rendererFront.SharedMaterial!.RenderQueue);
    }

    /// <summary>
    /// The starting wave is speed / 100, capped at 0.5: 25 gives 0.25, and 80 gives 0.5 instead of
    /// 0.8.
    /// </summary>
    [Theory]
    [InlineData(10f, 0.1f)]
    [InlineData(25f, 0.25f)]
    [InlineData(50f, 0.5f)]
    [InlineData(80f, 0.5f)]
    public void AHitSloshesTheLiquidFromAWaveOfItsSpeedAndItCalmsInHalfASecond(float speed, float startWave)
    {
        var liquid = (GlassFillScript)Container(ObstacleType.Glass, 100).fill!;
        liquid.Bounce(new Vector3(speed, 0, 0));
        Assert.Equal(startWave, liquid.wave, 3);
        Steps(15);
        // After 15 steps the wave lies between its start and 0.25, whichever is larger: 0.09 to
        // 0.26 for a start of 0.1, and 0.24 to 0.51 for 0.5. After 35 steps it is exactly 0.
        Assert.InRange(liquid.wave, MathF.Min(startWave, 0.25f) - 0.01f, MathF.Max(startWave, 0.25f) + 0.01f);
        Steps(20);
        Assert.Equal(0, liquid.wave);
    }

    [Fact]
    public void ATiltedGlassSwingsItsLiquidBackTowardsLevel()
    {
        var glass = Container(ObstacleType.Glass, 100);
        var liquid = (GlassFillScript)glass.fill!;
        glass.Transform.Rotation = GameMath.FromEuler(new Vector3(0, 0, 30));
        float worst = 0;
        for (int i = 0; i < 300; i++)
        {
            Steps(1);
            // The first 201 steps are left for the swing to settle. Right.Y is the sine of the
            // liquid's tilt: 0.5 if it stayed at the glass's 30 degrees, while the limit of 0.05
            // is about 3 degrees.
            if (i > 200)
                worst = MathF.Max(worst, MathF.Abs(liquid.Transform.Right.Y));
        }
        Assert.True(worst < 0.05f, "the liquid still swings by " + worst);
    }

    /// <summary>
    /// Setup is called by hand after the record is in place, because it is the record that holds
    /// the offset and colour; one step then runs before the test touches the container.
    /// </summary>
    private FillContainerScript Container(ObstacleType kind, float offset, BallColor color = BallColor.Green)
    {
        var obj = Make(kind, new Vector3(0, 0, 4), record: new Obstacle { type = kind, offset = offset, ballColor = color });
        var container = obj.GetComponent<FillContainerScript>()!;
        container.Setup();
        Steps(1);
        return container;
    }
}
