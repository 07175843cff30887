/*
 * Builds the normal and the insane stage picker, which differ in colours, title and the insane
 * flag. BuildPicker sets up a masked column with a sliding strip, header and arrows, and
 * BuildCardTemplate makes the inactive cards that the picker copies, each with an inactive level
 * cell from BuildCellTemplate inside. Because cards and cells are copied, their buttons are bound
 * by component and method name, while the picker's own buttons, which are not copied, use plain
 * delegates.
 */
using System.Numerics;
using static Pelloro.UiKit;

namespace Pelloro;

// The two stage pickers, their card template and the level-cell template.
public static partial class ViewsCanvas
{
    /// <summary>
    /// Strip, card, picture and star bar take their sizes from these, but most offsets inside the
    /// card are fixed numbers that must be checked when a size changes.
    /// </summary>
    public const float CardWidth = 440;
    public const float CardHeight = 760;
    public static readonly Vector2 CellSize = new(78);

    private static void BuildStageViews(SceneObject canvas)
    {
        var stageView = View<StageView>(canvas, "StageView", out var sc);
        stageView.stagePicker = BuildPicker(sc, stageView, insane: false, T("STAGES", "STAGES"));
        var insaneView = View<InsaneView>(canvas, "InsaneView", out var ic);
        insaneView.stagePicker = BuildPicker(ic, insaneView, insane: true, T("INSANE", "INSANE"));
    }

    /// <summary>
    /// The view is needed only for its HomeButtonTapped; all else hangs under container or goes to
    /// the picker.
    /// </summary>
    private static StagePicker2 BuildPicker(SceneObject container, ViewScript view, bool insane, string title)
    {
        Backdrop(container, "Back", null, insane ? new Color(0.25f, 0.08f, 0.1f, 0.9f) : new Color(0.96f, 0.93f, 0.85f, 0.92f));
        // The strip pages in the portrait design's column, which shows the card in view and the edges of its
        // neighbours as a portrait screen does; on a wider window the cards beyond stay hidden rather than cut
        // at the window's edge.
        var window = DesignColumn(container, "Window");
        window.AddComponent<RectMask>();
        var strip = Placed(window, "Strip", new Vector2(0, 0.5f), new Vector2(0, -40), new Vector2(CardWidth, CardHeight));
        // The left pivot makes position 0 mean flush with the window's left edge, for the strip
        // here and for the cards in it.
        RectTransform.Of(strip).Pivot = new Vector2(0, 0.5f);
        // A clear image gives the strip a touch surface where no card widget lies.
        var catcher = strip.AddComponent<Image>();
        catcher.Color = Color.Clear;
        var picker = strip.AddComponent<StagePicker2>();
        picker.rTRN = RectTransform.Of(strip);
        picker.insane = insane;
        picker.viewRect = RectTransform.Of(window);
        // Both templates come from the same builder and differ only in name here. The order
        // counts: "CardStars" is index 0 and "Card" index 1.
        picker.cardTemplates = [BuildCardTemplate(strip, "CardStars"), BuildCardTemplate(strip, "Card")];

        var header = Placed(container, "Header", Top, new Vector2(0, -50), new Vector2(540, 100));
        Title(header, "Title", Centre, Vector2.Zero, new Vector2(300, 70), title, 42, insane ? Color.White : Orange);
        picker.closeButton = IconButton(header, "Home", new Vector2(0, 0.5f), new Vector2(50, 0), 72, UiSprites.Home, Orange, view.HomeButtonTapped);
        // The instance is read at the tap, not now, so the skins view may be built later than this
        // one; with no instance the tap does nothing.
        var skins = IconButton(header, "SkinsButton", new Vector2(1, 0.5f), new Vector2(-50, 0), 72, UiSprites.Circle, Blue,
            () => SkinsView.instance?.SkinsButtonTapped());
        // The first child must be the picture made by IconButton, since its Image is recoloured
        // and SkinIcon is added to it.
        var icon = skins.Transform.GetChild(0).SceneObject;
        icon.GetComponent<Image>()!.Color = Color.White;
        icon.AddComponent<SkinIcon>();
        // The arrows are inside the masked window, so they must fit in it: 26 is half of 52, which
        // puts the button's edge exactly on the window's edge. Their -40 follows the strip's own
        // offset.
        picker.leftButton = IconButton(window, "Left", new Vector2(0, 0.5f), new Vector2(26, -40), 52, UiSprites.ArrowLeft, Blue, picker.LeftButtonTapped);
        picker.rightButton = IconButton(window, "Right", new Vector2(1, 0.5f), new Vector2(-26, -40), 52, UiSprites.ArrowRight, Blue, picker.RightButtonTapped);
        return picker;
    }

