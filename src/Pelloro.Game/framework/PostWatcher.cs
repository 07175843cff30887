using System.Collections;

namespace Pelloro;

/// <summary>
/// The routine shared by both kinds of post: send when the object starts, wait for the reply on the main
/// thread, hand it on, then release the request and remove the temporary object, also when a handler throws.
/// Offline (no backend key) nothing is sent and the post ends as a failure; the failure is only logged as an
/// error for a post that was sent.
/// </summary>
public abstract class PostWatcher : Behaviour
{
    public enum State { idle, posting, failed }

    /// <summary>Posting while the request is out, failed once it failed, idle before it goes and after its reply.</summary>
    public State state;

    public string url = "";

    protected override void OnStart() => StartRoutine(Post_CR());

    protected abstract WebPost Send();

    protected abstract void HandleReply(WebPost request);

    private IEnumerator Post_CR()
    {
        if (VXPostServer.debug)
            Log.Info("<color=#000055>VXPOSTServer->Post: " + url + "</color>");
        WebPost request = VXPostServer.IsOffline ? WebPost.NotSent(url, VXPostServer.OfflineReason) : Send();
        state = State.posting;
        try
        {
            yield return new WaitUntil(() => request.IsDone && ReplyPacing.Admit());
            state = request.IsNetworkError || request.IsHttpError ? State.failed : State.idle;
            HandleReply(request);
        }
        finally
        {
            request.Dispose();
            SceneObject.Destroy(SceneObject);
        }
    }
}
