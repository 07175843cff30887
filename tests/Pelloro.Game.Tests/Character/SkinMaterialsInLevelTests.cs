/*
 * Plays small levels through LevelHost and watches what fire, ice cream, water and glass do to the
 * player's ball. Open stores the skin, lets the player data load, registers the level and returns
 * its first ball; the test then steps the game until a state is reached or a step limit runs out.
 * Outcomes are read from the components, the log and the solved flag in the local database. xUnit
 * creates a new instance for each test case, so each has its own LevelHost, disposed afterwards.
 */
using System.Numerics;
using Pelloro.Game.Tests.Game;

namespace Pelloro.Game.Tests.Character;

/// <summary>Fire, ice cream, water and the glass cup on the player's balls in levels built by the game core's road.</summary>
public sealed class SkinMaterialsInLevelTests : IDisposable
{
    private const int LevelId = 4103;

    private readonly LevelHost _game = new();

    public void Dispose() => _game.Dispose();

    private GameManager Manager => _game.Manager;

    /// <summary>
    /// The order matters: the skin is stored before playerData.Init runs, and the level is added
    /// before it is opened under the same id. The returned ball is the first in the list, the only
    /// one in the levels used here.
    /// </summary>
    private BallScript Open(Skin skin, LevelData level)
    {
        Preferences.SetInt("skinID", (int)skin);
        Manager.playerData.Init();
        _game.AddLevel(LevelId, level);
        _game.Open(LevelId);
        return Manager.ballList[0];
    }

    /// <summary>A floor across the board at y = −6 and a ball above it, its basket away to the right.</summary>
    private static LevelData Floor(params Obstacle[] more)
    {
        var level = Levels.With(1, [.. Levels.Frame(), Levels.Make(ObstacleType.Wall, 0, -6, 36), .. more]);
        level.ballItems.Add(Levels.Ball(-8, 0, 12, 4));
        return level;
    }

    [Theory]
    [InlineData(Skin.Ball)]
    [InlineData(Skin.FireBall)]
    [InlineData(Skin.WaterBall)]
    public void ABallRestingOnAFireBoardCatchesFireBurnsOutAndLosesTheLevelOnce(Skin skin)
    {
        // The board lies at x = -8, y = -5, straight below the ball's start at (-8, 0) and just
        // above the floor, so falling is enough to bring them together.
        var ball = Open(skin, Floor(Levels.Make(ObstacleType.FireBoard, -8, -5, 8)));
        var fire = ball.GetComponent<FlamableScript>()!;

        Assert.True(_game.StepUntil(() => fire.fireState == FireState.burning, 300), "the ball never caught fire");
        Assert.True(_game.StepUntil(() => fire.fireState == FireState.dissolved, 300), "the ball never burnt out");
        // Thirty further steps give a second loss time to show itself; Single then fails if the
        // restart line was logged twice.
        _game.Step(30);

        Assert.Single(Log.Lines, l => l.Text == "Animate Restart Button");
        Assert.Null(ball.rigidBody);
        Assert.False(Manager.localDB.IsLevelSolved(LevelId));
    }

    [Fact]
    public void ABurningBallThatLandsInItsBasketIsPutOut()
    {
        var level = Levels.With(1, [.. Levels.Frame()]);
        // The basket is at x = 0, y = -8, directly under the ball at y = 6, so the ball drops in
        // without help.
        level.ballItems.Add(Levels.Ball(0, 6, 0, -8));
        var ball = Open(Skin.Ball, level);
        var fire = ball.GetComponent<FlamableScript>()!;
        fire.FireOn();

        Assert.True(_game.StepUntil(() => ball.inBasket, 300), "the ball never reached its basket");
        // Healing must have begun by the step in which the ball counts as in its basket. The 400
        // steps after it let the healing run to its end, back to flamable.
        Assert.Equal(FireState.healing, fire.fireState);
        _game.Step(400);
        Assert.Equal(FireState.flamable, fire.fireState);
        Assert.True(Manager.localDB.IsLevelSolved(LevelId));
    }

    /// <summary>
    /// The bomb stands at the ball's starting height, at x = -8 + distance: 4 puts it at -4 and the
    /// fire goes out, 24 puts it at 16 and the ball burns on.
    /// </summary>
    [Theory]
    [InlineData(4, FireState.healing)]
    [InlineData(24, FireState.burning)]
    public void ABombNextToABurningBallBlowsItsFireOutAndOneFartherAwayDoesNot(float distance, FireState after)
    {
        var level = Levels.With(1, [.. Levels.Frame(), Levels.Make(ObstacleType.Bomb, -8 + distance, 10)]);
        level.ballItems.Add(Levels.Ball(-8, 10, 12, -8));
        var ball = Open(Skin.Ball, level);
        var fire = ball.GetComponent<FlamableScript>()!;
        fire.FireOn();
        _game.Step(20);
        var bomb = Manager.levelObjects!.Select(o => o.GetComponent<BombScript>()).Single(b => b is not null)!;

        bomb.ExplodeNow();
        _game.Step();

        Assert.Equal(after, fire.fireState);
        // Required in both cases: for the far bomb it proves that the blast really ran and merely
        // failed to reach the fire.
        Assert.Contains(Log.Lines, l => l.Text.StartsWith("BombForce:  "));
    }

