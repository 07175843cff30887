namespace Pelloro;

/// <summary>
/// The screen state machine. Here the states the level road passes through: the game view starts the
/// current level, the level-complete view leads on to the next level.
/// </summary>
public static class UIManager
{
    /// <summary>The current state; stored only after a change's actions have run.</summary>
    public static GameState state = GameState.loading;

    public static void StateDidChange(GameState newState)
    {
        if (newState == state)
        {
            Log.Info("State was already set:" + newState);
            return;
        }
        var manager = GameManager.instance;
        switch (newState)
        {
            case GameState.gameView:
                manager?.StartLevel(manager.playerData.level_id);
                manager?.ResumePhysics();
                MainView.instance?.Hide();
                LevelCompletedView.instance?.Hide();
                SettingsView.instance?.Hide();
                GameView.instance?.Show();
                if (manager != null)
                    UpdateSolutions(manager.playerData.solutions, manager.localDB.TestSolutionUnlocked(manager.playerData.level_id));
                break;
            case GameState.mainView:
                if (state == GameState.levelCompletedView)
                    manager?.LevelUp();
                if (LevelEditor.instance is { levelEditorEnabled: true } editor)
                {
                    editor.levelEditorEnabled = false;
                    CameraScript.instance?.UpdateCameraAspect(0, false);
                    EditorViewScript.instance?.Hide();
                }
                MainView.instance?.Show();
                GameView.instance?.Hide();
                LevelCompletedView.instance?.Hide();
                SettingsView.instance?.Hide();
                break;
            case GameState.settingsView:
                manager?.PausePhysics();
                SettingsView.instance?.Show();
                break;
            case GameState.insaneView:
                manager?.PausePhysics();
                break;
            case GameState.levelEditorMenuView:
                if (LevelEditor.instance is { levelEditorEnabled: true } menuEditor)
                {
                    menuEditor.levelEditorEnabled = false;
                    EditorViewScript.instance?.Hide();
                }
                manager?.CleanupLevel();
                break;
            case GameState.levelEditor:
                LevelEditorMenu.instance?.Hide();
                break;
        }
        state = newState;
    }

    public static void LevelCompleted(int level_id, bool firstTime, int stars)
    {
        var manager = GameManager.instance;
        if (manager?.level is { } level)
        {
            manager.playerData.LevelCompleted(level);
            if (firstTime && level.stage_id > 0)
                manager.localDB.UnlockLevel(manager.localDB.FindNextLevelInfo(level_id).level_id);
        }
        LevelCompletedView.instance?.Show(level_id, stars);
        StateDidChange(GameState.levelCompletedView);
    }

    public static void BackButtonTapped()
    {
        Log.Info("Back button tapped");
        var manager = GameManager.instance;
        manager?.CleanupLevel();
        if (state == GameState.gameView && manager != null)
        {
            VXAnalyticsManager.LevelSkippedToMenu();
            manager.solutionArrow?.CleanUp(true);
            if (manager.isRecordingSolution)
                manager.EndRecordSolution(false);
        }
        StateDidChange(GameState.mainView);
    }

    public static void UpdateSolutions(int solutions, bool unlocked)
    {
        if (GameView.instance is { } view)
            view.hintCounterText = unlocked ? "free" : solutions.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
