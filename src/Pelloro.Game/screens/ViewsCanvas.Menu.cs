/*
 * Builds the widgets of the main menu, the credits, the cross-promotion, the settings and two
 * popups in code. Each Build method creates a view and its container, fills the container with
 * labels, pictures and buttons, and binds the taps mostly to the view's own methods. Whatever the
 * view has to change later, such as an icon or an empty label, is stored in its fields on the way.
 * Positions are offsets in canvas units from an anchor, with negative y pointing down.
 */
using System.Numerics;
using static Pelloro.UiKit;

namespace Pelloro;

// The main menu, the credits, the cross-promotion, the settings and the two popups.
public static partial class ViewsCanvas
{
    private static void BuildMainView(SceneObject canvas)
    {
        var view = View<MainView>(canvas, "MainView", out var c);
        // A picture this large would otherwise catch touches meant for what lies behind it.
        Backdrop(c, "Sky", UiSprites.MenuBackdrop, Color.White).RaycastTarget = false;
        // The backdrop stretches with the window, so the balls on its hills are pictures of their own that stay
        // round: each hangs at its place on the backdrop (a fraction of its width and height) at one size.
        MenuBall(c, "GreenBall", new Vector2(12 / 135f, 54 / 240f), new Color(0.18f, 0.78f, 0.25f));
        // The fractions serve as the anchor, with no offset: 67 / 135 is about 0.496 and 34 / 240
        // about 0.142, so this ball sits just left of the middle and a seventh of the way up at
        // any window size.
        MenuBall(c, "YellowBall", new Vector2(67 / 135f, 34 / 240f), new Color(1f, 0.82f, 0.1f));
        MenuBall(c, "BlueBall", new Vector2(124 / 135f, 45 / 240f), new Color(0.15f, 0.45f, 1f));
        // The logo words ride on their bodies of the board behind the menu (MenuBoard), which the view follows from
        // the lower-left corner; each is as wide as its body, and the two meet in one name where the bodies meet.
        // Until a body carries them they stand where the bodies come to rest in the design's window.
        var title = new Vector2(CanvasFit.DesignWidth / 2, CanvasFit.DesignHeight - TitleDepth);
        // An object hung from the top edge at the title's depth. Unlike the fixed title point
        // above, which is counted from the lower-left corner, it moves with the top of the window.
        view.logoPlace = RectTransform.Of(Placed(c, "LogoPlace", Top, new Vector2(0, -TitleDepth), new Vector2(1, 1)));
        // The resting places are asked for around zero, so they come back as offsets in board
        // units; scaling them and adding the title point gives canvas positions.
        var (pel, oro) = MenuBoard.RestingPlaces(Vector2.Zero);
        view.logo_pel = LogoWord(c, "LogoPel", title + pel * CanvasPerBoardUnit, ObstacleTemplates.LogoPelWord, Orange, TextAnchor.MiddleRight);
        view.logo_oro = LogoWord(c, "LogoOro", title + oro * CanvasPerBoardUnit, ObstacleTemplates.LogoOroWord, Color.White, TextAnchor.MiddleLeft);
        view.logo_pel_china = LogoWord(c, "LogoChina", title, ObstacleTemplates.LogoChinaWord, Orange, TextAnchor.MiddleCenter);
        Label(c, "Tagline", Top, new Vector2(0, -270), new Vector2(440, 40), T("tagline", "Cut the way home"), 26, Ink);

        // The three text buttons are placed from the centre and the two round ones below from the
        // bottom edge, so a taller window widens the space between the groups without changing the
        // column itself.
        var play = TextButton(c, "PlayButton", Centre, new Vector2(0, 10), new Vector2(320, 104), T("PLAY", "PLAY"), Green, view.PlayButtonTapped, 44);
        var stages = TextButton(c, "StagesButton", Centre, new Vector2(0, -110), new Vector2(320, 84), T("STAGES", "STAGES"), Blue, view.StageButtonTapped, 34);
        var credits = IconButton(c, "CreditsButton", Bottom, new Vector2(-110, 110), 88, UiSprites.Star, Orange, view.CreditsButtonTapped);
        var settings = IconButton(c, "SettingsButton", Bottom, new Vector2(110, 110), 88, UiSprites.Gear, Orange, view.SettingsButtonTapped);
        // Built with an action that does nothing, because the tap has to go through the
        // EnabledButton, which can only be added once this button's object exists.
        var insane = TextButton(c, "InsaneButton", Centre, new Vector2(0, -215), new Vector2(320, 84), T("INSANE", "INSANE"), Red, () => { }, 34);
        var editor = IconButton(c, "LevelEditorButton", Top, FromDesignLeft(54, -54), 72, UiSprites.Pen, Blue, view.LevelEditorButtonTapped);
        view.buttons = [play, stages, credits, settings, insane, editor];

        var enabled = insane.SceneObject.AddComponent<EnabledButton>();
        enabled.buttonImage = insane.GetComponent<Image>();
        enabled.enabledColor = Red;
        enabled.disabledColor = Grey;
        enabled.toolTipKey = "insane.locked";
        enabled.toolTipDefaultEnglish = "Solve more levels to open the insane stages";
        enabled.toolTipOffset = new Vector3(0, 80, 0);
        // The view's handler is given to the EnabledButton and not to the button itself, so each
        // tap passes through enabled.Click first.
        enabled.clickEvent = view.InsaneButtonTapped;
        // Removes the empty action, leaving enabled.Click as the listener.
        insane.OnClick.RemoveAllListeners();
        insane.OnClick.AddListener(enabled.Click);
        view.insaneButton = enabled;
        view.insaneParty = UiStarBurst.Around(insane.SceneObject, c);
        // A child of the button, so it moves and hides with it; the offset tucks it in from the
        // button's upper-right corner.
        view.insaneBadge = Picture(insane.SceneObject, "Badge", TopRight, new Vector2(-12, -10), new Vector2(34), UiSprites.Circle, Red).SceneObject;
        // The skins view is looked up at the moment of the tap, so it need not exist yet when the
        // menu is built; without one the tap does nothing. This button has a field of its own and
        // is not in the buttons array.
        view.skinsButton = IconButton(c, "SkinsButton", Top, FromDesignRight(-54, -54), 72, UiSprites.Circle, Blue, () => SkinsView.instance?.SkinsButtonTapped());
    }

