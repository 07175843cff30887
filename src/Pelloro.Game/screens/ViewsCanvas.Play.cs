/*
 * Builds the in-game screen and the level-complete screen in code: each builder creates a view
 * component, lays widgets out under its container c and stores references to them on the view,
 * while button taps go back to the view's handlers. Some widgets are also handed to objects
 * outside the views: GameManager gets the restart animator, UIManager the hint counter and its
 * check mark. BuildLevelCompleteView calls BuildRating for the star strip. Order matters in both
 * builders, since later steps look up or collect what earlier ones made. Positions are offsets
 * from the named anchor to a widget's middle.
 */
using System.Numerics;
using static Pelloro.UiKit;

namespace Pelloro;

// The in-game view with its widgets, and the level-complete screen with the rating widget.
public static partial class ViewsCanvas
{
    /// <summary>
    /// Both ui and manager are only written to here: they receive the widgets they drive, so they
    /// must exist before this runs.
    /// </summary>
    private static void BuildGameView(SceneObject canvas, UIManager ui, GameManager manager)
    {
        // The board shows through the in-game view, which lifts only its bottom controls over the banner.
        var view = View<GameView>(canvas, "GameView", out var c, aboveBanner: false);
        // On screens at least twice as tall as wide the in-game buttons keep clear of the top edge; on a wider
        // window they keep to the portrait design's corners beside the board.
        c.AddComponent<SafeZone>();
        var back = IconButton(c, "BackButton", Top, FromDesignLeft(50, -50), 72, UiSprites.Home, Orange, view.BackButtonTapped);
        // Centres at 50 and 132 lie 82 apart, so two buttons of 72 keep a gap of 10.
        var settings = IconButton(c, "SettingsButton", Top, FromDesignLeft(132, -50), 72, UiSprites.Gear, Orange, view.SettingsButtonTapped);
        var restart = IconButton(c, "RestartButton", Top, FromDesignRight(-50, -50), 72, UiSprites.Restart, Orange, view.RestartButtonTapped);
        manager.restartButtonAnim = restart.SceneObject.AddComponent<Animator>();
        manager.restartButtonAnim.Controller = UiAnimations.Alert();

        // A widget that must rise above the banner belongs under this object; one placed directly
        // under c stays where it is.
        var bottom = Stretched(c, "BottomControls");
        view.bottomControls = RectTransform.Of(bottom);
        var hint = IconButton(bottom, "HintButton", Bottom, FromDesignRight(-62, 70), 96, UiSprites.Bulb, Green, view.HintButtonTapped);
        view.solutionButton = hint;
        // The counter badge and the check mark take the same corner and size, so showing both
        // would cover one with the other. The counter starts shown and the check mark hidden.
        var badge = Picture(hint.SceneObject, "Counter", TopRight, new Vector2(-8, -8), new Vector2(40), UiSprites.Circle, Red);
        badge.RaycastTarget = false;
        ui.solutionsLabel = Caption(badge.SceneObject, "0", 22, Color.White);
        ui.solutionsIcon = Picture(hint.SceneObject, "Unlocked", TopRight, new Vector2(-8, -8), new Vector2(40), UiSprites.Check, Color.White).SceneObject;
        ui.solutionsIcon.SetActive(false);

        // The admin interface switch clears the board of the in-game buttons and the hint counter (for clean
        // pictures of a level) each time the view shows.
        var hideUI = c.AddComponent<HideUI>();
        var controls = new[] { back, settings, restart, hint };
        // Inactive children are included because the check mark is already switched off by now and
        // would otherwise be missed. The lists are taken once, so a picture or label added to
        // these buttons later is not in them.
        hideUI.images = [.. controls.SelectMany(b => b.SceneObject.GetComponentsInChildren<Image>(includeInactive: true))];
        hideUI.labels = [.. controls.SelectMany(b => b.SceneObject.GetComponentsInChildren<Text>(includeInactive: true))];

        // The skip offer slides in between the settings gear and the restart button; shown, its middle lies 35 under
        // the top edge, so it is less than 70 high to show whole.
        float gearEnd = FromDesignLeft(132 + 36, 0).X, restartStart = FromDesignRight(-50 - 36, 0).X;
        // Half of 64 is 32, so with the middle 35 under the edge 3 units stay free above the
        // button.
        const float skipHeight = 64;
        var skipSize = new Vector2(250, skipHeight);
        // Both X values are measured from the same Top anchor, so their mean is the middle of the
        // gap: ends at -100 and 180 would put the panel at 40. It starts at HiddenY, not at its
        // shown height.
        var skipPanel = Placed(c, "SkipPanel", Top, new Vector2((gearEnd + restartStart) / 2, SkipButton.HiddenY), skipSize);
        var skipButton = Button(skipPanel, "Skip", Centre, Vector2.Zero, skipSize, UiSprites.Pill, Blue, view.SkipButtonTapped);
        Stretch(skipButton.SceneObject);
        // The middle of the icon is half a height, 32, from the right end, which centres it in the
        // last 64 units of the button.
        var skipIcon = Picture(skipButton.SceneObject, "Icon", new Vector2(1, 0.5f), new Vector2(-skipHeight / 2, 0), new Vector2(44), UiSprites.Skip, Color.White);
        skipIcon.RaycastTarget = false;
        // Centred at 95 and 170 wide, the words run from 10 to 180 and end before the icon's
        // square, which starts at 250 - 64 = 186.
        var skipLabel = Label(skipButton.SceneObject, "Label", new Vector2(0, 0.5f), new Vector2(95, 0), new Vector2(170, skipHeight - 8), "Skip?", 28, Color.White, bold: true);
        var skip = skipPanel.AddComponent<SkipButton>();
        // The script gets two transforms: the panel, which carries the position, and the button
        // inside it.
        skip.trn = RectTransform.Of(skipPanel);
        skip.buttonTRN = RectTransform.Of(skipButton.SceneObject);
        // Only the words fade as the button shrinks: the icon is what is left of it, in the square at its right end.
        skip.label = skipLabel;
        // Called after the transforms and the label are assigned, so the script has its references
        // when it first hides.
        skip.HideNow();
        view.skipButton = skip;

        // The plate reaches from 98 to 202 under the top edge, 12 below the round buttons, which
        // end at 50 + 36 = 86.
        var plate = Placed(c, "LevelPlate", Top, new Vector2(0, -150), new Vector2(380, 104));
        plate.AddComponent<Image>().Sprite = UiSprites.WidePanel;
        plate.GetComponent<Image>()!.Color = new Color(0.12f, 0.1f, 0.2f, 0.75f);
        plate.GetComponent<Image>()!.RaycastTarget = false;
        var levelPlate = plate.AddComponent<LevelPlateScript>();
        levelPlate.levelLabel = Label(plate, "Level", Top, new Vector2(0, -32), new Vector2(360, 44), "", 32, Color.White, bold: true);
        levelPlate.difficultyLabel = Label(plate, "Difficulty", Bottom, new Vector2(0, 26), new Vector2(360, 32), "", 20, new Color(1f, 0.85f, 0.4f));
        view.levelPlate = levelPlate;

        view.hintDebugText = Label(c, "HintStatus", Top, FromDesignLeft(40, -110), new Vector2(60, 30), "", 20, Ink);
        view.hintDebugText.SceneObject.SetActive(false);
    }

