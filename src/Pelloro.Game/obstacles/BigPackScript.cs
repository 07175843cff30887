namespace Pelloro;

/// <summary>A block of many small pieces of one kind.</summary>
public class BigPackScript : Behaviour
{
    public void Setup(float width, float height, bool paused, ObstacleType obstacleType)
    {
    }
}
