/*
 * Keeps the administrators' choices in properties whose setters pass each change on to the labels
 * and matching fields, and store the indices and switches in Preferences. OnStart reads the stored
 * values back, switches before colours because the colours depend on them, and RefreshPage then
 * rebuilds the texts. Page draws the buttons and calls the tapped methods, which change the
 * properties. Colours are stored as hex text only by StepBackground, StepSkin and InputFieldEnded.
 * Show and Hide swap the page with the settings popup, and OnGui draws it while it is active.
 */
using System.Numerics;

namespace Pelloro;

/// <summary>
/// The administrators' look-and-feel overrides applied when a level's theme, balls and cut tool are set up:
/// background picture and colours, emission, skin, cut tool, season, tutorial hand, the interface switch and
/// free hints. Some are stored and survive a restart; the page is drawn with the immediate-mode GUI while shown.
/// </summary>
public partial class AdminSettingsView : ViewScript, IGuiHandler
{
    public static AdminSettingsView? instance;

    public string handLabel = "", bgLabel = "", ballLabel = "", toolLabel = "", solutionsLabel = "", UILabel = "", seasonLabel = "", emissionLabel = "";
    /// <summary>
    /// Hex texts of the four colours without the leading "#", which is added again for display,
    /// storing and parsing.
    /// </summary>
    public string bgField = "", frameField = "", ballField = "", cutField = "";
    public Color bgTip, frameTip, ballTip, cutTip;
    public Texture2D? bgImage;
    public Color bgImageTint = Color.White;
    /// <summary>
    /// Copies of the four override switches, written by the setters of overrideBGOn and its
    /// siblings. Nothing is copied back, so change the property, not the field.
    /// </summary>
    public bool overrideBGImage, overrideBallImage, overrideCutImage, overrideFrameImage;

    /// <summary>
    /// This class does not write the solutions, interface, tilt, hand and season choices to
    /// Preferences; OnStart takes the season from the game manager again.
    /// </summary>
    public bool solutionsOn;
    public bool UIOn = true;
    public bool camTiltOn;
    public Color topColor = Color.White;
    public Color bottomColor = Color.White;
    public TutHand tutHand = TutHand.off;
    public Season seasonIndex = Season.Obstacles;

    private int _bgIndex, _skinIndex, _toolIndex = 1;
    private bool _emissionOn, _overrideBallOn, _overrideBGOn, _overrideCutOn, _overrideFrameOn;
    private Color _bgColor = Color.White, _ballColor = Color.White, _cutColor = Color.White, _frameColor = Color.White;

    /// <summary>
    /// The counts serve as the bound of a numeric index that is cast to the enum, so the values of
    /// each enum have to run from 0 without gaps.
    /// </summary>
    private static readonly int SkinCount = Enum.GetValues<Skin>().Length;
    private static readonly int ToolCount = Enum.GetValues<CutToolType>().Length;
    private static readonly int SeasonCount = Enum.GetValues<Season>().Length;

    /// <summary>
    /// Looked up at each use, so a pack loaded later is seen at once; an empty list stands in while
    /// manager or pack is missing, so callers can count without a null check.
    /// </summary>
    private static List<Theme> Themes => GameManager.instance?.themePack?.themeList ?? [];

    /// <summary>
    /// Setting it also reloads the label and picture, even when the number stays the same, which
    /// RefreshPage relies on. An index without a theme gives an empty label and no picture, but is
    /// stored all the same.
    /// </summary>
    public int bgIndex
    {
        get => _bgIndex;
        set
        {
            _bgIndex = value;
            var theme = ThemeAt(value);
            bgLabel = theme?.title ?? "";
            bgImage = theme != null ? Assets.Load<Texture2D>("BG/" + theme.path) : null;
            Preferences.SetInt("bgIndex", value);
        }
    }

    /// <summary>
    /// The setter ends by taking the new skin's colour through GetBallColor, which hands back the
    /// present colour while overrideBallOn is set. That switch must therefore be right before the
    /// index is assigned.
    /// </summary>
    public int skinIndex
    {
        get => _skinIndex;
        set
        {
            _skinIndex = value;
            Preferences.SetInt("skinIndex", value);
            ballLabel = ((Skin)value).ToString();
            ballColor = GetBallColor();
        }
    }

    public int toolIndex
    {
        get => _toolIndex;
        set
        {
            _toolIndex = value;
            toolLabel = ((CutToolType)value).ToString();
            Preferences.SetInt("toolIndex", value);
        }
    }

