using System.Text.Json.Nodes;

namespace Pelloro;

/// <summary>Posts a plain form (url-encoded, or multipart with files) without the checksum header.</summary>
public static class VXPostServerNoChksum
{
    public static void Post(string url, WebForm form) => Post(url, form, null);

    public static void Post(string url, WebForm form, Action<JsonNode, WebPost, WebForm>? SuccessAction)
    {
        var post = new SceneObject("Post").AddComponent<VXPostObjectNoChksum>();
        post.url = url;
        post.form = form;
        post.SuccessAction = SuccessAction;
    }
}
