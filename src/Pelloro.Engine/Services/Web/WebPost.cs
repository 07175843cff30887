using System.Buffers;
using System.Net.Http.Headers;
using System.Text;

namespace Pelloro.Engine.Services.Web;

/// <summary>
/// One HTTP POST in flight. It is sent at once on a pooled connection and held to <see cref="WebPostLimits"/>:
/// a reply larger than the cap, or an exchange longer than the time-out, ends it as a network error. The
/// outcome is handed to the main thread, so <see cref="IsDone"/> and the result fields only change there.
/// </summary>
public sealed class WebPost : IDisposable
{
    private static readonly HttpClient Client = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private static readonly object Outcomes = new();
    private static int _inFlight;

    private readonly CancellationTokenSource _release = new();
    private Encoding _textEncoding = Encoding.UTF8;
    private string? _text;

    private WebPost(string url) => Url = url;

    public string Url { get; }

    /// <summary>False for a post that was never sent (<see cref="NotSent"/>): it is done at once, as a network error.</summary>
    public bool IsSent { get; private init; } = true;

    public bool IsDone { get; private set; }

    /// <summary>The server could not be reached or the exchange broke off.</summary>
    public bool IsNetworkError { get; private set; }

    /// <summary>The server answered with a status of 400 or above.</summary>
    public bool IsHttpError { get; private set; }

    public int StatusCode { get; private set; }

    /// <summary>
    /// Posts sent whose outcome has not yet been handed to the main thread, and work a reply set off on
    /// another thread (<see cref="BeginReplyWork"/>) that has not yet handed its result over. A frame stepper
    /// that waits for this to drop before each frame sees every reply that can arrive arrive in the very next frame.
    /// </summary>
    public static int InFlight => Volatile.Read(ref _inFlight);

    /// <summary>The clock a post's time-out runs on: the system's, or one a test moves on itself.</summary>
    public static TimeProvider TimeOutClock { get; set; } = TimeProvider.System;

    /// <summary>Counts work that handling a reply set off on another thread as in flight, until <see cref="EndReplyWork"/>.</summary>
    public static void BeginReplyWork() => Interlocked.Increment(ref _inFlight);

    /// <summary>Call once the work's result has been handed to the main thread.</summary>
    public static void EndReplyWork()
    {
        Interlocked.Decrement(ref _inFlight);
        Wake();
    }

    /// <summary>
    /// Blocks the caller until <paramref name="settled"/> holds, looking again each time a post hands over its
    /// outcome or <see cref="Wake"/> is called: frame steppers wait on the network this way instead of on time.
    /// </summary>
    public static void WaitUntil(Func<bool> settled)
    {
        lock (Outcomes)
        {
            while (!settled())
                Monitor.Wait(Outcomes);
        }
    }

    /// <summary>Makes <see cref="WaitUntil"/> look again (something it waits on changed elsewhere).</summary>
    public static void Wake()
    {
        lock (Outcomes)
            Monitor.PulseAll(Outcomes);
    }

    /// <summary>What went wrong, empty on success.</summary>
    public string Error { get; private set; } = "";

    /// <summary>The reply body as it arrived (empty after a network error).</summary>
    public ReadOnlyMemory<byte> Body { get; private set; }

    /// <summary>
    /// The reply body as text in the reply's character set (UTF-8 when it names none), decoded when first
    /// asked for, so a caller that reads <see cref="Body"/> never pays for it.
    /// </summary>
    public string Text => _text ??= Decode(Body.Span, _textEncoding);

    /// <summary>
    /// The reply for a log line that says it could not be used: its first kilobyte as text and its size. A reply
    /// that is not what it claims can be as large as the cap, and the log keeps its recent lines.
    /// </summary>
    public string Excerpt
    {
        get
        {
            const int Shown = 1024;
            var body = Body.Span;
            var text = Decode(body[..Math.Min(body.Length, Shown)], _textEncoding).Trim();
            return body.Length <= Shown ? text : "(" + body.Length + " bytes, the first " + Shown + " shown) " + text;
        }
    }

