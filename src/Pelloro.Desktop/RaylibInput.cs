using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Pelloro.Desktop;

/// <summary>
/// Passes the window's size and density and raylib's mouse and keyboard on to the host before each frame: the
/// mouse is the primary pointer (left button 0, right 1, middle 2), positions from the bottom left; keys and
/// typed text as they come.
/// </summary>
internal sealed class RaylibInput
{
    private static readonly (KeyboardKey Key, KeyCode Code)[] Keys =
    [
        (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Tab, KeyCode.Tab), (KeyboardKey.Enter, KeyCode.Return),
        (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Delete, KeyCode.Delete),
        (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.Down, KeyCode.DownArrow), (KeyboardKey.Left, KeyCode.LeftArrow),
        (KeyboardKey.Right, KeyCode.RightArrow), (KeyboardKey.Home, KeyCode.Home), (KeyboardKey.End, KeyCode.End),
        (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.RightShift, KeyCode.RightShift),
        (KeyboardKey.LeftControl, KeyCode.LeftControl), (KeyboardKey.RightControl, KeyCode.RightControl),
        (KeyboardKey.LeftAlt, KeyCode.LeftAlt), (KeyboardKey.RightAlt, KeyCode.RightAlt),
    ];

    private static readonly MouseButton[] Buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];

    private readonly InputInjector _injector;
    private readonly bool[] _buttonsHeld = new bool[Buttons.Length];
    private readonly HashSet<KeyCode> _keysHeld = [];
    private readonly StringBuilder _typed = new();

    public RaylibInput(GameHost host) => _injector = InputInjector.For(host);

    /// <summary>Reads the window's size and the devices, and queues what changed for the next frame.</summary>
    public void Poll()
    {
        int height = Raylib.GetScreenHeight();
        Screen.SetSize(Raylib.GetScreenWidth(), height);
        // A desktop monitor counts 96 dots per inch at a scale of 1.
        Screen.SetDpi(96 * Raylib.GetWindowScaleDPI().X);
        var mouse = Raylib.GetMousePosition();
        _injector.MovePointer(new Vector2(mouse.X, height - mouse.Y));
        bool adCovers = AdPanel.IsShowing;
        if (adCovers && Raylib.IsMouseButtonPressed(MouseButton.Left))
            AdPanel.Click(mouse, Raylib.GetScreenWidth(), height);
        for (int b = 0; b < Buttons.Length; b++)
        {
            // While an ad covers the window the game sees its buttons let go, never pressed.
            bool held = !adCovers && Raylib.IsMouseButtonDown(Buttons[b]);
            if (held == _buttonsHeld[b])
                continue;
            _buttonsHeld[b] = held;
            if (held)
                _injector.PressButton(b);
            else
                _injector.ReleaseButton(b);
        }
        foreach (var (key, code) in Keys)
        {
            bool held = Raylib.IsKeyDown(key);
            if (held && _keysHeld.Add(code))
                _injector.KeyDown(code);
            else if (!held && _keysHeld.Remove(code))
                _injector.KeyUp(code);
        }
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0)
            _injector.Scroll(wheel);
        _typed.Clear();
        for (int c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
        {
            if (Rune.TryCreate(c, out var rune))
                _typed.Append(rune.ToString());
        }
        if (_typed.Length > 0)
            _injector.Type(_typed.ToString());
    }
}
