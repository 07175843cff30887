namespace Pelloro;

/// <summary>The consent question for personalised ads, asked once where the rules apply and again from the settings.</summary>
public partial class GDPRPopup : ViewScript
{
    public static GDPRPopup? instance;

    public bool declineButtonVisible;

    public static bool GDPR_Chosen
    {
        get => Preferences.GetInt("GDPR_Chosen", 0) == 1;
        set => Preferences.SetInt("GDPR_Chosen", value ? 1 : 0);
    }

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    protected override void OnCreate()
    {
        instance ??= this;
        base.Hide();
    }

    protected override void OnStart()
    {
        declineButtonVisible = false;
        if (!GDPR_Chosen)
            Varnex.RequestGdprApplicability(applies =>
            {
                if (applies)
                    Show();
            });
    }

    public override void Show()
    {
        declineButtonVisible = false;
        MainView.instance?.Hide();
        base.Show();
    }

    public override void Hide()
    {
        MainView.instance?.Show();
        base.Hide();
    }

    public void ShowWithDecline()
    {
        Show();
        declineButtonVisible = true;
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
