namespace Pelloro;

/// <summary>Marks an egg skin: the ball and the mini ball wobble like an egg when it is present.</summary>
public sealed class EggBallScript : Behaviour
{
}