    private static void BuildLevelCompleteView(SceneObject canvas, GameMixer mixer)
    {
        var view = View<LevelCompleteView>(canvas, "LevelCompleteView", out var c);
        // Dialog has to run before the lookup of "Dim" below, which relies on a child of that name
        // under c and throws if there is none.
        var panel = Dialog(c, new Vector2(470, 600), Paper);
        // The in-game buttons stay in reach under the dimmed board: where Continue is not offered (a level opened
        // from a link) home and restart are the way on.
        c.Transform.Find("Dim")!.SceneObject.GetComponent<Image>()!.RaycastTarget = false;
        view.standardView = panel;
        // An empty container, kept inactive; all the widgets built below for the result go into
        // the standard panel or straight under c.
        view.dailyView = Stretched(c, "DailyView");
        view.dailyView.SetActive(false);
        view.perfectLabel = Label(panel, "Praise", Top, new Vector2(0, -62), new Vector2(420, 70), "", 50, Orange, bold: true);
        view.emptyStar = UiSprites.EmptyStar;
        view.glowingStar = UiSprites.GlowingStar;
        var row = Placed(panel, "Stars", Top, new Vector2(0, -190), new Vector2(420, 160));
        view.starGroup = row;
        // The label hangs 16 under the star's lower edge, whatever the star's size: star 1 gives 0
        // - 56 - 16 = -72, star 2 gives 18 - 65 - 16 = -63. Labels are 130 wide and stars 135
        // apart, so neighbouring labels do not touch.
        Image Star(int i, float x, float y, float size, out Text label)
        {
            var star = Picture(row, "Star" + i, Centre, new Vector2(x, y), new Vector2(size), UiSprites.EmptyStar, Color.White);
            star.RaycastTarget = false;
            label = Label(row, "Star" + i + "Label", Centre, new Vector2(x, y - size / 2 - 16), new Vector2(130, 30), "", 22, Ink);
            return star;
        }
        view.star1 = Star(1, -135, 0, 112, out var l1);
        view.star2 = Star(2, 0, 18, 130, out var l2);
        view.star3 = Star(3, 135, 0, 112, out var l3);
        // Each star has an Animator of its own, so the three can bounce at different moments.
        Animator Bouncing(Image star)
        {
            var animator = star.SceneObject.AddComponent<Animator>();
            animator.Controller = UiAnimations.Bounce();
            return animator;
        }
        (view.star1Anim, view.star2Anim, view.star3Anim) = (Bouncing(view.star1), Bouncing(view.star2), Bouncing(view.star3));
        (view.star1Label, view.star2Label, view.star3Label) = (l1, l2, l3);
        (view.starParty1, view.starParty2, view.starParty3) =
            (UiStarBurst.Around(view.star1.SceneObject, c), UiStarBurst.Around(view.star2.SceneObject, c), UiStarBurst.Around(view.star3.SceneObject, c));

        view.levelRatingRequest = BuildRating(panel);
        // Continue sits 40 right of the middle to make room for the skins button: it starts at 40
        // - 150 = -110, and the skins button ends at -170 + 42 = -128.
        view.continueButton = TextButton(panel, "Continue", Bottom, new Vector2(40, 76), new Vector2(300, 92), T("Continue", "Continue"), Green,
            view.ContinueButtonTapped, 36);
        var skins = IconButton(panel, "SkinsButton", Bottom, new Vector2(-170, 76), 84, UiSprites.Circle, Blue, view.SkinsButtonTapped);
        // Relies on IconButton making its picture the first child; another child before it would
        // be recoloured instead, or fail for want of an Image. White leaves the picture in its own
        // colours.
        var icon = skins.Transform.GetChild(0).SceneObject;
        icon.GetComponent<Image>()!.Color = Color.White;
        icon.AddComponent<SkinIcon>();

        // A source holds one clip at a time, so fanfare and confetti get one each and can sound
        // together. Both go through the mixer's effects group.
        view.audioSource = c.AddComponent<AudioSource>();
        view.audioSource.Clip = ScreenSounds.Fanfare;
        view.audioSource.OutputGroup = mixer.Effects;
        view.confettiSource = c.AddComponent<AudioSource>();
        view.confettiSource.Clip = ScreenSounds.Confetti;
        view.confettiSource.OutputGroup = mixer.Effects;

        var coins = Placed(c, "Coins", Top, new Vector2(0, -50), new Vector2(170, 60));
        coins.AddComponent<Image>().Sprite = UiSprites.Pill;
        coins.GetComponent<Image>()!.Color = new Color(0.12f, 0.1f, 0.2f, 0.75f);
        Picture(coins, "Coin", new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(46), UiSprites.Coin, Color.White).RaycastTarget = false;
        var counter = coins.AddComponent<CoinsButton>();
        counter.label = Label(coins, "Label", Centre, new Vector2(20, 0), new Vector2(110, 50), "0", 28, Color.White, bold: true);
        // The button sits on the pill itself, so the whole pill takes the tap; the coin picture is
        // no tap target.
        coins.AddComponent<Button>().OnClick.AddListener(counter.Click);
    }

