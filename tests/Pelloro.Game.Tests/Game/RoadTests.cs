/*
 * Drives a hosted game through pauses, deep links, touches, skips and restarts, and reads the
 * outcome from log lines, the level database and the manager's state. Tests that need a special
 * board register it under LevelId before opening it; the others work on the level the host starts
 * with. Touches are fed to the host's input and take effect only as frames are stepped, so each
 * gesture alternates pointer changes with Step. Cuts are counted from the SliceNow messages that a
 * Probe under obstaclesParent hears, or from the game's log.
 */
using System.Numerics;
using static Pelloro.Game.Tests.Game.Levels;

namespace Pelloro.Game.Tests.Game;

/// <summary>The start-up services and the gesture's guards: re-sync after an absence, deep links, refused touches, late slices.</summary>
public sealed class RoadTests : IDisposable
{
    private const int LevelId = 8201;
    private static readonly DateTime T0 = new(2024, 6, 1, 12, 0, 0, DateTimeKind.Local);

    private readonly LevelHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The limit is exclusive: 600 seconds away adds no sync, 601 adds one. The explicit call below
    /// writes the first counted line itself, so the expected totals are 1 and 2.
    /// </summary>
    [Theory]
    [InlineData(600, 1)]
    [InlineData(601, 2)]
    public void AReturnAfterMoreThanTenMinutesOnTheWallClockSyncsAgain(int secondsAway, int syncs)
    {
        GameGlobals.server_backend = true;
        Time.NowOverride = T0;
        _game.Manager.SyncAllData();
        Time.NowOverride = T0.AddSeconds(secondsAway);

        // Game time stands still while the app is away: only the wall clock moved.
        _game.Host.SetAppPaused(true);
        _game.Host.SetAppPaused(false);

        Assert.Equal(syncs, Log.Lines.Count(l => l.Text == "Sync all data"));
    }

    [Fact]
    public void WithTheBackendOffNoReturnSyncs()
    {
        Time.NowOverride = T0;
        _game.Manager.SyncAllData();
        Time.NowOverride = T0.AddHours(5);
        _game.Host.SetAppPaused(true);
        _game.Host.SetAppPaused(false);

        // The one line comes from the explicit call; five hours is far beyond the ten-minute
        // limit, so only the backend setting holds the second sync back.
        Assert.Equal(1, Log.Lines.Count(l => l.Text == "Sync all data"));
    }

    /// <summary>
    /// The cases put the key before another parameter, then between a parameter and a fragment,
    /// where "#top" must not end up in the value, and last use an escaped space.
    /// </summary>
    [Theory]
    [InlineData("pelloro://open?level_id=1234&ref=mail", "level_id", "1234")]
    [InlineData("https://x.example/a?b=1&level_id=77#top", "level_id", "77")]
    [InlineData("x://y?name=a%20b", "name", "a b")]
    public void QueryParametersAreReadUnescaped(string url, string key, string value) =>
        Assert.Equal(value, GameManager.GetParams(url)[key]);

    [Fact]
    public void ADeepLinkOpensItsLevel()
    {
        var level = With(1, Frame().ToArray());
        level.ballItems.Add(Ball(0, 14, 0, -12));
        _game.AddLevel(LevelId, level);
        _game.Db.UpdateLevelState(LevelId, (int)LocalDB.LevelState.New, 1);

        _game.Manager.GotDeepLinkFromAdjust("pelloro://open?level_id=" + LevelId + "&ref=mail");

        Assert.Equal(LevelId, _game.Manager.deepLinkLevelID);
        // The link's id is stored by the time the call returns, but the level is awaited over
        // steps until both its id and its single ball are there.
        Assert.True(_game.StepUntil(() => _game.Manager.level?.id == LevelId && _game.Manager.ballList.Count == 1, 10));
    }

