namespace Pelloro.Engine.Animation;

/// <summary>
/// A move to the state <see cref="Destination"/>, taken when all conditions hold and, with an exit time,
/// once the current state has played that far (normalised: 1 = one cycle). Transitions switch at once.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> _conditions = [];

    public AnimatorTransition(string destination) => Destination = destination;

    public string Destination { get; }

    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    /// <summary>The normalised time of the current state from which the transition may be taken; null for none.</summary>
    public float? ExitTime { get; private set; }

    /// <summary>Adds a condition; transitions are built as <c>state.AddTransition("Idle").When("Pressed", IfNot)</c>.</summary>
    public AnimatorTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        _conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    /// <summary>Waits for the current state to reach <paramref name="normalizedTime"/> (1 = the end of its first cycle).</summary>
    public AnimatorTransition AfterExitTime(float normalizedTime = 1f)
    {
        ExitTime = normalizedTime;
        return this;
    }
}
