using System.Diagnostics;

namespace Pelloro.Game.Tests;

/// <summary>
/// A real small disk: a tmpfs mounted for one test (which needs root, as CI has; SQLite resolves a path through
/// another mount namespace back into this one, so a namespace of the test's own would not do). It can be filled to
/// the last byte, freed and made read-only, and it is unmounted at the end.
/// </summary>
internal sealed class SmallDisk : IDisposable
{
    private string Filler => System.IO.Path.Combine(Path, "filler");

    /// <summary>The disk's folder.</summary>
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "pelloro-tests", "disk-" + Guid.NewGuid().ToString("N"));

    public SmallDisk(int kilobytes)
    {
        Directory.CreateDirectory(Path);
        Run("mount", "-t", "tmpfs", "-o", "size=" + kilobytes + "k", "tmpfs", Path);
    }

    /// <summary>Copies every file of a folder onto the disk.</summary>
    public void CopyFrom(string folder)
    {
        foreach (var file in Directory.GetFiles(folder))
            File.Copy(file, System.IO.Path.Combine(Path, System.IO.Path.GetFileName(file)));
    }

    /// <summary>
    /// Writes a file until the disk takes no more, then gives <paramref name="leaveKilobytes"/> back: with none left,
    /// every later write that needs a new page fails.
    /// </summary>
    public void Fill(int leaveKilobytes = 0)
    {
        FillAll();
        if (leaveKilobytes > 0)
            using (var filler = new FileStream(Filler, FileMode.Open, FileAccess.Write))
                filler.SetLength(Math.Max(0, filler.Length - leaveKilobytes * 1024L));
    }

    private void FillAll()
    {
        using var filler = new FileStream(Filler, FileMode.Append, FileAccess.Write, FileShare.None, bufferSize: 0);
        foreach (var size in new[] { 1 << 16, 1 << 12, 1 })
        {
            var block = new byte[size];
            try
            {
                while (true)
                    filler.Write(block);
            }
            catch (IOException)
            {
                // Full for blocks of this size; smaller ones may still fit in the last page.
            }
        }
    }

    /// <summary>Gives the space back.</summary>
    public void Free() => File.Delete(Filler);

    public void MakeReadOnly() => Run("mount", "-o", "remount,ro", Path);

    public void Dispose()
    {
        // Lazily: a connection the test left open must not keep the disk mounted.
        Run("umount", "-l", Path);
        Directory.Delete(Path, recursive: true);
    }

    private static void Run(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program, arguments) { RedirectStandardError = true };
        using var process = Process.Start(start) ?? throw new InvalidOperationException(program + " could not be started");
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException(program + " " + string.Join(" ", arguments) + " failed (a small disk needs root): " + errors);
    }
}
