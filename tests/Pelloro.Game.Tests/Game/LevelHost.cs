using System.Numerics;

namespace Pelloro.Game.Tests.Game;

/// <summary>
/// The whole game headless in a 540 × 960 screen: the main scene with a fresh data folder, the backend switched
/// off, and levels written into the installed content database by the test. A finger is the engine's injected
/// pointer, driven in board coordinates through the camera.
/// </summary>
public sealed class LevelHost : IDisposable
{
    public const int Width = 540;
    public const int Height = 960;

    private readonly bool _backendWas;

    public LevelHost(string? dataPath = null)
    {
        _backendWas = GameGlobals.server_backend;
        GameGlobals.server_backend = false;
        AdsService.Reset();
        AnalyticsService.Reset();
        DataPath = dataPath ?? Path.Combine(Path.GetTempPath(), "pelloro-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataPath);
        Host = new GameHost(new HostOptions { ScreenWidth = Width, ScreenHeight = Height, PersistentDataPath = DataPath });
        Host.AddService(new UiService());
        Host.LoadScene(MainScene.SceneName, () => MainScene.Build());
        Host.Step();
        // The game opens on the main menu; its play button puts the player's current level in play.
        Manager.PlayButtonTapped();
        Host.Step();
        Input = InputInjector.For(Host);
        Log.Clear();
    }

    public string DataPath { get; }

    public GameHost Host { get; }

    public InputInjector Input { get; }

    public GameManager Manager => GameManager.instance!;

    public LocalDB Db => Manager.localDB;

    /// <summary>Writes a live level of stage 1 (or the given stage) into the content database.</summary>
    public void AddLevel(int id, LevelData data, int stage = 1, float sort = 1)
    {
        data.level_id = id;
        Db.UpdateLevel(id, stage, sort, 7, "2020-01-10 10:30:00", (int)LocalDB.LevelState.Live, RecordJson.ToJson(data), 1, 1);
        Db.UnlockLevel(id);
    }

    /// <summary>Switches to the level the way the road does and steps until its build has run.</summary>
    public void Open(int id)
    {
        int generation = Manager.levelGeneration;
        Manager.SwitchToLevel(id, false);
        Assert.True(StepUntil(() => Manager.levelGeneration > generation + 1 && Manager.level?.id == id, 10), "the level was not built");
        Step(2);
    }

    public void Step(int frames = 1) => Host.RunFrames(frames);

    /// <summary>Steps frames until <paramref name="done"/> holds; false when it does not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> done, int maxFrames) => Host.RunUntil(done, maxFrames);

    /// <inheritdoc cref="BoardFinger.ScreenOf"/>
    public static Vector2 ScreenOf(Vector2 board) => BoardFinger.ScreenOf(board);

    /// <inheritdoc cref="BoardFinger.Drag"/>
    public void Drag(Vector2 from, Vector2 to, int frames = 8) => BoardFinger.Drag(Host, Input, from, to, frames);

    public void Dispose()
    {
        Host.Dispose();
        GameGlobals.server_backend = _backendWas;
        Time.NowOverride = null;
    }
}