    public bool emissionOn
    {
        get => _emissionOn;
        set
        {
            _emissionOn = value;
            emissionLabel = value ? "BG Emission ON" : "BG Emission OFF";
            Preferences.SetInt("emissionOn", value ? 1 : 0);
        }
    }

    public bool overrideBallOn
    {
        get => _overrideBallOn;
        set
        {
            _overrideBallOn = value;
            overrideBallImage = value;
            Preferences.SetInt("overrideBallOn", value ? 1 : 0);
        }
    }

    public bool overrideBGOn
    {
        get => _overrideBGOn;
        set
        {
            _overrideBGOn = value;
            overrideBGImage = value;
            Preferences.SetInt("overrideBGOn", value ? 1 : 0);
        }
    }

    public bool overrideCutOn
    {
        get => _overrideCutOn;
        set
        {
            _overrideCutOn = value;
            overrideCutImage = value;
            Preferences.SetInt("overrideCutOn", value ? 1 : 0);
        }
    }

    public bool overrideFrameOn
    {
        get => _overrideFrameOn;
        set
        {
            _overrideFrameOn = value;
            overrideFrameImage = value;
            Preferences.SetInt("overrideFrameOn", value ? 1 : 0);
        }
    }

    /// <summary>
    /// Recolours the tip and the picture's tint together but stores nothing, so typing can change
    /// it repeatedly; the caller stores "bgHex" when the choice is final.
    /// </summary>
    public Color bgColor
    {
        get => _bgColor;
        set
        {
            _bgColor = value;
            bgTip = value;
            bgImageTint = value;
        }
    }

    public Color ballColor
    {
        get => _ballColor;
        set => ballTip = _ballColor = value;
    }

    public Color cutColor
    {
        get => _cutColor;
        set => cutTip = _cutColor = value;
    }

    public Color frameColor
    {
        get => _frameColor;
        set => frameTip = _frameColor = value;
    }

    /// <summary>
    /// The first view created stays the shared instance; a second one leaves it in place, and
    /// OnDestroy clears it only for the view that holds it.
    /// </summary>
    protected override void OnCreate()
    {
        instance ??= this;
        base.OnCreate();
    }

    /// <summary>
    /// Registration follows enabling, not showing, so OnGui has to check for itself whether the
    /// page is active. Without a running host or GUI service nothing is registered.
    /// </summary>
    protected override void OnEnable() => GameHost.Current?.GetService<GuiService>()?.Pass.Register(this);

    protected override void OnDisable() => GameHost.Current?.GetService<GuiService>()?.Pass.Unregister(this);

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    protected override void OnStart()
    {
        var manager = GameManager.instance;
        // The stored background is checked against the theme list, which the game core may not have loaded yet.
        if (manager != null && manager.themePack == null)
            manager.LoadThemePack();
        seasonIndex = manager?.season ?? Season.Obstacles;
        var theme = manager?.theme;
        if (theme != null)
        {
            topColor = theme.backgroundColor1;
            bottomColor = theme.backgroundColor2;
        }
        int storedTool = Preferences.GetInt("toolIndex", 1);
        int storedSkin = Preferences.GetInt("skinIndex", 0);
        int storedBg = Preferences.GetInt("bgIndex", 0);
        // The switches come before the indices and colours: the skinIndex setter asks
        // overrideBallOn through GetBallColor, and each StartColor call below picks its source by
        // its switch.
        emissionOn = Preferences.GetInt("emissionOn", 0) == 1;
        overrideBallOn = Preferences.GetInt("overrideBallOn", 0) == 1;
        overrideBGOn = Preferences.GetInt("overrideBGOn", 0) == 1;
        overrideCutOn = Preferences.GetInt("overrideCutOn", 0) == 1;
        overrideFrameOn = Preferences.GetInt("overrideFrameOn", 0) == 1;
        // The setters store what InRange returns, so a stored index that was out of range is
        // replaced by its fallback and passes at the next start.
        skinIndex = InRange("skinIndex", storedSkin, SkinCount, 0);
        // With no themes the count is taken as 1, so index 0 still passes and simply names no
        // theme.
        bgIndex = InRange("bgIndex", storedBg, Math.Max(1, Themes.Count), 0);
        toolIndex = InRange("toolIndex", storedTool, ToolCount, 1);
        ballColor = StartColor(overrideBallOn, "ballHex", ballColor, GetBallColor);
        bgColor = StartColor(overrideBGOn, "bgHex", bgColor, () => theme?.bgColor ?? Color.White);
        cutColor = StartColor(overrideCutOn, "cutHex", cutColor, () => theme?.cutColor ?? Color.White);
        frameColor = StartColor(overrideFrameOn, "frameHex", frameColor, () => theme?.frameColor ?? Color.White);
        RefreshPage();
    }

