namespace Pelloro;

/// <summary>
/// The screen state machine. Here the states the level road passes through: the game view starts the
/// current level, the level-complete state waits for the next-level step.
/// </summary>
public static class UIManager
{
    /// <summary>The current state; stored only after a change's actions have run.</summary>
    public static GameState state = GameState.loading;

    public static void StateDidChange(GameState newState)
    {
    }

    public static void LevelCompleted(int level_id, bool firstTime, int stars)
    {
    }

    public static void BackButtonTapped()
    {
    }

    public static void UpdateSolutions(int solutions, bool unlocked)
    {
    }
}
