using System.Numerics;

namespace Pelloro.TestSupport;

/// <summary>
/// The whole game without a window, in the 540 × 960 portrait screen: the main scene on a data folder of its own
/// with the backend switched off, and levels written into the installed content database by the test. The finger
/// is the engine's injected pointer, driven in board coordinates through the camera. The drivers built on it
/// differ in how they put a level in play and what they leave behind; a data folder a driver made for itself goes
/// with the host.
/// </summary>
public abstract class MainSceneHost : IDisposable
{
    public const int Width = 540;
    public const int Height = 960;

    private readonly bool _backendWas;
    private readonly float _levelSort;
    private readonly bool _ownsFolder;

    /// <param name="levelSort">Where a level the test adds sorts in its stage unless the test says otherwise.</param>
    /// <param name="ownsFolder">The driver made <paramref name="dataPath"/> for this host alone: it is deleted with the host.</param>
    protected MainSceneHost(string dataPath, float levelSort, bool ownsFolder = false)
    {
        _ownsFolder = ownsFolder;
        _backendWas = GameGlobals.server_backend;
        GameGlobals.server_backend = false;
        AdsService.Reset();
        AnalyticsService.Reset();
        _levelSort = levelSort;
        DataPath = dataPath;
        Directory.CreateDirectory(DataPath);
        Host = new GameHost(new HostOptions { ScreenWidth = Width, ScreenHeight = Height, PersistentDataPath = DataPath });
        Host.AddService(new UiService());
        Host.LoadScene(MainScene.SceneName, () => MainScene.Build());
        Host.Step();
        Input = InputInjector.For(Host);
    }

    public string DataPath { get; }

    public GameHost Host { get; }

    public InputInjector Input { get; }

    public GameManager Manager => GameManager.instance!;

    public LocalDB Db => Manager.localDB;

    /// <summary>Writes a live level (stage 1 unless given) into the content database and opens it to the player.</summary>
    public void AddLevel(int id, LevelData data, int stage = 1, float? sort = null)
    {
        data.level_id = id;
        Db.UpdateLevel(id, stage, sort ?? _levelSort, 7, "2020-01-10 10:30:00", (int)LocalDB.LevelState.Live, RecordJson.ToJson(data), 1, 1);
        Db.UnlockLevel(id);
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
        Release();
        if (_ownsFolder)
            Directory.Delete(DataPath, recursive: true);
        GC.SuppressFinalize(this);
    }

    /// <summary>What a driver puts back once the host is gone, before its folder goes.</summary>
    protected virtual void Release()
    {
    }
}
