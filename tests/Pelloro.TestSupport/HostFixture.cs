namespace Pelloro.TestSupport;

/// <summary>
/// Base of the tests that drive a headless host: a fresh host on its own persistent folder, the engine's
/// local services as on a fresh install, the date at <see cref="Today"/> and replies handled a fixed number
/// per frame. <see cref="Host"/> is the running host, also after <see cref="Restart"/>. Frames step on the
/// host's clock (see <see cref="FramePump"/>), so what happens in them does not depend on the machine's speed.
/// </summary>
public abstract class HostFixture : IAsyncLifetime
{
    /// <summary>How many replies a frame handles in tests, in place of the program's time budget.</summary>
    public const int RepliesPerFrame = 1;

    /// <summary>The date and time every host of a test starts at; a test moves it with <see cref="Time.NowOverride"/>.</summary>
    protected static readonly DateTime Today = new(2024, 6, 1, 12, 0, 0, DateTimeKind.Local);

    protected HostFixture()
    {
        Directory.CreateDirectory(DataPath);
        ResetServices();
        ReplyPacing.RepliesPerFrame = RepliesPerFrame;
        Host = StartHost(Options());
        Log.Clear();
    }

    protected string DataPath { get; } = Path.Combine(Path.GetTempPath(), "pelloro-tests", Guid.NewGuid().ToString("N"));

    /// <summary>The running host.</summary>
    protected GameHost Host { get; private set; }

    /// <summary>Replies the backend holds back at gates the test has not opened yet.</summary>
    protected virtual int HeldReplies => 0;

    /// <summary>How every host of the test starts, before a restart's own changes.</summary>
    protected virtual HostOptions Options() => new() { PersistentDataPath = DataPath };

    public virtual Task InitializeAsync() => Task.CompletedTask;

    /// <summary>Ends the current run and starts the app again on the same device.</summary>
    protected void Restart(Action<HostOptions>? change = null)
    {
        OnHostStopping();
        Host.Dispose();
        HostOptions options = Options();
        change?.Invoke(options);
        Host = StartHost(options);
        OnHostStarted();
    }

    /// <summary>After the host of a restart has started.</summary>
    protected virtual void OnHostStarted()
    {
    }

    /// <summary>Before the running host goes away, at a restart and at the end of the test.</summary>
    protected virtual void OnHostStopping()
    {
    }

    /// <summary>Steps frames until <paramref name="done"/> holds; false when it still does not after <paramref name="frames"/>.</summary>
    protected bool Pump(Func<bool> done, int frames = FramePump.FrameLimit) => FramePump.Until(Host, done, () => HeldReplies, frames);

    /// <summary>Steps <paramref name="frames"/> frames, every reply that can arrive arriving; for checking that nothing (more) happens.</summary>
    protected void StepFrames(int frames) => FramePump.Frames(Host, frames, () => HeldReplies);

    protected static T Create<T>(string name) where T : Component, new() => new SceneObject(name).AddComponent<T>();

    /// <summary>Whether some log line since the test began contains <paramref name="text"/>.</summary>
    protected static bool Logged(string text) => Log.Lines.Any(line => line.Text.Contains(text, StringComparison.Ordinal));

    public async Task DisposeAsync()
    {
        OnHostStopping();
        Host.Dispose();
        // What a reply set off on another thread (the sync's store, the editor menu's reads) writes into the data
        // folder until it hands its result over; it ends here, before the folder goes. The posts held at the
        // double's gates write nothing: their replies come to a host that is gone.
        FramePump.Settle(() => HeldReplies);
        await OnDisposedAsync();
        ResetServices();
        ReplyPacing.RepliesPerFrame = null;
        Time.NowOverride = null;
        Settings.Reset();
        Directory.Delete(DataPath, recursive: true);
    }

    /// <summary>After the last host has gone, before the folder is removed.</summary>
    protected virtual Task OnDisposedAsync() => Task.CompletedTask;

    private static void ResetServices()
    {
        AdsService.Reset();
        AnalyticsService.Reset();
        GamesService.Reset();
        LocalNotifications.Reset();
        QualitySettings.Reset();
    }

    private static GameHost StartHost(HostOptions options)
    {
        var host = new GameHost(options);
        Time.NowOverride = Today;
        host.Step();
        return host;
    }
}
