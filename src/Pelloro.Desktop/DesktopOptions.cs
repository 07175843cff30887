using System.Globalization;
using System.Numerics;

namespace Pelloro.Desktop;

/// <summary>
/// The program's command line: <c>--headless</c>, <c>--frames N</c>, <c>--screenshot FILE</c>, <c>--data DIR</c>,
/// <c>--level ID</c>, <c>--help</c>, and two aids for tests and measurements: <c>--capture FILE</c> (the last frame
/// through the engine's screen capture, as a 372 × 660 JPEG) and <c>--drag X1,Y1,X2,Y2,FRAME</c> (a finger drag in
/// window pixels from the top left, pressed at that frame and released ten frames later).
/// </summary>
public sealed record DesktopOptions(bool Headless, int? Frames, string? ScreenshotPath, string? CapturePath = null,
    string? DataPath = null, int LevelId = 0, bool Help = false, ScriptedDrag? Drag = null)
{
    /// <summary>Frames a headless run takes when no count is given.</summary>
    public const int DefaultHeadlessFrames = 60;

    public const string Usage =
        "Usage: Pelloro [options]\n" +
        "  --headless          run without a window\n" +
        "  --frames N          stop after N frames\n" +
        "  --screenshot FILE   write the last frame as a PNG\n" +
        "  --capture FILE      write the last frame through the game's capture, 372 x 660 JPEG (needs a window)\n" +
        "  --data DIR          keep preferences and databases in DIR (default: $XDG_DATA_HOME/pelloro or ~/.local/share/pelloro)\n" +
        "  --level ID          open the level with that id\n" +
        "  --drag X1,Y1,X2,Y2,FRAME  drag a finger in window pixels from the top left, starting at that frame\n" +
        "  --help              print this text";

    public static bool TryParse(IReadOnlyList<string> args, out DesktopOptions options, out string error)
    {
        options = new DesktopOptions(false, null, null);
        error = "";
        for (int i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--headless":
                    options = options with { Headless = true };
                    break;
                case "--help":
                    options = options with { Help = true };
                    break;
                case "--frames" when Count(args, i) is { } frames:
                    options = options with { Frames = frames };
                    i++;
                    break;
                case "--level" when Count(args, i) is { } level and > 0:
                    options = options with { LevelId = level };
                    i++;
                    break;
                case "--screenshot" when Value(args, i) is { } screenshot:
                    options = options with { ScreenshotPath = screenshot };
                    i++;
                    break;
                case "--capture" when Value(args, i) is { } capture:
                    options = options with { CapturePath = capture };
                    i++;
                    break;
                case "--data" when Value(args, i) is { } data:
                    options = options with { DataPath = data };
                    i++;
                    break;
                case "--drag" when Value(args, i) is { } drag && ScriptedDrag.TryParse(drag) is { } scripted:
                    options = options with { Drag = scripted };
                    i++;
                    break;
                default:
                    error = $"Pelloro: unknown or incomplete option \"{args[i]}\"; see --help.";
                    return false;
            }
        }
        return true;
    }

    private static string? Value(IReadOnlyList<string> args, int i) => i + 1 < args.Count && args[i + 1].Length > 0 ? args[i + 1] : null;

    private static int? Count(IReadOnlyList<string> args, int i) =>
        i + 1 < args.Count && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int value) ? value : null;
}

/// <summary>A finger drag from one window point to another (pixels, origin top left), pressed at a frame.</summary>
public sealed record ScriptedDrag(Vector2 From, Vector2 To, int Frame)
{
    /// <summary>Frames between the press and the release; the finger moves evenly in between.</summary>
    public const int Length = 10;

    public static ScriptedDrag? TryParse(string text)
    {
        var parts = text.Split(',');
        if (parts.Length != 5)
            return null;
        var numbers = new float[5];
        for (int i = 0; i < 5; i++)
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out numbers[i]))
                return null;
        if (numbers[4] < 0 || numbers[4] != MathF.Floor(numbers[4]))
            return null;
        return new ScriptedDrag(new Vector2(numbers[0], numbers[1]), new Vector2(numbers[2], numbers[3]), (int)numbers[4]);
    }

    /// <summary>Queues this frame's part of the drag (screen height turns top-left pixels into the engine's bottom-left ones).</summary>
    public void Inject(InputInjector input, int frame, int screenHeight)
    {
        int step = frame - Frame;
        if (step < 0 || step > Length)
            return;
        var at = Vector2.Lerp(From, To, step / (float)Length);
        input.MovePointer(new Vector2(at.X, screenHeight - at.Y));
        if (step == 0)
            input.PressButton();
        else if (step == Length)
            input.ReleaseButton();
    }
}
