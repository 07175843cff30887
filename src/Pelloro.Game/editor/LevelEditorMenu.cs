using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;

namespace Pelloro;

/// <summary>
/// The screen through which designers reach the editor: one window of the immediate-mode GUI showing the update
/// notice, the disclaimer, the login page or the level lists. A designer logs in, accepts the disclaimer once,
/// creates a level on the backend and opens levels into the editor.
/// </summary>
public partial class LevelEditorMenu : ViewScript, IGuiHandler
{
    /// <summary>The setting holding the address designers write to for an account.</summary>
    public const string ContactSetting = "editor.contact";

    public static LevelEditorMenu? instance;

    public bool menuEnabled;
    public Rect windowRect;
    private float _windowX, _windowY, _vScale = 1;
    private float _nativeWidth = 375, _nativeHeight = 405;
    private bool _updateAvailable;
    private bool _acceptedDisclaimer;
    private bool _showDisclaimer;
    private bool _loggingIn;
    private string _loginMessage = "";

    /// <summary>The login page's fields: held in memory only, sent once in the login post, never stored or logged.</summary>
    private string _username = "";
    private string _password = "";

    /// <summary>The rows behind the current list tab; null makes the next pass read them again.</summary>
    public List<LocalDB.Level>? levels
    {
        get => _levels;
        set
        {
            _levels = value;
            // A list still being read for an earlier asking is not shown.
            _asked++;
        }
    }

    private List<LocalDB.Level>? _levels;
    private int _asked;

    private string _today = "", _yesterday = "";
    public Texture2D ChatBalloonTexture = EditorIcons.ChatBalloon();
    public Texture2D checkmarkTexture = EditorIcons.Checkmark();

    /// <summary>A new level is being created on the backend: another press of New Level waits for it.</summary>
    private bool _creatingLevel;
    private string _newLevelMessage = "";

    /// <summary>What the editor said as the designer left it: a level's changes that stayed on this device, unsent.</summary>
    public string leftLevelNotice = "";

    private static readonly CultureInfo Swedish = CultureInfo.GetCultureInfo("sv-SE");

    protected override void OnCreate()
    {
        instance ??= this;
        base.OnCreate();
    }

    protected override void OnEnable() => GameHost.Current?.GetService<GuiService>()?.Pass.Register(this);

    protected override void OnDisable() => GameHost.Current?.GetService<GuiService>()?.Pass.Unregister(this);

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    public override void Show()
    {
        Layout();
        menuEnabled = true;
        base.Show();
        if (GameManager.instance?.localDB is { } db)
        {
            db.SyncMyLevels();
            db.SyncShowroom();
            levels = null;
            if (db.IsUpdateAvailable())
                _updateAvailable = true;
        }
        _acceptedDisclaimer = Preferences.GetInt("accepted_disclaimer", 0) == 1;
        var now = Time.Now;
        _today = now.ToString("yyyy-MM-dd", Swedish);
        _yesterday = now.AddDays(-1).ToString("yyyy-MM-dd", Swedish);
    }

    /// <summary>The screen's size the window was laid out for.</summary>
    private (int Width, int Height) _laidOutFor;

    /// <summary>Sizes the window to the screen's shape and puts it in its place, centred near the top.</summary>
    private void Layout()
    {
        _laidOutFor = (Screen.Width, Screen.Height);
        float w = Screen.Width, h = Screen.Height;
        _nativeWidth = 375;
        _designHeight = h * 405.00003f / w;
        float top = 55;
        if (_designHeight > _nativeWidth * 1.4f)
        {
            _designHeight = _nativeWidth * 1.7f;
            top = 80;
        }
        float baseWidth = w / h > 0.7425f ? w * 0.75f : w;
        _windowY = baseWidth * 0.05f / _nativeWidth;
        _vScale = MathF.Min(baseWidth * 0.9f / _nativeWidth, Screen.Dpi / 72f);
        _windowX = (w - _nativeWidth * _vScale) * 0.5f;
        _top = top;
        FitHeight();
        windowRect = new Rect(0, top, _nativeWidth, _nativeHeight);
    }

    public override void Hide()
    {
        levels = null;
        base.Hide();
    }

