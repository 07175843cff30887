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
[WarmupCount(SteadyState.WarmupCount)]
[IterationCount(40)]
public class ObstacleBenchmarks
{
    private const int BombsLevel = 8501;
    private const int TurbinesLevel = 8502;

    private BenchGame _game = null!;
    private BombScript[] _bombs = [];

    private GameHost Host => _game.Host;

    private GameManager Manager => _game.Manager;

    [GlobalSetup(Target = nameof(TwentyBombsExplodeInOneStep))]
    public void SetupBombs()
    {
        _game = new BenchGame();
        _game.AddLevel(BombsLevel, 61, Bombs());
    }

    [GlobalSetup(Target = nameof(FourTurbinesAtTheirPeak))]
    public void SetupTurbines()
    {
        _game = new BenchGame();
        _game.AddLevel(TurbinesLevel, 62, Turbines());
        _game.Open(TurbinesLevel);
        // A particle lives at most 134 steps: after 600 the streams hold their most particles, and every frame
        // measured after them is one more of the same level.
        Host.RunFrames(600);
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [IterationSetup(Target = nameof(TwentyBombsExplodeInOneStep))]
    public void LoadBombs()
    {
        _game.Open(BombsLevel);
        Host.RunFrames(5);
        _bombs = Manager.obstaclesParent!.GetComponentsInChildren<BombScript>();
    }

    /// <summary>Twenty blasts in one step and the frame that carries them out.</summary>
    [Benchmark]
    public void TwentyBombsExplodeInOneStep()
    {
        foreach (var bomb in _bombs)
            bomb.ExplodeNow();
        Host.Step();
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
        // The ball rests on a shelf beside the streams, so the level never ends.
        level.ballItems.Add(new BallItem { startPos = new Vector2(-18, 24), basketPos = new Vector2(-18, -15), isFull = true });
        level.obstacles.Add(new Obstacle { type = ObstacleType.Wall, pos = new Vector2(-18, 22), length = 4 });
        for (int i = 0; i < 4; i++)
        {
            level.obstacles.Add(new Obstacle { type = ObstacleType.Turbine, pos = new Vector2(-12 + 8 * i, -10) });
            level.obstacles.Add(new Obstacle { type = ObstacleType.Wall, pos = new Vector2(-15.5f + 8 * i, 5), length = 28, rotation = 90 });
        }
        return level;
    }
}
