namespace Pelloro.Engine.Animation;

/// <summary>
/// The state machine that animators run: named states with clips, parameters (bool, float, trigger) with their
/// starting values, and transitions from a state or from any state. The first state added is the default
/// unless <see cref="DefaultState"/> is set. Shared by every animator that uses it; each animator keeps its own
/// parameter values and current state.
/// </summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, AnimatorState> _states = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (AnimatorParameterType Type, float Default)> _parameters = new(StringComparer.Ordinal);
    private readonly List<AnimatorTransition> _anyState = [];

    public AnimatorController(string name = "") => Name = name;

    public string Name { get; }

    public string? DefaultState { get; set; }

    public IReadOnlyDictionary<string, AnimatorState> States => _states;

    public IReadOnlyDictionary<string, (AnimatorParameterType Type, float Default)> Parameters => _parameters;

    /// <summary>Transitions tested before the current state's own, from whatever state is playing (except their own destination).</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyState;

    public AnimatorState AddState(string name, AnimationClip? clip = null, float speed = 1f)
    {
        var state = new AnimatorState(name, clip, speed);
        _states[name] = state;
        DefaultState ??= name;
        return state;
    }

    public AnimatorController AddBool(string name, bool initial = false) => AddParameter(name, AnimatorParameterType.Bool, initial ? 1 : 0);

    public AnimatorController AddFloat(string name, float initial = 0f) => AddParameter(name, AnimatorParameterType.Float, initial);

    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, 0);

    public AnimatorTransition AddAnyStateTransition(string destination)
    {
        var transition = new AnimatorTransition(destination);
        _anyState.Add(transition);
        return transition;
    }

    private AnimatorController AddParameter(string name, AnimatorParameterType type, float initial)
    {
        _parameters[name] = (type, initial);
        return this;
    }
}
