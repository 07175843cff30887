/*
 * Covers a hint from the tap on its button to the end of its playback: payment and unlocking, the
 * paused physics, the interstitial held back by the rebuild, the matching of the player's cuts,
 * and solutions that are empty or damaged. Most tests call RecordPlank first, which records a
 * solution through SolutionDriver and leaves the level open and idle. They then tap the hint
 * button or hand the manager a downloaded solution, step the headless game, and read the manager,
 * the database and the log.
 */
using System.Numerics;
using Pelloro.Game.Tests.Game;

namespace Pelloro.Game.Tests.Solutions;

/// <summary>Starting a hint: what it costs, when it plays, and how it behaves while its frames play and while it waits.</summary>
public sealed class HintTests : IDisposable
{
    private const int LevelId = 8201;

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one gets its own game and
    /// Dispose ends it.
    /// </summary>
    private readonly HeadlessGame _game = new();

    public void Dispose() => _game.Dispose();

    private GameManager Manager => _game.Manager;

    /// <summary>
    /// What lets a hint through besides the balance. Free is passed as the argument of the tap,
    /// while the other passes are set up as state before it; None leaves the balance as the only
    /// means.
    /// </summary>
    public enum Pass
    {
        None,
        Free,
        AdminSwitch,
        Editor,
        AlreadyUnlocked,
    }

    /// <summary>
    /// The rows pair each pass with the balance that proves it: a free hint leaves 3 at 3, and the
    /// other passes start from 0, where an unpaid hint would be refused. The row from 1 to 0 checks
    /// that the last hint can still be spent.
    /// </summary>
    public static TheoryData<int, Pass, bool, int> Costs() => new()
    {
        // balance before, what lets the hint through, whether it plays, balance after
        { 3, Pass.None, true, 2 },
        { 1, Pass.None, true, 0 },
        { 0, Pass.None, false, 0 },
        { 3, Pass.Free, true, 3 },
        { 0, Pass.AdminSwitch, true, 0 },
        { 0, Pass.Editor, true, 0 },
        { 0, Pass.AlreadyUnlocked, true, 0 },
    };

    [Theory]
    [MemberData(nameof(Costs))]
    public void AHintCostsOneTheFirstTimeUnlessSomethingPaysForIt(int balance, Pass pass, bool plays, int balanceAfter)
    {
        RecordPlank();
        Manager.playerData.SetSolutions(balance);
        if (pass == Pass.AdminSwitch)
            AdminSettingsView.instance!.solutionsOn = true;
        if (pass == Pass.Editor)
            LevelEditor.instance!.levelEditorEnabled = true;
        if (pass == Pass.AlreadyUnlocked)
            _game.Db.UnlockSolution(LevelId);

        Manager.HintButtonTapped(pass == Pass.Free);

        Assert.Equal(plays, Manager.isPlayingSolution);
        Assert.Equal(balanceAfter, Manager.playerData.solutions);
        Assert.Equal(plays, _game.Db.TestSolutionUnlocked(LevelId));
        // Once the level's hint is unlocked the hint button shows its unlocked mark in place of the balance.
        if (plays && UIManager.instance?.solutionsIcon is { } unlockedMark)
            Assert.True(unlockedMark.ActiveSelf);

        // A second tap must not charge again. Where the first one played, the level is now
        // unlocked; where it was refused, the balance is still 0 and must not drop below it.
        Manager.HintButtonTapped(false);
        Assert.Equal(balanceAfter, Manager.playerData.solutions);
    }

    [Fact]
    public void TheFirstTutorialLevelPlaysItsHintByItselfForFreeOnce()
    {
        // The game comes up with level 1009 open and its hint already playing, so the balance is
        // taken from the stored preference, or from the starting amount if none is stored, and not
        // from the player data.
        int balance = Preferences.GetInt("solutions", GameGlobals.solutionsFromStart);
        Assert.Equal(1009, Manager.level?.id);
        Assert.True(Manager.isPlayingSolution);
        Assert.True(_game.StepUntil(() => Manager.isShowingSolution, 300), "the hint waits for the tutorial's cut");
        Assert.True(_game.Db.TestSolutionUnlocked(1009));
        Assert.Equal(balance, Manager.playerData.solutions);

        Assert.True(_game.Open(1009));
        Assert.False(Manager.isPlayingSolution);
    }

    [Fact]
    public void AHintStartsPausedAndNoResumeFreesTheObjectsUntilItEnds()
    {
        RecordPlank();
        Manager.HintButtonTapped(true);
        var ball = Manager.ballList[0];
        Assert.True(Manager.physicsPaused);
        Assert.True(ball.paused);

        // ResumePhysics is called while the hint plays and must have no effect: the manager, the
        // ball and its rigid body all stay held, since the recorded frames place the objects. The
        // replay at the end shows that the ignored call did not upset the hint.
        Manager.ResumePhysics();
        _game.Step(3);

        Assert.True(Manager.physicsPaused);
        Assert.True(ball.paused);
        Assert.True(ball.rigidBody!.IsKinematic);
        Assert.True(SolutionDriver.ReplayHint(_game).Solved);
    }

