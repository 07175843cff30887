using System.Numerics;

namespace Pelloro.Engine.Gui;

/// <summary>
/// What the GUI pass sees of the mouse and keyboard in one frame. The pointer position is in screen pixels
/// from the top left, as GUI rectangles are.
/// </summary>
public readonly record struct GuiInput(
    Vector2 PointerPosition,
    bool PointerHeld,
    float Wheel = 0,
    string TypedText = "",
    IReadOnlyList<GuiKey>? KeysDown = null)
{
    public static GuiInput None => new(new Vector2(-1, -1), false);
}

/// <summary>The editing keys a text field reacts to.</summary>
public enum GuiKey
{
    Backspace,
    Delete,
    Enter,
    Tab,
    LeftArrow,
    RightArrow,
    UpArrow,
    DownArrow,
    Home,
    End,
    Escape,
}
