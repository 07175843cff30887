using System.Globalization;

namespace Pelloro;

/// <summary>
/// The screen state machine on the interface canvas: one switch shows and hides the views, pauses or resumes
/// the level, starts play and remembers where the back button leads. It also owns the hint counter and what
/// follows a solved level.
/// </summary>
public partial class UIManager : Behaviour
{
    public static UIManager? instance;

    /// <summary>The current screen; stored only after a change's actions have run.</summary>
    public static GameState state = GameState.loading;

    /// <summary>The screen the back button leads to.</summary>
    public GameState backState = GameState.mainView;

    public RectTransform? canvasTransform;

    public Text? solutionsLabel;
    public SceneObject? solutionsIcon;

    protected override void OnCreate()
    {
        if (instance == null)
            instance = this;
        backState = GameState.mainView;
    }

    protected override void OnStart() => canvasTransform = GetComponent<RectTransform>();

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    private static GameState BackState
    {
        get => instance?.backState ?? GameState.mainView;
        set
        {
            if (instance != null)
                instance.backState = value;
        }
    }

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
            case GameState.mainView:
                EnterMainView(manager);
                break;
            case GameState.stageView:
                StageView.instance?.Show();
                MainView.instance?.Hide();
                HideLeftBehind();
                BackState = GameState.stageView;
                Varnex.HideCrossPromo();
                break;
            case GameState.settingsView:
                bool running = manager is { physicsPaused: false };
                manager?.PausePhysics();
                if (SettingsView.instance is { } settings)
                {
                    settings.pausedPhysics = running && manager!.physicsPaused;
                    settings.Show();
                }
                break;
            case GameState.gameView:
                // The state is the game view while the level starts: a tutorial level's free hint restarts it from
                // within its start, and that restart must not enter the game view a second time (a third build of
                // the level and a second level start).
                state = newState;
                EnterGameView(manager);
                break;
            case GameState.levelEditorMenuView:
                if (LevelEditor.instance is { levelEditorEnabled: true } editor)
                {
                    editor.LeaveEditor();
                    // Nothing else hides the editor's screen until a level is opened again; it would stay over the menu.
                    EditorViewScript.instance?.Hide();
                }
                manager?.CleanupLevel();
                MainView.instance?.Hide();
                SettingsView.instance?.Hide();
                GameView.instance?.Hide();
                if (LevelEditorMenu.instance is { } menu)
                    menu.menuEnabled = true;
                BackState = GameState.mainView;
                break;
            case GameState.levelEditor:
                LevelEditorMenu.instance?.Hide();
                BackState = GameState.levelEditorMenuView;
                break;
            case GameState.insaneView:
                manager?.PausePhysics();
                InsaneView.instance?.Show();
                MainView.instance?.Show();
                HideLeftBehind();
                BackState = GameState.insaneView;
                Varnex.HideCrossPromo();
                break;
        }
        state = newState;
    }

    /// <summary>
    /// A picker entered from a level (its back button, the all-stars popup) closes what the level left open:
    /// a level-complete screen kept under the picker would still offer its continue, which the skins view's
    /// close button follows.
    /// </summary>
    private static void HideLeftBehind()
    {
        GameView.instance?.Hide();
        LevelCompleteView.instance?.Hide();
    }

    private static void EnterMainView(GameManager? manager)
    {
        if (state == GameState.levelCompletedView && manager != null)
        {
            // Reloading the solved level enters it again, which would have Play open it once more: play resumes
            // where the level-complete screen said.
            int resume = manager.playerData.next_level_id;
            manager.LevelUp();
            manager.playerData.next_level_id = resume;
        }
        if (LevelEditor.instance is { levelEditorEnabled: true } editor)
        {
            editor.levelEditorEnabled = false;
            CameraScript.instance?.UpdateCameraAspect(0, false);
            EditorViewScript.instance?.Hide();
        }
        MainView.instance?.Show();
        StageView.instance?.Hide();
        InsaneView.instance?.Hide();
        GameView.instance?.Hide();
        SettingsView.instance?.Hide();
        LevelCompleteView.instance?.Hide();
        OfflineAdScript.instance?.Hide();
        BackState = GameState.mainView;
        Varnex.ShowGDPRBanner();
        Varnex.HideCrossPromo();
        if (LevelEditorMenu.instance is { menuEnabled: true } menu)
        {
            menu.Hide();
            menu.menuEnabled = false;
        }
    }

    private static void EnterGameView(GameManager? manager)
    {
        manager?.StartLevel(manager.playerData.level_id);
        manager?.ResumePhysics();
        MainView.instance?.Hide();
        StageView.instance?.Hide();
        InsaneView.instance?.Hide();
        LevelCompleteView.instance?.Hide();
        GameView.instance?.Show();
        SettingsView.instance?.Hide();
        if (manager == null)
            return;
        int level_id = manager.playerData.level_id;
        bool unlocked = manager.localDB.GetLevelStats(level_id) is { solution_unlocked: 1 };
        UpdateSolutions(manager.playerData.solutions, unlocked);
        if (GameView.instance is { } view)
        {
            if (view.solutionButton != null)
            {
                view.solutionButton.Interactable = true;
                if (GameManager.IsChinaApp())
                    view.solutionButton.SceneObject.SetActive(false);
            }
            if (AdminSettingsView.instance?.UIOn ?? true)
                view.levelPlate?.Show(manager.localDB.GetNameOfLevel(level_id), manager.localDB.GetDiffcultyOfLevelID(level_id));
        }
    }

    /// <summary>
    /// Closes the settings, which lie over another screen: the screen under them is current again and a level
    /// in play runs on, as does the menu's board when their opening froze it. Nothing else of that screen's entry
    /// runs again (a level is not restarted).
    /// </summary>
    public static void SettingsClosed(GameState under)
    {
        bool pausedByThem = SettingsView.instance?.pausedPhysics == true;
        SettingsView.instance?.Hide();
        if (state != GameState.settingsView)
            return;
        if (under == GameState.gameView || pausedByThem)
            GameManager.instance?.ResumePhysics();
        state = under;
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
        StateDidChange(BackState);
    }

    public static void LevelCellTapped(LevelCellScript? levelButton)
    {
        if (levelButton == null)
            return;
        Log.Info("Level cell tapped:" + levelButton.level_id);
        StageView.instance?.Hide();
        InsaneView.instance?.Hide();
        GameManager.instance?.SwitchToLevel(levelButton.level_id, false);
    }

    public static void NextLevelTapped()
    {
        if (GameView.instance?.skipButton is { isShowing: true } skip)
            skip.Hide();
        GameManager.instance?.LevelUp(true, false);
    }

    public static void UpdateSolutions(int solutions, bool unlocked)
    {
        if (instance is not { } ui)
            return;
        if (ui.solutionsLabel != null)
        {
            ui.solutionsLabel.Value = solutions.ToString(CultureInfo.InvariantCulture);
            var c = ui.solutionsLabel.Color;
            // The count comes after the view's interface switch has cleared it, and must not bring it back.
            bool shown = !unlocked && (AdminSettingsView.instance?.UIOn ?? true);
            ui.solutionsLabel.Color = new Color(c.r, c.g, c.b, shown ? 1 : 0);
        }
        ui.solutionsIcon?.SetActive(unlocked);
    }

    public static void OkTapped() => StateDidChange(GameState.stageView);

    /// <summary>The player agreed to hear of new levels; this build's notifications need no permission.</summary>
    public static void NotificationOkTapped() => VXNotificationManager.RegisterForNotifications();
}
