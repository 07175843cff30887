using System.Globalization;
using System.Text.Json.Nodes;

namespace Pelloro;

/// <summary>
/// Keyed reads of a backend reply: a missing or mistyped number reads as 0, a missing text as "".
/// Numbers sent as text are read too, since the backend is not strict about either.
/// </summary>
internal static class ReplyJson
{
    public static int Int(JsonNode? node, string key) => Int(node is JsonObject ? node[key] : null);

    public static int Int(JsonNode? value)
    {
        if (value is not JsonValue v)
            return 0;
        if (v.TryGetValue(out int i))
            return i;
        if (v.TryGetValue(out double d) && d >= int.MinValue && d <= int.MaxValue)
            return (int)d;
        if (v.TryGetValue(out string? s) && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out i))
            return i;
        return 0;
    }

    public static float Float(JsonNode? node, string key)
    {
        if ((node is JsonObject ? node[key] : null) is not JsonValue v)
            return 0f;
        if (v.TryGetValue(out double d))
            return (float)d;
        if (v.TryGetValue(out string? s) && float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f))
            return f;
        return 0f;
    }

    public static string Text(JsonNode? node, string key) => Text(node is JsonObject ? node[key] : null);

    public static string Text(JsonNode? node, int index) =>
        Text(node is JsonArray array && index < array.Count ? array[index] : null);

    public static string Text(JsonNode? value)
    {
        if (value is not JsonValue v)
            return "";
        return v.TryGetValue(out string? s) ? s : v.ToJsonString();
    }

    public static JsonArray Array(JsonNode? node, string key) => (node is JsonObject ? node[key] : null) as JsonArray ?? new JsonArray();

    public static bool Has(JsonNode? node, string key) => node is JsonObject o && o.ContainsKey(key) && o[key] != null;
}
