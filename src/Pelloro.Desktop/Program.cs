namespace Pelloro.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        if (!DesktopOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        // raylib crashes the process when it opens a window without an X display, so say so instead.
        if (!options.Headless && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("Pelloro: no display (DISPLAY is not set); run it under an X server, or pass --headless.");
            return 3;
        }
        return DesktopApp.Run(options);
    }
}
