using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Pelloro.Desktop;

/// <summary>
/// Passes the window's size and density and raylib's mouse and keyboard on to the host before each frame: the
/// mouse is the primary pointer (left button 0, right 1, middle 2), positions from the bottom left; keys and
/// typed text as they come. A click or a key's tap whose press and release both fall between two polls is passed on
/// whole, from the X server's own report of the buttons and keys. The primary button's press and release are passed
/// on where the pointer was as they happened, so that a stroke quicker than a frame runs from where it went down to
/// where it came up.
/// </summary>
internal sealed class RaylibInput : IDisposable
{
    // Each key with its X key symbol, by which the server's reports of it are known.
    private static readonly (KeyboardKey Key, KeyCode Code, nint Keysym)[] Keys =
    [
        (KeyboardKey.Backspace, KeyCode.Backspace, 0xff08), (KeyboardKey.Tab, KeyCode.Tab, 0xff09), (KeyboardKey.Enter, KeyCode.Return, 0xff0d),
        (KeyboardKey.Escape, KeyCode.Escape, 0xff1b), (KeyboardKey.Space, KeyCode.Space, 0x20), (KeyboardKey.Delete, KeyCode.Delete, 0xffff),
        (KeyboardKey.Up, KeyCode.UpArrow, 0xff52), (KeyboardKey.Down, KeyCode.DownArrow, 0xff54), (KeyboardKey.Left, KeyCode.LeftArrow, 0xff51),
        (KeyboardKey.Right, KeyCode.RightArrow, 0xff53), (KeyboardKey.Home, KeyCode.Home, 0xff50), (KeyboardKey.End, KeyCode.End, 0xff57),
        (KeyboardKey.LeftShift, KeyCode.LeftShift, 0xffe1), (KeyboardKey.RightShift, KeyCode.RightShift, 0xffe2),
        (KeyboardKey.LeftControl, KeyCode.LeftControl, 0xffe3), (KeyboardKey.RightControl, KeyCode.RightControl, 0xffe4),
        (KeyboardKey.LeftAlt, KeyCode.LeftAlt, 0xffe9), (KeyboardKey.RightAlt, KeyCode.RightAlt, 0xffea),
    ];

