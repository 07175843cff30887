using Pelloro.TestSupport;

namespace Pelloro.Game.Tests.Framework;

/// <summary>A fresh headless host with its own preference folder, and the local services back to a fresh install.</summary>
public abstract class HostFixture : IDisposable
{
    protected readonly string DataPath = Path.Combine(Path.GetTempPath(), "pelloro-tests", Guid.NewGuid().ToString("N"));

    protected HostFixture()
    {
        Directory.CreateDirectory(DataPath);
        AdsService.Reset();
        AdsService.LoadDelay = TimeSpan.FromMilliseconds(5);
        AnalyticsService.Reset();
        LocalNotifications.Reset();
        Host = StartHost();
        Log.Clear();
    }

    protected GameHost Host { get; private set; }

    protected virtual HostOptions Options() => new() { PersistentDataPath = DataPath };

    /// <summary>Ends the current run and starts the app again on the same device.</summary>
    protected void RestartHost()
    {
        Host.Dispose();
        Host = StartHost();
    }

    protected bool Pump(Func<bool> done) => FramePump.Until(Host, done);

    protected static T Create<T>(string name) where T : Component, new() => new SceneObject(name).AddComponent<T>();

    protected static bool Logged(string text) => Log.Lines.Any(line => line.Text == text);

    public virtual void Dispose()
    {
        Host.Dispose();
        AdsService.Reset();
        Directory.Delete(DataPath, recursive: true);
        GC.SuppressFinalize(this);
    }

    private GameHost StartHost()
    {
        var host = new GameHost(Options());
        host.Step();
        return host;
    }
}
