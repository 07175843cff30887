using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pelloro;

/// <summary>
/// The rules a backend value must meet before it goes into a column, read from the reply's bytes. The
/// backend sends numbers as JSON numbers or as text, so both count; what matters is the value. A key must be
/// a whole number in the 32-bit range; other numbers may be absent or null (read as 0) but, when present,
/// must fit their column: they are never wrapped, cut or turned into 0. Each reader leaves the reader on the
/// value's last token.
/// </summary>
internal static class ReplyValue
{
    /// <summary>A row's key or id: a whole number in range; absent, null or anything else fails.</summary>
    public static bool TryKey(ref Utf8JsonReader reader, out int value)
    {
        value = 0;
        switch (reader.TokenType)
        {
            case JsonTokenType.Number:
                if (reader.TryGetInt32(out value))
                    return true;
                return reader.TryGetDouble(out double real) && TryWhole(real, out value);
            case JsonTokenType.String:
                return TryIntegerText(ref reader, out value);
            default:
                reader.Skip();
                return false;
        }
    }

    /// <summary>An int column: null reads 0; a present value must be a whole number in range.</summary>
    public static bool TryInt(ref Utf8JsonReader reader, out int value)
    {
        value = 0;
        return reader.TokenType == JsonTokenType.Null || TryKey(ref reader, out value);
    }

    /// <summary>A float column: null reads 0; a present value must be a finite number within the float range.</summary>
    public static bool TryFloat(ref Utf8JsonReader reader, out float value)
    {
        value = 0f;
        double real;
        switch (reader.TokenType)
        {
            case JsonTokenType.Null:
                return true;
            case JsonTokenType.Number:
                if (!reader.TryGetDouble(out real))
                    return false;
                break;
            case JsonTokenType.String:
                if (!double.TryParse(Unescaped(ref reader), NumberStyles.Float, CultureInfo.InvariantCulture, out real))
                    return false;
                break;
            default:
                reader.Skip();
                return false;
        }
        if (!double.IsFinite(real) || Math.Abs(real) > float.MaxValue)
            return false;
        value = (float)real;
        return true;
    }

    /// <summary>
    /// A number whose only meaning is a flag or a status: what cannot be read counts as 0, as it always has.
    /// </summary>
    public static int Loose(ref Utf8JsonReader reader) => TryInt(ref reader, out int value) ? value : 0;

