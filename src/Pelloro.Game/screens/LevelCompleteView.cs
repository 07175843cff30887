using System.Collections;
using System.Globalization;
using System.Numerics;

namespace Pelloro;

/// <summary>
/// The screen of a solved level: the praise, the star row revealed one star at a time (a missed star tells
/// the cuts that would have earned it), the rating widget for levels in review, and where Continue leads.
/// </summary>
public partial class LevelCompleteView : ViewScript
{
    public static LevelCompleteView? instance;

    public Button? continueButton;
    public SceneObject? standardView;
    public SceneObject? dailyView;
    public Text? perfectLabel;
    public SceneObject? starGroup;
    public Image? star1, star2, star3;
    public Sprite? emptyStar, glowingStar;
    public Text? star1Label, star2Label, star3Label;
    public Animator? star1Anim, star2Anim, star3Anim;
    public StarParty? starParty1, starParty2, starParty3;
    public ParticleSystem? levelParty;
    public AudioSource? confettiSource, audioSource, musicSource;
    public LevelRatingRequest? levelRatingRequest;
    public LocalDB.Level? level;

    /// <summary>
    /// Whether the star row shows for every player, not only the "Stars" cohort; the framework reports an empty
    /// cohort, and the stars are the point of the screen.
    /// </summary>
    public bool showStarsToEveryone = true;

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

    public static string StarText(int cuts) => cuts.ToString(CultureInfo.InvariantCulture) + (cuts == 1 ? " cut" : " cuts");

    public void Show(int level_id, int stars)
    {
        starGroup?.SetActive(Varnex.GetPlayerCohort() == "Stars" || showStarsToEveryone);
        foreach (var star in Stars)
            if (star != null)
                star.Sprite = emptyStar;
        foreach (var label in StarLabels)
            if (label != null)
                label.Value = "";
        string? praise = stars switch { 0 or 1 => "Good!", 2 => "Well Done!", 3 => "Perfect!", _ => null };
        if (praise != null && perfectLabel != null)
            perfectLabel.Value = LocalizationManager.GetLocalizedValue(praise, praise);
        standardView?.SetActive(true);
        dailyView?.SetActive(false);
        GameView.instance?.skipButton?.Hide();
        // The in-game buttons stay in reach under the dim for the way home or a restart; a hint has nothing
        // left to solve here (entering play makes the button answer again).
        if (GameView.instance?.solutionButton is { } hint)
            hint.Interactable = false;
        if (GameManager.instance is not { } manager)
            return;
        var db = manager.localDB;
        level = db.GetLevelForID(level_id);
        var stage = level != null ? db.GetStageForID(level.stage_id) : null;
        // A level opened by a link (the desktop's --level) goes on as one opened from a picker does: only the
        // editor's levels have nowhere to continue to.
        bool editorOn = LevelEditor.instance?.levelEditorEnabled == true;
        if (!editorOn && level != null)
        {
            var next = db.FindNextLevelInfo(level.id);
            // Play resumes there too, in this run as after a restart: the level in memory waits for Continue only.
            if (stage is { picker_id: 1 })
            {
                Preferences.SetInt("level_id", next.level_id);
                manager.playerData.next_level_id = next.level_id;
            }
        }
        continueButton?.SceneObject.SetActive(true);
        if (levelRatingRequest != null)
        {
            int state = level?.state ?? 0;
            bool eligible = state == (int)LocalDB.LevelState.InReview
                || (state >= (int)LocalDB.LevelState.Live && (db.isWizard || db.isBetaTester));
            bool show = eligible && (AdminSettingsView.instance?.UIOn ?? true) && manager.playerData.score > 5;
            levelRatingRequest.SceneObject.SetActive(show);
            if (show)
                levelRatingRequest.Setup(level_id);
        }
        if (editorOn)
            continueButton?.SceneObject.SetActive(false);
        StopRoutine(nameof(DelayedShow));
        StartRoutine(nameof(DelayedShow));
    }

    public override void Hide()
    {
        StopRoutine(nameof(DelayedShow));
        base.Hide();
    }

    private Image?[] Stars => [star1, star2, star3];

    private Text?[] StarLabels => [star1Label, star2Label, star3Label];

    private IEnumerator DelayedShow()
    {
        yield return new WaitSeconds(0.8f);
        base.Show();
        if (AdminSettingsView.instance?.UIOn ?? true)
        {
            if (levelParty != null && continueButton != null)
            {
                levelParty.Transform.Position = continueButton.Transform.Position + new Vector3(0, 0, 20);
                levelParty.Play();
            }
            if (SettingsView.SoundAllowed)
                confettiSource?.Play();
        }
        yield return new WaitSeconds(0.2f);
        if (SettingsView.SoundAllowed)
            audioSource?.Play();
        // The level's music, when the screen has no source of its own.
        if (SettingsView.MusicAllowed)
            (musicSource ?? GameManager.instance?.musicSource)?.Stop();
        var manager = GameManager.instance;
        int target = 1;
        if (manager?.levelData is { } data)
        {
            // An unset target counts as 1, as the stars a solve earns count it; so does one stored below it.
            if (data.star3 <= 0)
                data.star3 = 1;
            target = data.star3;
        }
        int cuts = manager?.sliceNum ?? 0;
        int shownStars = cuts <= target ? 3 : cuts == target + 1 ? 2 : 1;
        yield return new WaitSeconds(0.2f);
        star1Anim?.Play("Bounce");
        Earn(star1, starParty1);
        yield return new WaitSeconds(0.2f);
        star2Anim?.Play("Bounce");
        if (shownStars > 1)
            Earn(star2, starParty2);
        else if (star2Label != null)
            star2Label.Value = StarText(target + 1);
        yield return new WaitSeconds(0.2f);
        star3Anim?.Play("Bounce");
        if (shownStars > 2)
            Earn(star3, starParty3);
        else if (star3Label != null)
            star3Label.Value = StarText(target);
    }

    private void Earn(Image? star, StarParty? party)
    {
        if (star != null)
            star.Sprite = glowingStar;
        if (GameGlobals.starPartyStars)
            party?.Show();
        if (SettingsView.VibrateAllowed)
            Haptics.Impact(HapticImpact.Heavy);
    }

    public void ContinueButtonTapped()
    {
        var manager = GameManager.instance;
        if (manager == null || level == null)
        {
            UIManager.NextLevelTapped();
            return;
        }
        if (LevelEditor.instance?.levelEditorEnabled == true)
        {
            UIManager.NextLevelTapped();
            return;
        }
        var db = manager.localDB;
        var next = db.FindNextLevelInfo(level.id);
        if (next.stageWillBeUnlocked)
        {
            manager.playerData.level_id = next.level_id;
            if (db.GetPickerIDforStageID(next.stage_id) == 2)
                InsaneView.instance?.GoToStage(next.stage_id, true);
            else
                StageView.instance?.GoToStage(next.stage_id, true);
            return;
        }
        if (next.level_id != level.id && next.stage_id == level.stage_id)
        {
            UIManager.NextLevelTapped();
            return;
        }
        if (db.GetStageForID(level.stage_id) is { picker_id: 2 })
        {
            manager.playerData.recent_insane_level_id = next.level_id;
            InsaneView.instance?.Show();
            return;
        }
        manager.playerData.level_id = next.level_id;
        if (next.stage_id == level.stage_id)
            StageView.instance?.Show();
        else
            StageView.instance?.GoToStage(next.stage_id, false);
    }

    public void SkinsButtonTapped() => SkinsView.instance?.SkinsButtonTapped();
}
