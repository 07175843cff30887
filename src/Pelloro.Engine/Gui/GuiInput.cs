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
    IReadOnlyList<KeyCode>? KeysDown = null)
{
    /// <summary>The editing keys a text field reacts to.</summary>
    internal static readonly KeyCode[] EditingKeys =
    [
        KeyCode.Backspace, KeyCode.Delete, KeyCode.Return, KeyCode.Tab, KeyCode.LeftArrow, KeyCode.RightArrow,
        KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.Home, KeyCode.End, KeyCode.Escape,
    ];

    public static GuiInput None => new(new Vector2(-1, -1), false);

    /// <summary>This frame's state of the host's input.</summary>
    public static GuiInput FromInput()
    {
        var pointer = Pelloro.Engine.Input.Input.MousePosition;
        return new GuiInput(new Vector2(pointer.X, Screen.Height - pointer.Y), Pelloro.Engine.Input.Input.GetMouseButton(0),
            Pelloro.Engine.Input.Input.MouseScrollDelta.Y, Pelloro.Engine.Input.Input.InputString,
            EditingKeys.Where(Pelloro.Engine.Input.Input.GetKey).ToArray());
    }
}
