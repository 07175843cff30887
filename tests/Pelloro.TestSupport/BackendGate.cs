namespace Pelloro.TestSupport;

/// <summary>
/// Holds back the double's answers to the requests it matches until the test opens it, so a test decides
/// the order replies arrive in. Requests that reach an open gate pass at once.
/// </summary>
public sealed class BackendGate
{
    private readonly TaskCompletionSource _opened = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Func<BackendRequest, bool> _matches;
    private int _waiting;

    internal BackendGate(string script, Func<BackendRequest, bool>? when)
    {
        Script = script;
        _matches = when ?? (_ => true);
    }

    public string Script { get; }

    public bool IsOpen => _opened.Task.IsCompleted;

    /// <summary>Answers held here now; none once the gate is open, even before they have left.</summary>
    public int Held => IsOpen ? 0 : Volatile.Read(ref _waiting);

    /// <summary>Lets every held answer go, and every later one straight through.</summary>
    public void Open() => _opened.TrySetResult();

    internal bool Holds(BackendRequest request) => !IsOpen && _matches(request);

    /// <summary>Waits until the gate opens or the client gives up on the request.</summary>
    internal async Task PassAsync(CancellationToken aborted)
    {
        Interlocked.Increment(ref _waiting);
        // A frame stepper waiting for the network counts this answer as held now.
        WebPost.Wake();
        try
        {
            await _opened.Task.WaitAsync(aborted);
        }
        catch (OperationCanceledException) when (aborted.IsCancellationRequested)
        {
        }
        finally
        {
            Interlocked.Decrement(ref _waiting);
        }
    }
}
