using System.Collections.Concurrent;
using System.Text.Json;

namespace Pelloro;

/// <summary>
/// Reads the fields of one row object of a reply by the rules of <see cref="ReplyValue"/> and remembers the
/// first field that breaks them, so the whole row can be refused with a reason. Unknown fields are skipped.
/// </summary>
internal struct RowScan
{
    private readonly string _keyName;
    private readonly string? _recordName;
    private bool _keySeen;
    private bool _recordSeen;
    private string? _refusal;

    /// <summary>A row with the key <paramref name="keyName"/> and, when named, a record's text it cannot be without.</summary>
    public RowScan(string keyName, string? recordName = null)
    {
        _keyName = keyName;
        _recordName = recordName;
    }

    /// <summary>Steps into the row; false (with the reason) when the element is not an object at all.</summary>
    public static bool Begin(ref Utf8JsonReader reader, out string refusal)
    {
        refusal = "";
        if (reader.TokenType == JsonTokenType.StartObject)
            return true;
        refusal = "the row is " + ReplyValue.Describe(ref reader) + ", not an object";
        reader.Skip();
        return false;
    }

    /// <summary>Moves to the next field name of the row; false at its end.</summary>
    public static bool Next(ref Utf8JsonReader reader) => reader.Read() && reader.TokenType == JsonTokenType.PropertyName;

    /// <summary>Moves past a field the row does not keep.</summary>
    public static void Skip(ref Utf8JsonReader reader)
    {
        reader.Read();
        reader.Skip();
    }

    public int Key(ref Utf8JsonReader reader)
    {
        _keySeen = true;
        return Id(ref reader, _keyName);
    }

    /// <summary>An id besides the key (a comment's level): it must be an integer in range too.</summary>
    public int Id(ref Utf8JsonReader reader, string name)
    {
        reader.Read();
        var token = reader.TokenType;
        if (ReplyValue.TryKey(ref reader, out int value))
            return value;
        Refuse(ref reader, token, name, "is not an integer in range");
        return 0;
    }

    public int Int(ref Utf8JsonReader reader, string name)
    {
        reader.Read();
        var token = reader.TokenType;
        if (ReplyValue.TryInt(ref reader, out int value))
            return value;
        Refuse(ref reader, token, name, "is not an integer in the column's range");
        return 0;
    }

    public float Float(ref Utf8JsonReader reader, string name)
    {
        reader.Read();
        var token = reader.TokenType;
        if (ReplyValue.TryFloat(ref reader, out float value))
            return value;
        Refuse(ref reader, token, name, "is not a number in the column's range");
        return 0f;
    }

    public static string Text(ref Utf8JsonReader reader)
    {
        reader.Read();
        return ReplyValue.Text(ref reader);
    }

    /// <summary>
    /// The row's record, sent as a JSON text, kept as the reply's bytes (see <see cref="ReplyText"/>): null, a number, an
    /// object or an array in its place is no record, and would be stored as a text that opens as something else, so it
    /// refuses the row.
    /// </summary>
    public ReplyText Record(ref Utf8JsonReader reader)
    {
        _recordSeen = true;
        reader.Read();
        var token = reader.TokenType;
        if (token == JsonTokenType.String)
            return ReplyText.Take(ref reader);
        Refuse(ref reader, token, _recordName ?? "record", "is not the text of a record");
        reader.Skip();
        return ReplyText.Empty;
    }

    /// <summary>True when the row may be stored; otherwise <paramref name="reason"/> says why not.</summary>
    public readonly bool Accepted(out string reason)
    {
        reason = _refusal ?? (!_keySeen ? Missing(_keyName) : _recordName != null && !_recordSeen ? Missing(_recordName) : "");
        return reason.Length == 0;
    }

    // A reply of a million empty rows refuses each for the same reason: it is put together once, not once a row.
    private static readonly ConcurrentDictionary<string, string> MissingReasons = new();

    private static string Missing(string name) => MissingReasons.GetOrAdd(name, static n => "it has no " + n);

    private void Refuse(ref Utf8JsonReader reader, JsonTokenType token, string name, string rule)
    {
        if (_refusal != null)
            return;
        var shown = token switch
        {
            JsonTokenType.StartObject => "an object",
            JsonTokenType.StartArray => "an array",
            _ => ReplyValue.Describe(ref reader),
        };
        _refusal = name + " " + shown + " " + rule;
    }
}
