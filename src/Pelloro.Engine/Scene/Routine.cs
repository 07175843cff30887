using System.Collections;

namespace Pelloro.Engine.Scene;

/// <summary>
/// A running routine: an iterator the host resumes after each wait it yields. It belongs to the
/// behaviour it was started on and ends with it.
/// </summary>
public sealed class Routine
{
    private const double TimeTolerance = 1e-6;

    private IEnumerator? _body;
    private WaitKind _wait;
    private int _resumeFrame;
    private double _resumeAt;
    private Func<bool>? _condition;
    private Routine? _child;
    private List<Routine>? _waiters;

    internal Routine(Behaviour owner, IEnumerator? body, string? name)
    {
        Owner = owner;
        _body = body;
        Name = name;
        IsDone = body is null;
    }

    private enum WaitKind
    {
        None,
        NextFrame,
        GameSeconds,
        RealSeconds,
        Condition,
        EndOfFrame,
        Routine,
    }

    /// <summary>The name it is stopped by: its method's name.</summary>
    public string? Name { get; }

    public Behaviour Owner { get; }

    /// <summary>True once it ran to its end, failed, or was stopped.</summary>
    public bool IsDone { get; private set; }

    private SceneWorld World => Owner.Owner?.World ?? SceneWorld.Current;

    /// <summary>Whether a routine waiting in the frame's routine pass may go on now.</summary>
    internal bool IsReady() => _wait switch
    {
        WaitKind.NextFrame => Time.FrameCount >= _resumeFrame,
        WaitKind.GameSeconds => Time.GameTimeExact + TimeTolerance >= _resumeAt,
        WaitKind.RealSeconds => Time.RealTimeExact + TimeTolerance >= _resumeAt,
        WaitKind.Condition => Evaluate(_condition!),
        _ => true,
    };

    /// <summary>Runs the body up to its next wait (or its end).</summary>
    internal void Resume()
    {
        while (!IsDone)
        {
            _wait = WaitKind.None;
            bool more;
            try
            {
                more = _body!.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e);
                more = false;
            }
            if (!more)
            {
                Finish();
                return;
            }
            if (!Await(_body!.Current))
                return;
        }
    }

    internal void Stop()
    {
        if (IsDone)
            return;
        IsDone = true;
        _body = null;
        _child?.Stop();
        _child = null;
        // Whoever waited for this routine goes on in the next frame's pass rather than inside the stopping call.
        if (_waiters is null)
            return;
        foreach (var waiter in _waiters)
            if (!waiter.IsDone)
                waiter.WaitNextFrame();
        _waiters = null;
    }

    /// <summary>Sets up the wait for what the body yielded; true when it may go on at once.</summary>
    private bool Await(object? yielded)
    {
        var world = World;
        switch (yielded)
        {
            case null:
                WaitNextFrame();
                return false;
            case WaitSeconds seconds:
                _wait = WaitKind.GameSeconds;
                _resumeAt = Time.GameTimeExact + seconds.Seconds;
                world.AddToRoutinePass(this);
                return false;
            case WaitRealSeconds seconds:
                _wait = WaitKind.RealSeconds;
                _resumeAt = Time.RealTimeExact + seconds.Seconds;
                world.AddToRoutinePass(this);
                return false;
            case WaitUntil until:
                _wait = WaitKind.Condition;
                _condition = until.Condition;
                world.AddToRoutinePass(this);
                return false;
            case Routine other:
                return WaitFor(other);
            case IEnumerator nested:
                _child = Owner.StartNested(nested);
                return WaitFor(_child);
            case Wait when ReferenceEquals(yielded, Wait.EndOfFrame):
                _wait = WaitKind.EndOfFrame;
                world.AddToEndOfFrame(this);
                return false;
            default:
                WaitNextFrame();
                return false;
        }
    }

    private bool WaitFor(Routine other)
    {
        if (other.IsDone || other == this)
        {
            _child = null;
            return true;
        }
        _wait = WaitKind.Routine;
        (other._waiters ??= new List<Routine>(1)).Add(this);
        return false;
    }

    private void WaitNextFrame()
    {
        _wait = WaitKind.NextFrame;
        _resumeFrame = Time.FrameCount + 1;
        World.AddToRoutinePass(this);
    }

    private void Finish()
    {
        IsDone = true;
        _body = null;
        var waiters = _waiters;
        _waiters = null;
        if (waiters is null)
            return;
        foreach (var waiter in waiters)
        {
            if (waiter.IsDone)
                continue;
            waiter._child = null;
            waiter.Resume();
        }
    }

    private static bool Evaluate(Func<bool> condition)
    {
        try
        {
            return condition();
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return true;
        }
    }
}
