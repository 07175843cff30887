using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Pelloro.Engine.Device;

/// <summary>
/// The key-value store of player settings and state: one JSON file "preferences.json" in
/// <see cref="AppInfo.PersistentDataPath"/>. Every set is written through at once (to a temporary file, flushed
/// to the disk, that then replaces the old one, so a crash leaves either the old or the new file; each write has
/// a temporary name of its own, so two processes on one folder never write into each other's, and the ones a
/// crash left behind are removed at the next load). A key holds one type; reading it as another type answers the
/// default. A damaged file (or one larger than <see cref="MaxBytes"/>) is logged, moved aside and treated as empty
/// (<see cref="Rebuilt"/>). A file that is there but cannot be read now (held by another handle, no access), or
/// something else in the file's place (a folder, a named pipe, a device, a socket: never opened), is never written
/// over: the run keeps its changes in memory and says so once (<see cref="NotKept"/>). Main thread only.
/// </summary>
public static class Preferences
{
    public const string FileName = "preferences.json";

    private static readonly Dictionary<string, Entry> Values = new(StringComparer.Ordinal);
    private static string? _loadedFrom;
    private static bool _rebuilt;
    private static string? _notKept;
    // The failure the last write met, said once while it lasts: a full disk refuses every write alike.
    private static string? _writeFailure;

    private enum Kind
    {
        Int,
        Float,
        String,
    }

