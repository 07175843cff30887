namespace Pelloro.Engine.UI;

/// <summary>A text drawn in the element's rectangle, read with the markup of <see cref="RichText"/> when <see cref="RichTextOn"/>.</summary>
public sealed class Text : Graphic
{
    [TemplateField] private string _value = "";
    private IReadOnlyList<IReadOnlyList<TextRun>>? _lines;
    private string? _linesOf;
    private bool _linesMarkup;

    /// <summary>The text (a class cannot have a member of its own name, hence Value).</summary>
    public string Value
    {
        get => _value;
        set => _value = value ?? "";
    }

    [field: TemplateField] public int FontSize { get; set; } = 14;

    [field: TemplateField] public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    [field: TemplateField] public bool Bold { get; set; }

    [field: TemplateField] public bool RichTextOn { get; set; } = true;

    /// <summary>The text's lines and styled runs, for drawing.</summary>
    public IReadOnlyList<IReadOnlyList<TextRun>> Lines
    {
        get
        {
            if (_lines is null || !ReferenceEquals(_linesOf, _value) || _linesMarkup != RichTextOn)
            {
                _linesOf = _value;
                _linesMarkup = RichTextOn;
                _lines = RichText.Parse(_value, RichTextOn);
            }
            return _lines;
        }
    }
}
