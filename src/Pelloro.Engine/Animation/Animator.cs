namespace Pelloro.Engine.Animation;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its object: every frame (late phase, frame time × <see cref="Speed"/>)
/// it advances the current state, takes the first transition whose conditions hold (triggers it used are
/// cleared) and samples the state's clip onto the object and its descendants. Starts in the controller's
/// default state. Unknown states and parameters are logged as warnings and ignored.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, float> _values = new(StringComparer.Ordinal);
    private AnimatorState? _state;
    private float _stateTime;
    private bool _holdTime;

    [field: TemplateField] public AnimatorController? Controller { get; set; }

    [field: TemplateField] public float Speed { get; set; } = 1f;

    /// <summary>The name of the playing state, or null before the first frame or without a controller.</summary>
    public string? CurrentState => _state?.Name;

    /// <summary>How far the current state has played: 1 per cycle of its clip (a state without a clip counts cycles of 1 s).</summary>
    public float NormalizedTime => _stateTime / CycleLength(_state);

    public bool IsInState(string name) => _state?.Name == name;

    /// <summary>Plays the state from its start, unless it is already the current state (then it goes on).</summary>
    public void Play(string stateName)
    {
        EnsureState();
        if (_state?.Name != stateName)
            Enter(stateName, 0f);
    }

    /// <summary>Plays the state from <paramref name="normalizedTime"/> of its cycle (0 the start, 0.5 half-way), also when it is already playing; only layer 0 (or −1 for it) exists.</summary>
    public void Play(string stateName, int layer, float normalizedTime)
    {
        if (layer is not (0 or -1))
        {
            Log.Warning($"Animator '{Name}': layer {layer} does not exist");
            return;
        }
        Enter(stateName, normalizedTime);
    }

    public void SetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 1f);

    public void ResetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 0f);

    public void SetBool(string name, bool value) => Set(name, AnimatorParameterType.Bool, value ? 1f : 0f);

    public bool GetBool(string name) => Get(name, AnimatorParameterType.Bool) != 0f;

    public void SetFloat(string name, float value) => Set(name, AnimatorParameterType.Float, value);

    public float GetFloat(string name) => Get(name, AnimatorParameterType.Float);

    /// <summary>True while a trigger is set and not yet used by a transition.</summary>
    public bool IsTriggerSet(string name) => Get(name, AnimatorParameterType.Trigger) != 0f;

    /// <summary>Advances the state machine by <paramref name="seconds"/> and samples the clip; the host calls it every frame.</summary>
    public void Advance(float seconds)
    {
        EnsureState();
        if (_state is null)
            return;
        if (_holdTime)
            _holdTime = false;
        else
            _stateTime += seconds * Speed * _state.Speed;
        TakeTransition();
        Sample();
    }

    protected override void OnLateFrame() => Advance(Time.FrameTime);

    private void EnsureState()
    {
        if (_state is null && Controller?.DefaultState is { } initial)
            Enter(initial, 0f);
    }

    private void Enter(string stateName, float normalizedTime)
    {
        if (Controller is null || !Controller.States.TryGetValue(stateName, out AnimatorState? state))
        {
            Log.Warning($"Animator '{Name}': state '{stateName}' does not exist");
            return;
        }
        _state = state;
        _stateTime = normalizedTime * CycleLength(state);
        _holdTime = true;
    }

    private void TakeTransition()
    {
        // Every frame: lists go by index, as their interfaces' enumerators would be garbage.
        var any = Controller!.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            if (any[i].Destination != _state!.Name && Take(any[i]))
                return;
        }
        var own = _state!.Transitions;
        for (int i = 0; i < own.Count; i++)
        {
            if (Take(own[i]))
                return;
        }
    }

    private bool Take(AnimatorTransition transition)
    {
        if (transition.ExitTime is { } exit && NormalizedTime < exit)
            return false;
        var conditions = transition.Conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            if (!Holds(conditions[i]))
                return false;
        }
        for (int i = 0; i < conditions.Count; i++)
        {
            var condition = conditions[i];
            if (Controller!.Parameters.TryGetValue(condition.Parameter, out var p) && p.Type == AnimatorParameterType.Trigger)
                _values[condition.Parameter] = 0f;
        }
        Enter(transition.Destination, 0f);
        _holdTime = false;
        return true;
    }

    private bool Holds(AnimatorCondition condition)
    {
        if (!Controller!.Parameters.TryGetValue(condition.Parameter, out var parameter))
            return false;
        float value = Value(condition.Parameter, parameter.Default);
        return condition.Mode switch
        {
            AnimatorConditionMode.If => value != 0f,
            AnimatorConditionMode.IfNot => value == 0f,
            AnimatorConditionMode.Greater => value > condition.Threshold,
            AnimatorConditionMode.Less => value < condition.Threshold,
            _ => false,
        };
    }

    private void Sample()
    {
        if (_state?.Clip is not { } clip)
            return;
        float length = clip.Length;
        float time = _stateTime;
        if (length <= 0f)
            time = 0f;
        else if (clip.Loop)
            time = ((time % length) + length) % length;
        else
            time = Math.Clamp(time, 0f, length);
        clip.Sample(Transform, time);
    }

    private void Set(string name, AnimatorParameterType type, float value)
    {
        if (Check(name, type))
            _values[name] = value;
    }

    private float Get(string name, AnimatorParameterType type) =>
        Check(name, type) ? Value(name, Controller!.Parameters[name].Default) : 0f;

    private float Value(string name, float initial) => _values.TryGetValue(name, out float value) ? value : initial;

    private bool Check(string name, AnimatorParameterType type)
    {
        if (Controller is not null && Controller.Parameters.TryGetValue(name, out var parameter) && parameter.Type == type)
            return true;
        Log.Warning($"Animator '{Name}': {type.ToString().ToLowerInvariant()} parameter '{name}' does not exist");
        return false;
    }

    private static float CycleLength(AnimatorState? state) => state?.Clip is { Length: > 0f } clip ? clip.Length : 1f;
}
