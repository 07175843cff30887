using System.Numerics;

namespace Pelloro.Game.Tests.Editor;

/// <summary>
/// The whole game headless in a 540 × 960 screen against the backend double with its designer scripts, the
/// start-up sync switched off (the designer's own posts still go). The editor and its menu are driven through
/// the engine's immediate-mode GUI: controls are found by their text in the last GUI pass and pressed with the
/// injected pointer. A restart keeps the data folder, as the same device started again.
/// </summary>
public abstract class EditorFixture : BackendFixture
{
    public const int Width = 540;
    public const int Height = 960;
    public const string DesignerEmail = "dana@designers.example";
    public const string DesignerPassword = "correct horse battery";
    public const int DesignerId = 501;
    public const string AdminEmail = "ada@studio.example";
    public const string AdminPassword = "staple 42 admin";
    public const int AdminId = 502;

    private bool _backendWas;
    private string _urlWas = "";

    protected DataBackend Data { get; private set; } = null!;

    protected WizardBackend Wizards { get; private set; } = null!;

    protected InputInjector Input { get; private set; } = null!;

    protected GameManager Manager => GameManager.instance!;

    protected LocalDB Db => Manager.localDB;

    protected LevelEditor Editor => LevelEditor.instance!;

    protected LevelEditorMenu Menu => LevelEditorMenu.instance!;

    /// <summary>The screen the game runs in: the portrait phone's 540 × 960 unless a test class asks for another.</summary>
    protected virtual (int Width, int Height) ScreenSize => (Width, Height);

    protected override HostOptions Options()
    {
        var options = base.Options();
        (options.ScreenWidth, options.ScreenHeight) = ScreenSize;
        return options;
    }

    public override async Task InitializeAsync()
    {
        await base.InitializeAsync();
        _backendWas = GameGlobals.server_backend;
        _urlWas = GameGlobals.server_url_release;
        GameGlobals.server_backend = false;
        GameGlobals.server_url_release = Backend.BaseUrl;
        NetworkReachability.Query = () => true;
        Data = new DataBackend(Backend);
        Wizards = new WizardBackend(Data);
        Wizards.AddAccount(DesignerEmail, DesignerPassword, DesignerId, WizardBackend.Designer, "Dana");
        Wizards.AddAccount(AdminEmail, AdminPassword, AdminId, WizardBackend.Designer | WizardBackend.Admin, "Ada");
        OnHostStarted();
    }

    protected override void OnHostStarted()
    {
        Host.AddService(new UiService());
        GuiService.For(Host).Pass.Context.NoteControls = true;
        Host.LoadScene(MainScene.SceneName, () => MainScene.Build());
        Input = InputInjector.For(Host);
        StepFrames(3);
    }

    /// <summary>A device's app is sent to the background before it is ended: what it must keep it stores then.</summary>
    protected override void OnHostStopping()
    {
        Host.SetAppPaused(true);
        if (GameManager.instance?.localDB is { } db)
        {
            db.localDB.connection?.Dispose();
            db.playerDB.connection?.Dispose();
        }
    }

    protected override async Task OnDisposedAsync()
    {
        GameGlobals.server_backend = _backendWas;
        GameGlobals.server_url_release = _urlWas;
        NetworkReachability.Query = System.Net.NetworkInformation.NetworkInterface.GetIsNetworkAvailable;
        await base.OnDisposedAsync();
    }

    protected IReadOnlyList<GuiControl> Controls => GuiService.For(Host).Pass.Context.Controls;

    protected bool Shows(string text) => Controls.Any(c => c.Text == text);

    /// <summary>Whether the last pass drew a label that reads this.</summary>
    protected bool Says(string text) => Controls.Any(c => c.Kind == GuiControlKind.Label && c.Text.Contains(text, StringComparison.Ordinal));

    /// <summary>
    /// Steps frames until the controls have stood still for three passes: a window fits a new panel's height a pass
    /// later and moves up clear of the banner the pass after, and a designer presses what stands still.
    /// </summary>
    protected void Settle()
    {
        var before = Controls.Select(c => c.Rect).ToList();
        for (int i = 0, still = 0; i < 30 && still < 3; i++)
        {
            StepFrames(1);
            var now = Controls.Select(c => c.Rect).ToList();
            still = now.SequenceEqual(before) ? still + 1 : 0;
            before = now;
        }
    }

