using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Pelloro.TestSupport;

/// <summary>What the backend double sends back for one request, faults included.</summary>
public sealed record BackendReply(int Status, string Body, string ContentType)
{
    /// <summary>Sends the body's length ahead of it (without this the body goes out in chunks of unknown total).</summary>
    public bool AnnouncesLength { get; init; }

    /// <summary>Writes the body instead of <see cref="Body"/>, for as long as it likes; it stops when the client goes away.</summary>
    public Func<Stream, CancellationToken, Task>? Writer { get; init; }

    /// <summary>The body already in UTF-8, sent instead of <see cref="Body"/>.</summary>
    public byte[]? Utf8Body { get; init; }

    // As the backend writes its JSON: a quote in a text goes out as \" and only what JSON itself forbids is
    // escaped (the serializer's default would send every quote of a level record as six characters).
    private static readonly JsonSerializerOptions Wire = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>A JSON reply with status 200; <paramref name="body"/> is serialised as it stands.</summary>
    public static BackendReply Json(object body) =>
        new(200, JsonSerializer.Serialize(body, Wire), "application/json");

    /// <summary>As <see cref="Json"/>, written straight to UTF-8: a reply of thousands of rows is sent as written.</summary>
    public static BackendReply LargeJson(object body) =>
        new(200, "", "application/json") { Utf8Body = JsonSerializer.SerializeToUtf8Bytes(body, Wire) };

    public static BackendReply RawJson(string json, int status = 200) => new(status, json, "application/json");

    public static BackendReply Text(int status, string text) => new(status, text, "text/html");

    /// <summary>Status 500 with a JSON body the game must not read.</summary>
    public static BackendReply ServerError() => RawJson("{\"error\":0,\"status\":1}", 500);

    /// <summary>An error page sent with status 200.</summary>
    public static BackendReply PlainTextPage() => Text(200, "<html><body>Service temporarily unavailable</body></html>");

    public static BackendReply MalformedJson() => RawJson("{\"error\":0,\"status\":");

    /// <summary>The backend's "ignore this reply" answer.</summary>
    public static BackendReply Ignored() => Json(new { error = -1000 });

    /// <summary>A JSON object of exactly <paramref name="bytes"/> bytes (white space pads it) with "error" 0.</summary>
    public static BackendReply OfSize(int bytes, bool announced)
    {
        const string Head = "{\"error\":0}";
        return RawJson(Head + new string(' ', bytes - Head.Length)) with { AnnouncesLength = announced };
    }

    /// <summary>A levels reply whose rows never end, sent in chunks as fast as the client reads them, until the client hangs up.</summary>
    public static BackendReply Endless(StreamMeter meter) => RawJson("") with
    {
        Writer = async (body, aborted) =>
        {
            byte[] head = Encoding.UTF8.GetBytes("{\"error\":0,\"status\":1,\"last_sync\":\"2024-06-01 12:00:00\",\"levels\":[");
            byte[] rows = Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("{\"id\":4001,\"stage_id\":40,\"leveldata\":\"{}\"},", 1000)));
            try
            {
                await body.WriteAsync(head, aborted);
                while (!aborted.IsCancellationRequested)
                {
                    await body.WriteAsync(rows, aborted);
                    await body.FlushAsync(aborted);
                }
            }
            finally
            {
                meter.End();
            }
        },
    };
}

/// <summary>Whether the client has stopped taking a streamed reply.</summary>
public sealed class StreamMeter
{
    private int _ended;

    public bool Ended => Volatile.Read(ref _ended) == 1;

    internal void End()
    {
        Volatile.Write(ref _ended, 1);
        // A test waiting for the client to hang up looks again.
        WebPost.Wake();
    }
}
