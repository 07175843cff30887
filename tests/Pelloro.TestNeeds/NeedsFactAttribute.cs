namespace Pelloro.Testing;

/// <summary>A fact that runs only where the machine meets its needs (see <see cref="MachineNeeds"/>).</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class NeedsFactAttribute : FactAttribute
{
    public NeedsFactAttribute(params MachineNeed[] needs)
    {
        if (MachineNeeds.SkipReason(needs) is { } reason)
            Skip = reason;
    }
}