    [Fact]
    public void TheIceCreamBallDripsBlobsThatStickToTheFloorWhereItLandsAndFade()
    {
        var ball = Open(Skin.IceCream, Floor());
        var obstacles = Manager.obstaclesParent!;
        // Searches anew on each call, because blobs appear and vanish while the game steps.
        IceCreamDropScript[] Blobs() => obstacles.GetComponentsInChildren<IceCreamDropScript>(true);

        Assert.True(_game.StepUntil(() => Blobs().Length >= 5, 200), "the scoop dropped no blobs when it landed");
        Assert.True(_game.StepUntil(() => Blobs().Any(b => b.shrinking), 120), "no blob stuck");
        // Matching the height as well as the type lets Single pick out this floor even if the
        // frame has walls of its own.
        var floor = Manager.levelObjects!.Single(o => o.GetComponent<ObstacleScript>()?.obstacle is { type: ObstacleType.Wall, pos.Y: -6 });
        Assert.All(Blobs().Where(b => b.shrinking), b => Assert.Same(floor.Transform, b.parent));
        // Alpha is set to 1 on both sides because blobs fade; only red, green and blue are
        // compared.
        Assert.Equal(ball.color with { a = 1 }, Blobs()[0].thisRenderer!.Material!.Color with { a = 1 });

        // At rest it goes on dripping (until the ball falls asleep) and never rides on what it dropped; each blob is gone
        // within its lifetime.
        int before = Blobs().Length;
        var resting = ball.Transform.Position;
        _game.Step(130);
        Assert.True(Blobs().Length > before, "a resting scoop stopped dripping");
        Assert.InRange(Vector3.Distance(resting, ball.Transform.Position), 0, 0.25f);
        var first = Blobs()[0];
        // MaxLifetime is in seconds and the game runs 60 steps a second; ten steps are added as
        // slack. The blob has already lived for a while, so this is an upper bound.
        Assert.True(_game.StepUntil(() => first.IsDestroyed, (int)(IceCreamDropScript.MaxLifetime * 60) + 10), "a blob outlived its time");
    }

    [Fact]
    public void TheFireBallLandsInAGlassCupOfItsColourAndSplashesTwentyDrops()
    {
        var level = Levels.With(1, [.. Levels.Frame()]);
        level.ballItems.Add(Levels.Ball(0, 6, 0, -8, BallColor.Yellow));
        var ball = Open(Skin.FireBall, level);
        var cup = Assert.IsType<FireBallGlassScript>(Assert.Single(Manager.basketList));
        Assert.Equal(ball.color, cup.fill!.color);
        Assert.Equal(ball.color with { a = 0.6f }, cup.fill.rendererFront!.Material!.Color);
        Assert.Equal(0, cup.glass!.party!.ParticleCount);

        Assert.True(_game.StepUntil(() => cup.ballInCup, 300), "the ball never reached its glass");
        // Read in the step that set ballInCup, so the splash has to come with the arrival, not
        // later.
        Assert.Equal(20, cup.glass.party.ParticleCount);
        Assert.True(Manager.localDB.IsLevelSolved(LevelId));
    }

    [Fact]
    public void AWaterBallKeepsItsCourseThroughTheGamesPauseAndItsWaterStandsStillMeanwhile()
    {
        var ball = Open(Skin.WaterBall, Floor());
        var drop = ball.GetComponentInChildren<WaterDropScript>()!;
        _game.Step(20);
        var velocity = ball.rigidBody!.Velocity;
        // A clear speed is needed here, or the comparison after the pause could pass with zero on
        // both sides.
        Assert.True(velocity.Length() > 1, "the ball is not falling");

        Manager.PausePhysics();
        Assert.True(drop.paused);
        // ToArray takes the positions now. A lazy Select would be evaluated only in the
        // comparison, after the steps, and would agree with itself even if the tail had moved.
        var tail = drop.tail.Select(t => t.Position).ToArray();
        _game.Step(5);
        Assert.Equal(tail, drop.tail.Select(t => t.Position));
        Manager.ResumePhysics();

        Assert.False(drop.paused);
        Assert.Equal(velocity, ball.rigidBody.Velocity);
        Assert.Equal(ball.color, drop.color);
    }
}
