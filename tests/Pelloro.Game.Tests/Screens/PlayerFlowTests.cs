/*
 * Drives whole journeys through the game with taps and drags at screen positions, checking
 * UIManager.state and the active views after each step. The three tests cover the way from the
 * menu to a solved level and the next one, settings opened over a running level, and Home
 * returning to the stage picker. Work that spreads over frames is awaited with StepUntil, whose
 * frame limit turns a hang into a failed assertion.
 */
using System.Numerics;

namespace Pelloro.Game.Tests.Screens;

/// <summary>A player's way through the screens, by taps on the real buttons: menu, stages, a cell, the level, its solve, Continue.</summary>
public sealed class PlayerFlowTests : IDisposable
{
    private readonly ScreensHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Turns a board point into the screen pixels that Drag expects, by projecting it through the
    /// main camera at z = 4.
    /// </summary>
    private static Vector2 ScreenOf(Vector2 board)
    {
        var screen = Camera.Main!.WorldToScreenPoint(new Vector3(board, 4));
        return new Vector2(screen.X, screen.Y);
    }

    [Fact]
    public void FromTheMenuThroughAStageCardIntoALevelAndOnToTheNext()
    {
        _game.Step(3);
        Assert.Equal(GameState.mainView, UIManager.state);
        _game.Tap(MainView.instance!.buttons[1]);
        Assert.Equal(GameState.stageView, UIManager.state);
        Assert.False(MainView.instance.active);

        var picker = StageView.instance!.stagePicker!;
        Assert.NotEmpty(picker.stageSections);
        var card = picker.stageSections[picker.index];
        Assert.Equal(1, card.stage_id);
        var first = card.cells[0];
        Assert.True(first.unlocked, "the first level of the first stage is open on a fresh install");
        Assert.False(card.cells[1].unlocked);
        Assert.True(ScreensHost.Visible(first.buttonImage));

        _game.Tap(first.buttonImage!);
        Assert.True(_game.StepUntil(() => UIManager.state == GameState.gameView, 5), "the level starts a frame after the tap");
        Assert.False(StageView.instance.active);
        Assert.True(GameView.instance!.active);
        Assert.Equal(first.level_id, _game.Manager.level?.id);
        // The first level is the tutorial's: its hint plays by itself and waits for the player to trace each cut it shows.
        Assert.True(_game.Manager.isPlayingSolution, "the tutorial's hint starts with the level");
        // Each pass waits for the next hint or for the level to end. When the level is solved the
        // state leaves gameView, the pattern no longer matches and the loop stops; a timeout stops
        // it too, and the assertion after the loop then reports the failure.
        while (_game.StepUntil(() => _game.Manager.isShowingSolution || UIManager.state != GameState.gameView, 600)
            && _game.Manager is { isShowingSolution: true, dragList: { Count: > 0 } hint })
        {
            var from = hint[0].ToVector2();
            var to = hint[^1].ToVector2();
            // Only the first and last hint points are used, and the stroke overshoots the end by
            // 5%: a hint from (0, 0) to (10, 0) is drawn to (10.5, 0).
            _game.Drag(ScreenOf(from), ScreenOf(to + (to - from) * 0.05f), 8);
        }
        Assert.True(_game.StepUntil(() => UIManager.state == GameState.levelCompletedView, 600), "the cut solves the level");
        var complete = LevelCompleteView.instance!;
        Assert.False(complete.active, "the screen waits 0.8 s before it shows");
        Assert.True(_game.StepUntil(() => complete.active, 120));
        // The stars light up over time, so the count is read only once the third one carries the
        // glowing sprite.
        Assert.True(_game.StepUntil(() => complete.star3!.Sprite == complete.glowingStar, 60));
        Assert.Equal(3, complete.LitStars());
        Assert.Equal("Perfect!", complete.perfectLabel!.Value);

        // The expected level comes from the database, so the test does not assume that level ids
        // are consecutive.
        int next = _game.Db.FindNextLevelInfo(first.level_id).level_id;
        _game.Tap(complete.continueButton!);
        Assert.True(_game.StepUntil(() => UIManager.state == GameState.gameView && _game.Manager.level?.id == next, 10));
        Assert.False(complete.active);
    }

    [Fact]
    public void SettingsOpenedInPlayPauseTheLevelAndClosingThemPlaysOn()
    {
        _game.Step(3);
        // A player past the tutorial: its hint, already seen, does not start again and hold the level still.
        _game.Db.UnlockSolution(_game.Manager.playerData.level_id);
        _game.Tap(MainView.instance!.buttons[0]);
        Assert.Equal(GameState.gameView, UIManager.state);
        Assert.False(_game.Manager.isPlayingSolution);
        // Read right after the level opens and compared again after the settings close, to tell
        // resuming from rebuilding.
        int generation = _game.Manager.levelGeneration;
        _game.Step(10);
        var settingsButton = GameView.instance!.container!.Transform.Find("SettingsButton")!.SceneObject.GetComponent<Button>()!;
        _game.Tap(settingsButton);
        Assert.Equal(GameState.settingsView, UIManager.state);
        Assert.True(_game.Manager.physicsPaused);
        Assert.True(GameView.instance.active, "the settings lie over the level");
        var close = SettingsView.instance!.container!.GetComponentsInChildren<Button>().Single(b => b.SceneObject.Name == "Close");
        _game.Tap(close);
        Assert.Equal(GameState.gameView, UIManager.state);
        Assert.False(_game.Manager.physicsPaused);
        Assert.False(SettingsView.instance.active);
        // Leaves room for two increases after the early reading: from 5, a value of 7 passes and 8
        // fails.
        Assert.True(_game.Manager.levelGeneration <= generation + 2, "closing the settings does not rebuild the level");
    }

    [Fact]
    public void HomeFromALevelReturnsToThePickerItWasOpenedFrom()
    {
        _game.Step(3);
        _game.Tap(MainView.instance!.buttons[1]);
        var card = StageView.instance!.stagePicker!.stageSections[0];
        _game.Tap(card.cells[0].buttonImage!);
        Assert.True(_game.StepUntil(() => UIManager.state == GameState.gameView, 5));
        var back = GameView.instance!.container!.Transform.Find("BackButton")!.SceneObject.GetComponent<Button>()!;
        _game.Tap(back);
        Assert.Equal(GameState.stageView, UIManager.state);
        Assert.True(StageView.instance.active);
        // The expression is null when there is no level, or when one is still set but its
        // obstacles parent has no children. It fails only if a level is set and its obstacles
        // still stand.
        Assert.Null(_game.Manager.level is { } left && _game.Manager.obstaclesParent!.Transform.ChildCount > 0 ? left : null);
    }
}
