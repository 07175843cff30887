using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pelloro;

/// <summary>Watches one unchecksummed post; replies go to the caller without any "error" filter.</summary>
public sealed class VXPostObjectNoChksum : PostWatcher
{
    public WebForm form = new();
    public Action<JsonNode, WebPost, WebForm>? SuccessAction;

    /// <summary>
    /// Hears a failed post after its line in the log: a caller that hands one over waits on one of the two
    /// callbacks, so a failure reaches it too.
    /// </summary>
    public Action<WebPost, WebForm>? FailAction;

    protected override WebPost Send() => WebPost.Send(url, form);

    protected override void HandleReply(WebPost request)
    {
        if (request.IsNetworkError || request.IsHttpError)
        {
            if (request.IsSent)
                Log.Error("<color=#770000>VXPOSTServer->Post: " + url + "</color>\nFailed with error:" + request.Error);
            FailAction?.Invoke(request, form);
            return;
        }
        string text = request.Text.Trim();
        if (VXPostServer.debug)
            Log.Info("<color=#005500>VXPOSTServer->Result from " + request.Url + "</color>: " + text);
        if (SuccessAction is null)
            return;
        JsonNode? reply;
        try
        {
            reply = JsonNode.Parse(text);
        }
        catch (JsonException)
        {
            Log.Error("Could not parse json:" + request.Excerpt);
            return;
        }
        if (reply is null)
        {
            Log.Error("Could not parse json:" + request.Excerpt);
            return;
        }
        SuccessAction(reply, request, form);
    }
}
