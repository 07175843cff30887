using System.Text.Json.Nodes;

namespace Pelloro;

/// <summary>Checksummed form posts to the backend; each post runs on its own temporary scene object.</summary>
public static class VXPostServer
{
    /// <summary>Setting that holds the checksum key shared with the backend.</summary>
    public const string SecretSetting = "backend.secret";

    /// <summary>The shared checksum key (32 lower-case hex characters), from the deployment settings.</summary>
    public static string secret
    {
        get
        {
            string key = Settings.Get(SecretSetting, "");
            if (key.Length == 0 && !_missingKeyLogged)
            {
                _missingKeyLogged = true;
                Log.Error("VXPostServer: the backend checksum key is not set (setting " + SecretSetting + "); the backend will refuse these posts");
            }
            return key;
        }
    }

    private static bool _missingKeyLogged;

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
    /// replies whose rows the caller takes straight from the bytes; the success callback gets what it read.
    /// </summary>
    public static void Post<TReply>(string url, WWWFormWithChecksum form, Func<ReadOnlySpan<byte>, TReply> read,
        Action<TReply, WebPost, WWWFormWithChecksum> SuccessAction,
        Action<WebPost, WWWFormWithChecksum>? FailAction) where TReply : PostReply
    {
        var post = NewPost(url, form);
        post.ReadWith(read, SuccessAction);
        post.FailAction = FailAction;
    }

    private static VXPostObject NewPost(string url, WWWFormWithChecksum form)
    {
        var post = new SceneObject("Post " + url.Split('/')[^1]).AddComponent<VXPostObject>();
        post.url = url;
        post.form = form;
        return post;
    }
}
