namespace Pelloro;

/// <summary>Marks the trigger of a splitting obstacle: a mini ball that enters it splits into four.</summary>
public sealed class MultiplierScript : Behaviour
{
    public Transform? left;
    public Transform? right;
    public ObstacleScript? obstacleScript;
}
