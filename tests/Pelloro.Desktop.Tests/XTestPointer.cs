using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Pelloro.Desktop.Tests;

/// <summary>The X server's own pointer, moved and pressed through its test extension as a player's mouse would be.</summary>
public static partial class XTestPointer
{
    /// <summary>
    /// Moves the pointer to <paramref name="at"/> (the program's window pixels from the top left) and presses or
    /// releases the left button there.
    /// </summary>
    public static void Button(Vector2 at, bool press)
    {
        var window = Raylib.GetWindowPosition();
        nint display = XOpenDisplay(0);
        XTestFakeMotionEvent(display, -1, (int)(window.X + at.X), (int)(window.Y + at.Y), 0);
        XTestFakeButtonEvent(display, 1, press ? 1 : 0, 0);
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
