using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Pelloro.Desktop;

/// <summary>
/// Passes the window's size and density and raylib's mouse and keyboard on to the host before each frame: the
/// mouse is the primary pointer (left button 0, right 1, middle 2), positions from the bottom left; keys and
/// typed text as they come. A click whose press and release both fall between two polls is passed on whole, from
/// the X server's own report of the buttons.
/// </summary>
internal sealed class RaylibInput : IDisposable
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

    // The X server's numbers of the same buttons.
    private static readonly int[] ServerButtons = [1, 3, 2];

    private readonly InputInjector _injector;
    private readonly XRawButtons? _server = XRawButtons.Open();
    private readonly MouseButtonState[] _buttons = [new(), new(), new()];
    private readonly bool[] _buttonsTold = new bool[Buttons.Length];
    private readonly HashSet<KeyCode> _keysHeld = [];
    private readonly HashSet<KeyCode> _adKeys = [];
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
        var reported = _server?.Drain() ?? [];
        // Whichever window holds the keyboard, a click over the game's window is the game's: without a window
        // manager that focuses on click, the game's window may never get the focus.
        bool onWindow = Raylib.IsCursorOnScreen();
        for (int b = 0; b < Buttons.Length; b++)
        {
            int serverButton = ServerButtons[b];
            var events = reported.Count == 0 ? [] : reported.Where(e => e.Button == serverButton).Select(e => e.Pressed);
            var change = _buttons[b].Poll(Raylib.IsMouseButtonDown(Buttons[b]), events, onWindow);
            if (adCovers)
            {
                // While an ad covers the window its panel takes the clicks and the game sees the buttons let go.
                if (b == 0 && change is ButtonChange.Press or ButtonChange.Click)
                    AdPanel.Click(mouse, Raylib.GetScreenWidth(), height);
                change = _buttonsTold[b] ? ButtonChange.Release : ButtonChange.None;
            }
            Tell(b, change);
        }
        foreach (var (key, code) in Keys)
        {
            bool held = Raylib.IsKeyDown(key);
            // A key pressed while an ad covers the window is the ad's until it is let go; Escape is its close button,
            // as it is the back button of the game's screens.
            if (held && adCovers && !_keysHeld.Contains(code) && _adKeys.Add(code) && code == KeyCode.Escape)
                AdPanel.Click(AdPanel.CloseButton(Raylib.GetScreenWidth(), height).Center, Raylib.GetScreenWidth(), height);
            if (!held)
                _adKeys.Remove(code);
            held &= !_adKeys.Contains(code);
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

    public void Dispose() => _server?.Dispose();

    private void Tell(int button, ButtonChange change)
    {
        switch (change)
        {
            case ButtonChange.Press when !_buttonsTold[button]:
                _buttonsTold[button] = true;
                _injector.PressButton(button);
                break;
            case ButtonChange.Release when _buttonsTold[button]:
                _buttonsTold[button] = false;
                _injector.ReleaseButton(button);
                break;
            case ButtonChange.Click when !_buttonsTold[button]:
                _injector.PressButton(button);
                _injector.ReleaseButton(button);
                break;
        }
    }
}
