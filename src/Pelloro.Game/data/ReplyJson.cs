using System.Globalization;
using System.Text.Json.Nodes;

namespace Pelloro;

/// <summary>
/// Keyed reads of the small fields of a reply read into a tree (flags, statuses, names): a missing or
/// mistyped number reads as 0, a missing text as "". Numbers sent as text are read too, since the backend is
/// not strict about either. Values that go into a column are read by <see cref="ReplyValue"/>'s rules instead.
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

    public static string Text(JsonNode? node, string key) => Text(node is JsonObject ? node[key] : null);

    public static string Text(JsonNode? value)
    {
        if (value is not JsonValue v)
            return "";
        return v.TryGetValue(out string? s) ? s : v.ToJsonString();
    }

    public static bool Has(JsonNode? node, string key) => node is JsonObject o && o.ContainsKey(key) && o[key] != null;
}
