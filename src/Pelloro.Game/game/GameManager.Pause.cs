namespace Pelloro;

public partial class GameManager
{
    /// <summary>The level's objects have had "Pause" and not yet "Resume".</summary>
    public bool physicsPaused;

    public SceneObject? obstaclesParent;
    public SceneObject? ballsParent;
    public SceneObject? basketsParent;

    public void PausePhysics()
    {
    }

    public void ResumePhysics()
    {
    }
}
