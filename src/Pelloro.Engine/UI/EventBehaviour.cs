namespace Pelloro.Engine.UI;

/// <summary>
/// A behaviour with events (<see cref="UiEvent"/>, <see cref="UiEvent{T}"/>) that scene data binds by method
/// name. The bindings are kept here in template fields, so that a copy of an object calls the copies of the
/// components its original called. Declare each event as a get-only property made in the constructor
/// (<c>public UiEvent OnClick { get; }</c>): a public field would be shared with the copies.
/// </summary>
public abstract class EventBehaviour : Behaviour
{
    [TemplateField] private List<string> _bindingEvents = [];
    [TemplateField] private List<Component?> _bindingTargets = [];
    [TemplateField] private List<string> _bindingMethods = [];
    [TemplateField] private List<object?> _bindingArguments = [];
    [TemplateField] private List<bool> _bindingHasArgument = [];

    internal void AddBinding(string eventName, Component target, string methodName, object? argument, bool hasArgument)
    {
        _bindingEvents.Add(eventName);
        _bindingTargets.Add(target);
        _bindingMethods.Add(methodName);
        _bindingArguments.Add(argument);
        _bindingHasArgument.Add(hasArgument);
    }

    /// <summary>Calls the bound methods of the event: with the bound argument when one was given, else with the event's value.</summary>
    internal void InvokeBindings(string eventName, object? value)
    {
        for (int i = 0; i < _bindingEvents.Count; i++)
        {
            if (_bindingEvents[i] != eventName || _bindingTargets[i] is not { } target || !target)
                continue;
            var method = NamedMethods.Find(target.GetType(), _bindingMethods[i], NamedMethods.Use.Message);
            if (method is null)
            {
                Log.Error($"{target.GetType().Name} has no method \"{_bindingMethods[i]}\" for the {eventName} event of {Name}");
                continue;
            }
            try
            {
                method.Invoke(target, _bindingHasArgument[i] ? _bindingArguments[i] : value);
            }
            catch (Exception exception)
            {
                Log.Exception(exception.InnerException ?? exception);
            }
        }
    }
}
