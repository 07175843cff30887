namespace Pelloro.Game.Tests.Screens;

/// <summary>The admin page's interface switch clears the in-game buttons and the hint counter from the next level shown, and brings them back.</summary>
public sealed class InterfaceSwitchTests
{
    private static IEnumerable<Graphic> InGameControls()
    {
        var container = GameView.instance!.container!.Transform;
        foreach (var name in new[] { "BackButton", "SettingsButton", "RestartButton", "BottomControls/HintButton" })
        {
            var control = container.Find(name)!.SceneObject;
            foreach (var graphic in control.GetComponentsInChildren<Graphic>(includeInactive: true))
                yield return graphic;
        }
    }

    [Theory]
    [InlineData(1009)]
    [InlineData(1012)]
    public void OffTheInGameControlsAreClearOnTheNextLevelAndOnAgainTheyShow(int level)
    {
        using var game = new ScreensHost();
        game.Step(3);
        // The first level unlocks its hint for free (its counter then stays clear); a later one counts the hints.
        game.Manager.playerData.next_level_id = level;
        game.Db.UnlockLevel(level);
        var controls = InGameControls().ToArray();
        Assert.Contains(controls, g => g is Text);
        Assert.Contains(controls, g => g == UIManager.instance!.solutionsLabel);

        AdminSettingsView.instance!.UIButtonTapped();
        game.Tap(MainView.instance!.buttons[0]);
        Assert.Equal(GameState.gameView, UIManager.state);
        Assert.All(controls, g => Assert.Equal(0, g.Color.a));
        // Only the alpha goes: each keeps its colour for when the interface comes back.
        Assert.Contains(controls, g => g.Color.r > 0.5f);
        // Without the interface the level plate does not show either.
        Assert.False(GameView.instance!.levelPlate!.isShowing);

        var home = GameView.instance!.container!.Transform.Find("BackButton")!.SceneObject.GetComponent<Button>()!;
        game.Tap(home);
        AdminSettingsView.instance!.UIButtonTapped();
        game.Tap(MainView.instance!.buttons[0]);
        Assert.Equal(GameState.gameView, UIManager.state);
        var counter = UIManager.instance!.solutionsLabel!;
        bool hintUnlocked = game.Db.GetLevelStats(level) is { solution_unlocked: 1 };
        Assert.All(controls.Where(g => g != counter), g => Assert.Equal(1, g.Color.a));
        Assert.Equal(hintUnlocked ? 0 : 1, counter.Color.a);
    }
}
