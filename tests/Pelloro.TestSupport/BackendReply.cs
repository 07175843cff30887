using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pelloro.TestSupport;

/// <summary>What the backend double sends back for one request, faults included.</summary>
public sealed record BackendReply(int Status, string Body, string ContentType)
{
    /// <summary>Sends the body's length ahead of it (without this the body goes out in chunks of unknown total).</summary>
    public bool AnnouncesLength { get; init; }

    /// <summary>
    /// Writes the body instead of <see cref="Body"/>, for as long as it likes; it stops when the client goes away.
    /// It writes to the response's pipe, whose flush says when the client has gone: the server takes writes after
    /// a hang-up without a word until it has cancelled the request, which a busy machine can put off.
    /// </summary>
    public Func<System.IO.Pipelines.PipeWriter, CancellationToken, Task>? Writer { get; init; }

    /// <summary>The body already in UTF-8, sent instead of <see cref="Body"/>.</summary>
    public byte[]? Utf8Body { get; init; }

    // As the backend writes its JSON: a quote in a text goes out as \" and only what JSON itself forbids is
    // escaped (the serializer's default would send every quote of a level record as six characters).
    private static readonly JsonSerializerOptions Wire = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>A JSON reply with status 200; <paramref name="body"/> is serialised as it stands.</summary>
    public static BackendReply Json(object body) =>
        new(200, JsonSerializer.Serialize(body, Wire), "application/json");

    /// <summary>
    /// A JSON reply of <paramref name="fields"/> and then <paramref name="rows"/> under <paramref name="key"/>, written
    /// straight to UTF-8 as <see cref="Json"/> would write it. The rows are written a run at a time side by side: a
    /// backend on a machine of its own costs the game nothing for writing a first sync's thousands of rows, so the
    /// double in the game's process should cost it as little as it can.
    /// </summary>
    public static BackendReply Rows(IReadOnlyDictionary<string, object?> fields, string key, IReadOnlyList<JsonObject> rows)
    {
        const int RunRows = 100;
        var runs = new byte[(rows.Count + RunRows - 1) / RunRows][];
        Parallel.For(0, runs.Length, run => runs[run] = JsonSerializer.SerializeToUtf8Bytes(rows.Skip(run * RunRows).Take(RunRows), Wire));
        var envelope = JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, object?>(fields) { [key] = Array.Empty<object>() }, Wire);
        // The envelope ends in the empty list and the object's close, "[]}"; each run is a list whose rows go between them.
        var body = new byte[envelope.Length + runs.Sum(r => r.Length - 1) - Math.Min(runs.Length, 1)];
        var at = 0;
        void Put(ReadOnlySpan<byte> part)
        {
            part.CopyTo(body.AsSpan(at));
            at += part.Length;
        }
        Put(envelope.AsSpan(0, envelope.Length - 2));
        for (var run = 0; run < runs.Length; run++)
        {
            if (run > 0)
                Put(","u8);
            Put(runs[run].AsSpan(1, runs[run].Length - 2));
        }
        Put("]}"u8);
        return new(200, "", "application/json") { Utf8Body = body };
    }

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
                    var written = await body.WriteAsync(rows, aborted);
                    if (written.IsCompleted || written.IsCanceled)
                        break;
                    meter.Add(rows.Length);
                }
            }
            finally
            {
                meter.End();
            }
        },
    };
}

/// <summary>How much of a streamed reply went out, and whether the client has stopped taking it.</summary>
public sealed class StreamMeter
{
    private readonly object _gate = new();
    private bool _ended;
    private long _bytes;

    public bool Ended
    {
        get
        {
            lock (_gate)
                return _ended;
        }
    }

    public long Bytes => Interlocked.Read(ref _bytes);

    /// <summary>
    /// Waits until the stream has ended, at most <paramref name="guard"/>: a hang-up is the peer's socket closing,
    /// which no frame of the game's steps, so only a guard far beyond any hang-up bounds a game that never hangs up.
    /// </summary>
    public bool WaitForEnd(TimeSpan guard)
    {
        lock (_gate)
        {
            if (!_ended)
                Monitor.Wait(_gate, guard);
            return _ended;
        }
    }

    internal void Add(int bytes) => Interlocked.Add(ref _bytes, bytes);

    internal void End()
    {
        lock (_gate)
        {
            _ended = true;
            Monitor.PulseAll(_gate);
        }
        // A test waiting for the client to hang up looks again.
        WebPost.Wake();
    }
}
