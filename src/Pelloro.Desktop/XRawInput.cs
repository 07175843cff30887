using System.Numerics;
using System.Runtime.InteropServices;

namespace Pelloro.Desktop;

/// <summary>
/// The mouse buttons' and the keys' presses and releases as the X server reports them, each one, on a connection of
/// its own. raylib keeps only each button's and key's state at its poll, so a press and its release that reach it in
/// one poll (a touchpad's tap-to-click sends exactly that, and so does a quick tap of a key) leave no trace there;
/// these events still show them, and with the pointer's raw motions between them, where the pointer was at each
/// button's press and release. Raw events come from every window, so a button's are only worth reading while the
/// pointer is on the game's window, and a key's while the keyboard is on it.
/// </summary>
internal sealed unsafe partial class XRawInput : IDisposable
{
    private const int GenericEvent = 35;
    private const int RawKeyPress = 13;
    private const int RawKeyRelease = 14;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int RawMotion = 17;
    private const int QueuedAlready = 0;
    private const int AllMasterDevices = 1;
    private const nint PointerRoot = 1;

    // An XEvent is a union of 24 longs.
    private const int EventSize = 24 * 8;

    private readonly nint _display;
    private readonly int _opcode;
    private readonly List<ButtonEvent> _events = [];
    private readonly List<(int Keycode, bool Pressed)> _keys = [];
    private readonly List<PointerTrail.Step> _steps = [];

    // The pointer's place on the screen when the last drain ended.
    private Vector2 _pointer;

    private XRawInput(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>The server's raw button and key events from now on; null without a 64-bit X server of input extension 2.2 or later.</summary>
    public static XRawInput? Open()
    {
        if (!Environment.Is64BitProcess || !OperatingSystem.IsLinux())
            return null;
        try
        {
            nint display = XOpenDisplay(0);
            if (display == 0)
                return null;
            int major = 2, minor = 2;
            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0 || XIQueryVersion(display, ref major, ref minor) != 0
                || major < 2 || (major == 2 && minor < 2))
            {
                XCloseDisplay(display);
                return null;
            }
            byte* mask = stackalloc byte[4];
            new Span<byte>(mask, 4).Clear();
            foreach (int kind in new[] { RawKeyPress, RawKeyRelease, RawButtonPress, RawButtonRelease, RawMotion })
                mask[kind / 8] |= (byte)(1 << (kind % 8));
            var eventMask = new EventMask { DeviceId = AllMasterDevices, MaskLength = 4, Mask = mask };
            XISelectEvents(display, XDefaultRootWindow(display), &eventMask, 1);
            XFlush(display);
            return new XRawInput(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Reads the events since the last call. Then <see cref="Buttons"/> holds the buttons' and <see cref="Keys"/> the
    /// keys' by their server key codes, oldest first.
    /// </summary>
    public void Drain()
    {
        _events.Clear();
        _keys.Clear();
        _steps.Clear();
        var before = _pointer;
        // The pointer's place now, asked in line with the events: those the server sent before its answer are read
        // with it, and the drain takes only those, so the place is the one after the last event drained.
        XQueryPointer(_display, XDefaultRootWindow(_display), out _, out _, out int x, out int y, out _, out _, out _);
        _pointer = new Vector2(x, y);
        byte* xevent = stackalloc byte[EventSize];
        var buttons = new List<(int Button, bool Pressed)>();
        while (XEventsQueued(_display, QueuedAlready) > 0)
        {
            XNextEvent(_display, xevent);
            // The generic event's cookie: type at 0, extension at 32, its kind at 36, its data at 48.
            if (*(int*)xevent != GenericEvent || *(int*)(xevent + 32) != _opcode || XGetEventData(_display, xevent) == 0)
                continue;
            int kind = *(int*)(xevent + 36);
            byte* raw = *(byte**)(xevent + 48);
            // The raw event's detail (the button or the key code) sits after its time, device and source.
            int detail = *(int*)(raw + 56);
            if (kind is RawButtonPress or RawButtonRelease)
            {
                buttons.Add((detail, kind == RawButtonPress));
                _steps.Add(new PointerTrail.Step(null, null, false));
            }
            else if (kind is RawKeyPress or RawKeyRelease)
                _keys.Add((detail, kind == RawKeyPress));
            else if (kind == RawMotion && Motion(raw) is { } motion)
                _steps.Add(motion);
            XFreeEventData(_display, xevent);
        }
        var places = PointerTrail.AtButtons(_steps, _pointer, before);
        for (int i = 0; i < buttons.Count; i++)
            _events.Add(new ButtonEvent(buttons[i].Button, buttons[i].Pressed, places[i]));
    }

    /// <summary>A raw motion's values across and down (the first two valuators), or null for a motion of neither (a wheel's).</summary>
    private static PointerTrail.Step? Motion(byte* raw)
    {
        // After the detail: the flags, then the valuators' mask length, mask and values.
        int maskLength = *(int*)(raw + 64);
        byte* mask = *(byte**)(raw + 72);
        double* values = *(double**)(raw + 80);
        if (maskLength <= 0 || mask == null || (mask[0] & 3) == 0)
            return null;
        bool across = (mask[0] & 1) != 0, down = (mask[0] & 2) != 0;
        float? x = across ? (float)values[0] : null;
        float? y = down ? (float)values[across ? 1 : 0] : null;
        return new PointerTrail.Step(x, y, true);
    }

    public IReadOnlyList<ButtonEvent> Buttons => _events;

    public IReadOnlyList<(int Keycode, bool Pressed)> Keys => _keys;

    /// <summary>The server's key code of a key symbol (0 when no key of the keyboard makes it).</summary>
    public int KeycodeOf(nint keysym) => XKeysymToKeycode(_display, keysym);

    /// <summary>
    /// True when the keyboard goes to whichever window is under the pointer (no window holds the focus): then keys
    /// pressed with the pointer on the game's window are the game's.
    /// </summary>
    public bool FocusFollowsPointer()
    {
        XGetInputFocus(_display, out nint focus, out _);
        return focus == PointerRoot;
    }

    public void Dispose() => XCloseDisplay(_display);

    /// <summary>
    /// A mouse button's press or release (X button 1 is the left, 2 the middle, 3 the right one), and where the pointer
    /// was on the screen then, in pixels from its top left.
    /// </summary>
    public readonly record struct ButtonEvent(int Button, bool Pressed, Vector2 Pointer);

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";

    [LibraryImport(X11)]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport(X11)]
    private static partial nint XDefaultRootWindow(nint display);

    [LibraryImport(X11)]
    private static partial int XFlush(nint display);

    [LibraryImport(X11)]
    private static partial int XEventsQueued(nint display, int mode);

    [LibraryImport(X11)]
    private static partial int XQueryPointer(nint display, nint window, out nint root, out nint child, out int rootX, out int rootY,
        out int windowX, out int windowY, out uint mask);

    [LibraryImport(X11)]
    private static partial int XNextEvent(nint display, byte* xevent);

    [LibraryImport(X11)]
    private static partial int XGetEventData(nint display, byte* cookie);

    [LibraryImport(X11)]
    private static partial void XFreeEventData(nint display, byte* cookie);

    [LibraryImport(X11)]
    private static partial byte XKeysymToKeycode(nint display, nint keysym);

    [LibraryImport(X11)]
    private static partial int XGetInputFocus(nint display, out nint focus, out int revertTo);

    [LibraryImport(Xi)]
    private static partial int XIQueryVersion(nint display, ref int major, ref int minor);

    [LibraryImport(Xi)]
    private static partial int XISelectEvents(nint display, nint window, EventMask* masks, int count);
}
