using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Pelloro.Benchmarks;

/// <summary>
/// The game's main thread with the busiest obstacles, headless: the step in which twenty bombs go off at once
/// (every push, flash and star burst of the twenty blasts), and a steady frame of four turbines whose streams
/// have reached their full number of air particles (time and allocation).
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
// One invocation is one build or one frame: the code they run reaches its optimised form only after some dozens of
// them, and a shorter warm-up times half-compiled code.
[WarmupCount(60)]
[IterationCount(40)]
public class ObstacleBenchmarks
{
    private const int BombsLevel = 8501;
    private const int TurbinesLevel = 8502;

    private BenchGame _game = null!;

    private GameHost Host => _game.Host;

    private GameManager Manager => _game.Manager;

    [GlobalSetup]
    public void Setup()
    {
        _game = new BenchGame();
        _game.AddLevel(BombsLevel, 61, Bombs());
        _game.AddLevel(TurbinesLevel, 62, Turbines());
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [IterationSetup(Target = nameof(TwentyBombsExplodeInOneStep))]
    public void LoadBombs()
    {
        _game.Open(BombsLevel);
        Host.RunFrames(5);
    }

    /// <summary>Twenty blasts in one step and the frame that carries them out.</summary>
    [Benchmark]
    public void TwentyBombsExplodeInOneStep()
    {
        foreach (var bomb in Manager.obstaclesParent!.GetComponentsInChildren<BombScript>())
            bomb.ExplodeNow();
        Host.Step();
    }

    [IterationSetup(Target = nameof(FourTurbinesAtTheirPeak))]
    public void LoadTurbines()
    {
        _game.Open(TurbinesLevel);
        // A particle lives about 134 steps: after 200 the streams hold their most particles.
        Host.RunFrames(200);
    }

    /// <summary>One frame of four full air streams.</summary>
    [Benchmark]
    public void FourTurbinesAtTheirPeak() => Host.Step();

    private static LevelData Bombs()
    {
        var level = new LevelData();
        level.ballItems.Add(new BallItem { startPos = new Vector2(-16, 24), basketPos = new Vector2(-16, -15) });
        level.obstacles.Add(new Obstacle { type = ObstacleType.Wall, pos = new Vector2(0, -8), length = 40 });
        for (int i = 0; i < 20; i++)
            level.obstacles.Add(new Obstacle { type = ObstacleType.Bomb, pos = new Vector2(-15 + 7.5f * (i % 5), 18 - 7 * (i / 5)), _ballRadius = 1.5f });
        for (int i = 0; i < 10; i++)
            level.obstacles.Add(new Obstacle { type = ObstacleType.WoodBox, pos = new Vector2(-16 + 3.5f * i, -6), length = 2 });
        return level;
    }

    private static LevelData Turbines()
    {
        var level = new LevelData();
        level.ballItems.Add(new BallItem { startPos = new Vector2(-18, 24), basketPos = new Vector2(-18, -15), isFull = true });
        for (int i = 0; i < 4; i++)
        {
            level.obstacles.Add(new Obstacle { type = ObstacleType.Turbine, pos = new Vector2(-12 + 8 * i, -10) });
            level.obstacles.Add(new Obstacle { type = ObstacleType.Wall, pos = new Vector2(-15.5f + 8 * i, 5), length = 28, rotation = 90 });
        }
        return level;
    }
}