    /// <summary>A stored index outside its list (an older build, a hand-edited store) falls back to the default, said once in the log.</summary>
    private static int InRange(string key, int value, int count, int fallback)
    {
        if (value >= 0 && value < count)
            return value;
        Log.Error("admin setting " + key + " = " + value + " is outside 0 … " + (count - 1) + "; using " + fallback);
        return fallback;
    }

    /// <summary>
    /// Without the override the stored text is ignored and the fallback decides. With it the stored
    /// colour wins, and text that does not parse leaves the current colour. The fallback is a
    /// function so that the ball prefab is instantiated only when its colour is needed.
    /// </summary>
    private static Color StartColor(bool overridden, string key, Color current, Func<Color> fallback)
    {
        if (!overridden)
            return fallback();
        return ColorText.TryParseHtml(Preferences.GetString(key, ""), out var parsed) ? parsed : current;
    }

    private static Theme? ThemeAt(int index) => index >= 0 && index < Themes.Count ? Themes[index] : null;

    /// <summary>The picture of the chosen theme, which its background material carries; null when the index names no theme.</summary>
    public Texture2D? GetBGTexture() => GetBGMaterial() is { } material ? material.MainTexture ?? material.GetTexture(Material.EmissionMapProperty) : null;

    /// <summary>The background material "BG/" + path of the chosen theme; null when the index names no theme.</summary>
    public Material? GetBGMaterial() => ThemeAt(bgIndex) is { } t ? Assets.Load<Material>(ThemeLooks.BackgroundPrefix + t.path) : null;

    /// <summary>The first ball colour of the skin at <see cref="skinIndex"/>.</summary>
    public Color GetBallColor()
    {
        // An overridden colour belongs to the administrator, so the skin must not replace it.
        if (overrideBallOn)
            return ballColor;
        // Looks for the prefab named after the skin, then for the plain "Balls/Ball"; when neither
        // is found the current colour stays.
        var template = PrefabManager.instance?.getPrefab("Balls/" + (Skin)skinIndex) ?? PrefabManager.instance?.getPrefab("Balls/Ball");
        if (template == null)
            return ballColor;
        // The colour is asked of a BallScript on a live copy, which is destroyed again once colour
        // 0 has been read. A prefab without that script leaves the current colour.
        var ball = SceneObject.Instantiate(template);
        var color = ball.GetComponent<BallScript>()?.GetBallColor(0) ?? ballColor;
        SceneObject.Destroy(ball);
        return color;
    }

    /// <summary>
    /// Cuts off the first character, the "#", because the fields hold bare digits. Code that stores
    /// or parses the text has to put it back.
    /// </summary>
    private static string Hex(Color c) => ColorText.ToHtml(c)[1..];

    /// <summary>The settings popup the page was opened from, which it takes the place of until it closes.</summary>
    private SettingsView? _openedFrom;

    /// <summary>The dim over the screen under the page, as over the settings popup's screen.</summary>
    private static readonly Color Dim = new(0, 0, 0, 0.55f);

    public override void Show()
    {
        base.Show();
        RefreshPage();
        // Drawn over the popup, the page would hide half of it and leave the rest pressable beside it.
        if (SettingsView.instance is { active: true } settings)
        {
            _openedFrom = settings;
            settings.Hide();
        }
    }

    /// <summary>Closes the page; the settings popup it was opened from comes back while its screen is still the settings.</summary>
    public override void Hide()
    {
        // The popup returns only if the game is still in the settings state. The reference is
        // dropped either way, so a later Hide cannot bring back a popup from an earlier opening.
        base.Hide();
        if (_openedFrom is { } settings && UIManager.state == GameState.settingsView)
            settings.Show();
        _openedFrom = null;
    }

    /// <summary>
    /// Rebuilds the texts from the values, for changes made while the page was closed. Colours are
    /// only read here, so an override survives a refresh.
    /// </summary>
    private void RefreshPage()
    {
        handLabel = "Tutorial " + tutHand;
        solutionsLabel = solutionsOn ? "∞ Solutions ON" : "∞ Solutions OFF";
        UILabel = UIOn ? "Interface ON" : "Interface OFF";
        seasonLabel = seasonIndex.ToString();
        bgField = Hex(bgColor);
        frameField = Hex(frameColor);
        ballField = Hex(ballColor);
        cutField = Hex(cutColor);
        bgTip = bgColor;
        frameTip = frameColor;
        ballTip = ballColor;
        cutTip = cutColor;
        // Not a no-op: the setter looks the theme up again, which renews the label and picture if
        // the theme list has changed since.
        bgIndex = bgIndex;
    }

