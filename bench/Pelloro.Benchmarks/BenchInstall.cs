namespace Pelloro.Benchmarks;

/// <summary>
/// A fresh install for one iteration of a benchmark: an empty data folder, a host on it with the packaged content,
/// and the database the case opens on it. Disposing it closes the database's files before the folder is deleted.
/// </summary>
internal sealed class BenchInstall : IDisposable
{
    private LocalDB? _db;

    /// <param name="options">Sets whatever else the case's host needs beyond the folder and the packaged content.</param>
    public BenchInstall(Action<HostOptions>? options = null)
    {
        Folder = Path.Combine(Path.GetTempPath(), "pelloro-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        var hostOptions = new HostOptions { PersistentDataPath = Folder, PackagedAssetsPath = Path.Combine(AppContext.BaseDirectory, "PackagedAssets") };
        options?.Invoke(hostOptions);
        Host = new GameHost(hostOptions);
    }

    public string Folder { get; }

    public GameHost Host { get; }

    /// <summary>Opens the database of <paramref name="userId"/> on the install, closed again with it.</summary>
    public LocalDB OpenDb(string userId, string serverUrl) => _db = new LocalDB(userId, serverUrl);

    public void Dispose()
    {
        _db?.localDB.connection?.Dispose();
        _db?.playerDB.connection?.Dispose();
        Host.Dispose();
        Directory.Delete(Folder, recursive: true);
    }
}
