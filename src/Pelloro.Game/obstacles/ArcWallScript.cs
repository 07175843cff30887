namespace Pelloro;

/// <summary>A curved wall whose mesh is generated from its radius and angle.</summary>
public class ArcWallScript : Behaviour
{
    public void Setup(float radius, float arcAngle)
    {
    }

    public void CleanUp()
    {
    }
}
