/*
 * Exercises the popups and tooltips that lie over other screens, checking what they show, what a
 * tap on them triggers and which screen is active afterwards. The message popup is filled through
 * Setup, either on its own or over a screen reached by taps. The consent popup is met both at
 * start-up, where the region decides, and from the settings during a level. The tooltip test
 * follows one tip from the tap until it has faded.
 */
namespace Pelloro.Game.Tests.Screens;

/// <summary>The message popup, the consent popup and the tooltips of unavailable buttons, as the player meets them.</summary>
public sealed class PopupTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the consent region test swaps in a host started with another region;
    /// Dispose then releases whichever host is current.
    /// </summary>
    private ScreensHost _game = new();

    public void Dispose() => _game.Dispose();

    private static PopupView Popup => PopupView.instance!;

    [Theory]
    [InlineData("WellDone", true, 2)]
    [InlineData("Insane", true, 2)]
    [InlineData("", false, 0)]
    [InlineData("../../etc/secret", false, 0)]
    [InlineData("/home/player/picture", false, 0)]
    [InlineData("Nowhere", false, 0)]
    public void ThePictureComesOnlyFromTheIllustrationsFolderAndKeepsItsProportions(string name, bool shown, int xScale)
    {
        Popup.Setup("Title", "Body", "OK", null, null, name, null, false);
        // Names that lead to no illustration, including paths that climb out of the folder or
        // start at the root, must leave the image object inactive.
        Assert.Equal(shown, Popup.illustrationImage!.SceneObject.ActiveSelf);
        if (shown)
        {
            Assert.Same(Assets.Load<Sprite>("Illustrations/" + name), Popup.illustrationImage.Sprite);
            Assert.Equal(xScale, Popup.illustrationImage.Transform.LocalScale.X);
        }
    }

    [Fact]
    public void OneOKButtonWithoutADeclineTextAndTwoButtonsWithOneEvenEmpty()
    {
        Popup.Setup("T", "B", "Go", null, null);
        Assert.True(Popup.okButton!.SceneObject.ActiveSelf);
        Assert.False(Popup.declineButton!.SceneObject.ActiveSelf);
        Assert.Equal("Go", Popup.okButtonText!.Value);
        // A null decline text gives the single OK button, while an empty one still counts as a
        // text and gives the accept and decline pair.
        Popup.Setup("T", "B", "Yes", "", null);
        Assert.False(Popup.okButton.SceneObject.ActiveSelf);
        Assert.True(Popup.acceptButton!.SceneObject.ActiveSelf);
        Assert.True(Popup.declineButton.SceneObject.ActiveSelf);
        Assert.Equal("", Popup.declineButtonText!.Value);
    }

    [Fact]
    public void AButtonClosesThePopupOverTheScreenItOpenedOnAndThenRunsItsAction()
    {
        _game.Step(3);
        _game.Tap(MainView.instance!.buttons[1]);
        bool accepted = false, declined = false;
        // The action stores whether the popup was already inactive when it ran, so accepted stays
        // false if the action runs before the closing.
        Popup.Setup("Title", "Body", "OK", "Cancel", () => accepted = !Popup.active, null, () => declined = true, true);
        // Lets the opening animation finish, so that the scale is back at 1 and the button stands
        // still for the tap.
        _game.Step(70);
        Assert.Equal(1, Popup.scaleObject!.LocalScale.X, 3);
        _game.Tap(Popup.acceptButton!);
        Assert.True(accepted, "the action runs after the popup has closed");
        Assert.False(declined);
        Assert.Equal(GameState.stageView, UIManager.state);
        Assert.True(StageView.instance!.active);
        Assert.False(MainView.instance.active);
    }

    [Fact]
    public void TheConsentQuestionOpenedFromTheSettingsInPlayClosesBackToTheLevel()
    {
        _game.Step(3);
        _game.Tap(MainView.instance!.buttons[0]);
        _game.Step(3);
        // Sets the state directly instead of tapping the settings button; the level remains the
        // screen underneath, to which declining must lead back.
        UIManager.StateDidChange(GameState.settingsView);
        Varnex.ShowGDPRSettings();
        var consent = GDPRPopup.instance!;
        Assert.True(consent.active);
        Assert.True(consent.declineButton!.ActiveSelf);
        _game.Tap(consent.declineButton!.GetComponent<Button>()!);
        Assert.False(consent.active);
        Assert.False(MainView.instance.active, "the main menu stays hidden under a level");
        Assert.True(GameView.instance!.active);
        Assert.True(VXAdsManager.GDPR_NonPersonalAds);
        Assert.True(GDPRPopup.GDPR_Chosen);
    }

    [Theory]
    [InlineData("SE", true)]
    [InlineData("US", false)]
    public void AFreshInstallAsksForConsentOnlyInAConsentRegion(string region, bool asked)
    {
        // The region is read from the host's options, so a new host is needed. The first one goes
        // before it, since each host saves and later restores the same global backend flag, and
        // overlapping lifetimes would restore the wrong value.
        _game.Dispose();
        _game = new ScreensHost(region: region);
        _game.Step(3);
        Assert.Equal(asked, GDPRPopup.instance!.active);
        Assert.Equal(!asked, MainView.instance!.active);
        if (!asked)
            return;
        // The first question offers no decline button, unlike the one opened from the settings.
        Assert.False(GDPRPopup.instance.declineButton!.ActiveSelf);
        _game.Tap(GDPRPopup.instance.container!.GetComponentsInChildren<Button>().Single(b => b.SceneObject.Name == "Accept"));
        Assert.True(MainView.instance.active);
        Assert.False(VXAdsManager.GDPR_NonPersonalAds);
        Assert.Equal(1, Preferences.GetInt("GDPR_Chosen"));
    }

    [Fact]
    public void AnUnavailableButtonShowsOneFadingTooltipAtATime()
    {
        _game.Step(3);
        var insane = MainView.instance!.insaneButton!;
        // The button is forced into view and made unavailable by hand, so the test does not depend
        // on the player's score.
        insane.SceneObject.SetActive(true);
        insane.interactable = false;
        Assert.Equal(insane.disabledColor, insane.buttonImage!.Color);
        _game.Tap(insane);
        var tip = insane.toolTip;
        Assert.NotNull(tip);
        Assert.Equal("Solve more levels to open the insane stages", tip.label!.Value);
        Assert.True(ScreensHost.Visible(tip.label));
        _game.Tap(insane);
        // A second tap while the tip is showing must keep the same object, and the container must
        // hold just that one.
        Assert.Same(tip, insane.toolTip);
        Assert.Single(MainView.instance.container!.GetComponentsInChildren<ToolTipScript>());
        Assert.True(_game.StepUntil(() => insane.toolTip == null, 300), "the tooltip fades and tells its button");
        // The bounds apply to the game clock itself, not to the time since the tap, so the frames
        // stepped earlier count as well.
        Assert.InRange(Time.GameTime, 3.9f, 5f);
        _game.Tap(insane);
        Assert.NotNull(insane.toolTip);
        // Once the old tip has cleared the button's reference, the next tap must create a new
        // object.
        Assert.NotSame(tip, insane.toolTip);
        Assert.Equal(GameState.mainView, UIManager.state);
    }
}
