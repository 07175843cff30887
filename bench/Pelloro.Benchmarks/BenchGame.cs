namespace Pelloro.Benchmarks;

/// <summary>
/// The game's main scene headless in the 540 × 960 screen on a data folder of its own, with the backend off:
/// what the level, obstacle and material benchmarks measure their frames in.
/// </summary>
internal sealed class BenchGame : IDisposable
{
    private readonly string _data;

    public BenchGame()
    {
        Log.WriteToConsole = false;
        GameGlobals.server_backend = false;
        _data = Path.Combine(Path.GetTempPath(), "pelloro-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_data);
        Host = new GameHost(new HostOptions { ScreenWidth = 540, ScreenHeight = 960, PersistentDataPath = _data });
        Host.AddService(new UiService());
        Host.LoadScene(MainScene.SceneName, () => MainScene.Build());
        Host.RunFrames(3);
    }

    public GameHost Host { get; }

    public GameManager Manager => GameManager.instance!;

    /// <summary>Writes a live level of stage 1 into the content database.</summary>
    public void AddLevel(int id, float sort, LevelData level) =>
        Manager.localDB.UpdateLevel(id, 1, sort, 7, "2020-01-10 10:30:00", 2, RecordJson.ToJson(level), 1, 1);

    /// <summary>Switches to the level and steps until its build has run and one frame of it has passed.</summary>
    public void Open(int id)
    {
        int generation = Manager.levelGeneration;
        Manager.SwitchToLevel(id, false);
        Host.RunUntil(() => Manager.levelGeneration > generation + 1, 10);
        Host.Step();
    }

    /// <summary>Opens the level and clears it again, so the next <see cref="BuildToTheFirstFrame"/> builds it from its record.</summary>
    public void OpenCleared(int id)
    {
        Open(id);
        Manager.CleanupLevel();
        Host.Step();
    }

    /// <summary>The level build (records to objects, camera, cut tool) and the first frame of the new objects.</summary>
    public void BuildToTheFirstFrame()
    {
        Manager.SetupLevel(-1);
        Host.Step();
    }

    public void Dispose()
    {
        Host.Dispose();
        Directory.Delete(_data, true);
    }
}
