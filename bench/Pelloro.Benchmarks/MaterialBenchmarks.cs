using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Pelloro.Benchmarks;

/// <summary>
/// One frame of a level with four turbines blowing and two water holes full of settled drops (the most drops their
/// records give), headless: time and allocation on the main thread.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
[WarmupCount(10)]
[IterationCount(40)]
public class MaterialBenchmarks
{
    private const int WaterLevel = 8501;

    private GameHost _host = null!;
    private string _data = "";

    private GameManager Manager => GameManager.instance!;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        GameGlobals.server_backend = false;
        _data = Path.Combine(Path.GetTempPath(), "pelloro-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_data);
        _host = new GameHost(new HostOptions { ScreenWidth = 540, ScreenHeight = 960, PersistentDataPath = _data });
        _host.AddService(new UiService());
        _host.LoadScene(MainScene.SceneName, () => MainScene.Build());
        _host.RunFrames(3);
        Manager.localDB.UpdateLevel(WaterLevel, 1, 60, 7, "2020-01-10 10:30:00", 2, RecordJson.ToJson(TurbinesAndWater()), 1, 1);
        int generation = Manager.levelGeneration;
        Manager.SwitchToLevel(WaterLevel, false);
        _host.RunUntil(() => Manager.levelGeneration > generation + 1, 10);
        // The drops fall into their basins and settle; the turbines' air reaches its steady count.
        _host.RunFrames(600);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        Directory.Delete(_data, true);
    }

    [Benchmark]
    public void FrameWithTurbinesAndWater() => _host.Step();

    /// <summary>Two basins of water side by side under the turbines, a ball resting on a shelf above.</summary>
    private static LevelData TurbinesAndWater()
    {
        var level = new LevelData { star3 = 1 };
        level.ballItems.Add(new BallItem { startPos = new Vector2(0, 26), basketPos = new Vector2(0, -16) });
        level.obstacles.Add(Wall(0, 24, 8, 0));
        foreach (float x in (ReadOnlySpan<float>)[-10, 10])
        {
            level.obstacles.Add(Wall(x, -6, 16, 0));
            level.obstacles.Add(Wall(x - 8, 0, 12, 90));
            level.obstacles.Add(Wall(x + 8, 0, 12, 90));
            level.obstacles.Add(new Obstacle { type = ObstacleType.CutHole, pos = new Vector2(x, 4), length = 6, radius = 3, _height = 6 });
        }
        foreach (float x in (ReadOnlySpan<float>)[-15, -5, 5, 15])
            level.obstacles.Add(new Obstacle { type = ObstacleType.Turbine, pos = new Vector2(x, 12), rotation = 0 });
        return level;
    }

    private static Obstacle Wall(float x, float y, float length, float rotation) =>
        new() { type = ObstacleType.Wall, pos = new Vector2(x, y), length = length, rotation = rotation };
}
