namespace Pelloro.Engine.Rendering;

/// <summary>
/// The size of the picture the game draws to. Headless it is the host's <see cref="HostOptions.ScreenWidth"/> ×
/// <see cref="HostOptions.ScreenHeight"/> (portrait 1080 × 1920 by default) at <see cref="DefaultDpi"/>;
/// the desktop program sets the window's size with <see cref="SetSize"/>. Each new host starts from its options.
/// </summary>
public static class Screen
{
    /// <summary>The density of a 5.5-inch 1080 × 1920 phone.</summary>
    public const float DefaultDpi = 401f;

    private static GameHost? _host;
    private static int _width = 1080;
    private static int _height = 1920;
    private static float _dpi = DefaultDpi;

    public static int Width
    {
        get
        {
            Sync();
            return _width;
        }
    }

    public static int Height
    {
        get
        {
            Sync();
            return _height;
        }
    }

    /// <summary>Dots per inch of the display.</summary>
    public static float Dpi
    {
        get
        {
            Sync();
            return _dpi;
        }
    }

    /// <summary>A new size for the current host (a resized window); sizes below one pixel are raised to 1.</summary>
    public static void SetSize(int width, int height)
    {
        Sync();
        _width = Math.Max(1, width);
        _height = Math.Max(1, height);
    }

    public static void SetDpi(float dpi)
    {
        Sync();
        _dpi = dpi > 0 ? dpi : DefaultDpi;
    }

    private static void Sync()
    {
        GameHost? host = GameHost.Current;
        if (ReferenceEquals(host, _host))
            return;
        _host = host;
        _width = Math.Max(1, host?.Options.ScreenWidth ?? 1080);
        _height = Math.Max(1, host?.Options.ScreenHeight ?? 1920);
        _dpi = DefaultDpi;
    }
}
