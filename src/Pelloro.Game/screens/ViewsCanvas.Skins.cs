/*
 * Builds the skins dialog: a masked window over a strip of box pages, moved by a SkinPicker, with
 * an offer line and two offer buttons below. BuildSkinsView creates the view and the picker first,
 * because the buttons are wired to their methods, and calls BuildPage for each page and
 * OfferButton for each offer. Taps on a box go to its SkinBox, the arrows to the picker, the close
 * button to the view, and offers pass through an EnabledButton before reaching the view.
 */
using System.Numerics;
using static Pelloro.UiKit;

namespace Pelloro;

// The skins view: three pages of nine boxes on a strip, the offer and its buttons.
public static partial class ViewsCanvas
{
    /// <summary>
    /// One set of tints, handed to the boxes of all the pages.
    /// </summary>
    private static readonly Color[] LockTints = [new(0.55f, 0.5f, 0.7f), new(0.5f, 0.65f, 0.75f), new(0.75f, 0.55f, 0.5f)];

    private static void BuildSkinsView(SceneObject canvas)
    {
        var view = View<SkinsView>(canvas, "SkinsView", out var c);
        var panel = Dialog(c, new Vector2(500, 760), Paper);
        view.scaleObject = panel.Transform;
        view.titleLabel = Label(panel, "Title", Top, new Vector2(0, -56), new Vector2(300, 56), "", 38, Ink, bold: true);
        view.buttonIcon = Picture(panel, "Current", TopLeft, new Vector2(56, -56), new Vector2(64), null, Color.White);

        var window = Placed(panel, "Pages", Centre, new Vector2(0, 20), new Vector2(460, 440));
        // The mask cuts off whatever part of the strip lies outside the window, so only the page
        // in view shows.
        window.AddComponent<RectMask>();
        var strip = Placed(window, "Strip", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(460, 440));
        // With the pivot on the left edge, position 0 lines the strip up with the window's left
        // edge; a centred pivot would leave 230 of its 460 units outside.
        RectTransform.Of(strip).Pivot = new Vector2(0, 0.5f);
        // The clear image draws nothing but gives the strip a surface for touches between the
        // boxes.
        strip.AddComponent<Image>().Color = Color.Clear;
        var picker = strip.AddComponent<SkinPicker>();
        picker.rTRN = RectTransform.Of(strip);
        view.picker = picker;
        view.grids = new SkinGrid[3];
        for (int p = 0; p < 3; p++)
            view.grids[p] = BuildPage(strip, c, p);
        view.grid = view.grids[0];

        // The arrows and the close button live in the panel, outside the masked window, so the
        // mask does not cut them.
        picker.leftButton = IconButton(panel, "Left", new Vector2(0, 0.5f), new Vector2(14, 20), 50, UiSprites.ArrowLeft, Blue, picker.LeftButtonTapped);
        picker.rightButton = IconButton(panel, "Right", new Vector2(1, 0.5f), new Vector2(-14, 20), 50, UiSprites.ArrowRight, Blue, picker.RightButtonTapped);
        picker.closeButton = IconButton(panel, "Close", TopRight, new Vector2(-26, -26), 64, UiSprites.Close, Orange, view.CloseButtonTapped);

        view.audioSource = c.AddComponent<AudioSource>();
        view.audioClips = ScreenSounds.Ticks;
        view.offerLabel = Label(panel, "Offer", Bottom, new Vector2(0, 150), new Vector2(440, 40), "", 24, Ink);
        // Both offer buttons are built at the same place and size and start hidden, so at most one
        // may be shown at a time.
        view.freeButton = OfferButton(panel, "FreeButton", T("skinsshop.freebutton", "Get your skin"), Green, view.FreeButtonTapped);
        view.videoButton = OfferButton(panel, "VideoButton", T("skinsshop.videobutton", "Watch video"), Blue, view.VideoButtonTapped);
    }

    /// <summary>
    /// The tap action goes into clickEvent rather than onto the button, so a press reaches
    /// EnabledButton.Click first, which also holds the disabled colour and the tooltip.
    /// </summary>
    private static EnabledButton OfferButton(SceneObject panel, string name, string caption, Color color, Action tap)
    {
        var button = TextButton(panel, name, Bottom, new Vector2(0, 80), new Vector2(300, 80), caption, color, () => { }, 28);
        var enabled = button.SceneObject.AddComponent<EnabledButton>();
        enabled.buttonImage = button.GetComponent<Image>();
        enabled.enabledColor = color;
        enabled.disabledColor = Grey;
        enabled.toolTipKey = "skinsshop.nofree";
        enabled.toolTipDefaultEnglish = "You own every skin on this page";
        enabled.toolTipOffset = new Vector3(0, 86, 0);
        enabled.clickEvent = tap;
        // TextButton wants an action, so it got an empty one; it is cleared here to leave Click as
        // the only listener.
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(enabled.Click);
        button.SceneObject.AddComponent<Animator>().Controller = UiAnimations.BigBounce();
        button.SceneObject.SetActive(false);
        return enabled;
    }

    /// <summary>A page of nine boxes; the stars of an unlock fly over the whole view (<paramref name="over"/>), not only the paged window.</summary>
    private static SkinGrid BuildPage(SceneObject strip, SceneObject over, int pageIndex)
    {
        // Each page is placed at the strip's left edge; pageIndex only sets the name and the
        // grid's index here, not the position.
        var page = Placed(strip, "Page" + pageIndex, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(440, 440));
        RectTransform.Of(page).Pivot = new Vector2(0, 0.5f);
        var layout = page.AddComponent<GridLayoutGroup>();
        // Three cells and two gaps take 3 * 128 + 2 * 14 = 412 of the page's 440, across and down.
        // A fourth row would need 554 and run out of the window.
        layout.CellSize = new Vector2(128);
        layout.Spacing = new Vector2(14);
        layout.Constraint = GridLayoutGroup.GridConstraint.FixedColumnCount;
        layout.ConstraintCount = 3;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        var grid = page.AddComponent<SkinGrid>();
        grid.rectTransform = RectTransform.Of(page);
        grid.index = pageIndex;
        grid.boxes = new SkinBox[SkinsView.BoxesPerPage];
        for (int i = 0; i < grid.boxes.Length; i++)
        {
            // Position zero is only a start: the page's grid layout sets the place of each box, in
            // the order they are created.
            var obj = Placed(page, "Box" + i, Centre, Vector2.Zero, new Vector2(128));
            var face = obj.AddComponent<Image>();
            face.Sprite = UiSprites.RoundSquare;
            face.Color = new Color(0.93f, 0.9f, 0.84f);
            var box = obj.AddComponent<SkinBox>();
            obj.AddComponent<Button>().OnClick.AddListener(box.Click);
            box.selectedImage = Picture(obj, "Selected", Centre, Vector2.Zero, new Vector2(124), UiSprites.RingSprite, Orange);
            box.skinImage = Picture(obj, "Skin", Centre, Vector2.Zero, new Vector2(96), null, Color.White);
            box.lockedImage = Picture(obj, "Locked", Centre, Vector2.Zero, new Vector2(64), UiSprites.Lock, Color.White);
            // The pictures lie over the box's face, and as no tap targets they leave presses to
            // the box's own button.
            foreach (var image in new[] { box.selectedImage, box.skinImage, box.lockedImage })
                image.RaycastTarget = false;
            box.colors = LockTints;
            box.party = UiStarBurst.Around(obj, over);
            grid.boxes[i] = box;
        }
        return grid;
    }
}
