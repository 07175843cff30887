using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pelloro;

/// <summary>Reads one row element of a reply; null, with the reason, refuses the row.</summary>
internal delegate TRow? RowRead<TRow>(ref Utf8JsonReader reader, out string refusal) where TRow : class;

/// <summary>
/// A reply that carries rows under one key, with its "status" and "last_sync", read straight from the bytes
/// into the row types they are stored as. Rows whose values break their columns' rules are left out and
/// listed with the reason, so the rest can be stored and the refusals logged where the reply is applied.
/// </summary>
internal sealed class ReplyRows<TRow> : PostReply where TRow : class
{
    private ReplyRows()
    {
    }

    public int status { get; private set; }

    public string last_sync { get; private set; } = "";

    public List<TRow> Rows { get; } = new();

    /// <summary>One line per refused row: its position in the reply and why.</summary>
    public List<string> Refused { get; } = new();

    /// <summary>How many row elements the reply carried, refused ones included.</summary>
    public int Count => Rows.Count + Refused.Count;

    public static ReplyRows<TRow> Read(ReadOnlySpan<byte> body, string key, RowRead<TRow> readRow)
    {
        var reply = new ReplyRows<TRow>();
        var keyBytes = Encoding.UTF8.GetBytes(key);
        reply.ReadObject(body, (ref Utf8JsonReader reader) =>
        {
            if (reader.ValueTextEquals("status"u8))
            {
                reader.Read();
                reply.status = ReplyValue.Loose(ref reader);
            }
            else if (reader.ValueTextEquals("last_sync"u8))
            {
                reader.Read();
                reply.last_sync = ReplyValue.Text(ref reader);
            }
            else if (reader.ValueTextEquals(keyBytes))
            {
                reader.Read();
                reply.ReadRows(ref reader, readRow);
            }
            else
            {
                reader.Read();
                reader.Skip();
            }
        });
        return reply;
    }

    /// <summary>The rows of a list in a reply that was read into a tree, by the same rules.</summary>
    public static ReplyRows<TRow> FromNode(JsonNode? list, RowRead<TRow> readRow)
    {
        var reply = new ReplyRows<TRow>();
        ReplyValue.FromNode(list, (ref Utf8JsonReader reader) =>
        {
            reply.ReadRows(ref reader, readRow);
            return true;
        });
        return reply;
    }

    /// <summary>Logs every refused row of the reply as an error.</summary>
    public void LogRefused(string what)
    {
        foreach (var refused in Refused)
            Log.Error(what + ": refused " + refused);
    }

    // Anything but an array carries no rows, as an absent key does.
    private void ReadRows(ref Utf8JsonReader reader, RowRead<TRow> readRow)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            reader.Skip();
            return;
        }
        for (var index = 0; reader.Read() && reader.TokenType != JsonTokenType.EndArray; index++)
        {
            var row = readRow(ref reader, out string refusal);
            if (row != null)
                Rows.Add(row);
            else
                Refused.Add("row " + index + ": " + refusal);
        }
    }
}