    public void OnGui()
    {
        if (!menuEnabled)
            return;
        // The screens may only switch the menu on; laying it out and its syncs start here then.
        if (!active)
            Show();
        else if (_laidOutFor != (Screen.Width, Screen.Height))
            Layout();
        FitHeight();
        Gui.Matrix = Matrix4x4.CreateScale(_vScale, _vScale, 1) * Matrix4x4.CreateTranslation(_windowX, _windowY, 0);
        // The login's text may reach lower than the window: it grows to hold it.
        float height = MathF.Max(_nativeHeight, PageBottom() + 10);
        // Dragged, it stays on the screen above the banner, or covers it when larger: its controls stay in reach.
        float banner = VXAdsManager.instance?.VisibleBannerHeight ?? 0;
        var placed = new Rect(EditorWindowPlace.Within(windowRect.X, windowRect.Width, -_windowX / _vScale, (Screen.Width - _windowX) / _vScale),
            EditorWindowPlace.Within(windowRect.Y, height, -_windowY / _vScale, (Screen.Height - banner - _windowY) / _vScale), windowRect.Width, height);
        windowRect = Gui.Window(12, placed, MenuWindow, "Level Menu");
    }

    /// <summary>The height in menu units the pages need: the lists' welcome text above New Level, the disclaimer's OK, the login's text.</summary>
    private const float PagesHeight = 270;

    /// <summary>The window's height by the screen's shape alone, and its top edge, both in menu units.</summary>
    private float _designHeight = 405, _top = 55;

    /// <summary>
    /// The window's height: a wide screen's shape makes it lower than its pages (the lists' welcome would run into
    /// New Level), so it is raised to what they need; and it ends above the banner, which would cover New Level.
    /// </summary>
    private void FitHeight()
    {
        float banner = VXAdsManager.instance?.VisibleBannerHeight ?? 0;
        float room = (Screen.Height - banner - _windowY) / _vScale - _top - 10;
        _nativeHeight = MathF.Max(120, MathF.Min(MathF.Max(_designHeight, PagesHeight), room));
    }

    /// <summary>The lowest point the page shown now draws at, in menu units: a long failure pushes the login's text down.</summary>
    private float PageBottom()
    {
        if (_updateAvailable || _showDisclaimer || GameManager.instance?.localDB is not { } db || (db.user_id != "0" && db.isWizard))
            return 0;
        return LoginTextTop() + Gui.CalcHeight(LoginText(db), 350);
    }

    private void MenuWindow(int id)
    {
        var manager = GameManager.instance;
        if (manager == null)
            return;
        var db = manager.localDB;
        if (_updateAvailable)
        {
            // Below the title bar: a label at the window's corner lies under it, and the page would read as empty.
            Gui.Label(new Rect(10, 30, 300, 100), "You need to update to version " + db.GetAppConfigString(AppVersionNumber.StoreVersionKey));
            return;
        }
        if (_showDisclaimer)
        {
            Disclaimer();
            return;
        }
        if (db.user_id == "0" || !db.isWizard)
            ShowLogin(db);
        else
            LevelLists(db);
        Gui.DragWindow(new Rect(0, 0, 10000, 10000));
    }

    private void Disclaimer()
    {
        Gui.Label(new Rect(15, 30, 300, 50), "Disclaimer");
        Gui.Changed = false;
        _acceptedDisclaimer = Gui.Toggle(new Rect(15, 100, 350, 100), _acceptedDisclaimer,
            "I accept that all content created with this will be the property of Velmora with no claim of compensation or intellectuall property rights from the users of the editor.");
        if (_acceptedDisclaimer && Gui.Changed)
            Preferences.SetInt("accepted_disclaimer", 1);
        if (Gui.Button(new Rect(15, 200, 330, 30), "OK") && _acceptedDisclaimer)
        {
            NewLevel();
            _showDisclaimer = false;
        }
    }

    private void ShowLogin(LocalDB db)
    {
        Gui.Label(new Rect(20, 50, 80, 22), "Name:");
        _username = Gui.TextField(new Rect(120, 50, 130, 22), _username);
        Gui.Label(new Rect(20, 80, 80, 22), "Password:");
        _password = Gui.PasswordField(new Rect(120, 80, 130, 22), _password, '*');
        if (_loggingIn)
        {
            Gui.Label(new Rect(20, 120, 230, 22), "Logging in... ");
        }
        else if (Gui.Button(new Rect(20, 120, 130, 22), "Login"))
        {
            var form = new WWWFormWithChecksum();
            form.AddField("email", _username);
            form.AddField("password", _password);
            _loggingIn = true;
            _loginMessage = "";
            EditorPost.Post(db.server_url + "login_with_email.php", form, DidLogin, LoginFailed);
        }
        // Without an account the page would be a dead end: it leads back to the main menu, as the back button does.
        if (Gui.Button(new Rect(260, 120, 90, 22), "Close"))
        {
            UIManager.BackButtonTapped();
            return;
        }
        if (_loginMessage.Length > 0)
            Gui.Label(new Rect(20, LoginMessageTop, 340, LoginTextTop() - LoginMessageTop), _loginMessage);
        Gui.Label(new Rect(10, LoginTextTop(), 350, 140), LoginText(db));
    }

