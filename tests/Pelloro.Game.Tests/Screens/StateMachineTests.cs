/*
 * Checks which view each state change leaves open and which changes must do nothing, then the
 * menu's buttons and the small animations of the game view. The tests move between screens by taps
 * or through UIManager.StateDidChange and LevelCompleted, and read the views' active flags.
 * Manager.levelGeneration serves as the witness that a level was or was not built: it is noted
 * before an action and compared after it. Log lines prove the silent cases, so the log is cleared
 * first where an older line could mislead. The second class covers the restart nudge, the hint
 * button above the banner and the level plate.
 */
namespace Pelloro.Game.Tests.Screens;

/// <summary>The screen switch's rules that the rest of the game relies on.</summary>
public sealed class StateMachineTests : IDisposable
{
    private readonly ScreensHost _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void ARepeatedStateIsLoggedAndChangesNothing()
    {
        _game.Step(3);
        _game.Tap(MainView.instance!.buttons[0]);
        int generation = _game.Manager.levelGeneration;
        Log.Clear();
        // Asks for the state the game is already in; an unchanged generation shows that the level
        // was not built a second time.
        UIManager.StateDidChange(GameState.gameView);
        _game.Step(3);
        Assert.Contains(Log.Lines, l => l.Text == "State was already set:gameView");
        Assert.Equal(generation, _game.Manager.levelGeneration);
    }

    [Fact]
    public void AfterASolveTheNextLevelIsOpenAndHomeShowsTheMenuAlone()
    {
        _game.Step(3);
        _game.Tap(MainView.instance!.buttons[0]);
        _game.Step(5);
        int level = _game.Manager.playerData.level_id;
        UIManager.LevelCompleted(level, true, 3);
        // The state changes at once, while the complete view may become active only some frames
        // later.
        Assert.Equal(GameState.levelCompletedView, UIManager.state);
        int next = _game.Db.FindNextLevelInfo(level).level_id;
        Assert.Equal(1, _game.Db.GetLevelStats(next)?.unlocked);
        Log.Clear();
        UIManager.StateDidChange(GameState.mainView);
        Assert.True(MainView.instance.active);
        Assert.False(LevelCompleteView.instance!.active);
        Assert.False(GameView.instance!.active);
        // Goes by way of another state, because asking for mainView twice in a row would be
        // ignored as a repeat.
        UIManager.StateDidChange(GameState.stageView);
        UIManager.StateDidChange(GameState.mainView);
        Assert.Equal(GameState.mainView, UIManager.state);
    }

    [Fact]
    public void HomeFromASolvedLevelOfThePickerLeavesNothingUnderItThatTheSkinsViewCouldContinue()
    {
        _game.Step(3);
        _game.Tap(MainView.instance!.buttons[1]);
        var card = StageView.instance!.stagePicker!.stageSections[0];
        // Enters the level from a card, so the back button has to lead to the picker and not to
        // the menu.
        _game.Tap(card.cells[0].buttonImage!);
        Assert.True(_game.StepUntil(() => UIManager.state == GameState.gameView, 5));
        int level = _game.Manager.playerData.level_id;
        UIManager.LevelCompleted(level, true, 3);
        var complete = LevelCompleteView.instance!;
        Assert.True(_game.StepUntil(() => complete.active, 120));

        var home = GameView.instance!.container!.Transform.Find("BackButton")!.SceneObject.GetComponent<Button>()!;
        _game.Tap(home);
        Assert.Equal(GameState.stageView, UIManager.state);
        Assert.True(StageView.instance.active);
        Assert.False(complete.active);
        Assert.False(GameView.instance.active);

        // Taken after the return to the picker: closing the skins must not start a level, although
        // one was solved just before.
        int generation = _game.Manager.levelGeneration;
        var header = StageView.instance.container!.Transform.Find("Header/SkinsButton")!.SceneObject.GetComponent<Button>()!;
        _game.Tap(header);
        Assert.True(SkinsView.instance!.active);
        _game.Tap(SkinsView.instance.picker!.closeButton!);
        _game.Step(5);
        Assert.False(SkinsView.instance.active);
        Assert.Equal(GameState.stageView, UIManager.state);
        Assert.Equal(generation, _game.Manager.levelGeneration);
    }

