namespace Pelloro.Engine.Gui;

/// <summary>
/// One control of a GUI pass as <see cref="GuiContext.NoteControls"/> notes it: its kind, its text and its screen
/// rectangle (pixels from the top left), and the part of that rectangle that shows: what its window or scroll view
/// does not clip away, empty for a control scrolled out of view.
/// </summary>
public readonly record struct GuiControl(GuiControlKind Kind, string Text, Rect Rect, Rect Shown);

public enum GuiControlKind
{
    Button,
    Toggle,
    Field,
    Slider,
    Label,
}
