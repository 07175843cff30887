using System.Numerics;

namespace Pelloro.TestSupport;

/// <summary>The injected finger of a headless game, driven in board coordinates through the main camera.</summary>
public static class BoardFinger
{
    /// <summary>The screen point (pixels from the bottom left, as the engine's pointer) of a board point.</summary>
    public static Vector2 ScreenOf(Vector2 board)
    {
        var screen = Camera.Main!.WorldToScreenPoint(new Vector3(board, 4));
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>A finger drawn from one board point to another over <paramref name="frames"/> frames, then lifted.</summary>
    public static void Drag(GameHost host, InputInjector input, Vector2 from, Vector2 to, int frames = 8)
    {
        input.MovePointer(ScreenOf(from));
        input.PressButton();
        host.Step();
        for (int i = 1; i <= frames; i++)
        {
            input.MovePointer(ScreenOf(Vector2.Lerp(from, to, i / (float)frames)));
            host.Step();
        }
        input.ReleaseButton();
        host.Step();
    }
}