    public void HandButtonTapped()
    {
        // Steps through the values 0 to 3 and from 3 back to 0; a hand added to TutHand needs a
        // larger divisor here.
        tutHand = (TutHand)(((int)tutHand + 1) % 4);
        handLabel = "Tutorial " + tutHand;
    }

    public void EmissionButtonTapped() => emissionOn = !emissionOn;

    public void SolutionsButtonTapped()
    {
        solutionsOn = !solutionsOn;
        solutionsLabel = solutionsOn ? "∞ Solutions ON" : "∞ Solutions OFF";
    }

    public void UIButtonTapped()
    {
        UIOn = !UIOn;
        UILabel = UIOn ? "Interface ON" : "Interface OFF";
    }

    public void NextBGButtonTapped() => StepBackground(1);

    public void PreviousBGButtonTapped() => StepBackground(-1);

    private void StepBackground(int step)
    {
        // At least 1, as the remainder below would otherwise divide by zero when there are no
        // themes.
        int n = Math.Max(1, Themes.Count);
        // A chosen background switches the override on, since OnStart reads "bgHex" back only
        // while it is on.
        overrideBGOn = true;
        // Adding n keeps the sum from going negative: with five themes, back from 0 gives (0 - 1 +
        // 5) % 5 = 4, and on from 4 gives 10 % 5 = 0.
        bgIndex = (bgIndex + step + n) % n;
        if (ThemeAt(bgIndex) is { } theme)
            bgColor = theme.bgColor;
        bgField = Hex(bgColor);
        Preferences.SetString("bgHex", "#" + bgField);
    }

    public void NextBallButtonTapped() => StepSkin(1);

    public void PreviousBallButtonTapped() => StepSkin(-1);

    /// <summary>
    /// Unlike a background step, this leaves the override switch alone. While it is on,
    /// GetBallColor returns the present colour, so the step changes skin and label but neither the
    /// colour nor its hex text.
    /// </summary>
    private void StepSkin(int step)
    {
        skinIndex = (skinIndex + step + SkinCount) % SkinCount;
        ballColor = GetBallColor();
        ballField = Hex(ballColor);
        Preferences.SetString("ballHex", "#" + ballField);
    }

    public void NextSeasonButtonTapped() => StepSeason(1);

    public void PreviousSeasonButtonTapped() => StepSeason(-1);

    private void StepSeason(int step)
    {
        seasonIndex = (Season)(((int)seasonIndex + step + SeasonCount) % SeasonCount);
        seasonLabel = seasonIndex.ToString();
    }

    public void NextToolButtonTapped() => toolIndex = (toolIndex + 1 + ToolCount) % ToolCount;

    public void PreviousToolButtonTapped() => toolIndex = (toolIndex - 1 + ToolCount) % ToolCount;

    /// <summary>
    /// With force the override ends up on whatever it was; without it the switch flips. The colour
    /// itself is left as it is until the next OnStart, as with the three methods below.
    /// </summary>
    public void OverrideBGButtonTapped(bool force) => overrideBGOn = force || !overrideBGOn;

    public void OverrideBallButtonTapped(bool force) => overrideBallOn = force || !overrideBallOn;

    public void OverrideCutButtonTapped(bool force) => overrideCutOn = force || !overrideCutOn;

    public void OverrideFrameButtonTapped(bool force) => overrideFrameOn = force || !overrideFrameOn;

    public void ShowCohortButtonTapped()
    {
    }

    /// <summary>While typing: text that parses as a colour recolours at once; other text changes nothing.</summary>
    public void InputFieldChanged(string field, string text)
    {
        // The text is expected without "#". The hex field is not rewritten here, so half-typed
        // input is not disturbed; InputFieldEnded does that and stores the result. An unknown
        // field name changes nothing.
        if (!ColorText.TryParseHtml("#" + text, out var c))
            return;
        switch (field)
        {
            case "bg": bgColor = c; break;
            case "frame": frameColor = c; break;
            case "ball": ballColor = c; break;
            case "cut": cutColor = c; break;
        }
    }

