/*
 * Drives the level-complete view inside a running ScreensHost and reads the outcome from its
 * sprites, labels, sound sources and the haptic request list. The star, timing and celebration
 * cases enter through OpenCompleted, which starts a level from the main menu, sets the target and
 * the cuts, then calls Show. The view becomes active and decides its stars only as the host is
 * stepped, so the checks follow Step or StepUntil.
 */
namespace Pelloro.Game.Tests.Screens;

/// <summary>The level-complete screen's star row by the star rule, its timing, and the coin counter.</summary>
public sealed class LevelCompleteTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every theory row plays on
    /// its own host, which Dispose then ends.
    /// </summary>
    private readonly ScreensHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Target and cuts go in after the tap on play, when the level data exists, and before Show,
    /// since the row is worked out from them. Show is handed 3 stars whatever the cuts, so a row
    /// with fewer lit stars proves that this argument does not decide it.
    /// </summary>
    private LevelCompleteView OpenCompleted(int target, int cuts)
    {
        _game.Step(3);
        _game.Tap(MainView.instance!.buttons[0]);
        _game.Step(5);
        _game.Manager.levelData!.star3 = target;
        _game.Manager.sliceNum = cuts;
        var view = LevelCompleteView.instance!;
        view.Show(_game.Manager.playerData.level_id, 3);
        return view;
    }

    /// <summary>
    /// One cut over the target costs the third star, two over cost the second as well, and the
    /// label under a lost star gives the cuts it needed. With target 4 and 6 cuts, star 2 reads "5
    /// cuts" and star 3 "4 cuts".
    /// </summary>
    [Theory]
    // target, cuts, stars shown, label under star 2, label under star 3
    [InlineData(4, 3, 3, "", "")]
    [InlineData(4, 4, 3, "", "")]
    [InlineData(4, 5, 2, "", "4 cuts")]
    [InlineData(4, 6, 1, "5 cuts", "4 cuts")]
    [InlineData(0, 1, 3, "", "")]
    [InlineData(0, 2, 2, "", "1 cut")]
    public void TheStarRowFollowsTheCutsAgainstTheThreeStarTarget(int target, int cuts, int shown, string label2, string label3)
    {
        var view = OpenCompleted(target, cuts);
        _game.Step(120);
        Assert.Equal(shown, view.LitStars());
        Assert.Equal(view.glowingStar, view.star1!.Sprite);
        Assert.Equal(shown > 1 ? view.glowingStar : view.emptyStar, view.star2!.Sprite);
        Assert.Equal(shown > 2 ? view.glowingStar : view.emptyStar, view.star3!.Sprite);
        Assert.Equal(label2, view.star2Label!.Value);
        Assert.Equal(label3, view.star3Label!.Value);
        // A target of 0 is raised to 1 in the level data itself, which is why 1 cut still earns
        // three stars there and 2 cuts earn two.
        Assert.Equal(Math.Max(1, target), _game.Manager.levelData!.star3);
    }

    [Theory]
    // bursts switched on, cuts against a target of 2, stars shown
    [InlineData(true, 2, 3)]
    [InlineData(true, 4, 1)]
    [InlineData(false, 2, 3)]
    public void EarnedStarsBurstOnlyWhileTheStarBurstsAreSwitchedOn(bool on, int cuts, int shown)
    {
        // The switch is static and outlives the host, so it is restored in the finally block even
        // when an assertion fails.
        bool was = GameGlobals.starPartyStars;
        GameGlobals.starPartyStars = on;
        try
        {
            var view = OpenCompleted(2, cuts);
            StarParty[] parties = [view.starParty1!, view.starParty2!, view.starParty3!];
            // Looked at as the last star is decided, while the first star's burst still flies.
            Assert.True(_game.StepUntil(() => view.star3!.Sprite == view.glowingStar || view.star3Label!.Value.Length > 0, 200));
            Assert.Equal(shown, view.LitStars());
            // Switched on with 4 cuts against 2, one star is lit and the expected row is true,
            // false, false; switched off, it is false throughout although three stars are lit.
            Assert.Equal(parties.Select((_, i) => on && i < shown), parties.Select(p => p.IsFlying));
        }
        finally
        {
            GameGlobals.starPartyStars = was;
        }
    }

    [Fact]
    public void TheScreenShowsAfter08SAndTheStarsLightAt1214And16S()
    {
        var view = OpenCompleted(1, 1);
        float start = Time.GameTime;
        // Each wait goes on from where the previous one stopped, but the result is counted from
        // the one start after Show. The calls must therefore stay in the order in which the screen
        // lights up.
        float Until(Func<bool> what)
        {
            Assert.True(_game.StepUntil(what, 200));
            return Time.GameTime - start;
        }
        float shown = Until(() => view.active);
        float first = Until(() => view.star1!.Sprite == view.glowingStar);
        float second = Until(() => view.star2!.Sprite == view.glowingStar);
        float third = Until(() => view.star3!.Sprite == view.glowingStar);
        Assert.InRange(shown, 0.79f, 0.85f);
        Assert.InRange(first, 1.19f, 1.27f);
        Assert.InRange(second, 1.39f, 1.47f);
        Assert.InRange(third, 1.59f, 1.67f);
        Assert.True(ScreensHost.Visible(view.continueButton));
    }

    [Theory]
    // sound, music, vibration
    [InlineData(true, true, true)]
    [InlineData(false, true, true)]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    [InlineData(false, false, false)]
    public void TheCelebrationSoundsStopsTheMusicAndBuzzesOnlyAsTheSwitchesAllow(bool sound, bool music, bool vibrate)
    {
        var settings = SettingsView.instance!;
        (settings.soundOn, settings.musicOn, settings.vibrateOn) = (sound, music, vibrate);
        var view = LevelCompleteView.instance!;
        var tune = new SceneObject("Music").AddComponent<AudioSource>();
        tune.Clip = ScreenSounds.Fanfare;
        tune.Loop = true;
        tune.Play();
        // The tune is already playing when the view gets it, so a stop can be told from a tune
        // that never ran.
        view.musicSource = tune;
        Haptics.Clear();
        OpenCompleted(1, 1);
        Assert.True(_game.StepUntil(() => view.active, 60));
        Assert.Equal(sound, view.confettiSource!.IsPlaying);
        _game.Step(13);
        Assert.Equal(sound, view.audioSource!.IsPlaying);
        // With the music switch off the view leaves the tune alone, so it is still playing here.
        Assert.Equal(!music, tune.IsPlaying);
        _game.Step(60);
        Assert.Equal(vibrate ? 3 : 0, Haptics.Requests.Count(r => r == HapticImpact.Heavy));
    }

    [Fact]
    public void TheCoinLabelCountsToTheNewBalanceOverTwoSecondsAndRestartsFromWhatItShows()
    {
        _game.Step(3);
        var coins = LevelCompleteView.instance!.container!.GetComponentInChildren<CoinsButton>(true)!;
        LevelCompleteView.instance.Show(_game.Manager.playerData.level_id, 3);
        _game.Step(60);
        Assert.Equal("0", coins.label!.Value);
        _game.Manager.playerData.coins = 100;
        _game.Step(30);
        int midway = coins.coins;
        Assert.InRange(midway, 1, 99);
        _game.Manager.playerData.coins = 200;
        _game.Step(1);
        // A new balance in mid-count must carry on from the number on show: falling back below
        // midway would mean a restart from zero.
        Assert.InRange(coins.coins, midway, 200);
        Assert.True(_game.StepUntil(() => coins.label.Value == "200", 130));
        // Further steps show that the count rests at 200 and does not run past it.
        _game.Step(20);
        Assert.Equal("200", coins.label.Value);
    }

    [Fact]
    public void UnderTheDimTheHintButtonDoesNotAnswerAndPlayMakesItAnswerAgain()
    {
        var manager = _game.Manager;
        // A level whose hint is not given away as a tutorial.
        int level = _game.Db.GetStageLevels(1).First(l => !GameManager.TutorialLevels.Contains(l.id)).id;
        _game.Db.UnlockLevel(level);
        _game.Step(3);
        manager.SwitchToLevel(level, false);
        Assert.True(_game.StepUntil(() => UIManager.state == GameState.gameView && manager.level?.id == level, 5));
        int hints = manager.playerData.solutions;
        // With no hints in hand, an unchanged count after the tap would prove nothing.
        Assert.True(hints > 0);
        Assert.True(_game.Db.DidSolveLevel(level, 3));
        UIManager.LevelCompleted(level, true, 3);
        var view = LevelCompleteView.instance!;
        Assert.True(_game.StepUntil(() => view.active, 60));

        var hint = GameView.instance!.solutionButton!;
        _game.Tap(hint);
        _game.Step(30);
        Assert.Equal(hints, manager.playerData.solutions);
        Assert.NotEqual(1, _game.Db.GetLevelStats(level)?.solution_unlocked);
        Assert.True(view.active);
        Assert.Equal(GameState.levelCompletedView, UIManager.state);
        Assert.False(manager.isPlayingSolution);

        _game.Tap(view.continueButton!);
        Assert.True(_game.StepUntil(() => UIManager.state == GameState.gameView && manager.level?.id != level, 30));
        Assert.True(hint.Interactable);
    }
}
