using System.Runtime.InteropServices;
using Raylib_cs;

namespace Pelloro.Desktop.Tests;

/// <summary>The X server's pointer over the game's window, moved and pressed as a person's mouse would be.</summary>
internal static partial class XPointer
{
    /// <summary>Moves the pointer to a point of the window (pixels from its top left).</summary>
    public static void MoveTo(float x, float y)
    {
        var window = Raylib.GetWindowPosition();
        Send(display => XTestFakeMotionEvent(display, -1, (int)(window.X + x), (int)(window.Y + y), 0));
    }

    public static void Button(bool down) => Send(display => XTestFakeButtonEvent(display, 1, down ? 1 : 0, 0));

    private static void Send(Action<nint> fake)
    {
        nint display = XOpenDisplay(0);
        fake(display);
        XSync(display, 0);
        XCloseDisplay(display);
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(nint display, int discard);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(nint display, uint button, int isPress, nuint delay);
}
