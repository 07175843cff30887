namespace Pelloro;

/// <summary>An image that always shows the current skin's picture.</summary>
public class SkinIcon : Behaviour
{
    public Image? skinIcon;

    /// <summary>The picture "Skins/" + the skin's name; the plain ball's for an id outside the skins.</summary>
    public static Sprite? PictureOf(int id)
    {
        if (!Enum.IsDefined((Skin)id))
            Log.Error("skin " + id + " does not exist; the plain ball's picture is shown");
        string name = Enum.IsDefined((Skin)id) ? ((Skin)id).ToString() : nameof(Skin.Ball);
        return Assets.Load<Sprite>("Skins/" + name);
    }

    protected override void OnStart()
    {
        skinIcon = GetComponent<Image>();
        OnChangeSkin();
    }

    // A hidden icon hears no change of look: one chosen meanwhile shows once the icon shows again.
    protected override void OnEnable()
    {
        if (GameManager.instance is { } manager)
            manager.playerData.ChangeSkin += OnChangeSkin;
        OnChangeSkin();
    }

    protected override void OnDisable()
    {
        if (GameManager.instance is { } manager)
            manager.playerData.ChangeSkin -= OnChangeSkin;
    }

    public void OnChangeSkin()
    {
        if (GameManager.instance is { } manager && skinIcon != null)
            skinIcon.Sprite = PictureOf(manager.playerData.skinID);
    }
}
