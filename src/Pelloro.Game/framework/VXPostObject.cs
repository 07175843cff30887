using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pelloro;

/// <summary>Watches one checksummed post and hands its reply to the caller on the main thread.</summary>
public sealed class VXPostObject : PostWatcher
{
    /// <summary>The reply's "error" value that tells the game to ignore the reply.</summary>
    public const int IgnoreReply = -1000;

    public WWWFormWithChecksum form = new();
    public Action<JsonNode, WebPost, WWWFormWithChecksum>? SuccessAction;
    public Action<WebPost, WWWFormWithChecksum>? FailAction;

    protected override WebPost Send() => WebPost.Send(url, form.wwwForm, form.GetHeaders);

    protected override void HandleReply(WebPost request)
    {
        if (request.IsNetworkError || request.IsHttpError)
        {
            Log.Error("<color=#770000>VXPOSTServer->Post: " + url + "</color>" + form.GetDebugURL() + "\nFailed with error:" + request.Error);
            FailAction?.Invoke(request, form);
            return;
        }
        string text = request.Text.Trim();
        if (VXPostServer.debug)
            Log.Info("<color=#005500>VXPOSTServer->Result from " + request.Url + form.GetDebugURL() + "</color>: \n\n" + text + "\n");
        if (SuccessAction is null)
            return;
        if (!TryReadReply(text, out JsonNode? reply, out int error))
        {
            Log.Error("Could not parse json:" + text);
            return;
        }
        if (error == IgnoreReply)
            return;
        SuccessAction(reply, request, form);
    }

    /// <summary>Reads a reply object and its integer "error" (absent counts as 0).</summary>
    internal static bool TryReadReply(string text, out JsonNode reply, out int error)
    {
        reply = null!;
        error = 0;
        JsonNode? parsed;
        try
        {
            parsed = JsonNode.Parse(text);
        }
        catch (JsonException)
        {
            return false;
        }
        if (parsed is not JsonObject replyObject)
            return false;
        reply = replyObject;
        return replyObject["error"] switch
        {
            null => true,
            JsonValue value => value.TryGetValue(out error) || TryReadWholeNumber(value, out error),
            _ => false,
        };
    }

    private static bool TryReadWholeNumber(JsonValue value, out int number)
    {
        number = 0;
        if (!value.TryGetValue(out double real) || real != Math.Floor(real) || real < int.MinValue || real > int.MaxValue)
            return false;
        number = (int)real;
        return true;
    }
}
