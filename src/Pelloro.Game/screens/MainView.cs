using System.Numerics;

namespace Pelloro;

/// <summary>
/// The main menu. Its buttons and the logo words are interface elements that obstacles of a menu level can
/// carry around the board; the view decides which buttons are offered and announces the insane stages once.
/// </summary>
public partial class MainView : ViewScript
{
    /// <summary>The anchored distance of a re-anchored button from its corner.</summary>
    private const float CornerInset = 35;

    public static MainView? instance;

    /// <summary>The menu buttons by index: 2 is switched off in the China build, 3 is settings, 5 the level editor.</summary>
    public List<Button> buttons = [];
    public EnabledButton? insaneButton;
    public Button? skinsButton;
    public RectTransform? logo_pel;
    public RectTransform? logo_oro;
    public RectTransform? logo_pel_china;

    /// <summary>Where the layout puts the title: the board behind the menu lays the logo words to rest under it.</summary>
    public RectTransform? logoPlace;
    public SceneObject? insaneBadge;

    /// <summary>The star burst on the insane button when the insane popup closes.</summary>
    public StarParty? insaneParty;

    /// <summary>Where a button stood in the menu's layout before a body took it, by button index.</summary>
    private readonly Dictionary<int, ButtonPlace> _taken = [];

    private readonly record struct ButtonPlace(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Position, Vector3 Angles);

    protected override void OnCreate()
    {
        instance = this;
        base.OnCreate();
    }

    protected override void OnStart() => Show();

    // The board behind the menu is built once the menu is the screen (a level opened at start never gets one),
    // and again after a level has taken its place or the window has changed its shape, also while the settings
    // lie over the menu: the words stay on the board they fit.
    protected override void OnFrame()
    {
        if (MenuIsUnder(UIManager.state) && GameManager.instance is { MenuBoardStands: false } manager)
            manager.BuildMenuBoard();
    }

    private static bool MenuIsUnder(GameState state) => state switch
    {
        GameState.mainView or GameState.insaneView => true,
        GameState.settingsView => SettingsView.instance?.openedOver is GameState.mainView or GameState.insaneView,
        _ => false,
    };

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    public override void Show()
    {
        PutButtonsBack();
        base.Show();
        ShowLevelEditorButtonForWizards();
        int score = GameManager.instance?.playerData.score ?? 0;
        if (insaneButton != null)
        {
            insaneButton.SceneObject.SetActive(score >= GameGlobals.showInsaneLimit);
            insaneButton.interactable = score >= GameGlobals.unlockInsaneLimit;
        }
        skinsButton?.SceneObject.SetActive(false);
        bool badge = false;
        if (score >= GameGlobals.unlockInsaneLimit && Preferences.GetInt("has_seen_insane2", 0) != 1 && GameManager.instance is { } manager)
        {
            int completed = manager.localDB.GetNumberOfSolvedLevels(2);
            Log.Info("completedInsaneLevels:" + completed);
            badge = completed >= GameGlobals.insaneBadgeLevelLimit;
        }
        insaneBadge?.SetActive(badge);
        ShowInsanePopup();
        bool china = GameManager.IsChinaApp();
        if (china)
        {
            if (buttons.Count > 2)
                buttons[2].SceneObject.SetActive(false);
            logo_pel?.SceneObject.SetActive(false);
            logo_oro?.SceneObject.SetActive(false);
        }
        else
        {
            logo_pel_china?.SceneObject.SetActive(false);
        }
        GameManager.instance?.PrepareMainMenu();
    }

    public static void ShowLevelEditorButtonForWizards()
    {
        if (instance is not { } view || view.buttons.Count <= 5)
            return;
        LocalDB? db = GameManager.instance?.localDB;
        int available = db?.GetAppConfigInt("level_editor_available", 2) ?? 2;
        bool show = available == 1 || (available == 2 && db?.isWizard == true) || AppInfo.IsEditor;
        view.buttons[5].SceneObject.SetActive(show);
    }

    public void LevelEditorButtonTapped() => UIManager.StateDidChange(GameState.levelEditorMenuView);

    public void PlayButtonTapped() => GameManager.instance?.PlayButtonTapped();

    public void CreditsButtonTapped() => CreditsView.instance?.Show();

    public void ShowInsanePopup()
    {
        int score = GameManager.instance?.playerData.score ?? 0;
        if (score < GameGlobals.unlockInsaneLimit || Preferences.GetInt("showedInsanePopup", 0) == 1)
            return;
        Preferences.SetInt("showedInsanePopup", 1);
        PopupView.instance?.Setup(LocalizationManager.GetLocalizedValue("INSANE LEVELS", "INSANE LEVELS"),
            LocalizationManager.GetLocalizedValue("InsanePopupBody", "Congratulations! You have unlocked the super hard 'insane levels'! Good Luck!"),
            LocalizationManager.GetLocalizedValue("OK", "OK"), null, OkTapped, "Insane", null, true);
    }