    /// <summary>A text column: a string as it stands, a number or true/false as written, null or absent as "".</summary>
    public static string Text(ref Utf8JsonReader reader)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.String:
                return reader.GetString()!;
            case JsonTokenType.Number:
                return Encoding.UTF8.GetString(reader.ValueSpan);
            case JsonTokenType.True:
                return "true";
            case JsonTokenType.False:
                return "false";
            case JsonTokenType.StartObject or JsonTokenType.StartArray:
                reader.Skip();
                return "";
            default:
                return "";
        }
    }

    /// <summary>
    /// The value as the reply wrote it, for the log line that refuses it; containers are only named, and a long text or
    /// number is cut to its start and its length (a value can be as long as the reply).
    /// </summary>
    public static string Describe(ref Utf8JsonReader reader) => reader.TokenType switch
    {
        JsonTokenType.String => "\"" + Shown(reader.GetString()!) + "\"",
        JsonTokenType.Number => Shown(Encoding.UTF8.GetString(reader.ValueSpan)),
        JsonTokenType.True => "true",
        JsonTokenType.False => "false",
        JsonTokenType.Null => "null",
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "an array",
        _ => "nothing",
    };

    /// <summary>
    /// Why the text the reader stands on (a string or a name) cannot be taken, or null when it can or the reader stands
    /// on no text. The reader takes a text's bytes as they come and fails only once the text is asked for: bytes that are
    /// not UTF-8, or an escape of half a surrogate pair ("\ud800" alone), which no UTF-8 or UTF-16 text can hold.
    /// </summary>
    public static string? UnreadableText(ref Utf8JsonReader reader)
    {
        if (reader.TokenType is not (JsonTokenType.String or JsonTokenType.PropertyName))
            return null;
        try
        {
            reader.GetString();
            return null;
        }
        catch (InvalidOperationException e)
        {
            return e.InnerException is DecoderFallbackException ? "is not valid UTF-8" : "holds half a surrogate pair";
        }
    }

    private const int ShownLength = 64;

    private static string Shown(string text)
    {
        if (text.Length <= ShownLength)
            return text;
        // A cut never splits a surrogate pair, so the line stays a text.
        var cut = char.IsHighSurrogate(text[ShownLength - 1]) ? ShownLength - 1 : ShownLength;
        return text[..cut] + "… (" + text.Length + " characters)";
    }

    /// <summary>
    /// The bytes of a value of a reply that was read into a tree; null, with why, when a text in it cannot be taken (see
    /// <see cref="UnreadableText"/>): the tree keeps the reply's bytes and fails only once they are written out.
    /// </summary>
    public static byte[]? BytesOf(JsonNode? node, out string why)
    {
        why = "";
        try
        {
            return node == null ? "null"u8.ToArray() : JsonSerializer.SerializeToUtf8Bytes(node);
        }
        catch (Exception e) when (e is JsonException { InnerException: InvalidOperationException } or InvalidOperationException)
        {
            why = Chain(e).Any(c => c is DecoderFallbackException) ? "is not valid UTF-8" : "holds half a surrogate pair";
            return null;
        }

        static IEnumerable<Exception> Chain(Exception? e)
        {
            for (; e != null; e = e.InnerException)
                yield return e;
        }
    }

    /// <summary>
    /// The first field of a tree-read object that holds a text that cannot be taken, with why, or null when every one
    /// can; the field <paramref name="rows"/>, whose rows are refused one by one, is left out.
    /// </summary>
    public static string? Unreadable(JsonObject record, string? rows = null)
    {
        try
        {
            foreach (var (name, value) in record)
                if (name != rows && BytesOf(value, out string why) == null)
                    return name + " " + why;
            return null;
        }
        catch (InvalidOperationException)
        {
            // Going through the fields takes their names.
            return "a field's name holds half a surrogate pair";
        }
    }

    /// <summary>Runs a byte reader over a value of a reply that was read into a tree.</summary>
    public static T FromNode<T>(JsonNode? node, ValueRead<T> read)
    {
        var bytes = node == null ? "null"u8.ToArray() : JsonSerializer.SerializeToUtf8Bytes(node);
        var reader = new Utf8JsonReader(bytes);
        reader.Read();
        return read(ref reader);
    }

    public delegate T ValueRead<T>(ref Utf8JsonReader reader);

    /// <summary>The key <paramref name="key"/> of a tree-read object as an int column, by <see cref="TryInt"/>; absent reads 0.</summary>
    public static bool TryInt(JsonNode? parent, string key, out int value)
    {
        var node = parent is JsonObject o ? o[key] : null;
        var result = FromNode(node, (ref Utf8JsonReader r) => TryInt(ref r, out int v) ? (int?)v : null);
        value = result ?? 0;
        return result.HasValue;
    }

    private static bool TryWhole(double real, out int value)
    {
        value = 0;
        if (real != Math.Floor(real) || real < int.MinValue || real > int.MaxValue)
            return false;
        value = (int)real;
        return true;
    }

    private static bool TryIntegerText(ref Utf8JsonReader reader, out int value) =>
        int.TryParse(Unescaped(ref reader), NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    // Number texts are short and almost never escaped; an escaped one is read as a string first.
    private static ReadOnlySpan<byte> Unescaped(ref Utf8JsonReader reader) =>
        reader.ValueIsEscaped ? Encoding.UTF8.GetBytes(reader.GetString()!) : reader.ValueSpan;
}
