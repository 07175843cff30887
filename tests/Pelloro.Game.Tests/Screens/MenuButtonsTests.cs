/*
 * Checks that the menu's stages button gets back to its layout place after something has moved it:
 * once through a level that holds a heavy button, once through a scene body carrying it directly.
 * Both tests record the place, disturb it, return to the main view and compare exactly, without
 * tolerance.
 */
using System.Numerics;

namespace Pelloro.Game.Tests.Screens;

/// <summary>The main menu's buttons stay the menu's: only what moves them while the menu shows moves them, and not for good.</summary>
public sealed class MenuButtonsTests : IDisposable
{
    private readonly ScreensHost _game = new();

    public void Dispose() => _game.Dispose();

    private static Vector2 CentreOfStages() => ScreenPoints.CentreOf(MainView.instance!.buttons[1]);

    // The menu's content stands higher while the banner shows, so a button's place is counted within that content.
    private static (Vector2, Vector2, Vector2) PlaceOfStages()
    {
        var rect = RectTransform.Of(MainView.instance!.buttons[1].SceneObject);
        return (rect.AnchorMin, rect.AnchorMax, rect.AnchoredPosition);
    }

    [Fact]
    public void AfterPlayingTheLevelWithAHeavyButtonHomeShowsStagesInPlace()
    {
        _game.Step(3);
        var stages = MainView.instance!.buttons[1];
        var before = PlaceOfStages();
        _game.Manager.SwitchToLevel(1036, false);
        Assert.True(_game.StepUntil(() => UIManager.state == GameState.gameView && _game.Manager.level?.id == 1036, 10));
        // Makes sure the level really holds a heavy button for index 1, the stages button; without
        // one, the comparison after Home would prove nothing.
        Assert.Contains(_game.Manager.obstaclesParent!.GetComponentsInChildren<HeavyButtonScript>(), b => b.buttonIndex == 1);
        // The heavy button falls onto the board meanwhile.
        _game.Step(120);

        var home = GameView.instance!.container!.Transform.Find("BackButton")!.SceneObject.GetComponent<Button>()!;
        _game.Tap(home);
        Assert.Equal(GameState.mainView, UIManager.state);
        Assert.Equal(before, PlaceOfStages());
        Assert.True(ScreensHost.WhollyOnScreen(stages));
        // The tap goes to the button's current centre, so reaching the stage view shows that it
        // also takes input there.
        _game.Tap(stages);
        Assert.Equal(GameState.stageView, UIManager.state);
    }

    [Fact]
    public void ButtonsABodyCarriedWhileTheMenuShowedAreBackInPlaceWhenItShowsAgain()
    {
        _game.Step(3);
        var menu = MainView.instance!;
        var before = CentreOfStages();
        var angles = menu.buttons[1].Transform.LocalEulerAngles;
        var body = new SceneObject("Body");
        body.Transform.Position = new Vector3(12, -30, 4);
        body.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        menu.UpdateButton(body, 1);
        // Guards the final equality, which would hold trivially if the body had moved nothing.
        Assert.NotEqual(before, CentreOfStages());
        // The result is dropped; the call is made so that the last two assertions can check button
        // 3 after it.
        menu.GetButtonPos(3);

        UIManager.StateDidChange(GameState.stageView);
        UIManager.StateDidChange(GameState.mainView);
        Assert.Equal(before, CentreOfStages());
        Assert.Equal(angles, menu.buttons[1].Transform.LocalEulerAngles);
        Assert.True(ScreensHost.WhollyOnScreen(menu.buttons[3]));
        Assert.Equal(new Vector2(0.5f, 0), RectTransform.Of(menu.buttons[3].SceneObject).AnchorMin);
    }
}