    /// <summary>At the end of an edit the field shows its colour's text again, and that text is stored.</summary>
    public void InputFieldEnded(string field)
    {
        // The text is made from the colour, not from what was typed, so an entry that never parsed
        // gives way to the last valid colour. The "#" form stored here is what StartColor parses.
        switch (field)
        {
            case "bg":
                bgField = Hex(bgColor);
                Preferences.SetString("bgHex", "#" + bgField);
                break;
            case "frame":
                frameField = Hex(frameColor);
                Preferences.SetString("frameHex", "#" + frameField);
                break;
            case "ball":
                ballField = Hex(ballColor);
                Preferences.SetString("ballHex", "#" + ballField);
                break;
            case "cut":
                cutField = Hex(cutColor);
                Preferences.SetString("cutHex", "#" + cutField);
                break;
        }
    }

    public void OnGui()
    {
        if (!active)
            return;
        // The page is as high as its rows, and small enough to stand on a low screen above the banner.
        float below = Screen.Height - 20 - (VXAdsManager.instance?.VisibleBannerHeight ?? 0);
        // The smallest of three scales wins. On a 1080 × 1920 screen at 320 dpi without a banner
        // they are 2.7, 4.44 and 1900 / 560 = 3.39, so s is 2.7. The page is then 1026 wide and
        // 1512 high, with left = 27 and top = 204.
        float s = MathF.Min(MathF.Min(Screen.Width / 400f, Screen.Dpi / 72f), below / _pageHeight);
        // The page stands where the popup it was opened from stood, in the middle, over the same dimmed screen.
        Gui.HoldScreen(Dim);
        float left = MathF.Max(10, (Screen.Width - PageWidth * s) / 2);
        float top = MathF.Max(10, 10 + (below - _pageHeight * s) / 2);
        // Scale comes first and translation second, so left and top stay in screen pixels while
        // the window's rectangle is given in unscaled page units.
        Gui.Matrix = Matrix4x4.CreateScale(s, s, 1) * Matrix4x4.CreateTranslation(left, top, 0);
        // The height returned sets the scale and centring of the next pass, so a change in the
        // rows' height moves the page one pass later.
        _pageHeight = Gui.Window(21, new Rect(0, 0, PageWidth, 560), Page, "Admin settings", fitHeight: true).Height;
    }

    private const float PageWidth = 380;

    /// <summary>The page's height in its own units in the last pass.</summary>
    private float _pageHeight = 560;

    private void Page(int id)
    {
        GuiLayout.BeginVertical();
        // A tap acts at once, in the middle of the pass: rows further down already show its
        // result, such as the new background hex, while the tapped row's own label changes in the
        // next pass.
        Stepper(bgLabel, PreviousBGButtonTapped, NextBGButtonTapped);
        Stepper(ballLabel, PreviousBallButtonTapped, NextBallButtonTapped);
        Stepper(toolLabel, PreviousToolButtonTapped, NextToolButtonTapped);
        Stepper(seasonLabel, PreviousSeasonButtonTapped, NextSeasonButtonTapped);
        if (GuiLayout.Button(handLabel))
            HandButtonTapped();
        if (GuiLayout.Button(solutionsLabel))
            SolutionsButtonTapped();
        if (GuiLayout.Button(UILabel))
            UIButtonTapped();
        if (GuiLayout.Button(emissionLabel))
            EmissionButtonTapped();
        OverrideToggle("Background #" + bgField, overrideBGOn, () => OverrideBGButtonTapped(false));
        OverrideToggle("Frame #" + frameField, overrideFrameOn, () => OverrideFrameButtonTapped(false));
        OverrideToggle("Ball #" + ballField, overrideBallOn, () => OverrideBallButtonTapped(false));
        OverrideToggle("Cut #" + cutField, overrideCutOn, () => OverrideCutButtonTapped(false));
        // Hide only changes state and the method runs on, so the vertical group is still closed
        // below; returning here would leave it open.
        if (GuiLayout.Button("Close"))
            Hide();
        GuiLayout.EndVertical();
    }

    private static void Stepper(string label, Action previous, Action next)
    {
        GuiLayout.BeginHorizontal();
        if (GuiLayout.Button("<"))
            previous();
        GuiLayout.Label(label, GuiOption.Width(220));
        if (GuiLayout.Button(">"))
            next();
        GuiLayout.EndHorizontal();
    }

    private static void OverrideToggle(string name, bool overridden, Action toggle)
    {
        // Toggle returns the state after input, which differs from the one passed in only when it
        // was pressed. The change goes through the callback, so the property's setter stores it.
        if (GuiLayout.Toggle(overridden, name, GuiOption.Width(220)) != overridden)
            toggle();
    }
}
