using System.Globalization;
using System.Numerics;

namespace Pelloro.Desktop;

/// <summary>
/// The program's command line: <c>--headless</c>, <c>--frames N</c>, <c>--screenshot FILE</c>, <c>--data DIR</c>,
/// <c>--level ID</c>, <c>--verbose</c>, <c>--help</c> (or <c>-h</c>), and two aids for tests and measurements: <c>--capture FILE</c> (the last frame
/// through the engine's screen capture, as a 372 × 660 JPEG) and <c>--drag X1,Y1,X2,Y2,FRAME</c> (a finger drag in
/// window pixels from the top left, pressed at that frame and released ten frames later).
/// </summary>
public sealed record DesktopOptions(bool Headless, int? Frames, string? ScreenshotPath, string? CapturePath = null,
    string? DataPath = null, int LevelId = 0, bool Help = false, ScriptedDrag? Drag = null, bool Verbose = false)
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
        "  --verbose           print every log line here too (they always go to pelloro.log in the data folder)\n" +
        "  -h, --help          print this text";

    /// <summary>
    /// Reads the command line; false with the one line that says what is wrong: an unknown option, an option
    /// without its value, a value that is not what the option takes, or an option given twice.
    /// </summary>
    public static bool TryParse(IReadOnlyList<string> args, out DesktopOptions options, out string error)
    {
        options = new DesktopOptions(false, null, null);
        error = "";
        var given = new HashSet<string>();
        for (int i = 0; i < args.Count; i++)
        {
            string option = args[i] == "-h" ? "--help" : args[i];
            if (option is not ("--headless" or "--verbose" or "--help" or "--frames" or "--level" or "--screenshot" or "--capture" or "--data" or "--drag"))
            {
                error = $"Pelloro: unknown option \"{args[i]}\"; see --help.";
                return false;
            }
            if (!given.Add(option))
            {
                error = $"Pelloro: {option} is given twice; give it once.";
                return false;
            }
            if (option is "--headless" or "--verbose" or "--help")
            {
                options = option switch
                {
                    "--headless" => options with { Headless = true },
                    "--verbose" => options with { Verbose = true },
                    _ => options with { Help = true },
                };
                continue;
            }
            // An option's value never starts with "--": that is the next option, and this one's value is missing.
            if (i + 1 >= args.Count || args[i + 1].Length == 0 || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                error = $"Pelloro: {option} needs {Takes(option)}; see --help.";
                return false;
            }
            string value = args[++i];
            DesktopOptions? read = option switch
            {
                "--frames" => Count(value) is { } frames ? options with { Frames = frames } : null,
                "--level" => Count(value) is { } level and > 0 ? options with { LevelId = level } : null,
                "--drag" => ScriptedDrag.TryParse(value) is { } drag ? options with { Drag = drag } : null,
                "--screenshot" => options with { ScreenshotPath = value },
                "--capture" => options with { CapturePath = value },
                _ => options with { DataPath = value },
            };
            if (read is null)
            {
                error = $"Pelloro: {value} is not {Takes(option)} ({option} takes {Form(option)}).";
                return false;
            }
            options = read;
        }
        return true;
    }

    /// <summary>What an option's value is, as the messages name it.</summary>
    private static string Takes(string option) => option switch
    {
        "--frames" => "a frame count",
        "--level" => "a level id",
        "--drag" => "a drag",
        "--data" => "a folder",
        _ => "a file name",
    };

    private static string Form(string option) => option switch
    {
        "--frames" => "a whole number, 0 or more",
        "--level" => "a whole number above 0",
        _ => "X1,Y1,X2,Y2,FRAME: four numbers and a frame, a whole number 0 or more",
    };

    private static int? Count(string value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int count) ? count : null;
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
