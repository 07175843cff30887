using System.Text.Json.Nodes;

namespace Pelloro;

/// <summary>
/// Watches one checksummed post and hands its reply to the caller on the main thread. The reply is read on
/// the worker that received it, so a large reply costs the main thread only what the caller does with it.
/// </summary>
public sealed class VXPostObject : PostWatcher
{
    /// <summary>The reply's "error" value that tells the game to ignore the reply.</summary>
    public const int IgnoreReply = -1000;

    public WWWFormWithChecksum form = new();
    public Action<JsonNode, WebPost, WWWFormWithChecksum>? SuccessAction;
    public Action<WebPost, WWWFormWithChecksum>? FailAction;

    // A caller that takes its rows straight from the reply's bytes reads it here and is handed what it read.
    private Func<ReadOnlyMemory<byte>, PostReply>? _readReply;
    private Action<PostReply, WebPost, WWWFormWithChecksum>? _replied;

    public VXPostObject()
    {
    }

    /// <summary>A post of <paramref name="form"/> to <paramref name="url"/>, sent once it is added to an object.</summary>
    public VXPostObject(string url, WWWFormWithChecksum form)
    {
        Log.Info("VXPostObject:" + url);
        this.url = url;
        this.form = form;
    }

    /// <summary>Hands the reply to <paramref name="succeeded"/> as <paramref name="read"/> reads it from the bytes.</summary>
    public void ReadWith<TReply>(Func<ReadOnlyMemory<byte>, TReply> read, Action<TReply, WebPost, WWWFormWithChecksum> succeeded)
        where TReply : PostReply
    {
        _readReply = body => read(body);
        _replied = (reply, request, sent) => succeeded((TReply)reply, request, sent);
    }

    protected override WebPost Send()
    {
        Func<ReadOnlyMemory<byte>, PostReply>? read = _readReply ?? (SuccessAction is null ? null : body => NodeReply.Read(body.Span));
        return WebPost.Send(url, form.wwwForm, form.GetHeaders, read);
    }

    protected override void HandleReply(WebPost request)
    {
        if (request.IsNetworkError || request.IsHttpError)
        {
            if (request.IsSent)
                Log.Error("<color=#770000>VXPOSTServer->Post: " + url + "</color>" + form.GetDebugURL() + "\nFailed with error:" + request.Error);
            FailAction?.Invoke(request, form);
            return;
        }
        if (VXPostServer.debug)
            Log.Info("<color=#005500>VXPOSTServer->Result from " + request.Url + form.GetDebugURL() + "</color>: " + request.Text.Trim());
        if (SuccessAction is null && _replied is null)
            return;
        if (request.ReadBody is not PostReply { IsReadable: true } reply)
        {
            Log.Error("Could not parse json:" + request.Excerpt);
            return;
        }
        if (reply.error == IgnoreReply)
            return;
        if (_replied != null)
            _replied(reply, request, form);
        else
            SuccessAction!(((NodeReply)reply).Node, request, form);
    }
}