    /// <summary>
    /// Text that is no number, and an empty value, are logged. Zero parses and a missing key gives
    /// nothing to parse, so both are dropped silently.
    /// </summary>
    [Theory]
    [InlineData("pelloro://open?level_id=12ab", true)]
    [InlineData("pelloro://open?level_id=", true)]
    [InlineData("pelloro://open?level_id=0", false)]
    [InlineData("pelloro://open?stage=3", false)]
    public void ADeepLinkWithoutAUsableLevelIdIsIgnored(string url, bool logged)
    {
        int current = _game.Manager.level!.id;

        _game.Manager.GotDeepLinkFromAdjust(url);
        // A link accepted by mistake gets three steps to switch the level before the id is
        // compared.
        _game.Step(3);

        Assert.Equal(0, _game.Manager.deepLinkLevelID);
        Assert.Equal(current, _game.Manager.level!.id);
        Assert.Equal(logged, Log.Lines.Any(l => l.Text.StartsWith("deep link level_id is not a number", StringComparison.Ordinal)));
    }

    [Fact]
    public void ATouchThatStartsOnAButtonNeverCutsNotEvenFromAnEarlierStart()
    {
        var probe = OpenWithProbe();
        _game.Drag(new Vector2(-3, 2), new Vector2(3, 2));
        // This first cut is the baseline: it leaves an earlier start point behind and one heard
        // message, so a cut made from the button touch would raise the count to two.
        Assert.Single(probe.Heard, "SliceNow");
        int restarts = _game.Manager.restarts;

        // Down on the restart button (top right), dragged over the board and lifted there.
        _game.Input.MovePointer(new Vector2(LevelHost.Width - 45, LevelHost.Height - 45));
        _game.Input.PressButton();
        _game.Step();
        for (int i = 1; i <= 6; i++)
        {
            // The pointer runs from x = -5 to x = 0 along y = 0, well inside the board, so only
            // the place where the touch began can keep it from cutting.
            _game.Input.MovePointer(LevelHost.ScreenOf(new Vector2(-6 + i, 0)));
            _game.Step();
        }
        _game.Input.ReleaseButton();
        _game.Step(2);

        Assert.Single(probe.Heard, "SliceNow");
        // Lifting away from the button must not press it either, so the restart count stays as it
        // was.
        Assert.Equal(restarts, _game.Manager.restarts);
    }

    [Fact]
    public void ATouchThatStartsWhileAHintPlaysItsStepsIsIgnoredUntilItEnds()
    {
        var probe = OpenWithProbe();
        _game.Drag(new Vector2(-3, 2), new Vector2(3, 2));
        var manager = _game.Manager;
        // Playback is faked by hand: the flag is set and index 0 points at the one frame in the
        // list, so a step is still to be played when the touch begins.
        manager.isPlayingSolution = true;
        manager.playbackFrames = [new SolutionPlaybackFrame()];
        manager.solutionPlaybackIndex = 0;

        _game.Input.MovePointer(LevelHost.ScreenOf(new Vector2(-6, 0)));
        _game.Input.PressButton();
        _game.Step();
        // Playback ends while the button is still held. The rest of this touch must stay ignored,
        // since it is judged by the moment it started.
        manager.isPlayingSolution = false;
        _game.Input.MovePointer(LevelHost.ScreenOf(new Vector2(6, 0)));
        _game.Step(3);
        _game.Input.ReleaseButton();
        _game.Step(2);

        Assert.Single(probe.Heard, "SliceNow");
        // A fresh touch cuts again, which shows that the refusal ended with the old touch.
        _game.Drag(new Vector2(-3, 2), new Vector2(3, 2));
        Assert.Equal(2, probe.Heard.Count(h => h == "SliceNow"));
    }

    [Fact]
    public void ASliceThatFinishesAfterTheLevelWasRebuiltLeavesTheNewLevelAlone()
    {
        var level = With(1, Frame().ToArray());
        level.ballItems.Add(Ball(-12, 14, 12, -12));
        level.obstacles.Add(Make(ObstacleType.Wall, -12, 12, 6));
        level.obstacles.Add(Make(ObstacleType.Wall, 0, -1, 10));
        level.obstacles.Add(Make(ObstacleType.WoodBox, 0, 1, 3));
        _game.AddLevel(LevelId, level);
        _game.Open(LevelId);
        _game.Step(10);
        var manager = _game.Manager;

        _game.Input.MovePointer(LevelHost.ScreenOf(new Vector2(0.2f, 4)));
        _game.Input.PressButton();
        _game.Step();
        _game.Input.MovePointer(LevelHost.ScreenOf(new Vector2(0.2f, -0.3f)));
        _game.Step();
        _game.Input.ReleaseButton();
        _game.Step();
        // The restart follows one step after the release, while the slice may still have work
        // pending; the 20 steps after it give late results time to reach the rebuilt level.
        manager.RestartLevel();
        _game.Step(20);

        var boxes = manager.obstaclesParent!.GetComponentsInChildren<ObstacleScript>().Where(s => s.obstacle.type == ObstacleType.WoodBox).ToList();
        // Halves added by a late slice would make more than one wood box, and a late mark on the
        // new box would show in hasBeenSliced.
        Assert.Single(boxes);
        Assert.Equal(4, boxes[0].index);
        Assert.False(boxes[0].hasBeenSliced);
    }

