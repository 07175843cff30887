using System.Net.Http.Headers;

namespace Pelloro.Engine.Services.Web;

/// <summary>
/// One HTTP POST in flight. It is sent at once on a pooled connection with no time-out; the outcome is
/// handed to the main thread, so <see cref="IsDone"/> and the result fields only change there.
/// </summary>
public sealed class WebPost : IDisposable
{
    private static readonly HttpClient Client = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private static int inFlight;

    private readonly CancellationTokenSource release = new();

    private WebPost(string url) => Url = url;

    public string Url { get; }

    public bool IsDone { get; private set; }

    /// <summary>The server could not be reached or the exchange broke off.</summary>
    public bool IsNetworkError { get; private set; }

    /// <summary>The server answered with a status of 400 or above.</summary>
    public bool IsHttpError { get; private set; }

    public int StatusCode { get; private set; }

    /// <summary>
    /// Posts sent whose outcome has not yet been handed to the main thread. A frame stepper that waits for
    /// this to drop before each frame sees every reply that can arrive arrive in the very next frame.
    /// </summary>
    public static int InFlight => Volatile.Read(ref inFlight);

    /// <summary>What went wrong, empty on success.</summary>
    public string Error { get; private set; } = "";

    /// <summary>The reply body as text (empty after a network error).</summary>
    public string Text { get; private set; } = "";

    /// <summary>
    /// Sends the form. Each header replaces what the form would set, "Content-Type" included.
    /// </summary>
    public static WebPost Send(string url, WebForm form, IReadOnlyDictionary<string, string>? headers = null) =>
        Send(url, form, () => headers);

    /// <summary>
    /// Sends the form with headers made on the worker that sends it (for headers that cost something to compute).
    /// The form must not change once handed over.
    /// </summary>
    public static WebPost Send(string url, WebForm form, Func<IReadOnlyDictionary<string, string>?> headers)
    {
        var post = new WebPost(url);
        Interlocked.Increment(ref inFlight);
        // Building and sending run on a worker, so the caller's frame only pays for handing the post over.
        _ = Task.Run(async () =>
        {
            try
            {
                await post.RunAsync(form, headers).ConfigureAwait(false);
            }
            finally
            {
                Interlocked.Decrement(ref inFlight);
            }
        });
        return post;
    }

    public void Dispose() => release.Cancel();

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

    private async Task RunAsync(WebForm form, Func<IReadOnlyDictionary<string, string>?> headers)
    {
        HttpRequestMessage request;
        try
        {
            request = BuildRequest(Url, form, headers);
        }
        catch (Exception e) when (e is UriFormatException or InvalidOperationException or FormatException or ArgumentException)
        {
            MainThread.Post(() => Finish(0, "", e.Message, networkError: true));
            return;
        }
        int status = 0;
        string text = "";
        string error = "";
        bool networkError = false;
        try
        {
            using (request)
            using (HttpResponseMessage response = await Client.SendAsync(request, release.Token).ConfigureAwait(false))
            {
                status = (int)response.StatusCode;
                text = await response.Content.ReadAsStringAsync(release.Token).ConfigureAwait(false);
                if (status >= 400)
                    error = "HTTP/1.1 " + status + " " + response.ReasonPhrase;
            }
        }
        catch (OperationCanceledException) when (release.IsCancellationRequested)
        {
            return;
        }
        catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException
            or NotSupportedException or InvalidOperationException)
        {
            networkError = true;
            error = e.Message;
        }
        MainThread.Post(() => Finish(status, text, error, networkError));
    }

    private void Finish(int status, string text, string error, bool networkError)
    {
        StatusCode = status;
        Text = text;
        Error = error;
        IsNetworkError = networkError;
        IsHttpError = !networkError && status >= 400;
        IsDone = true;
    }
}
