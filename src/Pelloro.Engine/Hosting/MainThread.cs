namespace Pelloro.Engine.Hosting;

/// <summary>Hands work from other threads to the current host's main thread.</summary>
public static class MainThread
{
    /// <summary>Runs <paramref name="action"/> in phase 1 of the current host's next frame; safe from any thread.</summary>
    public static void Post(Action action)
    {
        var host = GameHost.Current;
        if (host is null)
        {
            Log.Warning("MainThread.Post: no running host; the work is dropped");
            return;
        }
        host.Post(action);
    }
}