    [Fact]
    public void ACutAlongARopeSplitsItOnceAtTheBoneNearestTheCutsMiddle()
    {
        var level = With(1, Frame().ToArray());
        level.ballItems.Add(Ball(-12, 14, 12, -12));
        level.obstacles.Add(Make(ObstacleType.Wall, -12, 12, 6));
        level.obstacles.Add(Line(ObstacleType.Rope, new Vector2(0, 22), new Vector2(0, 8), AnchorType.first));
        _game.AddLevel(LevelId, level);
        _game.Open(LevelId);
        _game.Step(60);

        // The cut runs almost parallel to the rope, 0.05 beside it, from y = 19 to y = 11, and so
        // passes many points of it. Its middle, y = 15, is also halfway between the rope's ends at
        // 22 and 8.
        _game.Drag(new Vector2(0.05f, 19), new Vector2(0.05f, 11));

        Assert.Equal(1, Log.Lines.Count(l => l.Text == "Slice rope"));
        Assert.Equal(1, _game.Manager.sliceNum);
    }

    [Fact]
    public void ASkipWaitsForThePhysicsStepThenOpensTheNextLevelUnlocked()
    {
        var manager = _game.Manager;
        Assert.Equal(GameGlobals.first_level_id, manager.level!.id);

        manager.SkipLevel();
        // SkipLevel only raises the flag; the switch happens during later steps, which also clear
        // it.
        Assert.True(manager.skipLevelInNextFrame);
        Assert.True(_game.StepUntil(() => manager.level?.id == 1010 && manager.ballList.Count > 0, 10));

        Assert.False(manager.skipLevelInNextFrame);
        Assert.Equal(1, _game.Db.GetLevelStats(1010)!.unlocked);
        // Skipping unlocks the next level without marking this one solved; a level with no stats
        // row counts as unsolved.
        Assert.NotEqual(1, _game.Db.GetLevelStats(GameGlobals.first_level_id)?.solved ?? 0);
    }

    [Fact]
    public void ARestartCountsAndBuildsTheLevelAfresh()
    {
        var manager = _game.Manager;
        var before = manager.ballList.Single();
        int generation = manager.levelGeneration;

        manager.RestartButtonTapped();
        // The wait needs the generation to rise by at least two, so a single increase does not end
        // it.
        Assert.True(_game.StepUntil(() => manager.levelGeneration > generation + 1, 10));

        Assert.Equal(1, manager.restarts);
        Assert.True(before.IsDestroyed);
        Assert.Equal(GameGlobals.first_level_id, manager.level!.id);
        Assert.Equal(1, _game.Db.GetLevelStats(GameGlobals.first_level_id)!.restarts);
        // Switching to another level clears the counter in memory; the restart was already checked
        // in the database above.
        _game.Manager.SwitchToLevel(1010, false);
        _game.Step(3);
        Assert.Equal(0, manager.restarts);
    }

    /// <summary>
    /// Opens a board whose ball rests on a short wall at the upper left, away from the test
    /// gestures. The probe is attached after Open, when obstaclesParent holds this level's
    /// obstacles.
    /// </summary>
    private Probe OpenWithProbe()
    {
        var level = With(1, Frame().ToArray());
        level.ballItems.Add(Ball(-12, 14, 12, -12));
        level.obstacles.Add(Make(ObstacleType.Wall, -12, 12, 6));
        _game.AddLevel(LevelId, level);
        _game.Open(LevelId);
        return Probe.Under(_game.Manager.obstaclesParent!);
    }
}
