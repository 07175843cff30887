using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Pelloro.Benchmarks;

/// <summary>
/// The busiest level records that the limits still accept, headless: the level build up to its first frame,
/// and one frame a second into play. Each record fills one limit in the costliest way it allows: the most
/// obstacles in heaps of as many as may lie at one point, the most balls at one point, the most bombs in such
/// heaps, the most ropes with as many ends as may meet at one point, the fullest big pack, the most boxes
/// (wooden balls, whose colliders cost the most) in heaps, and the build cost spent on the kinds that cost the most.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
[WarmupCount(3)]
[IterationCount(15)]
public class LevelRecordLimitBenchmarks
{
    private const int FirstId = 8801;

    private static readonly string[] Names =
        ["MostObstacles", "MostBalls", "MostBombs", "MostRopesAtOnePoint", "FullestPack", "MostSolids", "CostliestMix"];

    private BenchGame _game = null!;

    [Params("MostObstacles", "MostBalls", "MostBombs", "MostRopesAtOnePoint", "FullestPack", "MostSolids", "CostliestMix")]
    public string Record { get; set; } = "";

    private int Id => FirstId + Array.IndexOf(Names, Record);

    private GameHost Host => _game.Host;

    private GameManager Manager => _game.Manager;

    [GlobalSetup]
    public void Setup()
    {
        _game = new BenchGame();
        var level = Build(Record);
        // A record the limits refuse would be measured as the empty level it opens as.
        if (LevelRecordLimits.Refusal(level) is { } refusal)
            throw new InvalidOperationException(Record + " is refused: " + refusal);
        _game.AddLevel(Id, Id, level);
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [IterationSetup(Target = nameof(BuildToTheFirstFrame))]
    public void OpenAndClear()
    {
        _game.Open(Id);
        Manager.CleanupLevel();
        Host.Step();
    }

    /// <summary>The level build from its record and the first frame of its objects.</summary>
    [Benchmark]
    public void BuildToTheFirstFrame()
    {
        Manager.SetupLevel(-1);
        Host.Step();
    }

    [IterationSetup(Target = nameof(FrameASecondIn))]
    public void OpenAndPlay()
    {
        _game.Open(Id);
        Host.RunFrames(60);
    }

    /// <summary>One frame a second after the level opened.</summary>
    [Benchmark]
    public void FrameASecondIn() => Host.Step();

    private static LevelData Build(string record)
    {
        var level = new LevelData();
        level.ballItems.Add(new BallItem { startPos = new Vector2(-18, 28), basketPos = new Vector2(-18, -15) });
        var obstacles = level.obstacles;
        switch (record)
        {
            case "MostObstacles":
                Heaps(obstacles, ObstacleType.WoodBoard, LevelRecordLimits.MaxObstacles);
                break;
            case "MostBalls":
                for (int i = 1; i < LevelRecordLimits.MaxBalls; i++)
                    level.ballItems.Add(new BallItem { startPos = new Vector2(0, 10), basketPos = new Vector2(-15 + 3 * i, -15), ballColor = (BallColor)(i % 3) });
                obstacles.Add(Wall(0, -8, 40));
                break;
            case "MostBombs":
                obstacles.Add(Wall(0, -8, 40));
                Heaps(obstacles, ObstacleType.Bomb, LevelRecordLimits.MaxBombs);
                break;
            case "MostRopesAtOnePoint":
                Ropes(obstacles, LevelRecordLimits.MaxRopePoints / 10, 0);
                break;
            case "FullestPack":
                obstacles.Add(Wall(0, -8, 40));
                // Five columns of ten rows in three layers: 150 stone balls.
                obstacles.Add(new Obstacle { type = ObstacleType.BigPack, pos = new Vector2(-4, -6), length = 7.5f, _height = 13.5f, childType = ObstacleType.StoneBall });
                break;
            case "MostSolids":
                obstacles.Add(Wall(0, -8, 40));
                Heaps(obstacles, ObstacleType.WoodBall, LevelRecordLimits.MaxSolids);
                break;
            case "CostliestMix":
                CostliestMix(obstacles);
                break;
        }
        return level;
    }

    /// <summary>
    /// The build cost spent on what costs the most per unit: an accelerator tube, a heap of pegs and a wooden ball.
    /// </summary>
    private static void CostliestMix(List<Obstacle> obstacles)
    {
        obstacles.Add(new Obstacle { type = ObstacleType.Helix, pos = new Vector2(-10, 18) });
        for (int i = 0; i < 2; i++)
            obstacles.Add(new Obstacle { type = ObstacleType.Peg, pos = new Vector2(-5, 4 + 0.2f * i) });
        obstacles.Add(new Obstacle { type = ObstacleType.WoodBall, pos = new Vector2(5, 4) });
        obstacles.Add(Wall(0, -8, 40));
    }

    /// <summary>Obstacles of one kind in heaps of as many as may lie at one point, the heaps spread over the board.</summary>
    private static void Heaps(List<Obstacle> obstacles, ObstacleType kind, int count)
    {
        int heap = LevelRecordLimits.MaxObstaclesAtOnePoint;
        for (int i = 0; i < count && obstacles.Count < LevelRecordLimits.MaxObstacles; i++)
            obstacles.Add(new Obstacle { type = kind, pos = Spot(i / heap) + new Vector2(0, 0.2f * (i % heap)), length = 4 });
    }

    /// <summary>Ropes hanging from points above, as many ends as may meet tied at each point below.</summary>
    private static void Ropes(List<Obstacle> obstacles, int count, float y)
    {
        int meet = LevelRecordLimits.MaxRopeEndsAtOnePoint;
        for (int i = 0; i < count; i++)
        {
            var knot = new Vector2(-12 + 8 * (i / meet), y);
            obstacles.Add(new Obstacle { type = ObstacleType.Rope, pos = knot + new Vector2(3 * (i % meet) - 4.5f, 12), endPos = knot, offset = 0.5f });
        }
    }

    private static Vector2 Spot(int n) => new(-16 + 5 * (n % 7), 24 - 5 * (n / 7));

    private static Obstacle Wall(float x, float y, float length) => new() { type = ObstacleType.Wall, pos = new Vector2(x, y), length = length };
}
