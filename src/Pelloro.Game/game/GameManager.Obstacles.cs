namespace Pelloro;

public partial class GameManager
{
    /// <summary>Builds one level object from its record under the obstacles parent; null when nothing was made.</summary>
    public SceneObject? SetupObstacle(int i, Obstacle obstacle, float dz, float padding, float main_dy)
    {
        return null;
    }
}
