using System.Numerics;

namespace Pelloro.Engine.UI;

/// <summary>
/// What the interface sees of the pointer and the keyboard in one frame: the position in screen pixels from the
/// bottom left, whether the pointer is held, and the text typed into the focused input field.
/// </summary>
public readonly record struct UiInput(Vector2 Position, bool Held, string TypedText = "", bool Backspace = false, bool Submit = false)
{
    public static UiInput None => new(new Vector2(-1, -1), false);

    /// <summary>This frame's state of the host's input; nothing while the pointer is on a GUI window.</summary>
    public static UiInput FromInput()
    {
        if (GameHost.Current?.GetService<GuiService>()?.Pass.Context.PointerOverGui == true)
            return None;
        var pointer = Pelloro.Engine.Input.Input.MousePosition;
        return new UiInput(new Vector2(pointer.X, pointer.Y), Pelloro.Engine.Input.Input.GetMouseButton(0), Pelloro.Engine.Input.Input.InputString,
            Pelloro.Engine.Input.Input.GetKeyDown(KeyCode.Backspace), Pelloro.Engine.Input.Input.GetKeyDown(KeyCode.Return));
    }
}
