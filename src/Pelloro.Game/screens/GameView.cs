using System.Collections;
using System.Numerics;

namespace Pelloro;

/// <summary>
/// The screen of a level in play: the hint button and its counter, the level plate, the skip button, and how
/// hint downloads report to the player.
/// </summary>
public partial class GameView : ViewScript
{
    /// <summary>Restarts after which the default skip button is offered.</summary>
    public const int RestartsToSkip = 3;

    public static GameView? instance;

    public Button? solutionButton;
    public SkipButton? skipButton;
    public LevelPlateScript? levelPlate;

    /// <summary>The panel of the controls along the bottom edge (the hint button); it keeps clear of the banner.</summary>
    public RectTransform? bottomControls;

    /// <summary>The developer's hint-status mark: "OK" stored, "D" downloading, "F" failed.</summary>
    public Text? hintDebugText;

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

    protected override void OnFrame() => KeepAboveBanner();

    /// <summary>The bottom controls stand on the banner's top edge while it shows, and on the screen's bottom edge otherwise.</summary>
    private void KeepAboveBanner()
    {
        if (bottomControls == null)
            return;
        float pixels = VXAdsManager.instance?.VisibleBannerHeight ?? 0;
        var inset = new Vector2(0, pixels / (bottomControls.Canvas?.ScaleFactor ?? 1));
        if (bottomControls.OffsetMin != inset)
            bottomControls.OffsetMin = inset;
    }

    private static bool ShowFps => Preferences.GetInt("show_fps", 0) == 1;

    public override void Show()
    {
        base.Show();
        SetupSkipButtonAtLevelStart();
        hintDebugText?.SceneObject.SetActive(ShowFps);
        if (ShowFps)
            UpdateHintDebugText();
        GameManager.instance?.HideTutorial();
    }

    public override void Hide()
    {
        base.Hide();
        if (!VXAnalyticsManager.HasADefaultSkipButton())
            skipButton?.HideNow();
        GameManager.instance?.HideTutorial();
    }

    public void SetupSkipButtonAtLevelStart()
    {
        if (!ShowFps || hintDebugText == null)
            return;
        hintDebugText.SceneObject.SetActive(true);
        UpdateHintDebugText();
    }

    public void UpdateHintDebugText()
    {
        var solution = GameManager.instance?.localDB.GetLevelSolution(CurrentLevelId());
        if (!string.IsNullOrEmpty(solution?.solution))
            SetHintStatus("OK");
    }

    public void SolutionDownloadStarted(int levelID)
    {
        if (ShowFps && levelID == CurrentLevelId())
            SetHintStatus("D");
        Log.Info("solution download started " + levelID + " " + CurrentLevelId());
    }

    public const string OfflineHintTitle = "Playing offline";
    public const string OfflineHintBody = "This level's solution cannot be fetched offline: the game has no backend to download it from.";

    public void SolutionDownloadFailed(int levelID, bool critical, bool noInternet)
    {
        if (ShowFps && levelID == CurrentLevelId())
            SetHintStatus("F");
        if (!critical)
            return;
        // Without a backend no try brings the solution: say so once, rather than a download that never comes.
        if (VXPostServer.IsOffline)
        {
            PopupView.instance?.Setup(OfflineHintTitle, OfflineHintBody, "OK", null, null, null, null, true);
            return;
        }
        string title = noInternet ? "No internet connection?" : "Downloading...";
        string body = noInternet
            ? "Please check your internet connection"
            : "Could not download the solution, please check your internet connection and try again";
        PopupView.instance?.Setup(title, body, "Try again", "Cancel", TryToDownloadSolutionAgainButtonTapped, null, null, true);
    }

    public void TryToDownloadSolutionAgainButtonTapped() => GameManager.instance?.localDB.GetSolutionCritical(CurrentLevelId());

    public bool IsSkipButtonAvailable()
    {
        if (GameManager.instance is not { } manager)
            return false;
        var db = manager.localDB;
        var level = db.GetLevelForID(manager.playerData.level_id);
        if (level == null || level.state != (int)LocalDB.LevelState.Live)
            return false;
        var next = db.FindNextLevelInfo(level.id);
        if (next.level_id == level.id)
            return false;
        Log.Info("nextlevelID:" + next.level_id);
        if (db.GetLevelStats(level.id) == null)
            return false;
        return db.GetLevelStats(next.level_id) is not { unlocked: > 0 };
    }

    public void RefreshSkipButton()
    {
        if (skipButton == null || GameManager.instance is not { } manager)
            return;
        if (VXAnalyticsManager.HasADefaultSkipButton())
        {
            if (manager.restarts < RestartsToSkip || !Varnex.IsRewardedVideoAvailable())
            {
                skipButton.Hide();
                return;
            }
        }
        else if (manager.restarts < manager.localDB.GetAppConfigInt("restartsToSkip", 0) || !Varnex.IsRewardedVideoAvailable())
        {
            SetupSkipButtonAtLevelStart();
            return;
        }
        if (IsSkipButtonAvailable())
        {
            StopRoutine(nameof(OfferSkipButton_CR));
            StartRoutine(nameof(OfferSkipButton_CR), CurrentLevelId());
        }
    }

    /// <summary>
    /// The skip button comes a moment after the level starts, not while it is still being built, and a button
    /// left alone in view bounces to be seen.
    /// </summary>
    private IEnumerator OfferSkipButton_CR(int level)
    {
        yield return new WaitSeconds(GameGlobals.showSkip1);
        // The level may have been solved or left meanwhile: the offer was for the level it was made on.
        if (skipButton == null || CurrentLevelId() != level || UIManager.state != GameState.gameView)
            yield break;
        skipButton.Show();
        yield return new WaitSeconds(GameGlobals.popSkip);
        if (skipButton.isShowing && CurrentLevelId() == level)
            skipButton.Bounce();
    }

    public void SkipButtonTapped()
    {
        Log.Info("Skip button tapped");
        Varnex.ShowRewardedVideo(RewardedVideoToSkipCompleted);
        skipButton?.Hide();
    }

    public void RewardedVideoToSkipCompleted(bool success)
    {
        Log.Info("RewardedVideoToSkipCompleted success:" + (success ? "True" : "False"));
        if (success && GameManager.instance is { } manager)
        {
            if (!manager.freeSolutionsRV)
            {
                // The skip lands in the next physics step, which offers the button again from the next level's own
                // restarts: refreshed now, the three that earned this skip would offer it there at once.
                manager.SkipLevel();
                VXAnalyticsManager.didShowRewardedVideo("skip");
                return;
            }
            manager.HintButtonTapped(true);
            VXAnalyticsManager.didShowRewardedVideo("solution");
        }
        RefreshSkipButton();
    }

    public void HintButtonTapped() => GameManager.instance?.HintButtonTapped(false);

    public void RestartButtonTapped() => GameManager.instance?.RestartButtonTapped();

    private void SetHintStatus(string text)
    {
        if (hintDebugText != null)
            hintDebugText.Value = text;
    }

    /// <summary>The level in play: the game core's loaded level, else the player's current one.</summary>
    private static int CurrentLevelId() => GameManager.instance is { } manager ? manager.level?.id ?? manager.playerData.level_id : 0;
}
