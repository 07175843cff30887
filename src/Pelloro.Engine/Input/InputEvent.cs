using System.Numerics;

namespace Pelloro.Engine.Input;

/// <summary>One thing a device reported between two frames.</summary>
internal readonly record struct InputEvent(InputEventKind Kind, int Code = 0, Vector2 Position = default, float Amount = 0f, string? Text = null)
{
    /// <summary>Events that switch a button, key or finger: only one of these per control and frame.</summary>
    public bool Switches => Kind is not (InputEventKind.PointerMove or InputEventKind.TouchMove or InputEventKind.Scroll or InputEventKind.Text);

    /// <summary>The control the event switches.</summary>
    public (InputEventKind Family, int Code) Control => Kind switch
    {
        InputEventKind.ButtonDown or InputEventKind.ButtonUp => (InputEventKind.ButtonDown, Code),
        InputEventKind.KeyDown or InputEventKind.KeyUp => (InputEventKind.KeyDown, Code),
        _ => (InputEventKind.TouchDown, Code),
    };
}

internal enum InputEventKind
{
    PointerMove,
    ButtonDown,
    ButtonUp,
    TouchDown,
    TouchMove,
    TouchUp,
    TouchCancel,
    KeyDown,
    KeyUp,
    Scroll,
    Text,
}