    public static int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, Kind.Int, out var entry) ? entry.Int : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0) =>
        TryGet(key, Kind.Float, out var entry) ? entry.Float : defaultValue;

    public static string GetString(string key, string defaultValue = "") =>
        TryGet(key, Kind.String, out var entry) ? entry.Text! : defaultValue;

    public static void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0, null));

    public static void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));

    public static void SetString(string key, string value) => Set(key, new Entry(Kind.String, 0, 0, value ?? ""));

    /// <summary>
    /// True when the stored file was unreadable at load and was set aside: the store started empty, and
    /// what callers kept in it before is gone unless they rebuild it from their own records.
    /// </summary>
    public static bool Rebuilt
    {
        get
        {
            EnsureLoaded();
            return _rebuilt;
        }
    }

    /// <summary>
    /// Why this run's changes are kept in memory only and never written, as a short phrase for the player ("the file
    /// preferences.json could not be read"); the log names the path and the system's reason. Null while they are written through.
    /// </summary>
    public static string? NotKept
    {
        get
        {
            EnsureLoaded();
            return _notKept;
        }
    }

    public static bool HasKey(string key)
    {
        EnsureLoaded();
        return Values.ContainsKey(key);
    }

    public static void DeleteKey(string key)
    {
        EnsureLoaded();
        if (Values.Remove(key))
            Write();
    }

    public static void DeleteAll()
    {
        EnsureLoaded();
        Values.Clear();
        Write();
    }

    /// <summary>Writes the file now. Every set already does; this is for callers that want to be explicit.</summary>
    public static void Save()
    {
        EnsureLoaded();
        Write();
    }

    /// <summary>Forgets what is in memory; the next access reads the file of the current data path.</summary>
    internal static void Reload()
    {
        Values.Clear();
        _loadedFrom = null;
        _rebuilt = false;
        _notKept = null;
        _writeFailure = null;
    }

    private static string FilePath => Path.Combine(AppInfo.PersistentDataPath, FileName);

    private static bool TryGet(string key, Kind kind, out Entry entry)
    {
        EnsureLoaded();
        return Values.TryGetValue(key, out entry) && entry.Kind == kind;
    }

    private static void Set(string key, Entry entry)
    {
        EnsureLoaded();
        Values[key] = entry;
        Write();
    }

    private static void EnsureLoaded()
    {
        var path = FilePath;
        if (_loadedFrom == path)
            return;
        Values.Clear();
        _loadedFrom = path;
        _rebuilt = false;
        _notKept = null;
        _writeFailure = null;
        RemoveStaleTemporaryFiles(path);
        if (Directory.Exists(path))
        {
            KeepInMemory(path, $"a folder stands where the file {FileName} must be", "");
            return;
        }
        if (FileKind.NotAFile(path) is { } what)
        {
            KeepInMemory(path, $"{what} stands where the file {FileName} must be", "");
            return;
        }
        if (!File.Exists(path))
            return;
        try
        {
            Read(ReadBounded(path));
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            Values.Clear();
            _rebuilt = true;
            if (!MoveAside(path, e.Message))
                KeepInMemory(path, $"the damaged file {FileName} could not be moved aside", "");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Values.Clear();
            KeepInMemory(path, $"the file {FileName} could not be read", e.Message);
        }
    }

    // What was not read is never written over: this run's changes stay in memory, said once.
    private static void KeepInMemory(string path, string reason, string detail)
    {
        _notKept = reason;
        var why = detail.Length > 0 ? $" ({detail})" : "";
        Log.Error($"Preferences in {path} are left as they are: {reason}{why}; this run keeps its changes in memory only");
    }

    // A write cut short (a kill, a power cut) leaves its temporary file; a process still running may be
    // writing its own, so only the files of processes that are gone, or of this one, are removed.
    private static void RemoveStaleTemporaryFiles(string path)
    {
        var folder = Path.GetDirectoryName(path)!;
        if (!Directory.Exists(folder))
            return;
        try
        {
            foreach (var temporary in Directory.EnumerateFiles(folder, FileName + ".*-*.tmp"))
            {
                var name = Path.GetFileName(temporary);
                var pid = name[(FileName.Length + 1)..name.IndexOf('-', FileName.Length)];
                if (int.TryParse(pid, NumberStyles.None, CultureInfo.InvariantCulture, out var id) && !IsOtherRunningProcess(id))
                    File.Delete(temporary);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Left-over temporary preference files in {folder} could not be removed: {e.Message}");
        }
    }

    private static bool IsOtherRunningProcess(int id)
    {
        if (id == Environment.ProcessId)
            return false;
        try
        {
            using var process = Process.GetProcessById(id);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>The most a preferences file may hold; the game's own are a few kilobytes.</summary>
    public const int MaxBytes = 4 << 20;

    // Read to at most one byte past the bound: a file that grows without end (one linked to a device after the check)
    // costs no more memory than that, and one past the bound is no file of the game's.
    private static byte[] ReadBounded(string path)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
        var bytes = new byte[Math.Min(file.CanSeek ? file.Length + 1 : MaxBytes + 1, MaxBytes + 1)];
        var read = 0;
        for (int n; read < bytes.Length && (n = file.Read(bytes, read, bytes.Length - read)) > 0;)
            read += n;
        if (read > MaxBytes)
            throw new FormatException($"the file holds more than {MaxBytes / (1 << 20)} MB");
        return bytes[..read];
    }

    private static void Read(byte[] bytes)
    {
        using var document = JsonDocument.Parse(bytes);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
            throw new FormatException("the file does not hold one object");
        foreach (var property in document.RootElement.EnumerateObject())
        {
            var value = property.Value;
            if (value.ValueKind != JsonValueKind.Object)
                throw new FormatException($"entry \"{property.Name}\" is not an object");
            if (value.TryGetProperty("int", out var i))
                Values[property.Name] = new Entry(Kind.Int, i.GetInt32(), 0, null);
            else if (value.TryGetProperty("float", out var f))
                Values[property.Name] = new Entry(Kind.Float, 0, ReadFloat(f), null);
            else if (value.TryGetProperty("string", out var s))
                Values[property.Name] = new Entry(Kind.String, 0, 0, s.GetString() ?? "");
            else
                throw new FormatException($"entry \"{property.Name}\" has no int, float or string");
        }
    }

    private static float ReadFloat(JsonElement element) =>
        element.ValueKind == JsonValueKind.String
            ? float.Parse(element.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture)
            : element.GetSingle();

    private static bool MoveAside(string path, string reason)
    {
        var aside = Path.Combine(Path.GetDirectoryName(path)!,
            $"preferences.corrupt-{DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture)}.json");
        try
        {
            File.Move(path, aside, overwrite: true);
            Log.Error($"Preferences file was unreadable ({reason}); moved to {aside} and starting empty");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences file was unreadable ({reason}) and could not be moved aside: {e.Message}; starting empty");
            return false;
        }
    }

    private static void Write()
    {
        if (_notKept != null)
            return;
        var path = FilePath;
        var temporary = $"{path}.{Environment.ProcessId}-{Guid.NewGuid():N}.tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                file.Write(Serialize());
                // The new name must never stand on bytes that are still only in the system's cache.
                file.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
            if (_writeFailure != null)
                Log.Info($"Preferences are written to {path} again");
            _writeFailure = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Each write has a temporary name of its own, which the system's text names: the kind tells one failure from another.
            string failure = $"{e.GetType().Name} {e.HResult}";
            bool said = _writeFailure == failure;
            _writeFailure = failure;
            if (!said)
                Log.Error($"Preferences could not be written to {path}: {e.Message}; each change is written again until one is");
            try
            {
                File.Delete(temporary);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                if (!said)
                    Log.Warning($"Could not delete {temporary}: {cleanup.Message}");
            }
        }
    }

    private static byte[] Serialize()
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var (key, entry) in Values)
            {
                writer.WriteStartObject(key);
                switch (entry.Kind)
                {
                    case Kind.Int:
                        writer.WriteNumber("int", entry.Int);
                        break;
                    case Kind.Float when float.IsFinite(entry.Float):
                        writer.WriteNumber("float", entry.Float);
                        break;
                    case Kind.Float:
                        writer.WriteString("float", entry.Float.ToString(CultureInfo.InvariantCulture));
                        break;
                    default:
                        writer.WriteString("string", entry.Text);
                        break;
                }
                writer.WriteEndObject();
            }
            writer.WriteEndObject();
        }
        return stream.ToArray();
    }

    private readonly record struct Entry(Kind Kind, int Int, float Float, string? Text);
}
