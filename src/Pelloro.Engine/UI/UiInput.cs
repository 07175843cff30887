using System.Numerics;

namespace Pelloro.Engine.UI;

/// <summary>
/// What the interface sees of the pointer and the keyboard in one frame: the position in screen pixels from the
/// bottom left, whether the pointer is held, and the text typed into the focused input field.
/// </summary>
public readonly record struct UiInput(Vector2 Position, bool Held, string TypedText = "", bool Backspace = false, bool Submit = false)
{
    public static UiInput None => new(new Vector2(-1, -1), false);
}
