/*
 * Checks the ad screen shown without a network: it counts down, uncovers the close button and runs
 * the caller's callback when the player leaves. Leaving through the store button works during the
 * countdown too, and opens the cross-promotion address.
 */
namespace Pelloro.Game.Tests.Framework;

public class OfflineAdTests : HostFixture
{
    /// <summary>
    /// The button and the text are assigned before the first step, after which the screen must be
    /// inactive until Show.
    /// </summary>
    private OfflineAdScript NewScreen()
    {
        var screen = new SceneObject("OfflineAd").AddComponent<OfflineAdScript>();
        screen.closeButton = new SceneObject("Close").AddComponent<Button>();
        screen.timerText = new SceneObject("Timer").AddComponent<Text>();
        Host.Step();
        return screen;
    }

    [Fact]
    public void TheCountdownRunsFromFiveBeforeTheCloseButtonShows()
    {
        OfflineAdScript screen = NewScreen();
        Assert.False(screen.active);
        bool done = false;
        screen.Show(() => done = true);
        Assert.True(screen.active);
        Assert.Contains("OfflineAdShown", AnalyticsService.DesignEvents());

        var seen = new List<string>();
        while (!screen.closeButton!.SceneObject.ActiveSelf)
        {
            // Notes a text when it differs from the last one, as each number stays for several
            // steps of 0.1 s.
            if (seen.Count == 0 || seen[^1] != screen.timerText!.Value)
                seen.Add(screen.timerText!.Value);
            Host.Step(0.1f);
        }
        // No "0" is seen: the button appears in the step that ends the "1".
        Assert.Equal(["5", "4", "3", "2", "1"], seen);
        Assert.InRange(Time.GameTime, 4.5f, 4.8f);
        Assert.False(screen.timerText!.SceneObject.ActiveSelf);

        screen.CloseButtonTapped();
        Assert.True(done);
        Assert.False(screen.active);
    }

    [Fact]
    public void TheStoreButtonLeavesAtOnceDuringTheCountdown()
    {
        OfflineAdScript screen = NewScreen();
        bool done = false;
        screen.Show(() => done = true);
        Host.Step(0.5f);
        screen.OKButtonTapped();
        Assert.True(done);
        Assert.False(screen.active);
        Assert.Equal([GameGlobals.crossPromoUrl], AppInfo.OpenedUrls);
        Assert.Contains("OfflineAdTapped", AnalyticsService.DesignEvents());
    }
}
