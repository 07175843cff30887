using System.Diagnostics;

namespace Pelloro.Desktop.Tests;

/// <summary>
/// Runs the desktop program built beside the tests as a child process and collects what it printed. A run is bounded
/// by its frames, never by a stretch of time: a machine busy with other work runs the frames more slowly, but it runs
/// them all and the run ends. A headless run stops after its default frames; a run that may open a window is given
/// <c>--frames</c>. A run that hangs all the same fails at <see cref="ChildRun.Bound"/> with what it printed.
/// </summary>
internal static class DesktopRun
{
    public static string Program => Path.Combine(AppContext.BaseDirectory, "Pelloro.Desktop.dll");

    /// <summary>
    /// Runs the program with <paramref name="arguments"/>; with <paramref name="scene"/> this assembly's startup hook
    /// runs that test scene in place of the game's; <paramref name="environment"/> sets variables for it, a null value
    /// removing one; <paramref name="xvfbScreen"/> is the virtual display's size and depth.
    /// </summary>
    public static (int ExitCode, string Output, string Errors) Start(IEnumerable<string> arguments, bool withDisplay, string? underXvfb = null,
        string? display = null, string? scene = null, IReadOnlyDictionary<string, string?>? environment = null, string xvfbScreen = "1024x1024x24")
    {
        var given = arguments.ToList();
        if (withDisplay && !given.Intersect(["--frames", "--headless", "--help", "-h"]).Any())
            throw new ArgumentException("a run in a window is given --frames, so that it ends however busy the machine is", nameof(arguments));
        var info = new ProcessStartInfo(underXvfb ?? "dotnet") { WorkingDirectory = Path.GetTempPath() };
        if (underXvfb is not null)
        {
            foreach (var argument in new[] { "-a", "-s", "-screen 0 " + xvfbScreen, "dotnet" })
                info.ArgumentList.Add(argument);
        }
        info.ArgumentList.Add(Program);
        foreach (var argument in given)
            info.ArgumentList.Add(argument);
        if (!withDisplay)
            info.Environment.Remove("DISPLAY");
        if (display is not null)
            info.Environment["DISPLAY"] = display;
        if (scene is not null)
        {
            info.Environment["DOTNET_STARTUP_HOOKS"] = typeof(DesktopRun).Assembly.Location;
            info.Environment[StartupHook.SceneVariable] = scene;
            info.Environment[StartupHook.DataVariable] = ProgramTests.TempFolder();
        }
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null)
                info.Environment.Remove(name);
            else
                info.Environment[name] = value;
        }
        var run = ChildRun.Run(info);
        return (run.ExitCode, run.Output, run.Errors);
    }

    /// <summary>What the last run on the data folder wrote to its log file.</summary>
    public static string Log(string dataFolder) => File.ReadAllText(Path.Combine(dataFolder, DesktopApp.LogName));

    /// <summary>The xvfb-run launcher, or null when it is not installed.</summary>
    public static string? FindXvfbRun() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, "xvfb-run"))
            .FirstOrDefault(File.Exists);
}
