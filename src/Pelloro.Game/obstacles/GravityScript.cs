namespace Pelloro;

/// <summary>The gravity power: attached to a ball without a start, it has no behaviour of its own.</summary>
public class GravityScript : PowerScript
{
}
