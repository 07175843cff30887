using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Pelloro.TestSupport;

/// <summary>
/// A stand-in for the game's web backend on 127.0.0.1 and a free port. It checks the checksum header the
/// way the real backend does, records every request, and answers each script with the reply a test (or a
/// script family's own file) registered for it. Unknown scripts answer 404.
/// </summary>
public sealed class BackendDouble : IAsyncDisposable
{
    public const string ScriptsPath = "/pelloro/scripts002/";

    private readonly WebApplication _app;
    private readonly ConcurrentDictionary<string, Route> _routes = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<BackendRequest> _requests = new();
    private readonly ConcurrentQueue<BackendGate> _gates = new();

    private BackendDouble(WebApplication app, string secret)
    {
        _app = app;
        Secret = secret;
    }

    /// <summary>The shared checksum key this backend checks against.</summary>
    public string Secret { get; }

    /// <summary>The base URL every script name is appended to; ends in "/".</summary>
    public string BaseUrl { get; private set; } = "";

    public IReadOnlyList<BackendRequest> Requests => _requests.ToArray();

    /// <summary>Answers held back at gates not yet open.</summary>
    public int HeldCount => _gates.Sum(g => g.Held);

    /// <summary>
    /// A base URL on a loopback port nobody listens on, for refused connections. The port was free a moment
    /// ago; nothing in the test process binds ports at random, so it stays free.
    /// </summary>
    public static string RefusedBaseUrl()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return "http://127.0.0.1:" + port + ScriptsPath;
    }

    /// <summary>Starts the double on a loopback port: <paramref name="port"/>, or any free one when it is 0.</summary>
    public static async Task<BackendDouble> StartAsync(string secret, int port = 0)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        BackendDouble? backend = null;
        builder.WebHost.UseKestrel(k => k.Listen(IPAddress.Loopback, port, listen => listen.Use(next => connection =>
        {
            connection.Transport = new CountingTransport(connection.Transport, bytes => Interlocked.Add(ref backend!._socketBytes, bytes));
            return next(connection);
        })));
        var app = builder.Build();
        backend = new BackendDouble(app, secret);
        app.Map("/{**path}", backend.HandleAsync);
        await app.StartAsync();
        string address = app.Urls.First();
        backend.BaseUrl = address.TrimEnd('/') + ScriptsPath;
        return backend;
    }

    private long _socketBytes;

    /// <summary>Every byte the double has handed to its sockets, headers included.</summary>
    public long SocketBytes => Interlocked.Read(ref _socketBytes);

    /// <summary>Answers <paramref name="script"/> (a path under the base URL) with what the handler gives.</summary>
    public void Handle(string script, Func<BackendRequest, BackendReply> handler, bool checksummed = true) =>
        _routes[script] = new Route(handler, checksummed);

    /// <summary>Answers every request of <paramref name="script"/> with the same reply.</summary>
    public void Reply(string script, BackendReply reply, bool checksummed = true) => Handle(script, _ => reply, checksummed);

    /// <summary>
    /// Holds back the answers to the script's requests that match <paramref name="when"/> (all of them
    /// without it) until the gate is opened. The answer is made when the request arrives and leaves when
    /// the gate opens.
    /// </summary>
    public BackendGate Hold(string script, Func<BackendRequest, bool>? when = null)
    {
        var gate = new BackendGate(script, when);
        _gates.Enqueue(gate);
        return gate;
    }

    public IReadOnlyList<BackendRequest> RequestsTo(string script) => Requests.Where(r => r.Script == script).ToArray();

    public void ClearRequests() => _requests.Clear();

    public async ValueTask DisposeAsync()
    {
        foreach (BackendGate gate in _gates)
            gate.Open();
        await _app.StopAsync();
        await _app.DisposeAsync();
    }

    private async Task HandleAsync(HttpContext context)
    {
        string path = context.Request.Path.Value ?? "";
        string script = path.StartsWith(ScriptsPath, StringComparison.Ordinal) ? path[ScriptsPath.Length..] : path;
        BackendRequest request = await BackendRequest.ReadAsync(script, context.Request, Secret);
        _requests.Enqueue(request);

        BackendReply reply;
        if (!_routes.TryGetValue(script, out Route? route))
            reply = BackendReply.Text(404, "no such script: " + script);
        else if (route.Checksummed && !request.ChecksumValid)
            reply = BackendReply.Text(403, "checksum mismatch");
        else
            reply = route.Handler(request);

        BackendGate? holding = _gates.FirstOrDefault(g => g.Script == script && g.Holds(request));
        if (holding is not null)
            await holding.PassAsync(context.RequestAborted);
        if (reply.Writer is not null)
        {
            await Stream(reply, context);
            return;
        }
        byte[] body = reply.Utf8Body ?? Encoding.UTF8.GetBytes(reply.Body);
        context.Response.StatusCode = reply.Status;
        context.Response.ContentType = reply.ContentType;
        if (reply.AnnouncesLength)
            context.Response.ContentLength = body.Length;
        await context.Response.Body.WriteAsync(body);
    }

    // A streamed reply ends when the client goes away: that is how the game stops one.
    private static async Task Stream(BackendReply reply, HttpContext context)
    {
        context.Response.StatusCode = reply.Status;
        context.Response.ContentType = reply.ContentType;
        try
        {
            await reply.Writer!(context.Response.BodyWriter, context.RequestAborted);
        }
        catch (Exception e) when (e is OperationCanceledException or IOException)
        {
        }
    }

    private sealed record Route(Func<BackendRequest, BackendReply> Handler, bool Checksummed);
}
