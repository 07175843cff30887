using System.Runtime.InteropServices;

namespace Pelloro.Desktop.Tests;

/// <summary>
/// A connection of a test's own to the X server the program's window is on, through which the test moves the
/// pointer, presses buttons and keys as the devices would (the server's test extension), moves the keyboard's
/// focus and plays a window manager's close button. Each request has been carried out when the call returns.
/// </summary>
internal sealed partial class FakeX : IDisposable
{
    public const int LeftButton = 1;
    public const nint EscapeKey = 0xff1b;
    public const nint LeftAltKey = 0xffe9;

    private readonly nint _display = XOpenDisplay(0);
    private nint _focusWindow;

    /// <summary>Moves the pointer to a point of the screen, pixels from the top left.</summary>
    public void MovePointer(int x, int y)
    {
        XTestFakeMotionEvent(_display, -1, x, y, 0);
        XSync(_display, 0);
    }

    /// <summary>Presses and releases a button in one go, as a touchpad's tap does.</summary>
    public void Click(uint button)
    {
        XTestFakeButtonEvent(_display, button, 1, 0);
        XTestFakeButtonEvent(_display, button, 0, 0);
        XSync(_display, 0);
    }

    /// <summary>
    /// Presses the button where the pointer is, moves the pointer through <paramref name="points"/> (screen pixels from
    /// the top left) and, with <paramref name="release"/>, lets go at the last one: each event <paramref name="gap"/>
    /// milliseconds of the server's clock after the one before, all sent in one go, as a quick stroke of a finger.
    /// </summary>
    public void Stroke(uint button, IEnumerable<(int X, int Y)> points, uint gap, bool release)
    {
        XTestFakeButtonEvent(_display, button, 1, 0);
        foreach (var (x, y) in points)
            XTestFakeMotionEvent(_display, -1, x, y, gap);
        if (release)
            XTestFakeButtonEvent(_display, button, 0, gap);
        XSync(_display, 0);
    }

    public void Button(uint button, bool down)
    {
        XTestFakeButtonEvent(_display, button, down ? 1 : 0, 0);
        XSync(_display, 0);
    }

    public void Key(nint keysym, bool down)
    {
        XTestFakeKeyEvent(_display, XKeysymToKeycode(_display, keysym), down ? 1 : 0, 0);
        XSync(_display, 0);
    }

    /// <summary>Presses and releases a key in one go, quicker than a frame, as a quick tap of it does.</summary>
    public void TapKey(nint keysym)
    {
        byte keycode = XKeysymToKeycode(_display, keysym);
        XTestFakeKeyEvent(_display, keycode, 1, 0);
        XTestFakeKeyEvent(_display, keycode, 0, 0);
        XSync(_display, 0);
    }

    /// <summary>The keyboard goes to whichever window is under the pointer.</summary>
    public void FocusUnderPointer()
    {
        XSetInputFocus(_display, PointerRoot, RevertToPointerRoot, 0);
        XSync(_display, 0);
    }

    /// <summary>Opens a small window of this connection's at a point of the screen and gives it the keyboard's focus.</summary>
    public void FocusWindowOfItsOwn(int x, int y)
    {
        nint root = XDefaultRootWindow(_display);
        _focusWindow = XCreateSimpleWindow(_display, root, x, y, 64, 64, 0, 0, 0);
        XMapWindow(_display, _focusWindow);
        XSync(_display, 0);
        XSetInputFocus(_display, _focusWindow, RevertToParent, 0);
        XSync(_display, 0);
    }

    /// <summary>
    /// Sends the top-level window under the pointer the message a window manager sends when its close button is
    /// pressed. Without a window manager that is the program's own window.
    /// </summary>
    public unsafe void CloseWindowUnderPointer()
    {
        XQueryPointer(_display, XDefaultRootWindow(_display), out _, out nint window, out _, out _, out _, out _, out _);
        var message = new ClientMessage
        {
            Type = ClientMessageType,
            Display = _display,
            Window = window,
            MessageType = XInternAtom(_display, "WM_PROTOCOLS", 0),
            Format = 32,
        };
        message.Data[0] = XInternAtom(_display, "WM_DELETE_WINDOW", 0);
        XSendEvent(_display, window, 0, 0, &message);
        XSync(_display, 0);
    }

    public void Dispose()
    {
        if (_focusWindow != 0)
            XDestroyWindow(_display, _focusWindow);
        XCloseDisplay(_display);
    }

    private const nint PointerRoot = 1;
    private const int RevertToPointerRoot = 1;
    private const int RevertToParent = 2;
    private const int ClientMessageType = 33;

    // An XEvent is 24 longs; a client message's five data longs follow its header.
    [StructLayout(LayoutKind.Sequential)]
    private unsafe struct ClientMessage
    {
        public int Type;
        public nint Serial;
        public int SendEvent;
        public nint Display;
        public nint Window;
        public nint MessageType;
        public int Format;
        public fixed long Data[5];
        public fixed long Padding[12];
    }

    private const string X11 = "libX11.so.6";
    private const string Xtst = "libXtst.so.6";

    [LibraryImport(X11)]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(X11)]
    private static partial int XSync(nint display, int discard);

    [LibraryImport(X11)]
    private static partial nint XDefaultRootWindow(nint display);

    [LibraryImport(X11)]
    private static partial nint XCreateSimpleWindow(nint display, nint parent, int x, int y, uint width, uint height, uint borderWidth,
        nuint border, nuint background);

    [LibraryImport(X11)]
    private static partial int XMapWindow(nint display, nint window);

    [LibraryImport(X11)]
    private static partial int XDestroyWindow(nint display, nint window);

    [LibraryImport(X11)]
    private static partial int XSetInputFocus(nint display, nint focus, int revertTo, nint time);

    [LibraryImport(X11)]
    private static partial byte XKeysymToKeycode(nint display, nint keysym);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport(X11)]
    private static partial int XQueryPointer(nint display, nint window, out nint root, out nint child, out int rootX, out int rootY,
        out int windowX, out int windowY, out uint mask);

    [LibraryImport(X11)]
    private static unsafe partial int XSendEvent(nint display, nint window, int propagate, nint eventMask, ClientMessage* xevent);

    [LibraryImport(Xtst)]
    private static partial int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);

    [LibraryImport(Xtst)]
    private static partial int XTestFakeButtonEvent(nint display, uint button, int isPress, nuint delay);

    [LibraryImport(Xtst)]
    private static partial int XTestFakeKeyEvent(nint display, uint keycode, int isPress, nuint delay);
}
