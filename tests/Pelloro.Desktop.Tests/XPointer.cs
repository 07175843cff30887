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

/// <summary>
/// A click through the X server taken one frame's step at a time: the pointer goes to the point, presses two frames
/// later and lets go once the game has seen the press; the click is done once the game has seen the release.
/// </summary>
internal sealed class XClick
{
    private int _phase;
    private int _movedAt;

    /// <summary>Whether a click is under way: its point was taken at its first step.</summary>
    public bool Started => _phase > 0;

    /// <summary>One step of the click at <paramref name="at"/> (window pixels from the top left) in frame <paramref name="frame"/>; true at the step that ends it.</summary>
    public bool Step(int frame, System.Numerics.Vector2 at)
    {
        switch (_phase)
        {
            case 0:
                XPointer.MoveTo(at.X, at.Y);
                (_phase, _movedAt) = (1, frame);
                break;
            case 1 when frame >= _movedAt + 2:
                XPointer.Button(true);
                _phase = 2;
                break;
            case 2 when Pelloro.Engine.Input.Input.GetMouseButton(0):
                XPointer.Button(false);
                _phase = 3;
                break;
            case 3 when !Pelloro.Engine.Input.Input.GetMouseButton(0):
                _phase = 0;
                return true;
        }
        return false;
    }
}
