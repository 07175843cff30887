using System.Diagnostics;

namespace Pelloro.Engine.Tests;

/// <summary>
/// A real small disk that a test fills and frees: a tmpfs mounted in a mount namespace of its own (unshare, which
/// needs no root), held by a child process while the test runs and reached through that process's view of the files.
/// </summary>
internal sealed class FullDisk : IDisposable
{
    private readonly Process _holder;
    private readonly string _mountPoint;

    public FullDisk(int kilobytes = 256)
    {
        _mountPoint = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "pelloro-disk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_mountPoint);
        var info = new ProcessStartInfo("unshare")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in new[] { "-rm", "sh", "-c", $"mount -t tmpfs -o size={kilobytes}k tmpfs \"$0\" && echo mounted && read line", _mountPoint })
            info.ArgumentList.Add(argument);
        _holder = Process.Start(info)!;
        if (_holder.StandardOutput.ReadLine() != "mounted")
            throw new InvalidOperationException("the small disk could not be mounted: " + _holder.StandardError.ReadToEnd());
        Path = $"/proc/{_holder.Id}/root{_mountPoint}";
    }

    /// <summary>The small disk's top folder.</summary>
    public string Path { get; }

    private string Filler => System.IO.Path.Combine(Path, "filler");

    /// <summary>Takes every byte left on the disk.</summary>
    public void Fill()
    {
        using var filler = new FileStream(Filler, FileMode.Append, FileAccess.Write, FileShare.None, bufferSize: 0);
        var block = new byte[4096];
        try
        {
            while (true)
                filler.Write(block);
        }
        catch (IOException)
        {
            // Full.
        }
    }

    public void Free() => File.Delete(Filler);

    public void Dispose()
    {
        _holder.StandardInput.Close();
        _holder.WaitForExit();
        _holder.Dispose();
        Directory.Delete(_mountPoint);
    }
}