    /// <summary>The control with this text once the window has settled.</summary>
    protected GuiControl Control(string text, GuiControlKind? kind = null, int index = 0)
    {
        Settle();
        var found = Controls.Where(c => c.Text == text && (kind == null || c.Kind == kind)).ToList();
        Assert.True(found.Count > index, "no control \"" + text + "\" among: " + string.Join(", ", Controls.Select(c => c.Kind + " \"" + c.Text + "\"")));
        return found[index];
    }

    /// <summary>The engine pointer's position (pixels from the bottom left) of a point of the GUI (pixels from the top left).</summary>
    protected static Vector2 PointerAt(Vector2 gui) => new(gui.X, Screen.Height - gui.Y);

    protected static Vector2 Centre(GuiControl control) =>
        new(control.Rect.X + control.Rect.Width / 2, control.Rect.Y + control.Rect.Height / 2);

    /// <summary>Presses and releases the control with this text in the window as a finger would.</summary>
    protected void Press(string text, GuiControlKind? kind = null, int index = 0)
    {
        Assert.True(Pump(() => Controls.Count(c => c.Text == text && (kind == null || c.Kind == kind)) > index, 120),
            "\"" + text + "\" never showed; the window shows: " + string.Join(", ", Controls.Select(c => "\"" + c.Text + "\"")));
        var at = PointerAt(Centre(Control(text, kind, index)));
        Input.MovePointer(at);
        StepFrames(2);
        Input.PressButton();
        StepFrames(1);
        Input.ReleaseButton();
        StepFrames(2);
    }

    /// <summary>Presses the first control of the kind whose text starts so.</summary>
    protected void PressStartingWith(string start, GuiControlKind kind)
    {
        Assert.True(Pump(() => Controls.Any(c => c.Kind == kind && c.Text.StartsWith(start, StringComparison.Ordinal)), 120), "no " + kind + " \"" + start + "...\"");
        Press(Controls.First(c => c.Kind == kind && c.Text.StartsWith(start, StringComparison.Ordinal)).Text, kind);
    }

    /// <summary>Types into the n-th text field of the window.</summary>
    protected void TypeInto(int field, string text)
    {
        Assert.True(Pump(() => Controls.Count(c => c.Kind == GuiControlKind.Field) > field, 60), "no text field " + field + " menu " + Menu.menuEnabled + "/" + Menu.active + " controls " + string.Join(";", Controls.Select(c => c.Kind + ":" + c.Text)) + " log: " + string.Join(" | ", Log.Lines.TakeLast(15).Select(l => l.Text)));
        Settle();
        var at = PointerAt(Centre(Controls.Where(c => c.Kind == GuiControlKind.Field).ElementAt(field)));
        Input.MovePointer(at);
        StepFrames(2);
        Input.PressButton();
        StepFrames(1);
        Input.ReleaseButton();
        StepFrames(1);
        Input.Type(text);
        StepFrames(2);
    }