    [Fact]
    public void OnlyTheRebuildThatStartsAHintOrARecordingHoldsBackTheInterstitial()
    {
        RecordPlank();
        Assert.False(Manager.InterstitialHeldForThisBuild);

        Manager.HintButtonTapped(true);
        Assert.True(Manager.InterstitialHeldForThisBuild);

        // An ordinary open clears the hold left by the hint's rebuild, so the flag describes the
        // latest build and does not linger.
        Assert.True(_game.Open(LevelId));
        Assert.False(Manager.InterstitialHeldForThisBuild);

        Manager.BeginRecordSolution();
        Assert.True(Manager.InterstitialHeldForThisBuild);
    }

    [Fact]
    public void NoInterstitialFollowsTheRebuildThatStartsAHintThoughItsTimeHasCome()
    {
        RecordPlank();
        new SceneObject("Analytics").AddComponent<VXAnalyticsManager>();
        var ads = new SceneObject("Ads").AddComponent<VXAdsManager>();
        // A short load time lets the interstitial become ready within the test, and the wait below
        // confirms it. The hint's rebuild then has an ad it could show.
        AdsService.LoadSeconds = 0.005;
        Assert.True(_game.StepUntil(() => ads.interstitialLoaded, 600));
        _game.Host.Step(61);

        Manager.HintButtonTapped(true);
        _game.Step(3);
        Assert.False(AdsService.IsAdShowing);

        // This is the control: the same ad does appear on an ordinary open, so its absence after
        // the hint comes from the hold and not from an ad that was not ready.
        Assert.True(_game.Open(LevelId));
        Assert.True(AdsService.IsAdShowing && AdsService.ShowingFormat == AdFormat.Interstitial, "an ordinary rebuild offers it");
    }

    [Fact]
    public void ASolutionOfOneSectionWithoutACutPlaysItsFramesAndEnds()
    {
        var level = Levels.With(0, Levels.Frame().ToArray());
        level.ballItems.Add(Levels.Ball(0, 9, 0, -12));
        _game.AddLevel(LevelId, level);
        Assert.True(_game.Open(LevelId));
        Assert.True(SolutionDriver.Record(_game, []).Solved);
        Assert.True(_game.Open(LevelId));
        // The count is read before the tap and sets both the limit of the wait and the expected
        // end. Playback stops with its index equal to the count, one past the last frame.
        int frames = Manager.solution!.sectionList[0].playbackFrames.Count;

        Manager.HintButtonTapped(true);
        Assert.True(_game.StepUntil(() => !Manager.isPlayingSolution, frames + 10));

        Assert.Equal(frames, Manager.solutionPlaybackIndex);
        Assert.False(Manager.isShowingSolution);
        Assert.Contains(Log.Lines, line => line.Text == "solution playback done!");
        Assert.False(Manager.physicsPaused);
    }

    [Fact]
    public void ARecordedCutTooShortToStraightenIsStillFollowedToTheSolve()
    {
        var (level, cut) = LevelScenarioTests.Build(LevelScenarioTests.Scenario.Plank, 2);
        _game.AddLevel(LevelId, level);
        Assert.True(_game.Open(LevelId));
        // The nudge is about 0.22 units long, which straightens to no points at all. Its section
        // must still wait for a cut of its own, hence two cuts in the replay.
        var nudge = new ScriptedCut(10, new Vector2(-10, 20), new Vector2(-9.8f, 20.1f));
        Assert.True(SolutionDriver.Record(_game, [nudge, new ScriptedCut(10, cut.from, cut.to)]).Solved);
        Assert.Empty(GameManager.StraightenDragList(Manager.solution!.sectionList[0].dragList));
        Assert.True(_game.Open(LevelId));

        var replay = SolutionDriver.ReplayHint(_game);

        Assert.True(replay.Solved);
        Assert.Equal(2, replay.Cuts);
    }

