using System.Globalization;
using System.Text;

namespace Pelloro.Engine.Logging;

/// <summary>
/// A run's log on disk: every line with its time and type, written as it comes so that a crash keeps what led to
/// it. Opening it moves the previous run's file aside under the previous name (replacing the one before), so the
/// last two runs are kept. A file stops growing at its size bound, and says so in its last line. A line the disk
/// does not take (it is full) is dropped, never thrown: the file goes on with the next line it takes, and says there
/// how many were lost.
/// </summary>
public sealed class LogFile : IDisposable
{
    /// <summary>The bound of one run's file.</summary>
    public const long DefaultMaxBytes = 4 * 1024 * 1024;

    private readonly object _gate = new();
    private readonly FileStream _stream;
    private readonly long _maxBytes;
    private bool _full;
    private int _lost;

    private LogFile(string path, FileStream stream, long maxBytes)
    {
        Path = path;
        _stream = stream;
        _maxBytes = maxBytes;
    }

    public string Path { get; }

    /// <summary>Starts a new file at <paramref name="path"/>; the one there before becomes <paramref name="previousPath"/>.</summary>
    public static LogFile Open(string path, string previousPath, long maxBytes = DefaultMaxBytes)
    {
        if (File.Exists(path))
            File.Move(path, previousPath, overwrite: true);
        // Unbuffered: a line the disk refuses is not kept in a buffer to fail again at the next line or at the close.
        var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
        return new LogFile(path, stream, maxBytes);
    }

    /// <summary>Appends one line (and the stack text under it, when there is one); the file is full past its bound.</summary>
    public void Write(string text, string stack, LogType type)
    {
        var line = new StringBuilder();
        line.Append(DateTime.Now.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture)).Append(' ');
        if (type != LogType.Log)
            line.Append(type).Append(": ");
        line.Append(text).Append('\n');
        if (stack.Length > 0)
            line.Append(stack.TrimEnd()).Append('\n');
        byte[] bytes = Encoding.UTF8.GetBytes(line.ToString());
        lock (_gate)
        {
            if (_full)
                return;
            if (_lost > 0)
                bytes = [.. Encoding.UTF8.GetBytes($"({_lost} lines are missing here: the disk did not take them)\n"), .. bytes];
            long at = 0;
            try
            {
                at = _stream.Position;
                bool bounded = _stream.Length + bytes.Length > _maxBytes;
                if (bounded)
                    bytes = Encoding.UTF8.GetBytes($"(the log stops here: it reached its bound of {_maxBytes / 1024} KB)\n");
                _stream.Write(bytes);
                _lost = 0;
                _full = bounded;
            }
            catch (IOException)
            {
                // A full disk costs the line, not the log: the game plays on and the file goes on once there is space.
                _lost++;
                CutBackTo(at);
            }
            catch (ObjectDisposedException)
            {
                _full = true;
            }
        }
    }

    // A line the disk took only in part is taken back, so the next line starts where it started.
    private void CutBackTo(long at)
    {
        try
        {
            _stream.SetLength(at);
        }
        catch (IOException)
        {
            // Shortening a file needs no space; a file that cannot be shortened keeps the part of the line.
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _full = true;
            try
            {
                _stream.Dispose();
            }
            catch (IOException)
            {
                // Nothing waits to be written (the file is unbuffered); a failing close costs nothing the file holds.
            }
        }
    }
}
