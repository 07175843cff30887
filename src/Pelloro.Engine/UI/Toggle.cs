/*
 * Keeps a flag and the visibility of its graphic in step. A click on an interactable toggle goes
 * through IsOn, which stores the flag, updates the graphic and then raises the event; creation and
 * start only update the graphic.
 */
namespace Pelloro.Engine.UI;

/// <summary>An on/off control: a tap flips it; its <see cref="Graphic"/> (the check mark) shows while it is on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    [TemplateField] private bool _isOn;

    public Toggle() => OnValueChanged = new UiEvent<bool>(this, nameof(OnValueChanged));

    [field: TemplateField] public Graphic? Graphic { get; set; }

    public UiEvent<bool> OnValueChanged { get; }

    public bool IsOn
    {
        get => _isOn;
        set
        {
            // A listener that sets the same state again stops here, so it cannot start another
            // round of events.
            if (_isOn == value)
                return;
            SetIsOnWithoutNotify(value);
            OnValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        ShowGraphic();
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        ShowGraphic();
    }

    protected override void OnStart() => ShowGraphic();

    void IPointerClickHandler.OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable())
            IsOn = !IsOn;
    }

    private void ShowGraphic()
    {
        if (Graphic is { } graphic && graphic)
            graphic.Enabled = _isOn;
    }
}