    /// <summary>
    /// What the sender's body reader made of a reply with a status below 400, on the worker that received it;
    /// null without a reader, after a failure, or when the reader threw (which is logged).
    /// </summary>
    public object? ReadBody { get; private set; }

    /// <summary>
    /// Sends the form. Each header replaces what the form would set, "Content-Type" included.
    /// </summary>
    public static WebPost Send(string url, WebForm form, IReadOnlyDictionary<string, string>? headers = null) =>
        Send(url, form, () => headers, null);

    /// <summary>
    /// Sends the form with headers made on the worker that sends it (for headers that cost something to compute).
    /// <paramref name="readBody"/>, when given, reads a successful reply's body on the worker that received it,
    /// so the main thread gets the result in <see cref="ReadBody"/> instead of reading a large body itself.
    /// The form must not change once handed over.
    /// </summary>
    public static WebPost Send(string url, WebForm form, Func<IReadOnlyDictionary<string, string>?> headers,
        Func<ReadOnlyMemory<byte>, object?>? readBody = null)
    {
        var post = new WebPost(url);
        var limits = WebPostLimits.FromSettings();
        Interlocked.Increment(ref _inFlight);
        // Building and sending run on a worker, so the caller's frame only pays for handing the post over.
        _ = Task.Run(async () =>
        {
            try
            {
                await post.RunAsync(form, headers, readBody, limits).ConfigureAwait(false);
            }
            finally
            {
                Interlocked.Decrement(ref _inFlight);
                Wake();
            }
        });
        return post;
    }

    /// <summary>A post that is not sent at all: done at once as a network error with <paramref name="reason"/>.</summary>
    public static WebPost NotSent(string url, string reason) => new(url)
    {
        IsSent = false,
        IsDone = true,
        IsNetworkError = true,
        Error = reason,
    };

    public void Dispose() => _release.Cancel();

    private static void SetHeader(HttpRequestMessage request, string name, string value)
    {
        if (string.Equals(name, "Content-Type", StringComparison.OrdinalIgnoreCase))
        {
            request.Content!.Headers.ContentType = MediaTypeHeaderValue.Parse(value);
            return;
        }
        request.Headers.Remove(name);
        request.Headers.TryAddWithoutValidation(name, value);
    }