    /// <summary>
    /// Row one closes the skins directly over the complete screen and expects a new level; row two
    /// puts the picker in between and expects none.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void ClosingTheSkinsGoesOnToTheNextLevelOnlyFromTheLevelCompleteScreenItself(bool pickerOver, bool nextLevel)
    {
        _game.Step(3);
        _game.Tap(MainView.instance!.buttons[0]);
        _game.Step(5);
        var complete = LevelCompleteView.instance!;
        complete.Show(_game.Manager.playerData.level_id, 3);
        Assert.True(_game.StepUntil(() => complete.active, 120));
        // The continue button shows the picker over the screen when the next level lies in another stage.
        if (pickerOver)
            StageView.instance!.Show();
        int generation = _game.Manager.levelGeneration;
        SkinsView.instance!.Show();
        _game.Tap(SkinsView.instance.picker!.closeButton!);
        _game.Step(5);
        // A changed generation stands for a level having been built, whatever its id.
        Assert.Equal(nextLevel, _game.Manager.levelGeneration != generation);
    }

    [Fact]
    public void TheInsanePopupOpensOnceInTheAppSLife()
    {
        _game.Step(3);
        // Exactly the limit is enough to open the insane levels.
        _game.Manager.playerData.SetScore(GameGlobals.unlockInsaneLimit);
        MainView.instance!.Show();
        Assert.True(PopupView.instance!.active);
        Assert.Equal("INSANE LEVELS", PopupView.instance.titleText!.Value);
        Assert.Equal(1, Preferences.GetInt("showedInsanePopup"));
        _game.Tap(PopupView.instance.okButton!);
        Assert.True(MainView.instance.insaneButton!.SceneObject.ActiveSelf);
        Assert.True(MainView.instance.insaneButton.interactable);
        // Blanks the title as a marker: a second popup would write its own title over it.
        PopupView.instance.titleText!.Value = "";
        MainView.instance.Show();
        Assert.Equal("", PopupView.instance.titleText!.Value);
    }

    /// <summary>
    /// Covers an index below the range, the first one past it (5 is still a button) and one far
    /// outside.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(6)]
    [InlineData(99)]
    public void AHeavyButtonIndexTheMenuHasNoButtonForIsLoggedAndPlacedTopRight(int index)
    {
        _game.Step(3);
        // The fallback is 35 pixels in from the top and right edges; on a screen of 540 by 960
        // that is the point (505, 925), turned into a world position.
        var corner = GameManager.instance!.GetWorldPositionOnPlaneZ(new System.Numerics.Vector3(ScreensHost.Width - 35, ScreensHost.Height - 35, 0));
        Assert.Equal(corner, MainView.instance!.GetButtonPos(index));
        Assert.Contains(Log.Lines, l => l.Text.StartsWith("GetButtonPos: no menu button " + index, StringComparison.Ordinal));
    }

    [Fact]
    public void AHeavyButtonsMenuButtonFollowsItsBodyOnScreen()
    {
        _game.Step(3);
        var body = new SceneObject("Button body");
        // A bare object with the script is enough; buttonIndex ties it to menu button 1.
        body.AddComponent<HeavyButtonScript>().buttonIndex = 1;
        body.Transform.Position = new System.Numerics.Vector3(2, 4, 0);
        _game.Step(1);
        var rect = RectTransform.Of(MainView.instance!.buttons[1].SceneObject);
        // Anchored to the lower left corner, the button's position counts from there, so it can
        // follow the body's place on screen.
        Assert.Equal(System.Numerics.Vector2.Zero, rect.AnchorMin);
        var first = rect.AnchoredPosition;
        body.Transform.Position = new System.Numerics.Vector3(-3, 1, 0);
        _game.Step(1);
        Assert.NotEqual(first, rect.AnchoredPosition);
    }

    [Fact]
    public void AMenuButtonPinnedForAHeavyButtonSitsInItsCorner()
    {
        _game.Step(3);
        var menu = MainView.instance!;
        // Called for its effect: besides returning a position, it pins the button to its corner.
        menu.GetButtonPos(5);
        var editor = RectTransform.Of(menu.buttons[5].SceneObject);
        // Measured from the top left anchor (0, 1), so 35 to the right and 35 down.
        Assert.Equal(new System.Numerics.Vector2(35, -35), editor.AnchoredPosition);
        Assert.Equal(new System.Numerics.Vector2(0, 1), editor.AnchorMin);
        menu.GetButtonPos(3);
        Assert.Contains(Log.Lines, l => l.Text.StartsWith("Settings button:", StringComparison.Ordinal));
        Assert.Equal(new System.Numerics.Vector2(1, 1), RectTransform.Of(menu.buttons[3].SceneObject).AnchorMax);
    }
}