    /// <summary>How far below the top the title stands, in canvas units.</summary>
    private const float TitleDepth = 190;

    /// <summary>Canvas units to one board unit: the camera fits the board's 40 units across the design's width.</summary>
    private const float CanvasPerBoardUnit = CanvasFit.DesignWidth / 40;

    /// <summary>
    /// A logo word anchored at the lower-left corner, centred on its body: a little wider than the body, so that the
    /// two words written to their inner edges close the room their letters' margins and the bodies' gap leave.
    /// </summary>
    private static RectTransform LogoWord(SceneObject container, string name, Vector2 position, string word, Color color, TextAnchor alignment)
    {
        // The 16 units are added after scaling, so a word gains 8 on either side of its body
        // however long it is.
        var size = new Vector2(ObstacleTemplates.LogoWidth(word) * CanvasPerBoardUnit + 16, 110);
        var label = Title(container, name, Vector2.Zero, position, size, word, 84, color, alignment);
        label.RaycastTarget = false;
        // Title puts the label inside an object of its own, and that outer object is what the view
        // has to move. If Title ever returned a label directly under the container, this would
        // hand back the container's rectangle and the whole menu would follow the word.
        return label.RectTransform.ParentRect!;
    }

    /// <summary>A decorative ball of the menu's backdrop: 48 units across (the circle sprite leaves a rim), centred on its place.</summary>
    private static void MenuBall(SceneObject container, string name, Vector2 place, Color color) =>
        Picture(container, name, place, Vector2.Zero, new Vector2(50), UiSprites.Circle, color).RaycastTarget = false;

    private static void BuildCreditsView(SceneObject canvas)
    {
        var view = View<CreditsView>(canvas, "CreditsView", out var c);
        Backdrop(c, "Back", null, new Color(0.1f, 0.08f, 0.16f, 0.96f));
        var parent = Placed(c, "ScrollParent", Centre, new Vector2(0, -10), new Vector2(480, 760));
        // Cuts off the scrolled text at the edges of this 480 by 760 window, so it does not run
        // over the title or the close button.
        parent.AddComponent<RectMask>();
        view.scrollParent = RectTransform.Of(parent);
        var content = Placed(parent, "ScrollContent", Top, Vector2.Zero, new Vector2(460, 700));
        // With the pivot on the top edge, a change of height extends the content downwards and the
        // first line stays where it is.
        RectTransform.Of(content).Pivot = new Vector2(0.5f, 1);
        view.scrollContent = RectTransform.Of(content);
        var text = Stretched(content, "Text");
        var label = text.AddComponent<Text>();
        label.FontSize = 28;
        label.Alignment = TextAnchor.UpperCenter;
        label.Color = Color.White;
        label.RaycastTarget = false;
        // The text is left empty here; the view receives the object that carries the Text
        // component, not the component.
        view.textbody = text;
        Title(c, "Title", Top, new Vector2(0, -60), new Vector2(400, 60), T("CREDITS", "CREDITS"), 40, Color.White);
        // Close only hides the view. It does not go through StateDidChange, so the current screen
        // and the back target stay as they were.
        IconButton(c, "Close", Top, FromDesignRight(-54, -54), 72, UiSprites.Close, Orange, view.Hide);
    }