    private const float LoginMessageTop = 148;

    /// <summary>Where the login page's text starts: under the failure of the last login, however many lines that takes.</summary>
    private float LoginTextTop() =>
        _loginMessage.Length > 0 ? MathF.Max(160, LoginMessageTop + Gui.CalcHeight(_loginMessage, 340) + 6) : 160;

    private static string LoginText(LocalDB db) =>
        "You need to login to access the Level Editor. \nContact " + Settings.Get(ContactSetting, "designers@pelloro.example")
        + " if you do not have an account, and let us know your user-ID: " + db.user_id;

    private void LoginFailed(string why)
    {
        _loggingIn = false;
        _loginMessage = "Login failed: " + why;
    }

    public void DidLogin(JsonObject reply)
    {
        _loggingIn = false;
        if (ReplyJson.Int(reply, "error") != 0 || GameManager.instance?.localDB is not { } db)
            return;
        var userinfo = reply["userinfo"];
        int days = ReplyJson.Text(userinfo, "user_id") == "1" ? -500 : -10;
        Preferences.SetString("my_levels", Time.Now.AddDays(days).ToString("yyyy-MM-dd HH:mm:ss", Swedish));
        db.DidLogin(userinfo);
        Log.Info("Logged in as a different user, need to resync levels to get my levels");
        db.SyncMyLevels();
        levels = null;
        _password = "";
    }

    public void NewLevel()
    {
        if (_creatingLevel || GameManager.instance is not { } manager)
            return;
        var db = manager.localDB;
        var data = new LevelData { level_id = 0, zoomToFitWidth = 40, creator = db.username };
        string solution = RecordJson.ToJson(new Solution());
        var form = new WebForm();
        form.AddField("frameCount", Time.FrameCount);
        form.AddField("user_id", db.user_id);
        form.AddField("leveldata", RecordJson.ToJson(data));
        form.AddField("solution", solution);
        form.AddField("solution_zip", SolutionText.Compress(solution));
        form.AddField("level_id", 0);
        form.AddField("user_id", db.user_id);
        form.AddField("state", 0);
        _creatingLevel = true;
        _newLevelMessage = "";
        EditorPost.Post(db.server_url + "wizards/upload_level.php", form, DidCreateLevel, why =>
        {
            _creatingLevel = false;
            _newLevelMessage = "The level was not created: " + why;
        });
        manager.levelData = data;
    }

    public void DidCreateLevel(JsonObject reply)
    {
        _creatingLevel = false;
        if (ReplyJson.Text(reply, "error").Length == 0)
            return;
        if (ReplyJson.Int(reply, "error") != 0)
        {
            _newLevelMessage = "The level was not created (error " + ReplyJson.Int(reply, "error") + ").";
            return;
        }
        var manager = GameManager.instance!;
        var db = manager.localDB;
        Log.Info("Did upload level:" + reply.ToJsonString());
        int id = ReplyJson.Int(reply, "level_id");
        if (manager.levelData != null)
            manager.levelData.level_id = id;
        db.InsertNewLevel(id, 0, LevelEditor.FloatOf(reply["sort_order"]), (int)LocalDB.LevelState.New);
        db.UpdateLevelData(id, RecordJson.ToJson(new LevelData { level_id = id, creator = db.username }), 0);
        OpenLevel(id, newLevel: true);
    }

    /// <summary>Hands a level over to the editor.</summary>
    public void OpenLevel(int id, bool newLevel = false)
    {
        leftLevelNotice = "";
        UIManager.StateDidChange(GameState.levelEditor);
        var manager = GameManager.instance!;
        manager.SwitchToLevel(id, true);
        var editor = LevelEditor.instance!;
        editor.Show();
        editor.PrepareForEditModeAndCheckRestrictions(true, false);
        if (newLevel && editor.editorMode != LevelEditor.EditorMode.Edit)
        {
            editor.editorMode = LevelEditor.EditorMode.Edit;
            manager.EditModeBegan();
        }
        menuEnabled = false;
        Hide();
    }
}
