namespace Pelloro.Engine.UI;

/// <summary>
/// A one-line text the player edits: a tap focuses it, typed characters are added and Backspace removes the
/// last one; Enter, or a press elsewhere, ends the edit (<see cref="OnEndEdit"/>).
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    [TemplateField] private string _value = "";

    public InputField()
    {
        OnValueChanged = new UiEvent<string>(this, nameof(OnValueChanged));
        OnEndEdit = new UiEvent<string>(this, nameof(OnEndEdit));
    }

    /// <summary>The text component that shows the value.</summary>
    [field: TemplateField] public Text? TextComponent { get; set; }

    /// <summary>Longest text the player can type; 0 for no limit.</summary>
    [field: TemplateField] public int CharacterLimit { get; set; }

    public UiEvent<string> OnValueChanged { get; }

    public UiEvent<string> OnEndEdit { get; }

    public bool IsFocused => EventSystem.Current?.Selected == SceneObject;

    public string Value
    {
        get => _value;
        set
        {
            string text = Limit(value ?? "");
            if (text == _value)
                return;
            SetValueWithoutNotify(text);
            OnValueChanged.Invoke(_value);
        }
    }

    public void SetValueWithoutNotify(string value)
    {
        _value = Limit(value ?? "");
        if (TextComponent is { } text && text)
            text.Value = _value;
    }

    void IPointerClickHandler.OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable())
            EventSystem.Current?.SetSelected(SceneObject);
    }

    internal void Type(UiInput input)
    {
        if (!IsInteractable())
            return;
        if (input.Backspace && _value.Length > 0)
            Value = _value[..^1];
        string typed = Printable(input.TypedText);
        if (typed.Length > 0)
            Value = _value + typed;
        if (input.Submit)
            EventSystem.Current?.SetSelected(null);
    }

    internal void Deselected() => OnEndEdit.Invoke(_value);

    /// <summary>The typed text without control characters (the text itself when it has none, as in most frames).</summary>
    private static string Printable(string typed)
    {
        foreach (char c in typed)
            if (char.IsControl(c))
                return string.Concat(typed.Where(ch => !char.IsControl(ch)));
        return typed;
    }

    private string Limit(string text) => CharacterLimit > 0 && text.Length > CharacterLimit ? text[..CharacterLimit] : text;
}
