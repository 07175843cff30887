namespace Pelloro.Desktop;

public static class Program
{
    /// <summary>Exit code of a run that found no X server to open its window on.</summary>
    public const int NoDisplay = 3;

    /// <summary>Exit code of a run whose data folder another running program holds.</summary>
    public const int DataFolderInUse = 4;

    /// <summary>Exit code of a run whose data folder cannot be locked against a second program for another reason.</summary>
    public const int DataFolderNotLockable = 5;

    public static int Main(string[] args)
    {
        if (!DesktopOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }
        if (CheckOutputs(options) is { } bad)
        {
            Console.Error.WriteLine(bad);
            return 2;
        }
        if (!options.Headless)
        {
            // raylib crashes the process when it opens a window without a reachable X server, so say so instead.
            string? display = Environment.GetEnvironmentVariable("DISPLAY");
            if (string.IsNullOrEmpty(display))
            {
                Console.Error.WriteLine("Pelloro: no display (DISPLAY is not set); run it under an X server, or pass --headless.");
                return NoDisplay;
            }
            if (!XDisplay.IsReachable(display))
            {
                Console.Error.WriteLine($"Pelloro: no display (no X server answers on DISPLAY={display}); run it under an X server, or pass --headless.");
                return NoDisplay;
            }
        }
        if (DataFolder.Prepare(options.DataPath, out var dataError) is not { } data)
        {
            Console.Error.WriteLine(dataError);
            return 2;
        }
        using var hold = DataFolder.Hold(data, out var holdMessage, out bool inUse);
        if (hold is null)
        {
            Console.Error.WriteLine(holdMessage);
            return inUse ? DataFolderInUse : DataFolderNotLockable;
        }
        return DesktopApp.Run(options, data);
    }

    /// <summary>The one line that refuses an output the run could not write; null when every output can be written.</summary>
    public static string? CheckOutputs(DesktopOptions options)
    {
        if (options.Headless && options.CapturePath is not null)
            return "Pelloro: --capture needs a window (the capture reads the drawn frame); leave out --headless.";
        if (options.Frames == 0 && (options.ScreenshotPath is not null || options.CapturePath is not null))
        {
            string option = options.ScreenshotPath is not null ? "--screenshot" : "--capture";
            return $"Pelloro: {option} pictures the last frame, and --frames 0 runs none; give --frames 1 or more.";
        }
        foreach (var (option, path) in new[] { ("--screenshot", options.ScreenshotPath), ("--capture", options.CapturePath) })
        {
            if (path is null)
                continue;
            string full = Path.GetFullPath(path);
            if (Directory.Exists(full))
                return $"Pelloro: {option} {path} is a folder; give a file name.";
            string? folder = Path.GetDirectoryName(full);
            if (folder is not null && !Directory.Exists(folder))
                return $"Pelloro: {option} {path}: the folder {folder} does not exist.";
        }
        return null;
    }
}
