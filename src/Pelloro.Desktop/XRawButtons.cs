using System.Runtime.InteropServices;

namespace Pelloro.Desktop;

/// <summary>
/// The mouse buttons' presses and releases as the X server reports them, each one, on a connection of its own. raylib
/// keeps only each button's state at its poll, so a press and its release that reach it in one poll (a touchpad's
/// tap-to-click sends exactly that) leave no trace there; these events still show them. Raw events come from
/// every window, so they are only worth reading while the pointer is on the game's.
/// </summary>
internal sealed unsafe partial class XRawButtons : IDisposable
{
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllMasterDevices = 1;

    // An XEvent is a union of 24 longs.
    private const int EventSize = 24 * 8;

    private readonly nint _display;
    private readonly int _opcode;
    private readonly List<(int Button, bool Pressed)> _events = [];

    private XRawButtons(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>The server's raw button events from now on; null without a 64-bit X server of input extension 2.2 or later.</summary>
    public static XRawButtons? Open()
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
            mask[RawButtonPress / 8] |= 1 << (RawButtonPress % 8);
            mask[RawButtonRelease / 8] |= 1 << (RawButtonRelease % 8);
            var eventMask = new EventMask { DeviceId = AllMasterDevices, MaskLength = 4, Mask = mask };
            XISelectEvents(display, XDefaultRootWindow(display), &eventMask, 1);
            XFlush(display);
            return new XRawButtons(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>The events since the last call, oldest first: X button 1 is the left, 2 the middle, 3 the right one.</summary>
    public IReadOnlyList<(int Button, bool Pressed)> Drain()
    {
        _events.Clear();
        byte* xevent = stackalloc byte[EventSize];
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, xevent);
            // The generic event's cookie: type at 0, extension at 32, its kind at 36, its data at 48.
            if (*(int*)xevent != GenericEvent || *(int*)(xevent + 32) != _opcode || XGetEventData(_display, xevent) == 0)
                continue;
            int kind = *(int*)(xevent + 36);
            byte* raw = *(byte**)(xevent + 48);
            // The raw event's detail (the button) sits after its time, device and source.
            if (kind is RawButtonPress or RawButtonRelease)
                _events.Add((*(int*)(raw + 56), kind == RawButtonPress));
            XFreeEventData(_display, xevent);
        }
        return _events;
    }

    public void Dispose() => XCloseDisplay(_display);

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
    private static partial int XPending(nint display);

    [LibraryImport(X11)]
    private static partial int XNextEvent(nint display, byte* xevent);

    [LibraryImport(X11)]
    private static partial int XGetEventData(nint display, byte* cookie);

    [LibraryImport(X11)]
    private static partial void XFreeEventData(nint display, byte* cookie);

    [LibraryImport(Xi)]
    private static partial int XIQueryVersion(nint display, ref int major, ref int minor);

    [LibraryImport(Xi)]
    private static partial int XISelectEvents(nint display, nint window, EventMask* masks, int count);
}
