using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pelloro;

/// <summary>A reply read whole into a JSON tree, for callers that read it by key.</summary>
public sealed class NodeReply : PostReply
{
    private NodeReply(JsonNode? node) => Node = node!;

    /// <summary>The reply object; only meaningful when the reply <see cref="PostReply.IsReadable"/>.</summary>
    public JsonNode Node { get; }

    public static NodeReply Read(ReadOnlySpan<byte> body)
    {
        JsonNode? parsed;
        try
        {
            parsed = JsonNode.Parse(WithoutByteOrderMark(body));
        }
        catch (JsonException)
        {
            return new NodeReply(null);
        }
        var reply = new NodeReply(parsed);
        if (parsed is JsonObject replyObject)
            reply.IsReadable = replyObject["error"] switch
            {
                null => true,
                JsonValue value => reply.ReadError(value),
                _ => false,
            };
        return reply;
    }

    private bool ReadError(JsonValue value)
    {
        var bytes = JsonSerializer.SerializeToUtf8Bytes(value);
        var reader = new Utf8JsonReader(bytes);
        reader.Read();
        return ReadError(ref reader);
    }
}
