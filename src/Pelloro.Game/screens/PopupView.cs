namespace Pelloro;

/// <summary>The general message popup: a title, a body and one OK button or an accept and a decline button.</summary>
public partial class PopupView : ViewScript
{
    public static PopupView? instance;

    public string title = "";
    public string body = "";
    public string acceptButtonLabel = "";
    public string declineButtonLabel = "";
    public bool hasDeclineButton;

    private Action? acceptAction;
    private Action? declineAction;

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    protected override void OnCreate()
    {
        instance ??= this;
        base.OnCreate();
    }

    public void Setup(string titleText, string bodyText, string acceptText, string? declineText, Action? acceptAction,
        string? illustrationName = null, Action? declineAction = null, bool animated = true)
    {
        title = titleText;
        body = bodyText;
        acceptButtonLabel = acceptText;
        this.acceptAction = acceptAction;
        this.declineAction = declineAction;
        hasDeclineButton = declineText is not null;
        declineButtonLabel = declineText ?? "";
        Show();
        GameManager.instance?.HideBannerAd();
    }

    public void OKButtonTapped()
    {
        Hide();
        acceptAction?.Invoke();
    }

    public void CancelButtonTapped()
    {
        Hide();
        declineAction?.Invoke();
    }
}
