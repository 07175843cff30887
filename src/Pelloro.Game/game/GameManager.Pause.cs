namespace Pelloro;

public partial class GameManager
{
    /// <summary>The level's objects have had "Pause" and not yet "Resume".</summary>
    public bool physicsPaused;

    public SceneObject? obstaclesParent;
    public SceneObject? ballsParent;
    public SceneObject? basketsParent;

    /// <summary>Freezes the level's objects (each its own bodies); the simulation itself goes on.</summary>
    public void PausePhysics()
    {
        if (physicsPaused)
            return;
        Log.Info("Pause Physics");
        if (!obstaclesParent)
            return;
        physicsPaused = true;
        SendToLevel("Pause");
    }

    public void ResumePhysics()
    {
        if (!physicsPaused)
            return;
        if (isPlayingSolution)
        {
            // A playing hint moves the frozen objects itself; it resumes them when it ends.
            Log.Info("Resume Physics held while the hint plays");
            ResumeMusic();
            return;
        }
        Log.Info("Resume Physics");
        ResumeMusic();
        ShowSolution(false);
        physicsPaused = false;
        SendToLevel("Resume");
    }

    // Obstacles first, then balls, then baskets: every object under one parent has answered before the next.
    private void SendToLevel(string message, object? argument = null)
    {
        obstaclesParent?.Broadcast(message, argument);
        ballsParent?.Broadcast(message, argument);
        basketsParent?.Broadcast(message, argument);
    }
}