    private static readonly MouseButton[] Buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];

    // The X server's numbers of the same buttons.
    private static readonly int[] ServerButtons = [1, 3, 2];

    private readonly InputInjector _injector;
    private readonly XRawInput? _server = XRawInput.Open();
    private readonly ButtonState[] _buttons = [new(), new(), new()];
    private readonly ButtonState[] _keys = Keys.Select(_ => new ButtonState()).ToArray();
    private readonly int[] _keycodes;
    private readonly bool[] _buttonsTold = new bool[Buttons.Length];
    private readonly HashSet<KeyCode> _keysHeld = [];
    private readonly HashSet<KeyCode> _adKeys = [];
    private readonly StringBuilder _typed = new();

    // Where a stroke whose press and release both came since the last poll came up: its release is passed on at the
    // next poll, a frame after its press, and the pointer goes on from there the poll after.
    private Vector2? _releaseDue;

    public RaylibInput(GameHost host)
    {
        _injector = InputInjector.For(host);
        _keycodes = Keys.Select(k => _server?.KeycodeOf(k.Keysym) ?? 0).ToArray();
    }

    /// <summary>Reads the window's size and the devices, and queues what changed for the next frame.</summary>
    public void Poll()
    {
        int height = Raylib.GetScreenHeight();
        Screen.SetSize(Raylib.GetScreenWidth(), height);
        // A desktop monitor counts 96 dots per inch at a scale of 1.
        Screen.SetDpi(96 * Raylib.GetWindowScaleDPI().X);
        var mouse = Raylib.GetMousePosition();
        if (_releaseDue is { } up)
        {
            _releaseDue = null;
            _injector.MovePointer(up);
            Tell(0, ButtonChange.Release);
        }
        else
            _injector.MovePointer(new Vector2(mouse.X, height - mouse.Y));
        bool adCovers = AdPanel.IsShowing;
        _server?.Drain();
        var reported = _server?.Buttons ?? [];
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
            if (b == 0)
                TellPrimary(change, reported, height);
            else
                Tell(b, change);
        }
        // Keys typed into another window are not the game's: the keyboard is on the game's window when it holds the
        // focus, or when no window does and the pointer is on it.
        bool keyboardHere = Raylib.IsWindowFocused() || (onWindow && _server?.FocusFollowsPointer() == true);
        var keysReported = _server?.Keys ?? [];
        for (int k = 0; k < Keys.Length; k++)
        {
            var (key, code, _) = Keys[k];
            int keycode = _keycodes[k];
            var events = keysReported.Count == 0 || keycode == 0 ? [] : keysReported.Where(e => e.Keycode == keycode).Select(e => e.Pressed);
            var change = _keys[k].Poll(Raylib.IsKeyDown(key), events, keyboardHere);
            // A key pressed while an ad covers the window is the ad's until it is let go; Escape is its close button,
            // as it is the back button of the game's screens.
            if (adCovers && change is ButtonChange.Press or ButtonChange.Click && !_keysHeld.Contains(code))
            {
                if (code == KeyCode.Escape)
                    AdPanel.Click(AdPanel.CloseButton(Raylib.GetScreenWidth(), height).Center, Raylib.GetScreenWidth(), height);
                if (change == ButtonChange.Press)
                    _adKeys.Add(code);
                continue;
            }
            if (change == ButtonChange.Release && _adKeys.Remove(code))
                continue;
            switch (change)
            {
                case ButtonChange.Press when _keysHeld.Add(code):
                    _injector.KeyDown(code);
                    break;
                case ButtonChange.Release when _keysHeld.Remove(code):
                    _injector.KeyUp(code);
                    break;
                case ButtonChange.Click when !_keysHeld.Contains(code):
                    _injector.KeyDown(code);
                    _injector.KeyUp(code);
                    break;
            }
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

    /// <summary>
    /// The primary button's change, each side of it where the pointer was as the server reported it; a whole click
    /// is pressed now and released at the next poll, each at its own place.
    /// </summary>
    private void TellPrimary(ButtonChange change, IReadOnlyList<XRawInput.ButtonEvent> reported, int height)
    {
        var events = reported.Where(e => e.Button == ServerButtons[0]).ToList();
        Vector2? At(XRawInput.ButtonEvent? e)
        {
            if (e is not { Pointer: var screen })
                return null;
            var window = Raylib.GetWindowPosition();
            return new Vector2(screen.X - window.X, height - (screen.Y - window.Y));
        }
        XRawInput.ButtonEvent? press = events.LastOrDefault(e => e.Pressed), release = events.LastOrDefault(e => !e.Pressed);
        switch (change)
        {
            case ButtonChange.Press when !_buttonsTold[0]:
                if (At(press) is { } down)
                    _injector.MovePointer(down);
                Tell(0, change);
                break;
            case ButtonChange.Release when _buttonsTold[0]:
                if (At(release) is { } up)
                    _injector.MovePointer(up);
                Tell(0, change);
                break;
            case ButtonChange.Click when !_buttonsTold[0]:
                // The first whole click of the poll: its press, and the release after it.
                int first = events.FindIndex(e => e.Pressed);
                int last = first < 0 ? -1 : events.FindIndex(first, e => !e.Pressed);
                press = first < 0 ? null : events[first];
                release = last < 0 ? null : events[last];
                if (At(press) is { } from)
                    _injector.MovePointer(from);
                var to = At(release);
                if (to is null)
                {
                    Tell(0, change);
                    break;
                }
                Tell(0, ButtonChange.Press);
                _releaseDue = to;
                break;
        }
    }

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
