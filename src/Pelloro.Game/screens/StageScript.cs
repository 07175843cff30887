/*
 * Fills one card in three steps that build on each other: Setup stores the stage and writes the
 * texts, Init sets the special state, and SetupCellsForStage reads that state to decide which
 * level cells may open. The cells are built on demand, and an empty list is the sign that they
 * have to be built; HideWhenLeaving empties it, and the next refresh fills it again. Show, ShowNow
 * and ShowUnlock present the card, while Hide and HideNow take it away with or without animation.
 * While a release time is pending, OnFrame keeps the countdown current and opens the first cell at
 * its end. A successful video goes through RewardedVideoToUnlockStageCompleted, which records the
 * unlock and shows the card anew.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;

namespace Pelloro;

/// <summary>
/// One stage card of a picker's strip: number and title over the theme's picture, progress towards the
/// stage's requirement, the stars won, and the grid of level cells with the rules that open them. It also
/// shows the special states (coming soon, update needed, beta) and offers the video unlock.
/// </summary>
public class StageScript : Behaviour
{
    public int stage_id;
    public LocalDB.Stage? stage;
    public Theme? theme;
    public int stageNumber;
    public string title = "";
    public List<LevelCellScript> cells = [];
    /// <summary>
    /// The last open cell, which is the level the card's play button starts. It is null when no
    /// cell is open, and the button is then disabled.
    /// </summary>
    public LevelCellScript? bestLevelButton;
    public int unlockedLevels;
    /// <summary>
    /// Result of the last cell building: true if no cell could be opened. It decides whether the
    /// lock picture is shown.
    /// </summary>
    public bool locked;
    /// <summary>
    /// Seconds until release, or zero if nothing is pending. A positive value keeps the cells
    /// closed and OnFrame counting.
    /// </summary>
    public int timeLeft;
    public bool requireUpdate;
    public int counter;
    public RectTransform? rTRN;
    public SceneObject? levelGrid;
    public SceneObject? levelCellTemplate;
    public Image? sandImage;
    public Text? stageTitle, stageBody, levelLimitLabel, unLockLabel, ComingSoonLabel;
    public Text? starsLabel;
    public Image? starsImage;
    public SceneObject? starsObject;
    public Image? lockImage;
    public SceneObject? comingSoon, notifyButton, updateButton, unlockButton, nextLevelButton;
    public Button? bestButton;

    /// <summary>The star burst of the unlock.</summary>
    public StarParty? party;

    private LocalDB? Db => GameManager.instance?.localDB;

    /// <summary>
    /// Also called again by UpdateThisStage with the stored values, which refreshes score and stars
    /// without touching the cells.
    /// </summary>
    public void Setup(int stage_id, int stageNumber, string title, Theme theme, LocalDB.Stage stage)
    {
        this.stage_id = stage_id;
        this.stage = stage;
        this.theme = theme;
        this.stageNumber = stageNumber;
        this.title = title;
        // The cells outlive a refresh of the texts: the best level stays the last open cell, so the card's
        // play button keeps working after the card is shown again.
        bestLevelButton = cells.LastOrDefault(cell => cell != null && cell.unlocked);
        // A cell opened since the cells were built (the video unlock) is playable from this set-up on.
        if (bestButton != null)
            bestButton.Interactable = bestLevelButton != null;
        if (sandImage != null)
        {
            sandImage.Sprite = BackgroundOf(theme);
            sandImage.Color = theme.bgColor;
        }
        if (stageTitle != null)
            stageTitle.Value = stageNumber.ToString(CultureInfo.InvariantCulture) + ". " + title.ToUpperInvariant();
        if (stageBody != null)
            stageBody.Value = stage.state == (int)LocalDB.LevelState.InReview
                ? LocalizationManager.GetLocalizedValue("Test Stage", "Here are some new levels we want you to test, please let us know what you think about them")
                : "";
        int score = GameManager.instance?.playerData.score ?? 0;
        if (levelLimitLabel != null)
            levelLimitLabel.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", score, stage.required_score_to_unlock);
        if (unLockLabel != null)
            unLockLabel.Value = string.Format(CultureInfo.InvariantCulture, LocalizationManager.GetLocalizedValue("unlockStage", "Solve {0} Levels to unlock"),
                stage.required_score_to_unlock);
        nextLevelButton?.SetActive(false);
        int stars = Db?.GetPlayerStarsInStage(stage_id) ?? 0;
        // Three stars a level are the full score. If a stage had 20 levels, 15 stars of 60 would
        // read 25%. An exact half rounds to the even number, so 12.5 gives 12%.
        int max = GameGlobals.levels_per_stage * 3;
        starsObject?.SetActive(stars > 0);
        if (starsLabel != null)
            starsLabel.Value = ((int)Math.Round(stars * 100.0 / max, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture) + "%";
        if (GameGlobals.stageStarFill && starsImage != null)
            starsImage.FillAmount = stars / (float)max;
    }

    /// <summary>
    /// The card's picture: the theme's under "BG/" (a sprite as it stands; a texture, or the picture of the
    /// material the themes register there, cut to the card's shape), else the plain card backdrop.
    /// </summary>
    private Sprite BackgroundOf(Theme theme)
    {
        string path = "BG/" + theme.path;
        if (Assets.Load<Sprite>(path) is { } sprite)
            return sprite;
        var texture = Assets.Load<Texture2D>(path) ?? Assets.Load<Material>(path)?.MainTexture;
        return texture != null ? Band(texture) : UiSprites.CardBackdrop;
    }

    /// <summary>Where the band's middle lies up the picture: a theme's hills and the sky just above them.</summary>
    private const float BandMiddle = 0.3f;

    // A backdrop is a tall picture for the whole screen; the card shows a band of its full width, as high as
    // the card's picture is shaped, rather than squeezing all of it.
    private Sprite Band(Texture2D texture)
    {
        var size = sandImage != null ? RectTransform.Of(sandImage.SceneObject).Rect : default;
        // Keeps the card's proportions at full picture width. A picture of 1000 by 2000 on a card
        // of 400 by 300 gives a band 750 high, from 225 to 975, with its middle at 600. A card
        // without a size yet gets the whole picture.
        float height = size.Width > 0 && size.Height > 0 ? MathF.Min(texture.Height, texture.Width * size.Height / size.Width) : texture.Height;
        // Clamping keeps the band inside the picture when its middle lies too near the lower or
        // upper edge.
        float bottom = Math.Clamp(texture.Height * BandMiddle - height / 2, 0, texture.Height - height);
        return new Sprite(texture, new Rect(0, bottom, texture.Width, height), new Vector2(0.5f), name: texture.Name + " band");
    }

    public void Init(bool locked, bool requireUpdate, int timeLeft, bool showUnlock)
    {
        // Stored because the cells may be built later, and SetupCellsForStage then has to keep
        // them closed.
        this.requireUpdate = requireUpdate;
        comingSoon?.SetActive(false);
        notifyButton?.SetActive(false);
        updateButton?.SetActive(false);
        // A pending release takes precedence over a needed update: the update button and its text
        // appear only when no time is left to wait.
        if (timeLeft > 0)
        {
            this.timeLeft = timeLeft;
            SetComingSoonBody();
            comingSoon?.SetActive(true);
            // The badge takes the place of the lock picture, which is hidden here and left alone
            // by the cell building as long as time remains.
            lockImage?.SceneObject.SetActive(false);
            foreach (var cell in cells)
                cell.UpdateCell(false, false, 0);
            if (ComingSoonLabel != null)
                ComingSoonLabel.Value = LocalizationManager.GetLocalizedValue("Coming Soon", "Coming Soon");
        }
        else
        {
            this.timeLeft = 0;
            if (requireUpdate)
            {
                updateButton?.SetActive(true);
                if (stageBody != null)
                    stageBody.Value = LocalizationManager.GetLocalizedValue("NeedUpdate",
                        "You need a newer version to play these levels. Please update the app in App Store.");
                lockImage?.SceneObject.SetActive(false);
                foreach (var cell in cells)
                    cell.UpdateCell(false, false, 0);
            }
        }
        // A stage in review borrows the coming-soon badge for its own label, so this has to follow
        // the branch above, which may have set another text.
        if (stage is { state: (int)LocalDB.LevelState.InReview })
        {
            comingSoon?.SetActive(true);
            if (ComingSoonLabel != null)
                ComingSoonLabel.Value = "Beta version";
        }
        if (unlockButton != null)
        {
            unlockButton.SetActive(showUnlock && (Varnex.IsRewardedVideoAvailable() || AppInfo.IsDevelopmentBuild));
            // The button starts almost invisible, and ShowUnlock_CR grows it when the card is
            // presented.
            unlockButton.Transform.LocalScale = new Vector3(0.001f);
        }
        // Stars and lock picture exclude each other. The test comes last because the branches
        // above may have hidden the lock.
        starsObject?.SetActive(lockImage == null || !lockImage.SceneObject.ActiveSelf);
    }

    private void SetComingSoonBody()
    {
        if (stageBody != null)
            stageBody.Value = LocalizationManager.GetLocalizedValue("SoonReleased", "This stage will be released soon.\n") + "\n" + timeLeft.ToTimeLeft();
    }

    /// <summary>
    /// Builds the cells and applies the opening rules. A stage that needs an update, or is not released yet,
    /// shows every cell locked whatever the progress rows say, also when the cells are built after the card's
    /// special state was set.
    /// </summary>
    public void SetupCellsForStage(int stage_id)
    {
        if (Db is not { } db || levelGrid == null || levelCellTemplate == null)
            return;
        foreach (var old in cells)
            if (old != null)
                SceneObject.Destroy(old.SceneObject);
        // Building the cells can also write progress: the loop creates the first level's row once
        // the score is reached, and unlocks a level that follows a solved one.
        var levels = db.GetStageLevels(stage_id);
        cells = [];
        locked = true;
        unlockedLevels = 0;
        bool closed = requireUpdate || timeLeft > 0;
        LevelStats? previous = null;
        int score = GameManager.instance?.playerData.score ?? 0;
        for (int i = 0; i < levels.Count; i++)
        {
            var level = levels[i];
            var obj = SceneObject.Instantiate(levelCellTemplate, levelGrid.Transform);
            obj.Name = "level " + level.id;
            var row = db.GetLevelStats(level.id);
            // The first level has no predecessor to open it, so it depends on the score instead.
            // If its row is still locked, the database is asked to check which stages may open.
            if (i == 0 && stage != null && score >= stage.required_score_to_unlock)
            {
                row = db.GetOrCreateLevelStats(level.id);
                if (row.unlocked == 0)
                {
                    Log.Info("Unlock first level in next stage");
                    db.CheckUnlockStages();
                }
            }
            bool unlocked = row is { unlocked: > 0 };
            bool solved = row is { solved: > 0 };
            // A solved level opens the next one. If level 1 is solved and level 2 has no row yet,
            // level 2 is unlocked in the database and shown open. Level 3 stays closed, because
            // the row carried forward from level 2 is null.
            if (previous != null && !unlocked && previous.solved == 1 && !closed)
            {
                db.UnlockLevel(level.id);
                unlocked = true;
            }
            var cell = obj.GetComponent<LevelCellScript>()!;
            cell.Setup(level.id, (i + 1).ToString(CultureInfo.InvariantCulture), unlocked && !closed, solved && !closed, row?.stars ?? 0);
            cells.Add(cell);
            previous = row;
            if (unlocked && !closed)
            {
                locked = false;
                // Each open cell replaces the one before, so the last open cell remains.
                bestLevelButton = cell;
                unlockedLevels += 1;
            }
        }
        if (bestButton != null)
            bestButton.Interactable = bestLevelButton != null;
        // While a release is pending the lock picture stays as Init left it, hidden behind the
        // coming-soon badge.
        if (timeLeft < 1)
            lockImage?.SceneObject.SetActive(locked);
    }

    public void UpdateStage()
    {
        if (cells.Count == 0)
            SetupCellsForStage(stage_id);
        if (Db is { } db)
            foreach (var cell in cells)
                if (db.GetLevelStats(cell.level_id) is { } row)
                    cell.UpdateCell(row.unlocked == 1, row.solved == 1, row.stars);
        nextLevelButton?.SetActive(false);
    }

    protected override void OnFrame()
    {
        counter += 1;
        // Only every tenth frame does any work, and only while a release is pending.
        if (timeLeft <= 0 || counter % 10 != 0 || stage == null)
            return;
        // The time is read anew from the stage rather than counted down, so skipped frames cause
        // no drift.
        timeLeft = stage.SecondsTilRelease(true);
        if (timeLeft > 0)
        {
            SetComingSoonBody();
            return;
        }
        comingSoon?.SetActive(false);
        notifyButton?.SetActive(false);
        // The cells were built closed during the wait; now the first one opens and the others stay
        // locked.
        for (int i = 0; i < cells.Count; i++)
            cells[i].UpdateCell(i == 0, false, 0);
        if (stageBody != null)
            stageBody.Value = "";
    }

    public void HideNow()
    {
        foreach (var cell in cells)
            cell.HideNow();
        nextLevelButton?.SetActive(false);
        // Both routines are stopped before the button is switched off, so neither goes on changing
        // its scale.
        StopRoutine(nameof(HideUnlock_CR));
        StopRoutine(nameof(ShowUnlock_CR));
        unlockButton?.SetActive(false);
    }

    /// <summary>
    /// Leaves the cells hidden; ShowNow and Show call it first and then reveal them. Building comes
    /// before Setup because Setup looks for the best level among the cells.
    /// </summary>
    public void UpdateThisStage()
    {
        if (cells.Count == 0)
            SetupCellsForStage(stage_id);
        if (stage != null && theme != null)
            Setup(stage_id, stageNumber, title, theme, stage);
        foreach (var cell in cells)
            cell.HideNow();
    }

    public void ShowNow()
    {
        UpdateThisStage();
        foreach (var cell in cells)
            cell.ShowNow();
        nextLevelButton?.SetActive(false);
    }

    public void Show()
    {
        UpdateThisStage();
        for (int i = 0; i < cells.Count; i++)
            cells[i].Show(i);
        nextLevelButton?.SetActive(false);
    }

    public void Hide()
    {
        int n = cells.Count;
        // The numbers run against those of Show: three cells are shown with 0, 1, 2 and hidden
        // with 3, 2, 1.
        for (int i = 0; i < n; i++)
            cells[i].Hide(n - i);
        nextLevelButton?.SetActive(false);
        StopRoutine(nameof(HideUnlock_CR));
        StopRoutine(nameof(ShowUnlock_CR));
        if (unlockButton != null && unlockButton.ActiveInHierarchy)
            StartRoutine(nameof(HideUnlock_CR));
    }

    /// <summary>
    /// Unlike Hide, this destroys the cells. The reference to the best level goes with them, and
    /// the emptied list makes the next refresh build new ones from the current progress.
    /// </summary>
    public void HideWhenLeaving()
    {
        foreach (var cell in cells)
            if (cell != null)
                SceneObject.Destroy(cell.SceneObject);
        bestLevelButton = null;
        cells.Clear();
    }

    /// <summary>
    /// Does not test whether the stage is locked; the picker calls it only for stages that are not
    /// open. The button has to be activated first, since the routine starts only if it is active in
    /// the scene.
    /// </summary>
    public void ShowUnlock()
    {
        if (unlockButton != null && stage != null)
            unlockButton.SetActive(stage.IsReleased(true) && !stage.NeedToUpdateAppVersion()
                && (Varnex.IsRewardedVideoAvailable() || AppInfo.IsDevelopmentBuild));
        StopRoutine(nameof(HideUnlock_CR));
        StopRoutine(nameof(ShowUnlock_CR));
        if (unlockButton != null && unlockButton.ActiveInHierarchy)
            StartRoutine(nameof(ShowUnlock_CR));
    }

    private IEnumerator ShowUnlock_CR()
    {
        SetUnlockScale(0);
        yield return new WaitSeconds(0.25f);
        for (var ease = new Tween(1); ease.Next(out float t);)
        {
            SetUnlockScale(VXLerp.EaseOutBounce(0, 1, t, 1));
            yield return Wait.EndOfFrame;
        }
        SetUnlockScale(1);
    }

    private IEnumerator HideUnlock_CR()
    {
        // Starts from the present size, so a button caught while still growing shrinks from there
        // without a jump.
        float start = unlockButton?.Transform.LocalScale.X ?? 1;
        for (var ease = new Tween(0.5f); ease.Next(out float t);)
        {
            SetUnlockScale(VXLerp.EaseInOutCubic(start, 0.0001f, t, 0.5f));
            yield return Wait.EndOfFrame;
        }
        // The scale is put back to one for the next use. No yield separates this from the
        // switch-off below, so the full-size button is not seen.
        SetUnlockScale(1);
        unlockButton?.SetActive(false);
    }

    private void SetUnlockScale(float s)
    {
        if (unlockButton != null)
            unlockButton.Transform.LocalScale = new Vector3(s);
    }

    public void Unlock(bool partyEffect)
    {
        lockImage?.SceneObject.SetActive(false);
        // The count is read before ShowNow, which may rebuild the cells and change it. The star
        // burst plays on request, or when at most one level is open.
        if (partyEffect || unlockedLevels <= 1)
            party?.Show();
        ShowNow();
        // Has to follow ShowNow, which hides this button.
        nextLevelButton?.SetActive(true);
    }

    public void UnlockButtonTapped()
    {
        Log.Info("Unlock Stage button tapped");
        Varnex.ShowRewardedVideo(RewardedVideoToUnlockStageCompleted);
    }

    public void RewardedVideoToUnlockStageCompleted(bool success)
    {
        Log.Info("RewardedVideoToUnlockStageCompleted success:" + (success ? "True" : "False"));
        // A development build goes on even without a finished video, so the unlock can be tried
        // there.
        if (!success && !AppInfo.IsDevelopmentBuild)
            return;
        if (Db is not { } db)
            return;
        VXAnalyticsManager.didShowRewardedVideo("unlock");
        // The unlock is recorded before the card is redrawn, because the redraw may build the
        // cells from the progress rows.
        db.UnlockStage(stage_id);
        Unlock(true);
        // Cells built while the stage was locked are not rebuilt, so the first one is opened by
        // hand. Show then runs Setup, which finds it as the best level and enables the play
        // button.
        if (cells.Count > 0)
            cells[0].UpdateCell(true, false, 0);
        // Clears the waiting and update states and withdraws the video offer.
        Init(false, false, 0, false);
        Show();
        db.DownloadSolutionsForStage(stage_id);
    }

    public void BestLevelTapped()
    {
        Log.Info("best level tapped" + (bestLevelButton != null ? " " + bestLevelButton.SceneObject.Name : ""));
        UIManager.LevelCellTapped(bestLevelButton);
    }

    public void NextLevelTapped() => UIManager.NextLevelTapped();

    public void NotifyButtonTapped()
    {
        VXNotificationManager.RegisterForNotifications();
        notifyButton?.SetActive(false);
    }

    public void UpdateButtonTapped() => AppInfo.OpenUrl(GameGlobals.appStoreUrl);
}
