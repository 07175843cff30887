using System.Collections;

namespace Pelloro.Engine.Scene;

/// <summary>
/// The base of game behaviour: a component that can run routines and have its methods called later by
/// name. Routines and calls belong to this component and end with its object (routines also end when the
/// object is deactivated).
/// </summary>
public class Behaviour : Component
{
    private static readonly Dictionary<Type, string?> IteratorNames = new();

    private List<Routine>? _routines;

    /// <summary>Starts a routine and runs it at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator routine) => Start(routine, NameOfIterator(routine));

    /// <summary>
    /// Starts the routine method of that name (found on the runtime class, so a subclass's method of the same
    /// name replaces its base's), with an optional argument, and runs it at once up to its first wait.
    /// </summary>
    public Routine StartRoutine(string methodName, object? argument = null)
    {
        var method = NamedMethods.Find(GetType(), methodName, NamedMethods.Use.Routine);
        if (method is null)
        {
            Log.Error($"Routine \"{methodName}\" not found on {GetType().Name} of \"{Owner?.Name}\"");
            return new Routine(this, null, methodName);
        }
        IEnumerator? body;
        try
        {
            body = method.Invoke(this, argument) as IEnumerator;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return new Routine(this, null, methodName);
        }
        return Start(body, methodName);
    }

    /// <summary>Stops every routine of that name running on this component.</summary>
    public void StopRoutine(string methodName)
    {
        if (_routines is null)
            return;
        for (int i = 0; i < _routines.Count; i++)
            if (_routines[i].Name == methodName)
                _routines[i].Stop();
        Prune();
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is null || routine.Owner != this)
            return;
        routine.Stop();
        Prune();
    }

    public void StopAllRoutines()
    {
        if (_routines is null || _routines.Count == 0)
            return;
        for (int i = 0; i < _routines.Count; i++)
            _routines[i].Stop();
        _routines.Clear();
    }

    /// <summary>Calls the parameterless method of that name once, after <paramref name="delay"/> seconds of game time.</summary>
    public void Schedule(string methodName, float delay) => ScheduleCall(methodName, delay, -1f);

    /// <summary>Calls the method after <paramref name="delay"/> seconds, then every <paramref name="interval"/> seconds.</summary>
    public void ScheduleRepeating(string methodName, float delay, float interval) =>
        ScheduleCall(methodName, delay, MathF.Max(0f, interval));

    /// <summary>Drops every pending call of that name on this component.</summary>
    public void CancelScheduled(string methodName) => Owner?.World?.CancelScheduled(this, methodName);

    public void CancelAllScheduled() => Owner?.World?.CancelScheduled(this, null);

    public bool IsScheduled(string methodName) => Owner?.World?.IsScheduled(this, methodName) ?? false;

    internal Routine StartNested(IEnumerator body) => Start(body, NameOfIterator(body));

    private Routine Start(IEnumerator? body, string? name)
    {
        if (body is null)
        {
            Log.Error($"Routine \"{name}\" of {GetType().Name} gave no iterator");
            return new Routine(this, null, name);
        }
        if (Destroyed || Owner is null || !Owner.ActiveInHierarchy || Owner.IsTemplate)
        {
            Log.Error($"Routine \"{name}\" could not start: \"{Owner?.Name}\" is inactive or destroyed");
            return new Routine(this, null, name);
        }
        var routine = new Routine(this, body, name);
        Prune();
        (_routines ??= new List<Routine>()).Add(routine);
        routine.Resume();
        return routine;
    }

    private void ScheduleCall(string methodName, float delay, float interval)
    {
        var world = Owner?.World;
        if (world is null || Destroyed)
        {
            Log.Error($"\"{methodName}\" cannot be scheduled on {GetType().Name}: not in the scene");
            return;
        }
        var method = NamedMethods.Find(GetType(), methodName, NamedMethods.Use.Scheduled);
        if (method is null)
        {
            Log.Error($"Scheduled method \"{methodName}\" not found on {GetType().Name} of \"{Owner?.Name}\"");
            return;
        }
        world.AddScheduled(new ScheduledCall(this, methodName, method, Time.GameTimeExact + MathF.Max(0f, delay), interval));
    }

    private void Prune() => _routines?.RemoveAll(static r => r.IsDone);

    private static string? NameOfIterator(IEnumerator body)
    {
        var type = body.GetType();
        lock (IteratorNames)
        {
            if (IteratorNames.TryGetValue(type, out var known))
                return known;
            // Iterator methods compile to a class named "<Method>d__N".
            var name = type.Name;
            string? method = name.StartsWith('<') && name.IndexOf('>') is > 1 and var end ? name[1..end] : null;
            IteratorNames[type] = method;
            return method;
        }
    }
}
