using System.Text.Json;

namespace Pelloro;

/// <summary>
/// A checksummed post's reply as read on the worker that received it: whether it is a JSON object whose
/// "error" can be read, and that error (absent or null counts as 0). Callers that take rows straight from
/// the reply derive from it and read the rest of the object as they go.
/// </summary>
public abstract class PostReply
{
    /// <summary>The reply is one JSON object whose "error", if present, is a whole number or null.</summary>
    public bool IsReadable { get; protected set; }

    public int error { get; protected set; }

    /// <summary>Hands a reader the property name it stands on; it reads the value and stops on the value's last token.</summary>
    protected delegate void PropertyReader(ref Utf8JsonReader reader);

    /// <summary>
    /// Walks the top level of a reply object: "error" is read here, every other property goes to
    /// <paramref name="readProperty"/>. Anything but one JSON object leaves the reply unreadable.
    /// </summary>
    protected void ReadObject(ReadOnlySpan<byte> body, PropertyReader readProperty)
    {
        var reader = new Utf8JsonReader(WithoutByteOrderMark(body));
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
                return;
            var errorReadable = true;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                if (reader.ValueTextEquals("error"u8))
                {
                    reader.Read();
                    errorReadable = ReadError(ref reader);
                    reader.Skip();
                }
                else
                {
                    readProperty(ref reader);
                }
            }
            // Reading on past the object throws when anything but white space follows it.
            while (reader.Read())
            {
            }
            IsReadable = errorReadable;
        }
        catch (JsonException)
        {
            IsReadable = false;
        }
        catch (InvalidOperationException) when (ReplyValue.UnreadableText(ref reader) != null)
        {
            // A text outside the rows (a name, the stamp) that cannot be taken leaves the reply as unreadable as bad JSON.
            IsReadable = false;
        }
    }

    /// <summary>
    /// <see cref="ReadObject(ReadOnlySpan{byte}, PropertyReader)"/> over a body that outlives the reply's rows: the long
    /// texts of its rows are kept as slices of it (see <see cref="ReplyText"/>).
    /// </summary>
    protected void ReadObject(ReadOnlyMemory<byte> body, PropertyReader readProperty)
    {
        var read = body.Span.StartsWith("\uFEFF"u8) ? body[3..] : body;
        ReplyText.Body = read;
        try
        {
            ReadObject(read.Span, readProperty);
        }
        finally
        {
            ReplyText.Body = ReadOnlyMemory<byte>.Empty;
        }
    }

    /// <summary>Takes the value of "error" the reader stands on; false when it is neither a whole number nor null.</summary>
    protected bool ReadError(ref Utf8JsonReader reader)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.Null:
                error = 0;
                return true;
            case JsonTokenType.Number when reader.TryGetInt32(out int whole):
                error = whole;
                return true;
            case JsonTokenType.Number when reader.TryGetDouble(out double real) && real == Math.Floor(real)
                && real >= int.MinValue && real <= int.MaxValue:
                error = (int)real;
                return true;
            default:
                return false;
        }
    }

    // A byte-order mark names the encoding and is no part of the JSON.
    internal static ReadOnlySpan<byte> WithoutByteOrderMark(ReadOnlySpan<byte> body) =>
        body.StartsWith("\uFEFF"u8) ? body[3..] : body;
}
