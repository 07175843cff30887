namespace Pelloro;

/// <summary>A board balanced on a pivot.</summary>
public class SeeSawScript : TrapDoorScript
{
}
