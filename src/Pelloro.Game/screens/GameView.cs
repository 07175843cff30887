namespace Pelloro;

/// <summary>The in-game view: the skip button, the level plate and what the hint downloads report to it.</summary>
public partial class GameView : ViewScript
{
    public static GameView? instance;

    public SkipButton? skipButton;

    /// <summary>The hint balance the view shows ("free" once the level's hint is unlocked).</summary>
    public string hintCounterText = "";
    public LevelPlateScript? levelPlate;

    /// <summary>The small hint-status mark shown to developers ("D" downloading, "F" failed, "OK" stored).</summary>
    public string hintStatusText = "";

    protected override void OnCreate()
    {
        instance ??= this;
        base.OnCreate();
    }

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    /// <summary>Shows the skip button once the player has restarted the level as often as the configuration asks.</summary>
    public void RefreshSkipButton()
    {
        if (skipButton == null || GameManager.instance is not { } manager)
            return;
        int restartsToSkip = manager.localDB?.GetAppConfigInt("restartsToSkip", 0) ?? 0;
        skipButton.isShowing = manager.restarts >= restartsToSkip && Varnex.IsRewardedVideoAvailable();
    }

    public void SolutionDownloadStarted(int levelID)
    {
        Log.Info("solution download started " + levelID + " " + CurrentLevelId());
        if (Preferences.GetInt("show_fps", 0) == 1 && levelID == CurrentLevelId())
            hintStatusText = "D";
    }

    public void SolutionDownloadFailed(int levelID, bool critical, bool noInternet)
    {
        if (Preferences.GetInt("show_fps", 0) == 1 && levelID == CurrentLevelId())
            hintStatusText = "F";
        if (!critical)
            return;
        var tryAgain = () => GameManager.instance?.localDB.GetSolutionCritical(CurrentLevelId());
        if (noInternet)
            PopupView.instance?.Setup("No internet connection?", "Please check your internet connection",
                "Try again", "Cancel", tryAgain, null, null, true);
        else
            PopupView.instance?.Setup("Downloading...", "Could not download the solution, please check your internet connection and try again",
                "Try again", "Cancel", tryAgain, null, null, true);
    }

    public void UpdateHintDebugText()
    {
        var solution = GameManager.instance?.localDB.GetLevelSolution(CurrentLevelId());
        if (!string.IsNullOrEmpty(solution?.solution))
            hintStatusText = "OK";
    }

    private static int CurrentLevelId() => GameManager.instance is { } manager ? manager.level?.id ?? manager.playerData.level_id : 0;
}
