namespace Pelloro.TestSupport;

/// <summary>
/// A test's backend double and headless host, the game's checksum key set to the double's. Derive a test
/// class from it; each test gets a fresh double, host and preference folder.
/// </summary>
public abstract class BackendFixture : IAsyncLifetime
{
    public const string TestSecret = "0123456789abcdef0123456789abcdef";

    private readonly string dataPath = Path.Combine(Path.GetTempPath(), "pelloro-tests", Guid.NewGuid().ToString("N"));

    protected BackendDouble Backend { get; private set; } = null!;

    protected GameHost Host { get; private set; } = null!;

    protected virtual HostOptions Options() => new() { PersistentDataPath = dataPath, IsDevelopmentBuild = true };

    public async Task InitializeAsync()
    {
        Settings.Override(VXPostServer.SecretSetting, TestSecret);
        Directory.CreateDirectory(dataPath);
        Backend = await BackendDouble.StartAsync(TestSecret);
        Host = new GameHost(Options());
        Log.Clear();
    }

    public async Task DisposeAsync()
    {
        Host.Dispose();
        await Backend.DisposeAsync();
        Settings.Reset();
        Directory.Delete(dataPath, recursive: true);
    }

    protected bool Pump(Func<bool> done) => FramePump.Until(Host, done);

    protected static bool Logged(string fragment) => Log.Lines.Any(line => line.Text.Contains(fragment, StringComparison.Ordinal));
}
