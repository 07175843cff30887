using System.Text.Json.Nodes;

namespace Pelloro;

/// <summary>Checksummed form posts to the backend; each post runs on its own temporary scene object.</summary>
public static class VXPostServer
{
    /// <summary>Setting that holds the checksum key shared with the backend.</summary>
    public const string SecretSetting = "backend.secret";

    /// <summary>The shared checksum key (32 lower-case hex characters), from the deployment settings.</summary>
    public static string secret => Settings.Get(SecretSetting, "");

    /// <summary>
    /// Without a checksum key there is no backend to talk to: the game plays offline, sends nothing and says
    /// so once. Every post still ends, as a failure that is not logged as an error.
    /// </summary>
    public static bool IsOffline
    {
        get
        {
            if (secret.Length > 0)
                return false;
            if (!_offlineSaid)
            {
                _offlineSaid = true;
                Log.Notice("Pelloro plays offline: no backend key is set (setting " + SecretSetting + " or PELLORO_BACKEND_SECRET); nothing is sent to the backend");
            }
            return true;
        }
    }

    /// <summary>The failure text of a post that offline play did not send.</summary>
    public const string OfflineReason = "offline: no backend key is set";

    private static bool _offlineSaid;

    /// <summary>Development builds log every request and reply.</summary>
    public static bool debug => AppInfo.IsDevelopmentBuild;

    public static void Post(string url, WWWFormWithChecksum form) => Post(url, form, null, null);

    public static void Post(string url, WWWFormWithChecksum form,
        Action<JsonNode, WebPost, WWWFormWithChecksum>? SuccessAction,
        Action<WebPost, WWWFormWithChecksum>? FailAction)
    {
        var post = NewPost(url, form);
        post.SuccessAction = SuccessAction;
        post.FailAction = FailAction;
    }

    /// <summary>
    /// Posts the form and reads the reply with <paramref name="read"/> on the worker that receives it, for
    /// replies whose rows the caller takes straight from the bytes (and may keep slices of them); the success callback
    /// gets what it read.
    /// </summary>
    public static void Post<TReply>(string url, WWWFormWithChecksum form, Func<ReadOnlyMemory<byte>, TReply> read,
        Action<TReply, WebPost, WWWFormWithChecksum> SuccessAction,
        Action<WebPost, WWWFormWithChecksum>? FailAction) where TReply : PostReply
    {
        var post = NewPost(url, form);
        post.ReadWith(read, SuccessAction);
        post.FailAction = FailAction;
    }

    /// <summary>As the reader over the body's memory, for a reply that keeps nothing of the body.</summary>
    public static void Post<TReply>(string url, WWWFormWithChecksum form, Func<ReadOnlySpan<byte>, TReply> read,
        Action<TReply, WebPost, WWWFormWithChecksum> SuccessAction,
        Action<WebPost, WWWFormWithChecksum>? FailAction) where TReply : PostReply =>
        Post(url, form, (ReadOnlyMemory<byte> body) => read(body.Span), SuccessAction, FailAction);

    private static VXPostObject NewPost(string url, WWWFormWithChecksum form)
    {
        var post = new SceneObject("Post " + url.Split('/')[^1]).AddComponent<VXPostObject>();
        post.url = url;
        post.form = form;
        return post;
    }
}
