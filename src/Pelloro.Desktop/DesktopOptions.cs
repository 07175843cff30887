using System.Globalization;

namespace Pelloro.Desktop;

/// <summary>
/// The program's command line: <c>--headless</c>, <c>--frames N</c>, <c>--screenshot FILE</c>, and two aids for
/// tests and measurements: <c>--capture FILE</c> (the last frame through the engine's screen capture, as a
/// 372 × 660 JPEG) and <c>--fixture-objects N</c>.
/// </summary>
public sealed record DesktopOptions(bool Headless, int? Frames, string? ScreenshotPath, int FixtureObjects, string? CapturePath = null)
{
    /// <summary>Frames a headless run takes when no count is given.</summary>
    public const int DefaultHeadlessFrames = 60;

    public static bool TryParse(IReadOnlyList<string> args, out DesktopOptions options, out string error)
    {
        options = new DesktopOptions(false, null, null, 0);
        error = "";
        for (int i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--headless":
                    options = options with { Headless = true };
                    break;
                case "--frames" when Count(args, i) is { } frames:
                    options = options with { Frames = frames };
                    i++;
                    break;
                case "--fixture-objects" when Count(args, i) is { } objects:
                    options = options with { FixtureObjects = objects };
                    i++;
                    break;
                case "--screenshot" when i + 1 < args.Count && args[i + 1].Length > 0:
                    options = options with { ScreenshotPath = args[i + 1] };
                    i++;
                    break;
                case "--capture" when i + 1 < args.Count && args[i + 1].Length > 0:
                    options = options with { CapturePath = args[i + 1] };
                    i++;
                    break;
                default:
                    error = $"Pelloro: unknown or incomplete option \"{args[i]}\"; use --headless, --frames N, --screenshot FILE, --capture FILE, --fixture-objects N.";
                    return false;
            }
        }
        return true;
    }

    private static int? Count(IReadOnlyList<string> args, int i) =>
        i + 1 < args.Count && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int value) ? value : null;
}
