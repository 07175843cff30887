/*
 * Resumes waiting routines and runs methods scheduled by game time. Each pass visits the entries
 * present when it began, moves those that must stay to the front of the list, then appends what
 * was added meanwhile and trims the tail. Cancelling only sets a flag, and the next pass drops the
 * entry.
 */
namespace Pelloro.Engine.Scene;

internal sealed partial class SceneWorld
{
    private const double TimeTolerance = 1e-6;

    private readonly List<Routine> _routinePass = new();
    private readonly List<Routine> _endOfFrame = new();
    private readonly List<ScheduledCall> _scheduled = new();

    internal void AddToRoutinePass(Routine routine) => _routinePass.Add(routine);

    internal void AddToEndOfFrame(Routine routine) => _endOfFrame.Add(routine);

    internal void AddScheduled(ScheduledCall call) => _scheduled.Add(call);

    /// <summary>
    /// A null name cancels every call of the owner. Nothing is removed here, so a scheduled method
    /// may cancel calls while RunScheduled is walking the list.
    /// </summary>
    internal void CancelScheduled(Behaviour owner, string? name)
    {
        foreach (var call in _scheduled)
            if (call.Owner == owner && (name is null || call.Name == name))
                call.Cancelled = true;
    }

    internal bool IsScheduled(Behaviour owner, string name)
    {
        foreach (var call in _scheduled)
            if (!call.Cancelled && call.Owner == owner && call.Name == name)
                return true;
        return false;
    }

    /// <summary>Phase 4: routines whose wait is over go on; then the scheduled calls now due run.</summary>
    internal void RunRoutinesAndScheduled()
    {
        // Routines go first, so a call they schedule that is already due runs in this same frame.
        RunPass(_routinePass, checkReady: true);
        RunScheduled();
    }

    /// <summary>Phase 7: routines that waited for the end of the frame.</summary>
    internal void RunEndOfFrame() => RunPass(_endOfFrame, checkReady: false);

    internal void ClearRoutines()
    {
        _routinePass.Clear();
        _endOfFrame.Clear();
        _scheduled.Clear();
    }

    /// <summary>Goes through the routines that were waiting when the pass began; those they add wait for the next pass.</summary>
    private static void RunPass(List<Routine> list, bool checkReady)
    {
        int count = list.Count;
        // Next slot to keep, never ahead of i. With A, B, C waiting and only B not ready, B moves
        // to slot 0, a routine added by C moves to slot 1, and the rest is cut.
        int write = 0;
        for (int i = 0; i < count; i++)
        {
            var routine = list[i];
            if (routine.IsDone)
                continue;
            if (checkReady && !routine.IsReady())
            {
                list[write++] = routine;
                continue;
            }
            // A resumed routine is not kept; it waits again only if it is added again.
            routine.Resume();
        }
        for (int i = count; i < list.Count; i++)
            list[write++] = list[i];
        list.RemoveRange(write, list.Count - write);
    }

    private void RunScheduled()
    {
        int count = _scheduled.Count;
        if (count == 0)
            return;
        int write = 0;
        double now = Time.GameTimeExact + TimeTolerance;
        for (int i = 0; i < count; i++)
        {
            var call = _scheduled[i];
            if (call.Cancelled || call.Owner.Destroyed)
                continue;
            if (call.Due > now)
            {
                _scheduled[write++] = call;
                continue;
            }
            if (call.Interval >= 0f)
            {
                // Counted from the old due time, not from now, so repeats do not drift: due 3.0
                // with interval 0.5, run at 3.1, is next due at 3.5.
                call.Due += call.Interval;
                _scheduled[write++] = call;
            }
            else
            {
                // Set before the call, so IsScheduled no longer counts this entry while its method
                // runs.
                call.Cancelled = true;
            }
            try
            {
                call.Method.Invoke(call.Owner, null);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        for (int i = count; i < _scheduled.Count; i++)
            _scheduled[write++] = _scheduled[i];
        _scheduled.RemoveRange(write, _scheduled.Count - write);
    }
}
