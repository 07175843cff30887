using System.Collections;
using System.Numerics;

namespace Pelloro;

/// <summary>The one message popup: a title, a body, an optional picture, and one OK button or an accept and a decline button.</summary>
public partial class PopupView : ViewScript
{
    public static PopupView? instance;

    /// <summary>The button texts last set; the labels below show them.</summary>
    public string acceptButtonLabel = "";
    public string declineButtonLabel = "";

    public Text? titleText;
    public Text? bodyText;
    public Button? okButton;
    public Button? acceptButton;
    public Button? declineButton;
    public Text? okButtonText;
    public Text? acceptButtonText;
    public Text? declineButtonText;
    public Image? illustrationImage;
    public Transform? scaleObject;

    private Action? _acceptAction;
    private Action? _declineAction;

    // The body's place as laid out beside the picture; without a picture it also takes the picture's room.
    private (Vector2 Position, Vector2 Size)? _bodyBesidePicture;

    protected override void OnCreate()
    {
        instance ??= this;
        base.OnCreate();
    }

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    public void Setup(string titleText, string bodyText, string acceptText, string? declineText, Action? acceptAction,
        string? illustrationName = null, Action? declineAction = null, bool animated = true)
    {
        // What the player was told stays in the log beside what led to it.
        Log.Info("Popup: " + titleText);
        acceptButtonLabel = acceptText;
        SetLabel(this.titleText, titleText);
        SetLabel(this.bodyText, bodyText);
        SetLabel(okButtonText, acceptText);
        SetLabel(acceptButtonText, acceptText);
        SetupIllustration(illustrationName);
        PlaceBody(illustrationImage?.SceneObject.ActiveSelf == true);
        _acceptAction = acceptAction;
        _declineAction = declineAction;
        bool pair = declineText is not null;
        if (pair)
        {
            declineButtonLabel = declineText!;
            SetLabel(declineButtonText, declineText!);
        }
        acceptButton?.SceneObject.SetActive(pair);
        declineButton?.SceneObject.SetActive(pair);
        okButton?.SceneObject.SetActive(!pair);
        base.Show();
        Varnex.HideCrossPromo();
        GameManager.instance?.HideBannerAd();
        StopRoutine(nameof(Bounce));
        if (animated)
            StartRoutine(nameof(Bounce));
        else if (scaleObject != null)
            scaleObject.LocalScale = Vector3.One;
    }

    /// <summary>
    /// Pictures come from the game's own "Illustrations/" folder only: a name with a path in it (a login
    /// message is the backend's text) is refused and logged, so no reply can point the popup elsewhere.
    /// </summary>
    private void SetupIllustration(string? name)
    {
        if (illustrationImage == null)
            return;
        if (string.IsNullOrEmpty(name))
        {
            illustrationImage.SceneObject.SetActive(false);
            return;
        }
        if (name.IndexOfAny(['/', '\\', ':']) >= 0 || name.Contains("..", StringComparison.Ordinal))
        {
            Log.Error("Popup illustration \"" + name + "\" is not a bare name under " + Illustrations.Folder + "; shown without a picture");
            illustrationImage.SceneObject.SetActive(false);
            return;
        }
        var sprite = Assets.Load<Sprite>(Illustrations.Folder + name) ?? Assets.Load<Sprite>(name);
        if (sprite == null)
        {
            Log.Error("Popup illustration " + Illustrations.Folder + name + " not found");
            illustrationImage.SceneObject.SetActive(false);
            return;
        }
        illustrationImage.Sprite = sprite;
        illustrationImage.SceneObject.SetActive(true);
        int q = sprite.Texture.Height > 0 ? sprite.Texture.Width / sprite.Texture.Height : 0;
        illustrationImage.Transform.LocalScale = new Vector3(q, 1, 1);
    }

    /// <summary>
    /// A body without a picture above it grows upwards over the picture's room, so that a long body (a data
    /// folder's path wrapped over several lines) stays clear of the buttons below it.
    /// </summary>
    private void PlaceBody(bool besidePicture)
    {
        if (bodyText == null || illustrationImage == null)
            return;
        var body = RectTransform.Of(bodyText.SceneObject);
        var laidOut = _bodyBesidePicture ??= (body.AnchoredPosition, body.SizeDelta);
        float room = besidePicture ? 0 : RectTransform.Of(illustrationImage.SceneObject).SizeDelta.Y;
        body.AnchoredPosition = laidOut.Position + new Vector2(0, room / 2);
        body.SizeDelta = laidOut.Size + new Vector2(0, room);
    }

    private static void SetLabel(Text? label, string value)
    {
        if (label != null)
            label.Value = value;
    }

    public void OKButtonTapped()
    {
        Hide();
        _acceptAction?.Invoke();
    }

    public void CancelButtonTapped()
    {
        Hide();
        _declineAction?.Invoke();
    }

    private IEnumerator Bounce() => DropIn(scaleObject, true);
}