    [Fact]
    public void ATracedCutCountsOnceTheFingerHasPassedHalfOfTheHintsPoints()
    {
        RecordPlank();
        Manager.HintButtonTapped(true);
        Assert.True(_game.StepUntil(() => Manager.isShowingSolution, 300));
        var drag = Manager.dragList!;
        Assert.Equal(9, drag.Count);
        var first = drag[0].ToVector2();

        // Nine points put the halfway mark at 4.5. Ending at index 3 passes four points and is
        // discarded, with the progress back at 0 and no slice counted; ending at index 4 passes
        // five and is accepted.
        _game.Drag(first, drag[3].ToVector2());
        _game.Step(5);
        Assert.Equal(0, Manager.solutionSectionIndex);
        Assert.Equal(0, Manager.solutionDragIndex);
        Assert.True(Manager.isShowingSolution);
        Assert.Equal(0, Manager.sliceNum);

        _game.Drag(first, drag[4].ToVector2());
        Assert.Equal(1, Manager.solutionSectionIndex);
        Assert.Equal(1, Manager.sliceNum);
    }

    /// <summary>
    /// The count is twice the distance between the ends, rounded down: 0.3 gives 0.6 and so 0, 0.7
    /// gives 1.4 and so 1, and 2.0 gives 4.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0)]
    [InlineData(0.7f, 1)]
    [InlineData(2.0f, 4)]
    public void ADragStraightensToAboutTwoPointsAUnitFromItsFirstToItsLast(float length, int count)
    {
        var first = new Vector2(1, 2);
        // The middle point lies off the straight line to show that the detour is not measured. For
        // the length 0.3 the path through it is about 0.86 units, which would give one point
        // instead of none.
        var recorded = new List<DragPos> { new(first), new(first + new Vector2(length * 0.3f, 0.4f)), new(first + new Vector2(length, 0)) };

        var straight = GameManager.StraightenDragList(recorded);

        Assert.Equal(count, straight.Count);
        if (count == 0)
            return;
        Assert.Equal(first, straight[0].ToVector2());
        // The points are evenly spaced with both ends included, so four points over 2 units lie 2
        // / 3 apart. With a count of 1 the loop does not run, which also avoids dividing by zero.
        for (int i = 1; i < count; i++)
            Assert.Equal(length / (count - 1), Vector2.Distance(straight[i - 1].ToVector2(), straight[i].ToVector2()), 1e-2f);
    }

    [Fact]
    public void AHintFollowsAShortDragFromItsRawEndsAndAOnePointDragAtThatPoint()
    {
        var a = new DragPos(new Vector2(3, 4));
        var b = new DragPos(new Vector2(3.2f, 4.1f));

        // The ends are about 0.22 units apart, too short to straighten, so the first and last
        // recorded points are used and the middle one is dropped. A single point is kept as it is,
        // and an empty drag stays empty.
        Assert.Equal([(a.x, a.y), (b.x, b.y)], GameManager.HintDrag([a, new DragPos(new Vector2(3.1f, 4)), b]).Select(p => (p.x, p.y)));
        Assert.Equal([(a.x, a.y)], GameManager.HintDrag([a]).Select(p => (p.x, p.y)));
        Assert.Empty(GameManager.HintDrag([]));
    }

    [Fact]
    public void AnExplosionEntryExplodesOnlyTheFirstBombOfItsIndex()
    {
        var level = Levels.With(1, Levels.Frame().ToArray());
        level.obstacles.Add(Levels.Make(ObstacleType.Bomb, -6, 10));
        level.obstacles.Add(Levels.Make(ObstacleType.Bomb, 6, 10));
        _game.AddLevel(LevelId, level);
        Assert.True(_game.Open(LevelId));
        var bombs = Manager.levelObjects!.Where(o => o.GetComponent<BombScript>() != null).ToList();
        Assert.Equal(2, bombs.Count);
        // Both bombs get the same index, so the entry in the frame matches two obstacles and the
        // test can tell whether playback stops at the first.
        foreach (var bomb in bombs)
            bomb.GetComponent<ObstacleScript>()!.index = 7;
        // The playback state is set by hand with one frame holding one explosion. The tap is
        // bypassed, so no rebuild replaces the bombs prepared above.
        var frame = new SolutionPlaybackFrame();
        frame.pList.Add(new SolutionPlayback(PlaybackItem.obstacle, 7, Vector3.Zero, Vector3.Zero, PlaybackAction.Explode));
        var section = new SolutionSection();
        section.playbackFrames.Add(frame);
        Manager.solution = new Solution { sectionList = { section } };
        Manager.playbackFrames = section.playbackFrames;
        Manager.dragList = [];
        Manager.solutionPlaybackIndex = 0;
        Manager.isPlayingSolution = true;
        Log.Clear();

        _game.Step();

        Assert.Single(Log.Lines, line => line.Text == "trigger bomb explosion");
        Assert.Equal(Layers.NameToLayer("hidden"), bombs[0].Layer);
        Assert.NotEqual(Layers.NameToLayer("hidden"), bombs[1].Layer);
    }

