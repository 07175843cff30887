namespace Pelloro.Engine.UI;

/// <summary>
/// Base of the interface components that raise events. Event bindings made in scene data are kept here in
/// template fields, so that a copy of an object calls the copies of the components its original called.
/// </summary>
public abstract class UiBehaviour : Component
{
    [TemplateField] private List<string> _bindingEvents = [];
    [TemplateField] private List<Component?> _bindingTargets = [];
    [TemplateField] private List<string> _bindingMethods = [];
    [TemplateField] private List<object?> _bindingArguments = [];
    [TemplateField] private List<bool> _bindingHasArgument = [];

    /// <summary>The element's rectangle, added when the object has none yet.</summary>
    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    protected override void OnCreate() => RectTransform.Of(SceneObject);

    internal void AddBinding(string eventName, Component target, string methodName, object? argument, bool hasArgument)
    {
        _bindingEvents.Add(eventName);
        _bindingTargets.Add(target);
        _bindingMethods.Add(methodName);
        _bindingArguments.Add(argument);
        _bindingHasArgument.Add(hasArgument);
    }

    internal int BindingCount(string eventName) => _bindingEvents.Count(e => e == eventName);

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