    public void OkTapped()
    {
        if (insaneButton == null)
            return;
        insaneButton.SceneObject.SetActive(true);
        insaneButton.interactable = true;
        insaneParty?.Show();
    }

    /// <summary>
    /// Where the menu's heavy button of that index stands on the board, after pinning the button to its corner
    /// (5 top-left, the others top-right). An index the menu has no button for is logged and gives the top-right corner.
    /// </summary>
    public Vector3 GetButtonPos(int index)
    {
        Canvas.ForceUpdateCanvases();
        if (index < 0 || index >= buttons.Count)
        {
            Log.Error("GetButtonPos: no menu button " + index + " of " + buttons.Count + "; the top-right corner is used");
            return BoardPoint(new Vector3(Screen.Width - CornerInset, Screen.Height - CornerInset, 0));
        }
        var rect = Take(index);
        if (index == 3)
            Log.Info("Settings button:" + rect.AnchoredPosition.Y);
        var corner = index == 5 ? new Vector2(0, 1) : new Vector2(1, 1);
        rect.AnchorMin = rect.AnchorMax = corner;
        rect.AnchoredPosition = index == 5 ? new Vector2(CornerInset, -CornerInset) : new Vector2(-CornerInset, -CornerInset);
        Canvas.ForceUpdateCanvases();
        var screen = rect.LocalToScreenPoint(Vector2.Zero);
        return BoardPoint(new Vector3(screen, 0));
    }

    /// <summary>
    /// Moves the menu button onto the body, only while the menu shows: a level played from the pickers may hold
    /// a heavy button too, and the hidden menu's button is not its to carry.
    /// </summary>
    public void UpdateButton(SceneObject gameObj, int index)
    {
        if (!active || index < 0 || index >= buttons.Count)
            return;
        var rect = Take(index);
        rect.AnchoredPosition = ScreenPointOf(gameObj, rect);
        rect.Transform.LocalEulerAngles = gameObj.Transform.EulerAngles;
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
    }

    // The first take remembers the button's place in the menu's layout.
    private RectTransform Take(int index)
    {
        var rect = buttons[index].GetComponent<RectTransform>()!;
        if (!_taken.ContainsKey(index))
            _taken[index] = new ButtonPlace(rect.AnchorMin, rect.AnchorMax, rect.AnchoredPosition, rect.Transform.LocalEulerAngles);
        return rect;
    }

    /// <summary>A menu shown again starts from its own layout: every button a body took goes back to its place.</summary>
    private void PutButtonsBack()
    {
        foreach (var (index, place) in _taken)
        {
            var rect = buttons[index].GetComponent<RectTransform>()!;
            rect.AnchorMin = place.AnchorMin;
            rect.AnchorMax = place.AnchorMax;
            rect.AnchoredPosition = place.Position;
            rect.Transform.LocalEulerAngles = place.Angles;
        }
        _taken.Clear();
    }

    /// <summary>The board point under the layout's title place, with the camera as it stands.</summary>
    public Vector3 GetLogoPos()
    {
        if (logoPlace == null)
            return Vector3.Zero;
        Canvas.ForceUpdateCanvases();
        return BoardPoint(new Vector3(logoPlace.LocalToScreenPoint(Vector2.Zero), 0));
    }

    public Color GetButtonColor(int index) =>
        index >= 0 && index < buttons.Count && buttons[index].GetComponent<Image>() is { } image ? image.Color : Color.White;

    public void UpdateLogoPel(SceneObject gameObj) => Follow(logo_pel, gameObj);

    public void UpdateLogoOro(SceneObject gameObj) => Follow(logo_oro, gameObj);

    public void UpdateLogoChina(SceneObject gameObj) => Follow(logo_pel_china, gameObj);

    private static void Follow(RectTransform? element, SceneObject gameObj)
    {
        if (element == null)
            return;
        element.AnchoredPosition = ScreenPointOf(gameObj, element);
        element.Transform.LocalEulerAngles = gameObj.Transform.EulerAngles;
    }

    /// <summary>
    /// The object's screen point in canvas units of the interface canvas, counted from the lower-left corner of
    /// the element's parent (the menu's content, which stands above the banner while it shows).
    /// </summary>
    private static Vector2 ScreenPointOf(SceneObject gameObj, RectTransform element)
    {
        var p = gameObj.Transform.Position;
        var screen = Camera.Main?.WorldToScreenPoint(new Vector3(p.X, p.Y, 0)) ?? Vector3.Zero;
        var canvas = UIManager.instance?.GetComponent<Canvas>();
        float scale = canvas?.ScaleFactor ?? 1;
        var corner = canvas != null && element.ParentRect is { } parent ? parent.CanvasRect.Position + canvas.Size / 2 : Vector2.Zero;
        return new Vector2(screen.X, screen.Y) / scale - corner;
    }

    private static Vector3 BoardPoint(Vector3 screen) => GameManager.instance?.GetWorldPositionOnPlaneZ(screen) ?? Vector3.Zero;
}