    private static HttpRequestMessage BuildRequest(string url, WebForm form, Func<IReadOnlyDictionary<string, string>?> headers)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = form.ToContent() };
        foreach (var header in headers() ?? new Dictionary<string, string>())
            SetHeader(request, header.Key, header.Value);
        return request;
    }

    private async Task RunAsync(WebForm form, Func<IReadOnlyDictionary<string, string>?> headers, Func<ReadOnlyMemory<byte>, object?>? readBody,
        WebPostLimits limits)
    {
        HttpRequestMessage request;
        try
        {
            request = BuildRequest(Url, form, headers);
        }
        catch (Exception e) when (e is UriFormatException or InvalidOperationException or FormatException or ArgumentException)
        {
            MainThread.Post(() => Finish(0, ReadOnlyMemory<byte>.Empty, e.Message, networkError: true, null, null));
            return;
        }
        int status = 0;
        ReadOnlyMemory<byte> body = ReadOnlyMemory<byte>.Empty;
        string error = "";
        bool networkError = false;
        using var deadline = new CancellationTokenSource(limits.Timeout, TimeOutClock);
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_release.Token, deadline.Token);
        try
        {
            using (request)
            using (HttpResponseMessage response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token)
                .ConfigureAwait(false))
            {
                status = (int)response.StatusCode;
                body = await ReadBoundedAsync(response.Content, limits.ReplyBytes, timeout.Token).ConfigureAwait(false);
                _textEncoding = EncodingOf(response.Content.Headers.ContentType?.CharSet);
                if (status >= 400)
                    error = "HTTP/1.1 " + status + " " + response.ReasonPhrase;
            }
        }
        catch (OperationCanceledException) when (_release.IsCancellationRequested)
        {
            return;
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested)
        {
            networkError = true;
            error = FormattableString.Invariant($"no whole reply within {limits.Timeout.TotalSeconds:0.###} s");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException
            or NotSupportedException or InvalidOperationException)
        {
            networkError = true;
            error = e.Message;
        }
        object? read = null;
        Exception? readFailure = null;
        if (readBody != null && !networkError && status < 400)
        {
            try
            {
                read = readBody(body);
            }
            catch (Exception e)
            {
                readFailure = e;
            }
        }
        MainThread.Post(() => Finish(status, body, error, networkError, read, readFailure));
    }

    private void Finish(int status, ReadOnlyMemory<byte> body, string error, bool networkError, object? read, Exception? readFailure)
    {
        if (readFailure != null)
            Log.Exception(readFailure);
        StatusCode = status;
        Body = body;
        ReadBody = read;
        Error = error;
        IsNetworkError = networkError;
        IsHttpError = !networkError && status >= 400;
        IsDone = true;
    }

    /// <summary>
    /// Reads the body into one array of its exact size: a reply of megabytes is copied once, not grown by
    /// doubling and copied again as a buffered read would. It stops as soon as the body passes
    /// <paramref name="limit"/> bytes (at once when the reply announces more), so an endless reply costs at
    /// most the cap and a chunk.
    /// </summary>
    private static async Task<byte[]> ReadBoundedAsync(HttpContent content, long limit, CancellationToken token)
    {
        const int ChunkSize = 1 << 20;
        if (content.Headers.ContentLength > limit)
            throw TooLarge(limit);
        await using Stream stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        if (content.Headers.ContentLength is long announced)
        {
            var exact = new byte[announced];
            await stream.ReadExactlyAsync(exact, token).ConfigureAwait(false);
            return exact;
        }
        var chunks = new List<(byte[] Chunk, int Length)>();
        try
        {
            long total = 0;
            while (true)
            {
                byte[] chunk = ArrayPool<byte>.Shared.Rent(ChunkSize);
                // One byte past the cap is enough to know the reply is too large.
                int room = (int)Math.Min(chunk.Length, limit + 1 - total);
                int filled = 0;
                int read;
                while (filled < room && (read = await stream.ReadAsync(chunk.AsMemory(filled, room - filled), token).ConfigureAwait(false)) > 0)
                    filled += read;
                chunks.Add((chunk, filled));
                total += filled;
                if (total > limit)
                    throw TooLarge(limit);
                if (filled < room)
                    break;
            }
            var body = new byte[total];
            int at = 0;
            foreach (var (chunk, length) in chunks)
            {
                chunk.AsSpan(0, length).CopyTo(body.AsSpan(at));
                at += length;
            }
            return body;
        }
        finally
        {
            foreach (var (chunk, _) in chunks)
                ArrayPool<byte>.Shared.Return(chunk);
        }
    }

    private static IOException TooLarge(long limit) => new("the reply is larger than the " + limit + " bytes a reply may have");

    private static Encoding EncodingOf(string? charset)
    {
        if (string.IsNullOrEmpty(charset))
            return Encoding.UTF8;
        try
        {
            return Encoding.GetEncoding(charset.Trim('"'));
        }
        catch (ArgumentException)
        {
            return Encoding.UTF8;
        }
    }

    // A byte-order mark names the encoding itself and is no part of the text.
    private static string Decode(ReadOnlySpan<byte> body, Encoding encoding)
    {
        ReadOnlySpan<byte> bom = encoding.Preamble;
        if (bom.Length > 0 && body.StartsWith(bom))
            body = body[bom.Length..];
        return encoding.GetString(body);
    }
}