    private static void BuildCrossPromo(SceneObject canvas)
    {
        // UIManager.LevelCompleted passes this view's script the number of solved levels of the
        // picker just played; the build itself only lays out the offer and its two answers.
        var view = View<CrossPromoScript>(canvas, "CrossPromo", out var c);
        var panel = Dialog(c, new Vector2(460, 460), Paper);
        Label(panel, "Title", Top, new Vector2(0, -60), new Vector2(400, 60), T("crosspromo.title", "Try our other game!"), 34, Ink, bold: true);
        Label(panel, "Body", Centre, new Vector2(0, 20), new Vector2(400, 160),
            T("crosspromo.body", "Visit the store page of our other game and get one free hint."), 24, Ink);
        TextButton(panel, "OK", Bottom, new Vector2(0, 80), new Vector2(260, 80), T("OK", "OK"), Green, view.OKButtonTapped);
        IconButton(panel, "Close", TopRight, new Vector2(-20, -20), 60, UiSprites.Close, Grey, view.CloseButtonTapped);
    }

    private static void BuildSettingsView(SceneObject canvas, GameMixer mixer, AudioSource? tune)
    {
        // The four mixer snapshots are assigned by position, so both lists have to keep the same
        // order: all on, sound off, music off, all off.
        var view = View<SettingsView>(canvas, "SettingsView", out var c);
        (view.allOnSnapshot, view.soundOffSnapshot, view.musicOffSnapshot, view.allOffSnapshot) =
            (mixer.AllOn, mixer.SoundOff, mixer.MusicOff, mixer.AllOff);
        view.musicSource = tune;
        var panel = Dialog(c, new Vector2(460, 600), Paper);
        Label(panel, "Title", Top, new Vector2(0, -56), new Vector2(400, 60), T("SETTINGS", "SETTINGS"), 38, Ink, bold: true);
        (Image icon, Sprite on, Sprite off) Switch(string name, Vector2 at, Sprite sprite, Action tap, string caption)
        {
            // Switch builds one round button with its caption and returns what the view needs to
            // show its state: the icon, its normal sprite and the off version made from that
            // sprite.
            var button = IconButton(panel, name, Top, at, 110, sprite, Blue, tap);
            Label(panel, name + "Caption", Top, at + new Vector2(0, -80), new Vector2(200, 36), caption, 22, Ink);
            // Relies on IconButton making the picture the button's first child. If another child
            // came before it, the lookup would return the wrong image or null.
            return (button.Transform.GetChild(0).SceneObject.GetComponent<Image>()!, sprite, UiSprites.Off(sprite));
        }
        // The four switches form a two by two grid, with columns 100 to either side of the middle
        // and rows at -170 and -340. Each caption is 80 lower than its button, so the first row's
        // stand at -250.
        var sound = Switch("SoundButton", new Vector2(-100, -170), UiSprites.Speaker, view.SoundButtonTapped, T("Sound", "Sound"));
        var music = Switch("MusicButton", new Vector2(100, -170), UiSprites.Note, view.MusicButtonTapped, T("Music", "Music"));
        var vibrate = Switch("VibrateButton", new Vector2(-100, -340), UiSprites.Phone, view.VibrateButtonTapped, T("Vibration", "Vibration"));
        var contrast = Switch("ContrastButton", new Vector2(100, -340), UiSprites.Contrast, view.ContrastButtonTapped, T("Contrast", "Contrast"));
        (view.soundIcon, view.soundOnSprite, view.soundOffSprite) = sound;
        (view.musicIcon, view.musicOnSprite, view.musicOffSprite) = music;
        (view.vibrateIcon, view.vibrateOnSprite, view.vibrateOffSprite) = vibrate;
        (view.contrastIcon, view.contrastOnSprite, view.contrastOffSprite) = contrast;

        var fail = Placed(panel, "FailSound", Top, new Vector2(0, -470), new Vector2(400, 56));
        // Anchored to the middle of the row's left edge, as the next arrow is to its right edge.
        // With a width of 52 and the centre 28 inside, a margin of 2 remains.
        IconButton(fail, "Previous", new Vector2(0, 0.5f), new Vector2(28, 0), 52, UiSprites.ArrowLeft, Blue, view.PreviousFailButtonTapped);
        IconButton(fail, "Next", new Vector2(1, 0.5f), new Vector2(-28, 0), 52, UiSprites.ArrowRight, Blue, view.NextFailButtonTapped);
        view.failLabel = Label(fail, "Label", Centre, Vector2.Zero, new Vector2(280, 50), "", 22, Ink);
        view.failSoundButton = fail;
        // The row is built and stored in either case, so the view's fields are filled even when
        // the failure sound choice is switched off. The flag is read once, during the build.
        fail.SetActive(GameGlobals.failSoundOn);

        // This field and adminButton hold the scene object and not the button, which lets the view
        // switch the whole widget on or off.
        view.gdprButton = TextButton(panel, "PrivacyButton", Bottom, new Vector2(-105, 110), new Vector2(190, 64), T("Privacy", "Privacy"), Grey,
            view.GDPRButtonTapped, 24).SceneObject;
        view.adminButton = TextButton(panel, "AdminButton", Bottom, new Vector2(105, 110), new Vector2(190, 64), T("Admin", "Admin"), Grey,
            view.AdminButtonTapped, 24).SceneObject;
        view.versionLabel = Label(panel, "Version", Bottom, new Vector2(-110, 40), new Vector2(200, 32), "", 20, Grey);
        view.IDLabel = Label(panel, "UserId", Bottom, new Vector2(100, 40), new Vector2(220, 32), "", 20, Grey);
        IconButton(panel, "Close", TopRight, new Vector2(-20, -20), 64, UiSprites.Close, Orange, view.CloseButtonTapped);
        // Has to stay last: it runs on the view once the icons, sprites and labels above are
        // assigned, and an earlier call would meet empty fields.
        view.MatchSettings();
    }

