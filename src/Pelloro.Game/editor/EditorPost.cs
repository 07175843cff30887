using System.Text.Json.Nodes;

namespace Pelloro;

/// <summary>
/// Watches one post of the editor and hands back either the parsed reply or why it failed: a network or HTTP
/// error, or a body that is not a JSON object. The editor's panels show both, so none of its posts can leave
/// a panel waiting for an answer that will never come.
/// </summary>
public sealed class EditorPost : PostWatcher
{
    public WebForm form = new();
    public IReadOnlyDictionary<string, string>? headers;
    public Action<JsonObject>? SuccessAction;
    public Action<string>? FailAction;

    /// <summary>A checksummed form, as the backend's designer scripts other than the level upload want it.</summary>
    public static void Post(string url, WWWFormWithChecksum form, Action<JsonObject> succeeded, Action<string> failed) =>
        Post(url, form.wwwForm, succeeded, failed, form.GetHeaders());

    public static void Post(string url, WebForm form, Action<JsonObject> succeeded, Action<string> failed,
        IReadOnlyDictionary<string, string>? headers = null)
    {
        var post = new SceneObject("Post " + url.Split('/')[^1]).AddComponent<EditorPost>();
        post.url = url;
        post.form = form;
        post.headers = headers;
        post.SuccessAction = succeeded;
        post.FailAction = failed;
    }

    // The reply is parsed on the worker that received it, so a large one costs the editor's frame nothing.
    protected override WebPost Send() => WebPost.Send(url, form, () => headers, body => NodeReply.Read(body.Span));

    protected override void HandleReply(WebPost request)
    {
        if (request.IsNetworkError || request.IsHttpError)
        {
            if (request.IsSent)
                Log.Error("VXPOSTServer->Post: " + url + " failed with error:" + request.Error);
            FailAction?.Invoke("The server could not be reached (" + request.Error + ").");
            return;
        }
        if (VXPostServer.debug)
            Log.Info("VXPOSTServer->Result from " + request.Url + ": " + request.Text.Trim());
        if (request.ReadBody is not NodeReply { Node: JsonObject reply })
        {
            Log.Error("Could not parse json:" + request.Excerpt);
            FailAction?.Invoke("The server sent an answer that could not be read.");
            return;
        }
        SuccessAction?.Invoke(reply);
    }
}
