namespace Pelloro;

/// <summary>The consent question for personalised ads, asked once where the rules apply and again from the settings.</summary>
public partial class GDPRPopup : ViewScript
{
    public static GDPRPopup? instance;

    public SceneObject? declineButton;

    // The main menu is hidden while the question shows; closing gives back the menu only when it was showing.
    private bool _mainViewWasShowing;

    /// <summary>The player has answered; kept in the preference "GDPR_Chosen".</summary>
    public static bool GDPR_Chosen
    {
        get => Preferences.GetInt("GDPR_Chosen", 0) == 1;
        set => Preferences.SetInt("GDPR_Chosen", value ? 1 : 0);
    }

    protected override void OnCreate()
    {
        instance ??= this;
        base.Hide();
    }

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    protected override void OnStart()
    {
        ShowDecline(false);
        if (!GDPR_Chosen)
            Varnex.RequestGdprApplicability(applies =>
            {
                if (applies)
                    Show();
            });
    }

    public override void Show()
    {
        ShowDecline(false);
        if (!active)
            _mainViewWasShowing = MainView.instance?.active == true || UIManager.state is GameState.loading or GameState.mainView;
        MainView.instance?.Hide();
        base.Show();
    }

    public void ShowWithDecline()
    {
        Show();
        ShowDecline(true);
    }

    public override void Hide()
    {
        if (active && _mainViewWasShowing)
            MainView.instance?.Show();
        base.Hide();
    }

    private void ShowDecline(bool shown)
    {
        declineButton?.SetActive(shown);
    }

    public void TOSButtonTapped()
    {
        AppInfo.OpenUrl(GameGlobals.TOS_url);
        ShowDecline(true);
    }

    public void PrivacyButtonTapped()
    {
        AppInfo.OpenUrl(GameGlobals.privacy_url);
        ShowDecline(true);
    }

    public void AcceptButtonTapped()
    {
        VXAdsManager.GDPR_NonPersonalAds = false;
        GDPR_Chosen = true;
        Hide();
    }

    public void DeclineButtonTapped()
    {
        VXAdsManager.GDPR_NonPersonalAds = true;
        GDPR_Chosen = true;
        Hide();
    }
}