    /// <summary>A stage card, inactive; the picker copies it once per stage.</summary>
    private static SceneObject BuildCardTemplate(SceneObject strip, string name)
    {
        var card = Placed(strip, name, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(CardWidth, CardHeight));
        RectTransform.Of(card).Pivot = new Vector2(0, 0.5f);
        var face = card.AddComponent<Image>();
        face.Sprite = UiSprites.Panel;
        face.Color = Paper;
        var s = card.AddComponent<StageScript>();
        s.rTRN = RectTransform.Of(card);
        s.sandImage = Picture(card, "Picture", Top, new Vector2(0, -100), new Vector2(CardWidth - 24, 176), UiSprites.CardBackdrop, Color.White);
        s.sandImage.RaycastTarget = false;
        s.stageTitle = Label(card, "Title", Top, new Vector2(0, -214), new Vector2(404, 44), "", 26, Ink, TextAnchor.MiddleLeft, bold: true);
        s.stageBody = Label(card, "Body", Top, new Vector2(0, -262), new Vector2(400, 60), "", 19, Ink);

        var starsObject = Placed(card, "StarsObject", Top, new Vector2(-150, -166), new Vector2(100, 44));
        starsObject.AddComponent<Image>().Sprite = UiSprites.Pill;
        starsObject.GetComponent<Image>()!.Color = new Color(1, 1, 1, 0.85f);
        Picture(starsObject, "Star", new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(32), UiSprites.Star, Orange).RaycastTarget = false;
        s.starsLabel = Label(starsObject, "Percent", new Vector2(1, 0.5f), new Vector2(-28, 0), new Vector2(56, 36), "", 20, Ink, bold: true);
        var bar = Picture(card, "StarBar", Top, new Vector2(0, -240), new Vector2(CardWidth - 40, 8), null, Orange);
        // As a filled image the bar can show a share by its fill amount, with its size left alone.
        bar.Type = Image.ImageType.Filled;
        bar.RaycastTarget = false;
        s.starsImage = bar;
        s.starsObject = starsObject;

        // Four columns and five rows need 4 * 78 + 3 * 14 = 354 by 5 * 78 + 4 * 12 = 438, room for
        // 20 levels. The grid ends 729 down the 760 high card, so a sixth row, 90 more, would run
        // over its lower edge.
        var grid = Placed(card, "LevelGrid", Top, new Vector2(0, -510), new Vector2(4 * CellSize.X + 3 * 14, 5 * CellSize.Y + 4 * 12));
        var layout = grid.AddComponent<GridLayoutGroup>();
        layout.CellSize = CellSize;
        layout.Spacing = new Vector2(14, 12);
        layout.Constraint = GridLayoutGroup.GridConstraint.FixedColumnCount;
        layout.ConstraintCount = 4;
        // Rows fill from the top, so a stage with few levels leaves its free space below.
        layout.ChildAlignment = TextAnchor.UpperCenter;
        s.levelGrid = grid;
        // The template hangs under the card, not under the grid, so it is not one of the cells the
        // grid lays out.
        s.levelCellTemplate = BuildCellTemplate(card);

        var lockImage = Picture(card, "Lock", Top, new Vector2(0, -470), new Vector2(150), UiSprites.Lock, new Color(0.3f, 0.27f, 0.35f, 0.92f));
        lockImage.RaycastTarget = false;
        s.lockImage = lockImage;
        // Both lock texts are children of the lock picture, so hiding the lock hides them too.
        s.unLockLabel = Label(lockImage.SceneObject, "Requirement", Bottom, new Vector2(0, -40), new Vector2(380, 36), "", 24, Ink, bold: true);
        s.levelLimitLabel = Label(lockImage.SceneObject, "Progress", Bottom, new Vector2(0, -76), new Vector2(200, 32), "", 22, Ink);
        // The stars burst where the lock was (also on a card whose lock never showed) and fly over the whole card.
        s.party = UiStarBurst.Around(Placed(card, "UnlockBurst", Top, new Vector2(0, -470), new Vector2(150)), card);

        var badge = Placed(card, "ComingSoon", TopLeft, new Vector2(104, -36), new Vector2(180, 48));
        badge.AddComponent<Image>().Sprite = UiSprites.Pill;
        badge.GetComponent<Image>()!.Color = Red;
        s.ComingSoonLabel = Caption(badge, "", 22, Color.White);
        s.comingSoon = badge;

        // Play and Next end short of the card's last 25 units, the edge a neighbouring card shows of itself.
        s.bestButton = TextButton(card, "Play", Top, new Vector2(116, -166), new Vector2(150, 56), T("PLAY", "PLAY"), Green, () => { }, 26);
        // The empty action given to TextButton is dropped before the real target is bound.
        s.bestButton.OnClick.RemoveAllListeners();
        // Bound by target and method name because the card is copied: a lambda over s would go on
        // calling the template's StageScript from each copy.
        s.bestButton.OnClick.Bind(s, nameof(StageScript.BestLevelTapped));
        // Next takes the very place of Play, ending at 116 + 75 = 191 of the card's half width of
        // 220. Play starts shown and Next hidden; only one of them may show at a time.
        s.nextLevelButton = BoundButton(card, s, "NextLevel", Top, new Vector2(116, -166), new Vector2(150, 56), T("NEXT", "NEXT"), Orange, nameof(StageScript.NextLevelTapped));
        // Unlock, Update and Notify share one place at the card's foot, over the grid's last row,
        // and start hidden.
        s.unlockButton = BoundButton(card, s, "Unlock", Bottom, new Vector2(0, 70), new Vector2(300, 72), T("unlock.video", "Unlock now"), Blue, nameof(StageScript.UnlockButtonTapped));
        s.updateButton = BoundButton(card, s, "Update", Bottom, new Vector2(0, 70), new Vector2(300, 72), T("Update", "Update"), Blue, nameof(StageScript.UpdateButtonTapped));
        s.notifyButton = BoundButton(card, s, "Notify", Bottom, new Vector2(0, 70), new Vector2(300, 72), T("Notify me", "Notify me"), Blue, nameof(StageScript.NotifyButtonTapped));
        s.nextLevelButton.SetActive(false);
        // The template stays inactive, so a copy must be switched on before it shows.
        card.SetActive(false);
        return card;
    }

