namespace Pelloro.Engine.UI;

/// <summary>
/// An event of an interface component: listeners added at run time, and methods bound by name in scene data
/// (copied with the object). A listener that throws is logged; the others still run.
/// </summary>
public sealed class UiEvent
{
    private readonly EventBehaviour _owner;
    private readonly string _name;
    private readonly List<Action> _listeners = [];

    /// <param name="owner">The behaviour raising the event, where its scene-data bindings are kept.</param>
    /// <param name="name">The event's name, unique on the owner.</param>
    public UiEvent(EventBehaviour owner, string name)
    {
        _owner = owner;
        _name = name;
    }

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Binds a method of <paramref name="target"/> by name (no parameter, or one that receives nothing).</summary>
    public void Bind(Component target, string methodName) => _owner.AddBinding(_name, target, methodName, null, hasArgument: false);

    /// <summary>Binds a method of <paramref name="target"/> by name with a fixed argument.</summary>
    public void Bind(Component target, string methodName, object? argument) => _owner.AddBinding(_name, target, methodName, argument, hasArgument: true);

    public void Invoke()
    {
        _owner.InvokeBindings(_name, null);
        UiEvents.Run(_listeners, l => l());
    }
}

/// <summary>An interface event that carries the component's new value (a slider's value, a field's text).</summary>
public sealed class UiEvent<T>
{
    private readonly EventBehaviour _owner;
    private readonly string _name;
    private readonly List<Action<T>> _listeners = [];

    /// <param name="owner">The behaviour raising the event, where its scene-data bindings are kept.</param>
    /// <param name="name">The event's name, unique on the owner.</param>
    public UiEvent(EventBehaviour owner, string name)
    {
        _owner = owner;
        _name = name;
    }

    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Binds a method of <paramref name="target"/> by name; a one-parameter method receives the value.</summary>
    public void Bind(Component target, string methodName) => _owner.AddBinding(_name, target, methodName, null, hasArgument: false);

    /// <summary>Binds a method by name with a fixed argument in place of the value.</summary>
    public void Bind(Component target, string methodName, object? argument) => _owner.AddBinding(_name, target, methodName, argument, hasArgument: true);

    public void Invoke(T value)
    {
        _owner.InvokeBindings(_name, value);
        UiEvents.Run(_listeners, l => l(value));
    }
}

internal static class UiEvents
{
    public static void Run<TListener>(List<TListener> listeners, Action<TListener> call)
    {
        foreach (var listener in listeners.ToArray())
        {
            try
            {
                call(listener);
            }
            catch (Exception exception)
            {
                Log.Exception(exception);
            }
        }
    }
}
