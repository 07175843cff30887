namespace Pelloro;

/// <summary>The base of every screen: hidden when created, shown and hidden through its container.</summary>
public partial class ViewScript : Behaviour
{
    /// <summary>The child object holding the view's widgets; the view's own object stays active so its handlers run.</summary>
    public SceneObject? container;

    public bool active;

    protected override void OnCreate() => Hide();

    public virtual void Show() => SetShown(true);

    public virtual void Hide() => SetShown(false);

    private void SetShown(bool shown)
    {
        container?.SetActive(shown);
        if (container?.GetComponent<LayoutGroup>() is { } layout)
            layout.Enabled = shown;
        active = shown;
    }
}
