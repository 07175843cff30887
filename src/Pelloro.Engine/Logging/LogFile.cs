using System.Globalization;
using System.Text;

namespace Pelloro.Engine.Logging;

/// <summary>
/// A run's log on disk: every line with its time and type, written as it comes so that a crash keeps what led to
/// it. Opening it moves the previous run's file aside under the previous name (replacing the one before), so the
/// last two runs are kept. A file stops growing at its size bound, and says so in its last line.
/// </summary>
public sealed class LogFile : IDisposable
{
    /// <summary>The bound of one run's file.</summary>
    public const long DefaultMaxBytes = 4 * 1024 * 1024;

    private readonly object _gate = new();
    private readonly FileStream _stream;
    private readonly long _maxBytes;
    private bool _full;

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
        var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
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
            try
            {
                if (_stream.Length + bytes.Length > _maxBytes)
                {
                    _full = true;
                    bytes = Encoding.UTF8.GetBytes($"(the log stops here: it reached its bound of {_maxBytes / 1024} KB)\n");
                }
                _stream.Write(bytes);
                _stream.Flush();
            }
            catch (IOException)
            {
                // A full disk ends the file; the game plays on.
                _full = true;
            }
            catch (ObjectDisposedException)
            {
                _full = true;
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _full = true;
            _stream.Dispose();
        }
    }
}
