/*
 * Checks the consent question from the region of the device to the ad networks. The region decides
 * whether the question applies, the popup takes the answer, and the answer ends up in the
 * preferences, in both mediation services and in the extras of later ad requests.
 */
namespace Pelloro.Game.Tests.Framework;

public class ConsentTests : HostFixture
{
    /// <summary>
    /// The base constructor already calls Options, and C# runs field initialisers before it, so the
    /// first host starts with "SE".
    /// </summary>
    private string _region = "SE";

    protected override HostOptions Options() => new() { PersistentDataPath = DataPath, RegionCode = _region };

    [Theory]
    [InlineData("SE", true)]
    [InlineData("GB", true)]
    [InlineData("se", false)]
    [InlineData("CH", false)]
    [InlineData("NO", false)]
    [InlineData("", false)]
    public void TheQuestionAppliesInTheEuropeanUnionAndTheUnitedKingdom(string code, bool applies)
    {
        _region = code;
        // The region is read from the options when a host starts, so a new code needs a restart.
        Restart();
        Create<VXGDPRManager>("GDPR");
        bool? answer = null;
        Varnex.RequestGdprApplicability(a => answer = a);
        // No frame is stepped in between: the answer has to arrive during the call. The lower-case
        // "se" row shows that the match is case-sensitive.
        Assert.Equal(applies, answer);
        Assert.True(Logged("Country " + code + (applies ? " is a member of EU" : " is NOT member of EU")));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ThePlayersAnswerReachesBothNetworksAndIsStored(bool decline)
    {
        Create<VXGDPRManager>("GDPR");
        var popup = Create<GDPRPopup>("GDPRPopup").WithDeclineButton();
        Host.Step();

        Varnex.ShowGDPRSettings();
        Assert.True(popup.active);
        // Opened from the settings, the popup offers the decline button; the popup that opens by
        // itself at start hides it.
        Assert.True(popup.declineButton!.ActiveSelf);
        if (decline)
            popup.DeclineButtonTapped();
        else
            popup.AcceptButtonTapped();

        Assert.False(popup.active);
        Assert.True(GDPRPopup.GDPR_Chosen);
        Assert.Equal(decline, VXAdsManager.GDPR_NonPersonalAds);
        // The default of -1 tells a stored 0 from a missing key.
        Assert.Equal(decline ? 1 : 0, Preferences.GetInt("GDPR_NonPersonalAds", -1));
        Assert.Equal(!decline, AdsService.FirstMediation.Consent);
        Assert.Equal(!decline, AdsService.SecondMediation.Consent);
    }

    [Fact]
    public void AnEarlierDeclineMarksTheFirstRequestsOfTheNextRun()
    {
        VXAdsManager.GDPR_NonPersonalAds = true;
        Restart();
        // Clears the service so that the requests and the consent checked below come from the new
        // run.
        AdsService.Reset();
        AdsService.LoadSeconds = 0.005;

        var ads = Create<VXAdsManager>("Ads");
        Assert.True(Pump(() => ads.interstitialLoaded && ads.rvLoaded));

        Assert.All(AdsService.Requests, r => Assert.Equal("1", r.Extras["npa"]));
        Assert.Equal(false, AdsService.SecondMediation.Consent);
        Assert.True(Logged("RequestInterstitial npa:1"));
    }

    [Fact]
    public void ThePopupAsksAtStartWhereTheQuestionAppliesAndWasNotAnswered()
    {
        Create<VXGDPRManager>("GDPR");
        var popup = Create<GDPRPopup>("GDPRPopup").WithDeclineButton();
        Host.Step();
        Assert.True(popup.active);
        Assert.False(popup.declineButton!.ActiveSelf);
    }
}
