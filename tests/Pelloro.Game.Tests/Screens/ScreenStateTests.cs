/*
 * Smoke test of start-up: after three frames the main menu must be the current state, active, and
 * have its first button on screen.
 */
namespace Pelloro.Game.Tests.Screens;

public sealed class ScreenStateTests : IDisposable
{
    private readonly ScreensHost _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void TheAppOpensOnTheMainMenu()
    {
        _game.Step(3);
        Assert.Equal(GameState.mainView, UIManager.state);
        Assert.True(MainView.instance!.active);
        Assert.True(ScreensHost.Visible(MainView.instance.buttons[0]), string.Join(",", ScreensHost.Drawn()));
    }
}
