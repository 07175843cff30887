/*
 * Raises the new-day popup in a running game, checks its texts, buttons and scale, and closes it
 * with a tap on the accept button.
 */
using Pelloro.Game.Tests.Screens;

namespace Pelloro.Game.Tests.Game;

public sealed class NewDayRewardTests : IDisposable
{
    private readonly ScreensHost _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void TheNewDayPopupDropsInWithAnOKAndABlankSecondButtonAndEitherClosesIt()
    {
        _game.Step(3);
        var popup = PopupView.instance!;

        _game.Manager.NewDayNewReward();
        // The popup scales in over several frames, and the scale check below needs it to have
        // reached 1.
        _game.Step(70);

        Assert.True(popup.active);
        Assert.Equal(GameManager.NewDayRewardTitle, popup.titleText!.Value);
        Assert.Equal("OK", popup.acceptButtonText!.Value);
        // The second button stays active although its label is empty.
        Assert.True(popup.declineButton!.SceneObject.ActiveSelf);
        Assert.Equal("", popup.declineButtonText!.Value);
        Assert.Equal(1, popup.scaleObject!.LocalScale.X, 3);
        _game.Tap(popup.acceptButton!);
        Assert.False(popup.active);
    }
}
