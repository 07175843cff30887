/*
 * Builds the cards from the database and keeps one of them current through index and lastIndex,
 * which it shares with the paging code of its base class. Init must run before Setup, since it
 * creates the cards and the margin that Setup uses to place the strip. From then on a change of
 * index is noticed in UpdateScroll, which hides the card of lastIndex and shows the new one.
 * GoToStage makes use of this: it puts the strip one card back and lets Unlock_CR scroll forward
 * and open the target card. Hide drops the level cells of the cards, and ShowCurrent has the
 * current card build them again.
 */
using System.Collections;
using System.Numerics;

namespace Pelloro;

/// <summary>
/// The horizontal strip of stage cards: one card per stage of its list, dragged or paged with the arrows and
/// snapping to the nearest card with an ease-out. It also plays the unlock walk into a stage that has just opened.
/// </summary>
public class StagePicker2 : PagedStrip, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>The card templates: the first for the "Stars" cohort, the second otherwise.</summary>
    public SceneObject?[] cardTemplates = new SceneObject?[2];
    public List<StageScript> stageSections = [];
    public bool insane;
    /// <summary>
    /// Set for the length of the unlock walk, during which UpdateScroll does not show the new card
    /// because Unlock_CR does so itself.
    /// </summary>
    public bool unlocking;

    /// <summary>The window the strip pages in: its width centres a card, and the strip shows through it only.</summary>
    public RectTransform? viewRect;

    private LocalDB? Db => GameManager.instance?.localDB;

    private int Picker => insane ? 2 : 1;

    public void Init()
    {
        var db = Db;
        if (db == null || rTRN == null)
            return;
        var stages = db.GetStages(Picker);
        foreach (var card in stageSections)
            if (card != null)
                SceneObject.Destroy(card.SceneObject);
        foreach (var t in cardTemplates)
            t?.SetActive(false);
        stageSections.Clear();
        var template = Varnex.GetPlayerCohort() == "Stars" ? cardTemplates[0] : cardTemplates[1];
        // If the cohort's own template is missing, whichever template exists serves instead.
        template ??= cardTemplates[0] ?? cardTemplates[1];
        if (template == null)
            return;
        // The template is active while it is copied, so that the copies are active too, and is
        // switched off again after the loop.
        template.SetActive(true);
        int count = stages.Count;
        float W = ViewWidth;
        float w = RectTransform.Of(template).Size.X;
        // A card is centred by equal margins, and cards stand half a margin apart. A view of 540
        // and cards of 400 give a margin of 70 and a gap of 35; three cards then need 140 + 1200 +
        // 70 = 1410 units.
        margin = (W - w) / 2;
        rTRN.SizeDelta = rTRN.SizeDelta with { X = 2 * margin + w * count + 0.5f * margin * Math.Max(0, count - 1) };
        // Pointer deltas in pixels become strip units by the view's width over the pixels it takes: the screen's
        // width on a portrait window, less on a wider one, whose middle column the strip pages in.
        float pixels = W * (viewRect?.Canvas?.ScaleFactor ?? 0);
        // With a view of 540 units and a canvas factor of 2 the view takes 1080 pixels and the
        // scale is 0.5, so a drag of 100 pixels moves the strip 50 units. Without a canvas the
        // screen's width is used, and 1 if that is zero as well.
        scale = pixels > 0 ? W / pixels : Screen.Width > 0 ? W / Screen.Width : 1;
        var themes = GameManager.instance?.themePack?.themeList;
        for (int n = 0; n < count; n++)
        {
            var stage = stages[n];
            var obj = SceneObject.Instantiate(template, rTRN.Transform);
            obj.Name = "stage" + n;
            var card = obj.GetComponent<StageScript>()!;
            // The requirement is set here from the card's place, 18 points a step: 0 for the first
            // card, 18 for the second, 36 for the third. It has to be in the stage before
            // card.Setup prints it.
            stage.required_score_to_unlock = 18 * n;
            Theme theme;
            if (themes != null && stage.theme_index >= 0 && stage.theme_index < themes.Count)
                theme = themes[stage.theme_index];
            else
            {
                Log.Info("theme index was out of range");
                theme = themes is { Count: > 0 } ? themes[0] : new Theme();
            }
            card.Setup(stage.id, n + 1, stage.title, theme, stage);
            stageSections.Add(card);
            RectTransform.Of(obj).AnchoredPosition = new Vector2((w + 0.5f * margin) * n + margin, 0);
            // The video unlock is offered only for a stage that is locked, released and playable
            // in this app version; the checks below withdraw the offer otherwise.
            bool showUnlock = db.IsStageLocked(stage.id);
            bool requireUpdate = false;
            int timeLeft = 0;
            // The stages the game ships carry "{}", no release schedule: each such card says so once a build, and
            // counts as released.
            if (stage.stagedata == null || stage.stagedata.Length < 3)
                Log.Info("stage data was null");
            else
            {
                if (!stage.IsReleased(true))
                {
                    timeLeft = stage.SecondsTilRelease(true);
                    showUnlock = false;
                }
                requireUpdate = stage.NeedToUpdateAppVersion();
                showUnlock = showUnlock && !requireUpdate;
            }
            card.Init(false, requireUpdate, timeLeft, showUnlock);
            if (timeLeft > 0)
            {
                Log.Info("secondsTilRelease:" + timeLeft);
                // The first unreleased stage is the last card for ordinary players, so there can
                // be fewer cards than stages. Code that takes an index from the database must
                // therefore check it against stageSections.
                if (!db.isBetaTester && !GameManager.allLevelsUnlocked)
                    break;
            }
        }
        template.SetActive(false);
    }

    private float ViewWidth => (viewRect ?? StageView.instance?.GetComponent<RectTransform>())?.Size.X ?? 540;

    public void Setup(int stage_id)
    {
        var db = Db;
        if (db == null || rTRN == null)
            return;
        // Zero asks for the stage of the player's current level. In the insane picker that is the
        // most recent insane level, or the first one if none has been played.
        if (stage_id == 0)
        {
            int level = GameManager.instance!.playerData.level_id;
            if (insane)
            {
                level = GameManager.instance.playerData.recent_insane_level_id;
                if (level == 0)
                    level = GameGlobals.first_insane_level_id;
            }
            stage_id = db.GetStageIDforLevel(level);
        }
        // A stage that is not found counts as the first one.
        index = Math.Max(0, db.GetStageIndex(stage_id));
        pos = rTRN.AnchoredPosition;
        // A list without stages gets an empty strip: there is no card to put in view.
        if (stageSections.Count == 0)
        {
            index = 0;
            lastIndex = 0;
            UpdateButtons();
            return;
        }
        if (index >= stageSections.Count)
        {
            Log.Info("Stage index " + index + " does not exist, for level id: " + GameManager.instance!.playerData.level_id);
            index = stageSections.Count - 1;
        }
        // Moves the strip left until the card's left side stands at the margin. With a margin of
        // 70 and the second card at 505, the strip goes to -435.
        pos.X = margin - PageX(index);
        rTRN.AnchoredPosition = pos;
        UpdateButtons();
        // Equal indices tell UpdateScroll that no page has changed, so it does not animate the
        // card that is put in place below.
        lastIndex = index;
        aimPosX = pos.X;
        for (int i = 0; i < stageSections.Count; i++)
            if (i != index)
                stageSections[i].HideNow();
        var card = stageSections[index];
        card.SetupCellsForStage(stage_id);
        if (IsStageUnlocked(index))
            card.ShowNow();
        else
            card.ShowUnlock();
    }

    public void ShowCurrent()
    {
        if (index < 0 || index >= stageSections.Count)
            return;
        if (IsStageUnlocked(index))
            stageSections[index].ShowNow();
        else
            stageSections[index].UpdateThisStage();
    }

    public void Hide()
    {
        foreach (var card in stageSections)
            card.HideWhenLeaving();
    }

    /// <summary>
    /// A stage is open only if it is unlocked in the database, released, and needs no newer app. An
    /// index out of range, or a missing database, counts as locked.
    /// </summary>
    public bool IsStageUnlocked(int stageIndex)
    {
        if (Db is not { } db || stageIndex < 0 || stageIndex >= stageSections.Count || stageSections[stageIndex].stage is not { } stage)
            return false;
        return !db.IsStageLocked(stage.id) && stage.IsReleased(true) && !stage.NeedToUpdateAppVersion();
    }

    public void GoToStage(int stageID, bool unlockNow)
    {
        Setup(stageID);
        if (Db is not { } db || stageSections.Count == 0)
            return;
        // A stage no card shows stays on the first card, as Setup put it.
        index = Math.Clamp(db.GetStageIndex(stageID), 0, stageSections.Count - 1);
        // With lastIndex one behind index, the next UpdateScroll treats the target as a newly
        // reached page. For the first stage this gives -1, and UpdateScroll then has no card to
        // hide.
        lastIndex = index - 1;
        free = false;
        if (index - 1 < 0)
            return;
        // The walk starts with the previous card in view, so the strip is moved back although
        // index already names the target.
        pos.X = margin - PageX(index - 1);
        rTRN!.AnchoredPosition = pos;
        leftButton?.SceneObject.SetActive(false);
        rightButton?.SceneObject.SetActive(false);
        closeButton?.SceneObject.SetActive(false);
        // Setup has just shown the target card; it has to be hidden again so that only the
        // previous card is visible until the unlock.
        foreach (var card in stageSections)
            card.HideNow();
        stageSections[index - 1].ShowNow();
        StartRoutine(Unlock_CR(index, unlocking));
    }

    public IEnumerator Unlock_CR(int stageIndex, bool partyEffect)
    {
        unlocking = true;
        yield return new WaitSeconds(0.5f);
        ScrollToIndex(stageIndex);
        yield return new WaitSeconds(0.5f);
        if (stageIndex < stageSections.Count)
            stageSections[stageIndex].Unlock(partyEffect);
        // This call has to come while unlocking is still set: it may hide the previous card and
        // bring lastIndex up to date, but must not replay the card that Unlock has just shown.
        UpdateScroll();
        free = true;
        unlocking = false;
    }

    /// <summary>
    /// The position is written on each call, but cards are switched only when index differs from
    /// lastIndex. Both are first brought down to the last card if they are too high.
    /// </summary>
    public override void UpdateScroll()
    {
        if (rTRN != null)
            rTRN.AnchoredPosition = pos;
        if (index == lastIndex || stageSections.Count == 0)
            return;
        if (index >= stageSections.Count)
        {
            Log.Info("index too high:" + index);
            index = stageSections.Count - 1;
        }
        if (lastIndex >= stageSections.Count)
        {
            Log.Info("lastIndex too high:" + lastIndex);
            lastIndex = stageSections.Count - 1;
        }
        if (lastIndex >= 0)
            stageSections[lastIndex].Hide();
        if (!unlocking)
        {
            if (IsStageUnlocked(index))
                stageSections[index].Show();
            else
            {
                // UpdateThisStage refreshes the texts and hides the cells before the unlock button
                // grows on the card.
                stageSections[index].UpdateThisStage();
                stageSections[index].ShowUnlock();
            }
        }
        lastIndex = index;
    }

    public void OnBeginDrag(PointerEventData eventData) => TakeStrip();

    public void OnDrag(PointerEventData eventData) => DragStrip(eventData);

    public void OnEndDrag(PointerEventData eventData)
    {
        free = true;
        // A quick flick is strengthened by squaring: 100 becomes 400, while speeds from -50 to 50
        // stay as they are. Dividing by -25 in the other branch brings back the sign that squaring
        // loses, so -100 becomes -400.
        if (speedX > 50)
        {
            speedX = speedX * speedX / 25;
            Log.Info("speed:" + speedX);
        }
        else if (speedX < -50)
        {
            speedX = speedX * speedX / -25;
            Log.Info("speed:" + speedX);
        }
        // The strip snaps to the card nearest to where the throw would carry it, not to where the
        // finger let go.
        ScrollToIndex(NearestPage(pos.X + speedFactor * speedX));
    }

    protected override int PageCount => stageSections.Count;

    protected override float PageX(int i) => stageSections[i].rTRN?.AnchoredPosition.X ?? RectTransform.Of(stageSections[i].SceneObject).AnchoredPosition.X;
}