/// <summary>The in-game view's small animations the game core asks for.</summary>
public sealed class InGameWidgetTests : IDisposable
{
    private readonly ScreensHost _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void ALostBallNudgesTheRestartButtonOnceEachTime()
    {
        _game.Step(3);
        _game.Tap(MainView.instance!.buttons[0]);
        _game.Step(3);
        var restart = _game.Manager.restartButtonAnim!;
        Assert.Equal(UiAnimations.Idle, restart.CurrentState);
        _game.Manager.BallIsLost(true);
        _game.Step(10);
        Assert.Equal("Alert", restart.CurrentState);
        Assert.True(restart.Transform.LocalScale.X > 1.05f, "the button swells");
        Assert.True(_game.StepUntil(() => restart.CurrentState == UiAnimations.Idle, 60));
        Assert.Equal(1, restart.Transform.LocalScale.X, 2);
        // The alert has run out by now, so a second lost ball has to start it again.
        _game.Manager.BallIsLost(true);
        _game.Step(2);
        Assert.Equal("Alert", restart.CurrentState);
    }

    [Fact]
    public void ALevelStartCallsOffTheNudgeWithoutAnAnimatorWarning()
    {
        _game.Step(3);
        Log.Clear();
        _game.Tap(MainView.instance!.buttons[0]);
        _game.Step(3);
        var restart = _game.Manager.restartButtonAnim!;
        _game.Manager.BallIsLost(true);
        _game.Step(5);
        Assert.Equal("Alert", restart.CurrentState);
        // The level starts in mid-alert, which must end the animation instead of letting it play
        // on.
        _game.Manager.SwitchToLevel(_game.Manager.playerData.level_id, false);
        _game.Step(3);
        Assert.Equal(UiAnimations.Idle, restart.CurrentState);
        // The log was cleared before the first level start, so warnings from both starts would be
        // found.
        Assert.DoesNotContain(Log.Lines, l => l.Text.StartsWith("Animator ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(960, 540)]
    public void TheHintButtonStandsWhollyAboveTheBannerWhileItShowsAndOnTheBottomEdgeOtherwise(int width, int height)
    {
        // This host has the size under test; steps and taps must go through it and not through the
        // field's host.
        using var game = new ScreensHost(width: width, height: height);
        game.Step(3);
        game.Tap(MainView.instance!.buttons[0]);
        var manager = game.Manager;
        manager.SwitchToLevel(manager.playerData.level_id, false);
        Assert.True(game.StepUntil(() => VXAdsManager.instance!.VisibleBannerHeight > 0, 120), "the banner shows during play");
        game.Step(2);
        float banner = VXAdsManager.instance!.VisibleBannerHeight;
        var hint = GameView.instance!.solutionButton!;
        Assert.True(ScreensHost.WhollyOnScreen(hint));
        // Half a pixel of tolerance absorbs rounding between canvas units and screen pixels.
        Assert.True(BottomPixel(hint) >= banner - 0.5f, $"the hint button's bottom edge at {BottomPixel(hint)} lies under the {banner} pixels of the banner");

        manager.HideBannerAd();
        game.Step(2);
        // Proves that the button moved because of the banner, rather than standing that high all
        // along.
        Assert.True(BottomPixel(hint) < banner, "without the banner the button returns to the bottom edge");
    }

    private static float BottomPixel(Component element)
    {
        // Settles pending layout first, so the rectangle read next is up to date.
        Canvas.ForceUpdateCanvases();
        var rect = RectTransform.Of(element.SceneObject);
        // Takes the lower edge in the element's own space and converts it; screen Y counts up from
        // the bottom, so a larger value stands higher.
        return rect.LocalToScreenPoint(new System.Numerics.Vector2(0, rect.Rect.YMin)).Y;
    }

    [Fact]
    public void TheLevelPlateFadesInHoldsAndFadesOutAndATouchFadesItAtOnce()
    {
        _game.Step(3);
        _game.Tap(MainView.instance!.buttons[0]);
        var plate = GameView.instance!.levelPlate!;
        Assert.Equal("Level 1 - 1", plate.levelLabel!.Value);
        Assert.Equal("DIFFICULTY: EASY", plate.difficultyLabel!.Value);
        Assert.True(_game.StepUntil(() => plate.alpha >= 1, 60), "the plate fades in after half a second");
        _game.Step(10);
        Assert.True(plate.isShowing);
        var board = new System.Numerics.Vector2(270, 300);
        // A drag of five pixels in one frame serves as the touch.
        _game.Drag(board, board + new System.Numerics.Vector2(5, 0), 1);
        Assert.False(plate.isShowing);
        // isShowing drops at once but alpha needs its fade: 0.2 seconds are 12 frames, within the
        // 20 allowed.
        Assert.True(_game.StepUntil(() => plate.alpha == 0, 20), "a touch fades the plate over 0.2 s");
    }
}
