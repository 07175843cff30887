namespace Pelloro.Game.Tests.Screens;

public sealed class ScreenStateTests : IDisposable
{
    private readonly ScreensHost game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void The_app_opens_on_the_main_menu()
    {
        game.Step(3);
        Assert.Equal(GameState.mainView, UIManager.state);
        Assert.True(MainView.instance!.active);
        Assert.True(ScreensHost.Visible(MainView.instance.buttons[0]), string.Join(",", ScreensHost.Drawn()));
    }
}
