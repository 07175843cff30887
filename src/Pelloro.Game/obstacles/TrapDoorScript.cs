namespace Pelloro;

/// <summary>The hinged door family: a board on a 2D body turning about a 2D hinge.</summary>
public class TrapDoorScript : ObstacleScript
{
    /// <summary>The moving child that carries the 2D body and hinge.</summary>
    public SceneObject? door;

    public virtual new void BombDidExplode(BombScript bomb)
    {
    }
}