    [Fact]
    public void ADownloadedSolutionThatIsStillEmptyEndsTheTapWithANotice()
    {
        RecordPlank();
        _game.Db.UpdateSolution(LevelId, "{\"sectionList\":[]}", "2024-01-01 00:00:00", 1);
        Log.Clear();

        Manager.HintButtonTapped(false);
        Assert.Contains(Log.Lines, line => line.Text == "Get solution for " + LevelId);

        Log.Clear();
        // The download is reported while the stored solution still has no sections. The call
        // returns true because the tap has been answered, here with a popup, and it must not ask
        // for another download, which could repeat without end.
        Assert.True(Manager.SolutionDownloaded(LevelId));

        Assert.DoesNotContain(Log.Lines, line => line.Text == "Get solution for " + LevelId);
        Assert.Equal(GameManager.NoHintTitle, PopupView.instance!.titleText!.Value);
        Assert.True(PopupView.instance.active);
        Assert.False(Manager.isPlayingSolution);
    }

    /// <summary>
    /// The nulls sit at each level of the stored solution in turn: a section, the section list, a
    /// section's frames and its drag. All of them parse as JSON, so the damage shows up only when
    /// the lists are looked at.
    /// </summary>
    [Theory]
    [InlineData("{\"sectionList\":[null]}")]
    [InlineData("{\"sectionList\":null}")]
    [InlineData("{\"sectionList\":[{\"playbackFrames\":null,\"dragList\":[]}]}")]
    [InlineData("{\"sectionList\":[{\"playbackFrames\":[],\"dragList\":null}]}")]
    public void AStoredSolutionWithANullListCostsNothingAndAsksForTheRepairDownload(string stored)
    {
        RecordPlank();
        _game.Db.UpdateSolution(LevelId, stored, "2024-01-01 00:00:00", 1);
        Manager.playerData.SetSolutions(3);
        Log.Clear();

        Manager.HintButtonTapped(false);

        // The balance, the unlock and the physics must be untouched, which means the solution is
        // checked before anything is paid or paused.
        Assert.Equal(3, Manager.playerData.solutions);
        Assert.False(_game.Db.TestSolutionUnlocked(LevelId));
        Assert.False(Manager.isPlayingSolution);
        Assert.False(Manager.physicsPaused);
        Assert.Contains(Log.Lines, line => line.Text == "Get solution for " + LevelId);
        Assert.DoesNotContain(Log.Lines, line => line.Type == LogType.Exception);
    }

    [Fact]
    public void ADownloadedSolutionStartsNoHintOnceItsLevelOrTheGameViewIsGone()
    {
        RecordPlank();

        // A download is turned down if it belongs to another level or if the game view is hidden.
        // Showing the view again makes the same call start the hint, so the refusals leave nothing
        // behind that blocks it.
        Assert.False(Manager.SolutionDownloaded(LevelId + 1));
        GameView.instance!.Hide();
        Assert.False(Manager.SolutionDownloaded(LevelId));
        Assert.False(Manager.isPlayingSolution);

        GameView.instance.Show();
        Assert.True(Manager.SolutionDownloaded(LevelId));
        Assert.True(Manager.isPlayingSolution);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(1, true)]
    public void TheObstaclesOfARebuildArePausedBeforeItsFirstStepAlsoWhenTheyComeAFrameLate(int extraRows, bool restartWhilePaused)
    {
        RecordPlank(extraRows);

        if (restartWhilePaused)
        {
            Manager.PausePhysics();
            Manager.RestartLevel();
        }
        else
        {
            Manager.HintButtonTapped(true);
        }
        _game.Step();

        // Obstacles without a rigid body are left out, as they have nothing to hold. The NotEmpty
        // check keeps the test from passing on an empty list when the obstacles have not been
        // built yet.
        var bodies = Manager.obstaclesParent!.GetComponentsInChildren<ObstacleScript>().Where(o => o.rigidBody).ToList();
        Assert.NotEmpty(bodies);
        Assert.All(bodies, o => Assert.True(o.paused && o.rigidBody!.IsKinematic, o.SceneObject.Name + " runs free"));
        if (!restartWhilePaused)
            Assert.True(SolutionDriver.ReplayHint(_game).Solved);
    }

    // The road's plank level with a recorded one-cut solution, open again and idle.
    private void RecordPlank(int extraRows = 0)
    {
        // Recording ends with the level solved, so it is opened again to give the tests a fresh
        // build. The last check makes sure that no hint started by itself on that open.
        var (level, cut) = LevelScenarioTests.Build(LevelScenarioTests.Scenario.Plank, 1);
        level.extraRows = extraRows;
        _game.AddLevel(LevelId, level);
        Assert.True(_game.Open(LevelId));
        Assert.True(SolutionDriver.Record(_game, [new ScriptedCut(10, cut.from, cut.to)]).Solved);
        Assert.True(_game.Open(LevelId));
        Assert.False(Manager.isPlayingSolution);
    }
}
