using Raylib_cs;

namespace Pelloro.Desktop.Tests;

/// <summary>The X server's pointer over the game's window, moved and pressed as a person's mouse would be.</summary>
internal static class XPointer
{
    /// <summary>Moves the pointer to a point of the window (pixels from its top left).</summary>
    public static void MoveTo(float x, float y)
    {
        var window = Raylib.GetWindowPosition();
        using var server = new FakeX();
        server.MovePointer((int)(window.X + x), (int)(window.Y + y));
    }

    public static void Button(bool down)
    {
        using var server = new FakeX();
        server.Button(FakeX.LeftButton, down);
    }
}
