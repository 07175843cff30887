namespace Pelloro;

/// <summary>Hides a set of images and labels while the admin switch for the interface is off.</summary>
public class HideUI : Behaviour
{
    public Image[] images = [];
    public Text[] labels = [];

    protected override void OnEnable()
    {
        if (AdminSettingsView.instance is not { } admin)
            return;
        float alpha = admin.UIOn ? 1 : 0;
        foreach (var image in images)
            image.Color = image.Color with { a = alpha };
        foreach (var label in labels)
            label.Color = label.Color with { a = alpha };
    }
}
