using System.Collections.Concurrent;

namespace Pelloro.Engine.Device;

/// <summary>
/// Facts about the running app and the device. The current <see cref="GameHost"/> sets them from its
/// options; requests to open a URL or quit are recorded for the desktop program (and tests) to act on.
/// </summary>
public static class AppInfo
{
    private static readonly ConcurrentQueue<string> Urls = new();

    public static string Version { get; internal set; } = HostOptions.DefaultAppVersion;

    public static string BundleId { get; internal set; } = HostOptions.DefaultBundleId;

    public static string ProductName { get; internal set; } = HostOptions.DefaultProductName;

    /// <summary>The folder where the app may keep files between runs.</summary>
    public static string PersistentDataPath { get; internal set; } = HostOptions.DefaultPersistentDataPath();

    /// <summary>The folder of the files shipped with the app (read only).</summary>
    public static string PackagedAssetsPath { get; internal set; } = HostOptions.DefaultPackagedAssetsPath();

    public static string Platform { get; internal set; } = DeviceFacts.Platform();

    /// <summary>The device's language by its English name ("English", "French", "ChineseSimplified" …).</summary>
    public static string SystemLanguage { get; internal set; } = DeviceFacts.SystemLanguage();

    /// <summary>The device locale's region, two letters as the locale gives them ("US", "DE").</summary>
    public static string RegionCode { get; internal set; } = DeviceFacts.RegionCode();

    public static string DeviceModel { get; internal set; } = DeviceFacts.DeviceModel();

    /// <summary>The graphics interface drawing the game ("None" headless, "OpenGL" on the desktop).</summary>
    public static string GraphicsApi { get; internal set; } = HostOptions.DefaultGraphicsApi;

    public static bool IsDevelopmentBuild { get; internal set; }

    public static bool IsEditor { get; internal set; }

    /// <summary>URLs asked to open, oldest first; the desktop program hands them to the system browser.</summary>
    public static IReadOnlyList<string> OpenedUrls => Urls.ToArray();

    /// <summary>Set once the app asked to quit.</summary>
    public static bool QuitRequested { get; private set; }

    /// <summary>Raised on every <see cref="OpenUrl"/>, for the desktop program.</summary>
    public static event Action<string>? UrlOpened;

    public static void OpenUrl(string url)
    {
        Urls.Enqueue(url);
        UrlOpened?.Invoke(url);
    }

    public static void Quit() => QuitRequested = true;

    internal static void Configure(HostOptions options)
    {
        Version = options.AppVersion;
        BundleId = options.BundleId;
        ProductName = options.ProductName;
        PersistentDataPath = options.PersistentDataPath;
        PackagedAssetsPath = options.PackagedAssetsPath;
        Platform = options.Platform;
        SystemLanguage = options.SystemLanguage;
        RegionCode = options.RegionCode;
        DeviceModel = options.DeviceModel;
        GraphicsApi = options.GraphicsApi;
        IsDevelopmentBuild = options.IsDevelopmentBuild;
        IsEditor = options.IsEditor;
        Urls.Clear();
        QuitRequested = false;
    }
}
