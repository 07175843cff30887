namespace Pelloro.Engine.Tests;

/// <summary>Base of tests that need a running host: a fresh headless host per test, disposed after it.</summary>
public abstract class HostTest : IDisposable
{
    protected HostTest()
    {
        Log.WriteToConsole = false;
        Log.Clear();
        Host = new GameHost();
    }

    protected GameHost Host { get; }

    public virtual void Dispose()
    {
        Host.Dispose();
        // The host's data folder is one the engine made for it alone in the temporary area.
        if (Directory.Exists(Host.Options.PersistentDataPath))
            Directory.Delete(Host.Options.PersistentDataPath, recursive: true);
        GC.SuppressFinalize(this);
    }
}