    /// <summary>The engine pointer's position of a board point.</summary>
    protected static Vector2 ScreenOf(Vector3 world)
    {
        var s = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Grabs a point of the board, moves the pointer to another over some frames and lets go.</summary>
    protected void DragBoard(Vector3 from, Vector3 to, int frames = 10, Action? whileHeld = null)
    {
        Input.MovePointer(ScreenOf(from));
        StepFrames(2);
        Input.PressButton();
        StepFrames(1);
        for (int i = 1; i <= frames; i++)
        {
            Input.MovePointer(ScreenOf(Vector3.Lerp(from, to, i / (float)frames)));
            StepFrames(1);
        }
        whileHeld?.Invoke();
        Input.ReleaseButton();
        StepFrames(2);
    }

    /// <summary>
    /// Presses at a point of the screen (pixels from the top left), moves the pointer to another over some frames and
    /// lets go; <paramref name="eachFrame"/> runs after each frame of the move.
    /// </summary>
    protected void DragScreen(Vector2 from, Vector2 to, int frames = 10, Action? eachFrame = null)
    {
        Input.MovePointer(PointerAt(from));
        StepFrames(2);
        Input.PressButton();
        StepFrames(1);
        for (int i = 1; i <= frames; i++)
        {
            Input.MovePointer(PointerAt(Vector2.Lerp(from, to, i / (float)frames)));
            StepFrames(1);
            eachFrame?.Invoke();
        }
        Input.ReleaseButton();
        StepFrames(2);
    }

    /// <summary>Enters the editor menu from the main menu as its button does.</summary>
    protected void OpenEditorMenu()
    {
        UIManager.StateDidChange(GameState.levelEditorMenuView);
        if (!Menu.menuEnabled)
            Menu.Show();
        StepFrames(2);
    }

    protected void LogIn(string email, string password)
    {
        OpenEditorMenu();
        TypeInto(0, email);
        TypeInto(1, password);
        Press("Login");
        Assert.True(Pump(() => Db.isWizard), "the login did not give designer rights");
        StepFrames(3);
    }

    /// <summary>The handle of the level object whose record is this.</summary>
    protected EditorHandleScript HandleOf(Obstacle obstacle) => Manager.FindObstacleInstance(obstacle)!.editorHandle!;

    protected EditorHandleScript HandleOf(BallItem ball) => Manager.FindBallInstance(ball)!.editorHandle!;

    /// <summary>The board point under a knob (knobs float above the board, towards the camera).</summary>
    protected static Vector3 At(SceneObject knob) => new(knob.Transform.Position.X, knob.Transform.Position.Y, 4);

    protected LocalDB.Level? Row(int id) => Db.GetLevelForID(id);

    protected LevelData? StoredRecord(int id) => Row(id) is { } row ? RecordJson.FromJson<LevelData>(row.leveldata) : null;

    /// <summary>Logs in, accepts the disclaimer and creates a level; the editor opens on it in Edit.</summary>
    protected int CreateLevel() => CreateLevel(DesignerEmail, DesignerPassword);

    protected int CreateLevel(string email, string password)
    {
        LogIn(email, password);
        Press("New Level");
        PressStartingWith("I accept", GuiControlKind.Toggle);
        Press("OK");
        Assert.True(Pump(() => Editor.levelEditorEnabled && Manager.levelData?.level_id > 0), "the new level did not open");
        StepFrames(3);
        return Manager.levelData!.level_id;
    }

    /// <summary>Adds a green ball with its basket and a wall through the choosers.</summary>
    protected (BallItem Ball, Obstacle Wall) AddBallAndWall()
    {
        Press("Add ball");
        Press("Green");
        Press("Add obstacle");
        Press("Wall");
        StepFrames(2);
        var data = Manager.levelData!;
        return (data.ballItems.Single(), data.obstacles.Single());
    }

    /// <summary>
    /// A ball at rest on a plank across two pillars, its basket below, in the level open in Edit: a stroke down through
    /// (0.5, 15) to (0.5, 9) cuts the plank and the ball falls in.
    /// </summary>
    protected void BallOnAPlank(bool longLevel = false)
    {
        var data = Manager.levelData!;
        data.longLevel = longLevel;
        data.ballItems.Add(new BallItem { startPos = new Vector2(0, 14), basketPos = new Vector2(0, -14) });
        static Obstacle Make(ObstacleType type, float x, float y, float length, float rotation = 0) =>
            new() { type = type, pos = new Vector2(x, y), length = length, rotation = rotation };
        data.obstacles.AddRange([Make(ObstacleType.WoodBoard, 0, 12, 10), Make(ObstacleType.Wall, -4.5f, 9, 5, 90),
            Make(ObstacleType.Wall, 4.5f, 9, 5, 90), Make(ObstacleType.Wall, -19, 0, 40, 90), Make(ObstacleType.Wall, 19, 0, 40, 90)]);
        Editor.UpdateScene(true);
        Manager.refreshLevelEditor = true;
        StepFrames(3);
    }

    /// <summary>Creates a level whose ball falls straight into its basket and records its solution: the level is Ready.</summary>
    protected int ReadyLevel()
    {
        int id = CreateLevel();
        AddBallAndWall();
        // The wall goes aside so the ball falls straight into its basket.
        Manager.levelData!.obstacles[0].pos += new Vector2(12, 0);
        Editor.UpdateScene(true);
        Manager.refreshLevelEditor = true;
        Press("Publish");
        Press("Record Solution");
        Assert.True(Pump(() => Manager.level?.state == (int)LocalDB.LevelState.Ready, 900), "the level did not become ready");
        return id;
    }

}
