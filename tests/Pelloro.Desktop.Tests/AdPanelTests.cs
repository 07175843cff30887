/*
 * Plays ads through the desktop ad panel by clicking where a player would: each test loads an ad,
 * pumps host frames until the service answers, shows it, and aims at button rectangles that
 * AdPanel computes for one fixed window size. Ad events only set local flags, so after a click a
 * test pumps again before it reads them.
 */
namespace Pelloro.Desktop.Tests;

public sealed class AdPanelTests : HostFixture
{
    private const int Width = 540;
    private const int Height = 960;

    /// <summary>
    /// With no load time the answer can arrive within the two frames that PumpUntil allows.
    /// </summary>
    public AdPanelTests() => AdsService.LoadSeconds = 0;

    // The ads service answers on the host's clock, in the frame after it was asked.
    private void PumpUntil(Func<bool> done) => Assert.True(Pump(done, frames: 2), "the ads service did not answer");

    private static System.Numerics.Vector2 Centre(Rect rect) => rect.Center;

    [Fact]
    public void TheCloseButtonEndsAnInterstitialAndNoClickReachesTheGameMeanwhile()
    {
        var ad = new InterstitialAd("interstitial");
        bool closed = false;
        ad.Closed += () => closed = true;
        ad.Load(new AdRequest());
        PumpUntil(() => ad.IsLoaded);
        ad.Show();

        Assert.True(AdPanel.IsShowing);
        // An interstitial pays nothing, so it has no watched button and the lookup gives null.
        Assert.Null(AdPanel.WatchedButton(Width, Height));
        // True means the panel took the click; off its buttons it still takes it, and the ad stays
        // up.
        Assert.True(AdPanel.Click(new(Width / 2f, Height / 2f), Width, Height));
        Assert.True(AdPanel.IsShowing);

        Assert.True(AdPanel.Click(Centre(AdPanel.CloseButton(Width, Height)), Width, Height));
        PumpUntil(() => closed);
        Assert.False(AdPanel.IsShowing);
        // The same point as before, now refused because no ad is showing.
        Assert.False(AdPanel.Click(new(Width / 2f, Height / 2f), Width, Height));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void ARewardedVideoPaysOnlyWhenWatchedToTheEnd(bool watch, bool rewarded)
    {
        var ad = new RewardedAd("rewarded");
        bool closed = false, earned = false;
        ad.Closed += () => closed = true;
        ad.EarnedReward += _ => earned = true;
        ad.Load(new AdRequest());
        PumpUntil(() => ad.IsLoaded);
        ad.Show();
        Assert.True(AdPanel.IsShowing);

        Rect button = watch ? AdPanel.WatchedButton(Width, Height)!.Value : AdPanel.CloseButton(Width, Height);
        AdPanel.Click(Centre(button), Width, Height);
        PumpUntil(() => closed);
        // No frame is pumped after Closed, so the reward must have been raised by then.
        Assert.Equal(rewarded, earned);
    }

    // About the width of the window's built-in font: the long label came to the edges of a 200-pixel button at size 20.
    private static float BuiltInFontWidth(string text, int size) => text.Length * size * 0.55f;

    /// <summary>
    /// The last label has 33 characters, about 33 * 20 * 0.55 = 363 pixels at size 20.
    /// </summary>
    [Theory]
    [InlineData(AdPanel.WatchedLabel, 1)]
    [InlineData(AdPanel.CloseLabel, 0)]
    [InlineData("Watched to the very end of it all", 1)]
    public void EveryLabelKeepsClearOfItsButtonsEnds(string label, int buttonIndex)
    {
        var ad = new RewardedAd("rewarded");
        ad.Load(new AdRequest());
        PumpUntil(() => ad.IsLoaded);
        ad.Show();
        var button = buttonIndex == 1 ? AdPanel.WatchedButton(Width, Height)!.Value : AdPanel.CloseButton(Width, Height);

        int size = AdPanel.FitLabel(label, button, BuiltInFontWidth);

        Assert.True(BuiltInFontWidth(label, size) + 2 * AdPanel.LabelPadding <= button.Width, $"{label} at {size} touches its button's ends");
        Assert.True(button.X >= 0 && button.XMax <= Width, "the button lies inside the window");
        // A label with room to spare keeps the full size.
        if (BuiltInFontWidth(label, AdPanel.LabelSize) + 2 * AdPanel.LabelPadding <= button.Width)
            Assert.Equal(AdPanel.LabelSize, size);
        // No button was clicked here, so the ad is closed directly rather than left showing.
        AdsService.CloseShowingAd(watchedToEnd: false);
    }
}
