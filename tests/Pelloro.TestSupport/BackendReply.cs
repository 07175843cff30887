using System.Text.Json;

namespace Pelloro.TestSupport;

/// <summary>What the backend double sends back for one request, faults included.</summary>
public sealed record BackendReply(int Status, string Body, string ContentType)
{
    /// <summary>A JSON reply with status 200; <paramref name="body"/> is serialised as it stands.</summary>
    public static BackendReply Json(object body) =>
        new(200, JsonSerializer.Serialize(body), "application/json");

    public static BackendReply RawJson(string json, int status = 200) => new(status, json, "application/json");

    public static BackendReply Text(int status, string text) => new(status, text, "text/html");

    /// <summary>Status 500 with a JSON body the game must not read.</summary>
    public static BackendReply ServerError() => RawJson("{\"error\":0,\"status\":1}", 500);

    /// <summary>An error page sent with status 200.</summary>
    public static BackendReply PlainTextPage() => Text(200, "<html><body>Service temporarily unavailable</body></html>");

    public static BackendReply MalformedJson() => RawJson("{\"error\":0,\"status\":");

    /// <summary>The backend's "ignore this reply" answer.</summary>
    public static BackendReply Ignored() => Json(new { error = -1000 });
}
