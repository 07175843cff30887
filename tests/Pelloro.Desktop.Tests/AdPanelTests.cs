namespace Pelloro.Desktop.Tests;

public sealed class AdPanelTests : HostFixture
{
    private const int Width = 540;
    private const int Height = 960;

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
        Assert.Null(AdPanel.WatchedButton(Width, Height));
        Assert.True(AdPanel.Click(new(Width / 2f, Height / 2f), Width, Height));
        Assert.True(AdPanel.IsShowing);

        Assert.True(AdPanel.Click(Centre(AdPanel.CloseButton(Width, Height)), Width, Height));
        PumpUntil(() => closed);
        Assert.False(AdPanel.IsShowing);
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
        Assert.Equal(rewarded, earned);
    }
}
