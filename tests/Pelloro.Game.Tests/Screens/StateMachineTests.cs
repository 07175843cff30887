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
