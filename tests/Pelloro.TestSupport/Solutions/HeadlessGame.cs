using System.Numerics;

namespace Pelloro.TestSupport;

/// <summary>
/// The whole game without a window, in the 540 × 960 portrait screen: the main scene on its own data folder with
/// the packaged content installed and the backend switched off. It starts as a player does: the main menu's play
/// button puts the player's current level in play. The finger is the engine's injected pointer, driven in board
/// coordinates through the camera.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    public const int Width = 540;
    public const int Height = 960;

    private readonly bool _backendWas;
    private readonly bool _ownsFolder;

    public HeadlessGame(string? dataPath = null)
    {
        _backendWas = GameGlobals.server_backend;
        GameGlobals.server_backend = false;
        AdsService.Reset();
        AnalyticsService.Reset();
        _ownsFolder = dataPath == null;
        DataPath = dataPath ?? Path.Combine(Path.GetTempPath(), "pelloro-solutions", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataPath);
        Host = new GameHost(new HostOptions { ScreenWidth = Width, ScreenHeight = Height, PersistentDataPath = DataPath });
        Host.AddService(new UiService());
        Host.LoadScene(MainScene.SceneName, () => MainScene.Build());
        Host.Step();
        Input = InputInjector.For(Host);
        TapPlay();
    }

    public string DataPath { get; }

    public GameHost Host { get; }

    public InputInjector Input { get; }

    public GameManager Manager => GameManager.instance!;

    public LocalDB Db => Manager.localDB;

    /// <summary>Writes a live level (stage 1 unless given) into the content database and opens it to the player.</summary>
    public void AddLevel(int id, LevelData data, int stage = 1, float sort = 50)
    {
        data.level_id = id;
        Db.UpdateLevel(id, stage, sort, 7, "2020-01-10 10:30:00", (int)LocalDB.LevelState.Live, RecordJson.ToJson(data), 1, 1);
        Db.UnlockLevel(id);
    }

    /// <summary>
    /// Opens the level the way a deep link to a level at hand does and steps until it is built in the game view;
    /// false when it never was.
    /// </summary>
    public bool Open(int id)
    {
        Manager.DidGetSpecificLevel(id);
        // The switch clears the old level at once; the build counts again a frame later.
        int generation = Manager.levelGeneration;
        bool built = Host.RunUntil(() => Manager.levelGeneration > generation && Manager.level?.id == id && UIManager.state == GameState.gameView, 10);
        Step(2);
        return built;
    }

    /// <summary>A finger taps the main menu's play button, and the frames pass until the level it opens is built.</summary>
    private void TapPlay()
    {
        var play = MainView.instance!.buttons[0];
        Canvas.ForceUpdateCanvases();
        var rect = RectTransform.Of(play.SceneObject);
        var r = rect.Rect;
        Input.MovePointer(rect.LocalToScreenPoint(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2)));
        Step();
        Input.PressButton();
        Step();
        Input.ReleaseButton();
        if (!Host.RunUntil(() => UIManager.state == GameState.gameView && Manager.levelObjects != null, 10))
            throw new InvalidOperationException("the main menu's play button opened no level");
        Step(2);
    }

    public void Step(int frames = 1) => Host.RunFrames(frames);

    public bool StepUntil(Func<bool> done, int maxFrames) => Host.RunUntil(done, maxFrames);

    /// <inheritdoc cref="BoardFinger.ScreenOf"/>
    public static Vector2 ScreenOf(Vector2 board) => BoardFinger.ScreenOf(board);

    /// <inheritdoc cref="BoardFinger.Drag"/>
    public void Drag(Vector2 from, Vector2 to, int frames = 8) => BoardFinger.Drag(Host, Input, from, to, frames);

    public void Dispose()
    {
        Host.Dispose();
        GameGlobals.server_backend = _backendWas;
        if (_ownsFolder)
        {
            try
            {
                Directory.Delete(DataPath, recursive: true);
            }
            catch (IOException)
            {
                // A folder the system still holds is left to the temporary area.
            }
        }
    }
}