    private static LevelRatingRequest BuildRating(SceneObject panel)
    {
        // Five stars and two buttons share one row: the stars run from -172 to 52 in steps of 56,
        // then a wider step of 74 to 126 sets the feedback buttons apart.
        var strip = Placed(panel, "Rating", Top, new Vector2(0, -350), new Vector2(430, 110));
        var rating = strip.AddComponent<LevelRatingRequest>();
        Label(strip, "Ask", Top, new Vector2(0, -16), new Vector2(420, 30), T("rate.level", "How do you like this level?"), 22, Ink);
        rating.image0 = UiSprites.EmptyStar;
        rating.image1 = UiSprites.GlowingStar;
        var stars = new Button[5];
        for (int k = 1; k <= 5; k++)
        {
            // The tap handler needs its own copy: a for loop has one k for all rounds, and after
            // the loop it is 6, so each star would report 6.
            int given = k;
            stars[k - 1] = Button(strip, "RateStar" + k, Top, new Vector2(-172 + (k - 1) * 56, -66), new Vector2(52), UiSprites.EmptyStar, Color.White,
                () => rating.DidTapStarButton(given));
        }
        (rating.star1, rating.star2, rating.star3, rating.star4, rating.star5) = (stars[0], stars[1], stars[2], stars[3], stars[4]);
        IconButton(strip, "Feedback", Top, new Vector2(126, -66), 52, UiSprites.Pen, Blue, rating.DidTapFeedbackButton);
        IconButton(strip, "Discussion", Top, new Vector2(182, -66), 52, UiSprites.Balloon, Blue, rating.DidTapSlackFeedbackButton);
        // Runs after both sprites and the five buttons are assigned, so the first drawing of the
        // stars has what it needs.
        rating.UpdateStars();
        // The strip starts hidden; the returned component is how the view reaches it to show it.
        strip.SetActive(false);
        return rating;
    }
}
