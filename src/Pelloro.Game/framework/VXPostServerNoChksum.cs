using System.Text.Json.Nodes;

namespace Pelloro;

/// <summary>Posts a plain form (url-encoded, or multipart with files) without the checksum header.</summary>
public static class VXPostServerNoChksum
{
    /// <summary>The checksum key, the same deployment setting as the checksummed posts'; these posts carry no checksum.</summary>
    public static string secret => VXPostServer.secret;

    /// <summary>Unused: these posts log as <see cref="VXPostServer.debug"/> says.</summary>
    public static bool debug => false;

    public static void Post(string url, WebForm form) => Post(url, form, null);

    public static void Post(string url, WebForm form, Action<JsonNode, WebPost, WebForm>? SuccessAction,
        Action<WebPost, WebForm>? FailAction = null)
    {
        var post = new SceneObject("Post").AddComponent<VXPostObjectNoChksum>();
        post.url = url;
        post.form = form;
        post.SuccessAction = SuccessAction;
        post.FailAction = FailAction;
    }
}