    /// <summary>
    /// Makes a hidden button that calls the named method on target. The name must match a method of
    /// that component, which is why callers pass nameof. It returns the scene object, as
    /// StageScript keeps these buttons only to show or hide them.
    /// </summary>
    private static SceneObject BoundButton(SceneObject parent, Component target, string name, Vector2 anchor, Vector2 position, Vector2 size, string caption,
        Color color, string method)
    {
        var button = TextButton(parent, name, anchor, position, size, caption, color, () => { }, 26);
        button.OnClick.RemoveAllListeners();
        button.OnClick.Bind(target, method);
        button.SceneObject.SetActive(false);
        return button.SceneObject;
    }

    /// <summary>A level cell, inactive, under its card; the card copies it once per level.</summary>
    private static SceneObject BuildCellTemplate(SceneObject card)
    {
        var obj = Placed(card, "LevelCell", Centre, Vector2.Zero, CellSize);
        var cell = obj.AddComponent<LevelCellScript>();
        // The ring is 16 larger than the cell, so it stands out 8 on each side, less than the gaps
        // of 14 and 12 to the next cells.
        cell.currentImage = Picture(obj, "Current", Centre, Vector2.Zero, CellSize + new Vector2(16), UiSprites.RingSprite, Ink);
        cell.currentImage.RaycastTarget = false;
        // The cell component has to exist already, since the face starts in its lockedColor.
        cell.buttonImage = Picture(obj, "Face", Centre, Vector2.Zero, CellSize, UiSprites.RoundSquare, cell.lockedColor);
        // The button sits on the face, not on the cell's root. The ring, status and star pictures
        // are siblings of the face, so a press they caught would not pass up to the button; hence
        // they are no tap targets.
        var button = cell.buttonImage.SceneObject.AddComponent<Button>();
        button.OnClick.Bind(cell, nameof(LevelCellScript.LevelCellButtonTapped));
        cell.levelLabel = Label(obj, "Number", Centre, new Vector2(0, 8), new Vector2(70, 40), "", 30, Color.White, bold: true);
        cell.statusImage = Picture(obj, "Status", Centre, Vector2.Zero, new Vector2(40), UiSprites.Lock, Color.White);
        cell.statusImage.RaycastTarget = false;
        cell.starsImage = Picture(obj, "Stars", Bottom, new Vector2(0, 14), new Vector2(60, 20), UiSprites.CellStars(0), Color.White);
        cell.starsImage.RaycastTarget = false;
        cell.lockSprite = UiSprites.Lock;
        cell.playSprite = UiSprites.Play;
        cell.checkSprite = UiSprites.Check;
        // Entry i is CellStars(i), from 0 to 3, so the order must be kept for a lookup by that
        // number.
        cell.starSpriteList = [UiSprites.CellStars(0), UiSprites.CellStars(1), UiSprites.CellStars(2), UiSprites.CellStars(3)];
        obj.SetActive(false);
        return obj;
    }
}
