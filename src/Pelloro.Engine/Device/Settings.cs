/*
 * Looks a key up in layers and returns the first hit: an override, a non-empty environment
 * variable, the JSON file, then the caller's fallback. The file is parsed when a lookup first gets
 * that far and kept until Reset, so later edits to it go unseen, while the environment is asked
 * again each time. One lock guards the overrides and the kept file.
 */
using System.Text.Json;

namespace Pelloro.Engine.Device;

/// <summary>
/// Deployment settings: "settings.json" beside the program (an object of text values), each key
/// overridable by the environment variable PELLORO_&lt;KEY&gt; (upper case, '.' → '_').
/// </summary>
public static class Settings
{
    private const string FileName = "settings.json";

    private static readonly object Gate = new();
    private static readonly Dictionary<string, string> Overrides = new(StringComparer.Ordinal);
    /// <summary>
    /// Null means not read yet. A missing or unreadable file leaves an empty dictionary here, so it
    /// is neither tried nor logged again before Reset.
    /// </summary>
    private static Dictionary<string, string>? _file;

    public static string Get(string key, string fallback)
    {
        lock (Gate)
        {
            if (Overrides.TryGetValue(key, out var overridden))
                return overridden;
        }
        var fromEnvironment = Environment.GetEnvironmentVariable(EnvironmentName(key));
        // An empty variable counts as unset and lets the file answer; an empty override, in
        // contrast, is returned as it is.
        if (!string.IsNullOrEmpty(fromEnvironment))
            return fromEnvironment;
        return FileValues().TryGetValue(key, out var value) ? value : fallback;
    }

    /// <summary>True for "1", "true" or "yes" (any case); the fallback when unset or unreadable.</summary>
    public static bool GetBool(string key, bool fallback)
    {
        // The empty fallback makes an unset key and a blank value look alike, and both give the
        // caller's fallback.
        var text = Get(key, "").Trim();
        if (text.Length == 0)
            return fallback;
        if (text is "1" || text.Equals("true", StringComparison.OrdinalIgnoreCase) || text.Equals("yes", StringComparison.OrdinalIgnoreCase))
            return true;
        if (text is "0" || text.Equals("false", StringComparison.OrdinalIgnoreCase) || text.Equals("no", StringComparison.OrdinalIgnoreCase))
            return false;
        return fallback;
    }

    /// <summary>Sets a value above the file and the environment (tests).</summary>
    public static void Override(string key, string value)
    {
        lock (Gate)
            Overrides[key] = value;
    }

    /// <summary>Drops every override and reads the file again on next use.</summary>
    public static void Reset()
    {
        lock (Gate)
        {
            Overrides.Clear();
            _file = null;
        }
    }

    /// <summary>
    /// "net.port" becomes PELLORO_NET_PORT. Only dots are replaced, and "a.b" and "a_b" share one
    /// variable.
    /// </summary>
    internal static string EnvironmentName(string key) => "PELLORO_" + key.ToUpperInvariant().Replace('.', '_');

    private static Dictionary<string, string> FileValues()
    {
        // Reading inside the lock lets callers that arrive together share one read.
        lock (Gate)
            return _file ??= ReadFile(Path.Combine(AppContext.BaseDirectory, FileName));
    }

    private static Dictionary<string, string> ReadFile(string path)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!File.Exists(path))
            return values;
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path));
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw new JsonException("the settings file must hold one object");
            foreach (var property in document.RootElement.EnumerateObject())
            {
                // Values that are not strings keep their JSON text, so a bare true or 1 still
                // works with GetBool. A repeated key keeps its last value.
                values[property.Name] = property.Value.ValueKind == JsonValueKind.String
                    ? property.Value.GetString() ?? ""
                    : property.Value.GetRawText();
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // Parsing and the root check come before the first entry is stored, so after either
            // fails the result is empty, not half filled.
            Log.Error($"Settings file {path} could not be read ({e.Message}); using defaults");
        }
        return values;
    }
}
