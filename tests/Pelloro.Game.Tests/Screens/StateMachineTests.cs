namespace Pelloro.Game.Tests.Screens;

/// <summary>The screen switch's rules that the rest of the game relies on.</summary>
public sealed class StateMachineTests : IDisposable
{
    private readonly ScreensHost game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void A_repeated_state_is_logged_and_changes_nothing()
    {
        game.Step(3);
        game.Tap(MainView.instance!.buttons[0]);
        int generation = game.Manager.levelGeneration;
        Log.Clear();
        UIManager.StateDidChange(GameState.gameView);
        game.Step(3);
        Assert.Contains(Log.Lines, l => l.Text == "State was already set:gameView");
        Assert.Equal(generation, game.Manager.levelGeneration);
    }

    [Fact]
    public void After_a_solve_the_next_level_is_open_and_home_shows_the_menu_alone()
    {
        game.Step(3);
        game.Tap(MainView.instance!.buttons[0]);
        game.Step(5);
        int level = game.Manager.playerData.level_id;
        UIManager.LevelCompleted(level, true, 3);
        Assert.Equal(GameState.levelCompletedView, UIManager.state);
        int next = game.Db.FindNextLevelInfo(level).level_id;
        Assert.Equal(1, game.Db.GetLevelStats(next)?.unlocked);
        Log.Clear();
        UIManager.StateDidChange(GameState.mainView);
        Assert.True(MainView.instance.active);
        Assert.False(LevelCompleteView.instance!.active);
        Assert.False(GameView.instance!.active);
        UIManager.StateDidChange(GameState.stageView);
        UIManager.StateDidChange(GameState.mainView);
        Assert.Equal(GameState.mainView, UIManager.state);
    }

    [Fact]
    public void The_insane_popup_opens_once_in_the_app_s_life()
    {
        game.Step(3);
        game.Manager.playerData.SetScore(GameGlobals.unlockInsaneLimit);
        MainView.instance!.Show();
        Assert.True(PopupView.instance!.active);
        Assert.Equal("INSANE LEVELS", PopupView.instance.title);
        Assert.Equal(1, Preferences.GetInt("showedInsanePopup"));
        game.Tap(PopupView.instance.okButton!);
        Assert.True(MainView.instance.insaneButton!.SceneObject.ActiveSelf);
        Assert.True(MainView.instance.insaneButton.interactable);
        PopupView.instance.title = "";
        MainView.instance.Show();
        Assert.Equal("", PopupView.instance.title);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(6)]
    [InlineData(99)]
    public void A_heavy_button_index_the_menu_has_no_button_for_is_logged_and_placed_top_right(int index)
    {
        game.Step(3);
        var corner = GameManager.instance!.GetWorldPositionOnPlaneZ(new System.Numerics.Vector3(ScreensHost.Width - 35, ScreensHost.Height - 35, 0));
        Assert.Equal(corner, MainView.instance!.GetButtonPos(index));
        Assert.Contains(Log.Lines, l => l.Text.StartsWith("GetButtonPos: no menu button " + index, StringComparison.Ordinal));
    }

    [Fact]
    public void A_menu_button_pinned_for_a_heavy_button_sits_in_its_corner()
    {
        game.Step(3);
        var menu = MainView.instance!;
        menu.GetButtonPos(5);
        var editor = RectTransform.Of(menu.buttons[5].SceneObject);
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
    private readonly ScreensHost game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void A_lost_ball_nudges_the_restart_button_once_each_time()
    {
        game.Step(3);
        game.Tap(MainView.instance!.buttons[0]);
        game.Step(3);
        var restart = game.Manager.restartButtonAnim!;
        Assert.Equal(UiAnimations.Rest, restart.CurrentState);
        game.Manager.BallIsLost(true);
        game.Step(10);
        Assert.Equal("Alert", restart.CurrentState);
        Assert.True(restart.Transform.LocalScale.X > 1.05f, "the button swells");
        Assert.True(game.StepUntil(() => restart.CurrentState == UiAnimations.Rest, 60));
        Assert.Equal(1, restart.Transform.LocalScale.X, 2);
        game.Manager.BallIsLost(true);
        game.Step(2);
        Assert.Equal("Alert", restart.CurrentState);
    }

    [Fact]
    public void The_level_plate_fades_in_holds_and_fades_out_and_a_touch_fades_it_at_once()
    {
        game.Step(3);
        game.Tap(MainView.instance!.buttons[0]);
        var plate = GameView.instance!.levelPlate!;
        Assert.Equal("Level 1 - 1", plate.levelLabel!.Value);
        Assert.Equal("DIFFICULTY: EASY", plate.difficultyLabel!.Value);
        Assert.True(game.StepUntil(() => plate.alpha >= 1, 60), "the plate fades in after half a second");
        game.Step(10);
        Assert.True(plate.isShowing);
        var board = new System.Numerics.Vector2(270, 300);
        game.Drag(board, board + new System.Numerics.Vector2(5, 0), 1);
        Assert.False(plate.isShowing);
        Assert.True(game.StepUntil(() => plate.alpha == 0, 20), "a touch fades the plate over 0.2 s");
    }
}
