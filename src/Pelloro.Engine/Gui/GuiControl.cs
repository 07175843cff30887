namespace Pelloro.Engine.Gui;

/// <summary>One control of a GUI pass as <see cref="GuiContext.NoteControls"/> notes it: its kind, its text and its screen rectangle (pixels from the top left).</summary>
public readonly record struct GuiControl(GuiControlKind Kind, string Text, Rect Rect);

public enum GuiControlKind
{
    Button,
    Toggle,
    Field,
    Slider,
    Label,
}