    private static void BuildPopupView(SceneObject canvas)
    {
        var view = View<PopupView>(canvas, "PopupView", out var c);
        var panel = Dialog(c, new Vector2(470, 560), Paper);
        // The panel is given as the object to scale, so the container around it can keep its size.
        view.scaleObject = panel.Transform;
        view.titleText = Label(panel, "Title", Top, new Vector2(0, -54), new Vector2(420, 60), "", 36, Ink, bold: true);
        view.illustrationImage = Picture(panel, "Illustration", Top, new Vector2(0, -170), new Vector2(130), null, Color.White);
        view.illustrationImage.RaycastTarget = false;
        view.bodyText = Label(panel, "Body", Centre, new Vector2(0, -50), new Vector2(410, 170), "", 25, Ink);
        // The single OK and the pair below share the same strip: OK spans -120 to 120, Accept 5 to
        // 205 and Decline -205 to -5. They would overlap, so the view has to show either OK alone
        // or the pair.
        view.okButton = TextButton(panel, "OK", Bottom, new Vector2(0, 70), new Vector2(240, 80), "OK", Green, view.OKButtonTapped);
        view.okButtonText = LabelOf(view.okButton);
        // Accept calls the same handler as OK, so a popup's confirm action does not depend on
        // which layout is in use.
        view.acceptButton = TextButton(panel, "Accept", Bottom, new Vector2(105, 70), new Vector2(200, 80), "OK", Green, view.OKButtonTapped);
        view.acceptButtonText = LabelOf(view.acceptButton);
        view.declineButton = TextButton(panel, "Decline", Bottom, new Vector2(-105, 70), new Vector2(200, 80), "", Grey, view.CancelButtonTapped);
        view.declineButtonText = LabelOf(view.declineButton);
    }

    private static void BuildConsentPopup(SceneObject canvas)
    {
        var view = View<GDPRPopup>(canvas, "GDPRPopup", out var c);
        var panel = Dialog(c, new Vector2(470, 600), Paper);
        Label(panel, "Title", Top, new Vector2(0, -56), new Vector2(420, 60), T("gdpr.title", "Your data, your choice"), 32, Ink, bold: true);
        Label(panel, "Body", Centre, new Vector2(0, 80), new Vector2(410, 200), T("gdpr.body",
            "We show ads to keep the game free. May our partners use your data to show you ads that suit you? You can change this at any time in the settings."),
            23, Ink);
        // The two links are 190 wide and centred 105 to either side, which leaves 20 units between
        // them.
        TextButton(panel, "Terms", Centre, new Vector2(-105, -50), new Vector2(190, 56), T("Terms", "Terms"), Blue, view.TOSButtonTapped, 22);
        TextButton(panel, "Privacy", Centre, new Vector2(105, -50), new Vector2(190, 56), T("Privacy", "Privacy"), Blue, view.PrivacyButtonTapped, 22);
        TextButton(panel, "Accept", Bottom, new Vector2(0, 146), new Vector2(300, 76), T("gdpr.accept", "Yes, that's fine"), Green, view.AcceptButtonTapped, 26);
        // Decline lies under Accept with its top at 91, while Accept's lower edge is at 108.
        // Accept therefore needs no move whether Decline is shown or not.
        view.declineButton = TextButton(panel, "Decline", Bottom, new Vector2(0, 58), new Vector2(300, 66), T("gdpr.decline", "No, thank you"), Grey,
            view.DeclineButtonTapped, 24).SceneObject;
        // Starts hidden, with its handler already bound; the view holds the object and can switch
        // it on when refusing is to be offered.
        view.declineButton.SetActive(false);
    }
}
