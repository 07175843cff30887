namespace Pelloro.Engine.UI;

/// <summary>A control that raises <see cref="OnClick"/> when pressed and released on it while it can be used.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public Button() => OnClick = new UiEvent(this, nameof(OnClick));

    public UiEvent OnClick { get; }

    /// <summary>Clicks the button as if tapped (nothing happens while it cannot be used).</summary>
    public void Press()
    {
        if (IsActiveAndEnabled && IsInteractable())
            OnClick.Invoke();
    }

    void IPointerClickHandler.OnPointerClick(PointerEventData eventData) => Press();
}
