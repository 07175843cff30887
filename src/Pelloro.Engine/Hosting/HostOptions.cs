namespace Pelloro.Engine.Hosting;

/// <summary>How a <see cref="GameHost"/> runs and what the app and device report while it does.</summary>
public sealed class HostOptions
{
    internal const string DefaultAppVersion = AppVersionNumber.Current;
    internal const string DefaultBundleId = "com.pelloro.game";
    internal const string DefaultProductName = "Pelloro";
    internal const string DefaultGraphicsApi = "None";

    public HostOptions() => PersistentDataPath = _madeUpFolder;

    // A host given no folder gets one of its own in the temporary area, which nothing else knows of: it goes with the host.
    private readonly string _madeUpFolder = DefaultPersistentDataPath();

    /// <summary>Where preferences and installed files live; by default a fresh temporary folder per host, removed when it ends.</summary>
    public string PersistentDataPath { get; set; }

    internal bool HasMadeUpFolder => PersistentDataPath == _madeUpFolder;

    /// <summary>The read-only files shipped with the app.</summary>
    public string PackagedAssetsPath { get; set; } = DefaultPackagedAssetsPath();

    /// <summary>The length of one <see cref="GameHost.Step()"/> in seconds (headless: 1/60).</summary>
    public float FrameTime { get; set; } = 1f / 60f;

    public string AppVersion { get; set; } = Settings.Get("app_version", DefaultAppVersion);

    public string BundleId { get; set; } = DefaultBundleId;

    public string ProductName { get; set; } = DefaultProductName;

    public bool IsDevelopmentBuild { get; set; } = Settings.GetBool("development_build", false);

    public bool IsEditor { get; set; } = Settings.GetBool("editor", false);

    public int ScreenWidth { get; set; } = 1080;

    public int ScreenHeight { get; set; } = 1920;

    public string Platform { get; set; } = DeviceFacts.Platform();

    public string SystemLanguage { get; set; } = DeviceFacts.SystemLanguage();

    public string RegionCode { get; set; } = DeviceFacts.RegionCode();

    public string DeviceModel { get; set; } = DeviceFacts.DeviceModel();

    public string GraphicsApi { get; set; } = DefaultGraphicsApi;

    /// <summary>At most this many physics steps per frame; the rest of a long frame is dropped.</summary>
    public int MaxPhysicsStepsPerFrame { get; set; } = 5;

    internal static string DefaultPersistentDataPath() =>
        Path.Combine(Path.GetTempPath(), "pelloro-" + Guid.NewGuid().ToString("N")[..12]);

    internal static string DefaultPackagedAssetsPath() => Path.Combine(AppContext.BaseDirectory, "PackagedAssets");
}
