namespace Pelloro.Engine.Gui;

/// <summary>A size hint for a layout control: a fixed width or height, or whether it stretches sideways.</summary>
public readonly struct GuiOption
{
    private GuiOption(GuiOptionKind kind, float value)
    {
        Kind = kind;
        Value = value;
    }

    internal GuiOptionKind Kind { get; }

    internal float Value { get; }

    public static GuiOption Width(float width) => new(GuiOptionKind.Width, width);

    public static GuiOption Height(float height) => new(GuiOptionKind.Height, height);

    /// <summary>A width of at most <paramref name="width"/>: less when the rest of the window's row is narrower.</summary>
    public static GuiOption MaxWidth(float width) => new(GuiOptionKind.MaxWidth, width);

    public static GuiOption ExpandWidth(bool expand) => new(GuiOptionKind.ExpandWidth, expand ? 1 : 0);
}

internal enum GuiOptionKind
{
    Width,
    Height,
    MaxWidth,
    ExpandWidth,
}
