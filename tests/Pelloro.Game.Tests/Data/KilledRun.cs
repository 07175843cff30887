namespace Pelloro.Game.Tests.Data;

/// <summary>
/// What a kill leaves at each step of an install or a repair: at every step the run passes, the data folder's files
/// are copied as they stand (a kill -9 keeps every byte written and nothing more), and the run goes on. Each copy can
/// be put back in the folder for a new start.
/// </summary>
internal sealed class KilledRun : IDisposable
{
    private readonly string _folder;
    private readonly string _copies = Path.Combine(Path.GetTempPath(), "pelloro-tests", "killed-" + Guid.NewGuid().ToString("N"));

    public List<(string Step, string Files)> Steps { get; } = new();

    public KilledRun(string folder)
    {
        _folder = folder;
        LocalDB.DBInfo.Step = step =>
        {
            var files = Path.Combine(_copies, Steps.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Copy(_folder, files);
            Steps.Add((step, files));
        };
    }

    /// <summary>Takes no more copies.</summary>
    public void Stop() => LocalDB.DBInfo.Step = null;

    /// <summary>Puts the folder back as the kill at that step left it.</summary>
    public void PutBack(string files)
    {
        foreach (var file in Directory.GetFiles(_folder))
            File.Delete(file);
        Copy(files, _folder);
    }

    public void Dispose()
    {
        Stop();
        if (Directory.Exists(_copies))
            Directory.Delete(_copies, recursive: true);
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)), overwrite: true);
    }
}
