namespace Pelloro.Testing;

/// <summary>A theory that runs only where the machine meets its needs (see <see cref="MachineNeeds"/>).</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class NeedsTheoryAttribute : TheoryAttribute
{
    public NeedsTheoryAttribute(params MachineNeed[] needs)
    {
        if (MachineNeeds.SkipReason(needs) is { } reason)
            Skip = reason;
    }
}
