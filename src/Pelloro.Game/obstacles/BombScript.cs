namespace Pelloro;

/// <summary>A bomb of the level; its size scales its push.</summary>
public class BombScript : Behaviour
{
    public float scale = 1;
}
