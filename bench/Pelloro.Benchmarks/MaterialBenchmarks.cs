using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Pelloro.Benchmarks;

/// <summary>
/// One frame of a level with four turbines blowing and two water holes full of settled drops (the most drops their
/// records give), headless: time and allocation on the main thread.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
[WarmupCount(SteadyState.WarmupCount)]
[IterationCount(40)]
public class MaterialBenchmarks
{
    private const int WaterLevel = 8501;

    private BenchGame _game = null!;

    private GameHost Host => _game.Host;

    [GlobalSetup]
    public void Setup()
    {
        _game = new BenchGame();
        _game.AddLevel(WaterLevel, 60, TurbinesAndWater());
        _game.Open(WaterLevel);
        // The drops fall into their basins and settle; the turbines' air reaches its steady count.
        Host.RunFrames(600);
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark]
    public void FrameWithTurbinesAndWater() => Host.Step();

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
