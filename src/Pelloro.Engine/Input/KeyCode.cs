namespace Pelloro.Engine.Input;

/// <summary>The keyboard keys the game and the editor read.</summary>
public enum KeyCode
{
    None,
    Backspace,
    Tab,
    Return,
    Escape,
    Space,
    Delete,
    UpArrow,
    DownArrow,
    LeftArrow,
    RightArrow,
    Home,
    End,
    LeftShift,
    RightShift,
    LeftControl,
    RightControl,
    LeftAlt,
    RightAlt,
}
