namespace Pelloro;

/// <summary>Where a bumper is in its kick animation.</summary>
public enum BumperState
{
    idle = 0,
    wait = 1,
    growing = 2,
    bouncing = 3,
    shrinking = 4,
}
