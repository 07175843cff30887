namespace Pelloro;

/// <summary>Arms turning about a hub (crosses and cogs).</summary>
public class CrossScript : TrapDoorScript
{
}
