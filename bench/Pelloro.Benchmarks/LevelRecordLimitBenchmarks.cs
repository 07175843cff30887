using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Pelloro.Benchmarks;

/// <summary>
/// The busiest level records that the limits still accept, headless: the level build up to its first frame, one
/// frame a second into play, and a frame once the level has settled. Each record fills one limit in the costliest
/// way it allows: the most obstacles (metal balls) in heaps of as many as may lie at one point, the most balls at one point, the most bombs
/// in such heaps, the most ropes with as many ends as may meet at one point, the fullest big pack, the most boxes
/// (wooden boxes, whose colliders cost the most of them), pegs and cut holes (with the most water drops) in heaps,
/// the deepest cut hole over the two shredders whose rollers its drops cost the most in, and the build cost spent on
/// the kinds that cost the most. Beside them the largest pack of every kind the limits accept as a pack's piece
/// (its pieces count as obstacles of their kind; two helix ramps are the most, and no pack of three is accepted),
/// whose settled frame prices what a hinged door or a heavy button costs every frame, and two helix ramps beside
/// fifty walls and the bare floor, which price a ramp in walls' worth.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
[WarmupCount(SteadyState.WarmupCount)]
[IterationCount(40)]
public class LevelRecordLimitBenchmarks
{
    private const int FirstId = 8801;

    /// <summary>Five seconds of play: doors have swung to their stops and heaps have fallen in.</summary>
    private const int SettleFrames = 300;

    private static readonly string[] Names =
        ["MostObstacles", "MostBalls", "MostBombs", "MostRopesAtOnePoint", "FullestPack", "MostSolids", "MostPegs", "MostCutHoles", "CutHoleOverShredders", "CostliestMix",
        "PackOfShredder", "PackOfCutHole", "PackOfTurbine", "PackOfFireBall", "PackOfWoodBox", "PackOfWoodBall", "PackOfBomb", "PackOfRope",
        "TwoHelixRamps", "FiftyWalls", "Floor",
        "PackOfTrapdoor", "PackOfSeeSaw", "PackOfCross", "PackOfCog", "PackOfHeavyButton", "PackOfMetalBall", "PackOfWoodBoard", "PackOfMetalBoard",
        "PackOfStoneBox", "PackOfMetalBox", "PackOfTreeLog", "PackOfStoneBall", "PackOfMiniBall", "PackOfBalloon", "PackOfChain", "PackOfFireBoard",
        "PackOfBumper", "PackOfPowerUp", "PackOfPeg", "PackOfGlue", "PackOfCoin", "PackOfStar", "PackOfArcWall", "PackOfGlass", "PackOfFlowerPot"];

    /// <summary>The kinds that cost the most to build or to step for their build cost, in the order the costliest mix spends it on them.</summary>
    private static readonly ObstacleType[] CostliestFirst =
        [ObstacleType.CutHole, ObstacleType.Helix, ObstacleType.Peg, ObstacleType.Shredder, ObstacleType.ArcWall, ObstacleType.MetalBall];

    private BenchGame _game = null!;

    [ParamsSource(nameof(Records))]
    public string Record { get; set; } = "";

    public static IEnumerable<string> Records => Names;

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
    public void OpenAndClear() => _game.OpenCleared(Id);

    /// <summary>The level build from its record and the first frame of its objects.</summary>
    [Benchmark]
    public void BuildToTheFirstFrame() => _game.BuildToTheFirstFrame();

    [IterationSetup(Target = nameof(FrameASecondIn))]
    public void OpenAndPlay()
    {
        _game.Open(Id);
        Host.RunFrames(60);
    }

    /// <summary>One frame a second after the level opened.</summary>
    [Benchmark]
    public void FrameASecondIn() => Host.Step();

    [GlobalSetup(Target = nameof(SettledFrame))]
    public void OpenAndSettle()
    {
        Setup();
        _game.Open(Id);
        Host.RunFrames(SettleFrames);
    }

    /// <summary>
    /// One frame of a level that has played for <see cref="SettleFrames"/> frames and plays on: what every frame
    /// of it costs once its pieces have found their places, and the figure the limits hold a record's pieces to.
    /// </summary>
    [Benchmark]
    public void SettledFrame() => Host.Step();

    private static LevelData Build(string record)
    {
        var level = new LevelData();
        level.ballItems.Add(new BallItem { startPos = new Vector2(-18, 28), basketPos = new Vector2(-18, -15) });
        var obstacles = level.obstacles;
        // All but the heaps of every obstacle and the ropes, which fill the board themselves, stand on one floor.
        if (record is not ("MostObstacles" or "MostRopesAtOnePoint"))
            obstacles.Add(Wall(0, -8, 40));
        switch (record)
        {
            case "MostObstacles":
                Heaps(obstacles, ObstacleType.MetalBall, LevelRecordLimits.MaxObstacles);
                break;
            case "MostBalls":
                for (int i = 1; i < LevelRecordLimits.MaxBalls; i++)
                    level.ballItems.Add(new BallItem { startPos = new Vector2(0, 10), basketPos = new Vector2(-15 + 3 * i, -15), ballColor = (BallColor)(i % 3) });
                break;
            case "MostBombs":
                Heaps(obstacles, ObstacleType.Bomb, LevelRecordLimits.MaxBombs);
                break;
            case "MostRopesAtOnePoint":
                Ropes(obstacles, LevelRecordLimits.MaxRopePoints / 10, 0);
                break;
            case "FullestPack":
                // Five columns of ten rows in three layers: 150 stone balls.
                obstacles.Add(new Obstacle { type = ObstacleType.BigPack, pos = new Vector2(-4, -6), length = 7.5f, _height = 13.5f, childType = ObstacleType.StoneBall });
                break;
            case "MostSolids":
                Heaps(obstacles, ObstacleType.WoodBox, LevelRecordLimits.MaxSolids);
                break;
            case "MostPegs":
                Heaps(obstacles, ObstacleType.Peg, LevelRecordLimits.MaxPegs);
                break;
            case "MostCutHoles":
                Heaps(obstacles, ObstacleType.CutHole, LevelRecordLimits.MaxCutHoles);
                break;
            case "CutHoleOverShredders":
                obstacles.Add(new Obstacle { type = ObstacleType.Shredder, pos = new Vector2(-1.5f, 9) });
                obstacles.Add(new Obstacle { type = ObstacleType.Shredder, pos = new Vector2(1.5f, 9) });
                FullestHole(level, new Vector2(0, 10));
                break;
            case "CostliestMix":
                CostliestMix(level);
                break;
            case "TwoHelixRamps":
                obstacles.Add(new Obstacle { type = ObstacleType.Helix, pos = new Vector2(-10, 10) });
                obstacles.Add(new Obstacle { type = ObstacleType.Helix, pos = new Vector2(10, 10) });
                break;
            case "FiftyWalls":
                for (int i = 0; i < 50; i++)
                    obstacles.Add(Wall(-15 + 6 * (i % 6), 24 - 3 * (i / 6), 4));
                break;
            case { } pack when pack.StartsWith("PackOf", StringComparison.Ordinal):
                LargestPack(level, Enum.Parse<ObstacleType>(pack["PackOf".Length..]));
                break;
        }
        return level;
    }

    /// <summary>A pack of the kind grown a column, else a row, at a time for as long as the limits accept it.</summary>
    private static void LargestPack(LevelData level, ObstacleType kind)
    {
        var pack = new Obstacle { type = ObstacleType.BigPack, pos = new Vector2(-12, -6), length = BuildMeasures.PackSpacing, _height = 0.1f, childType = kind };
        level.obstacles.Add(pack);
        if (LevelRecordLimits.Refusal(level) is { } refusal)
            throw new InvalidOperationException("no pack of " + kind + " is accepted: " + refusal);
        while (Grows(level, () => pack.length += BuildMeasures.PackSpacing, () => pack.length -= BuildMeasures.PackSpacing)
            || Grows(level, () => pack._height += BuildMeasures.PackSpacing, () => pack._height -= BuildMeasures.PackSpacing))
        {
        }
    }

    private static bool Grows(LevelData level, Action grow, Action shrink)
    {
        grow();
        if (LevelRecordLimits.Refusal(level) == null)
            return true;
        shrink();
        return false;
    }

    /// <summary>Heaps of the costliest kinds in turn, of each as many as the limits still accept.</summary>
    private static void CostliestMix(LevelData level)
    {
        int firstHeap = 0;
        foreach (var kind in CostliestFirst)
        {
            int count = 0;
            for (; ; count++)
            {
                level.obstacles.Add(InHeap(kind, firstHeap, count));
                if (LevelRecordLimits.Refusal(level) != null)
                    break;
            }
            level.obstacles.RemoveAt(level.obstacles.Count - 1);
            firstHeap += (count + LevelRecordLimits.MaxObstaclesAtOnePoint - 1) / LevelRecordLimits.MaxObstaclesAtOnePoint;
        }
    }

    /// <summary>A cut hole with no rounding, as deep as the limits still accept, its drops made in whatever lies there.</summary>
    private static void FullestHole(LevelData level, Vector2 at)
    {
        const float step = 0.25f;
        var hole = new Obstacle { type = ObstacleType.CutHole, pos = at, length = 4, radius = 0, _height = step };
        level.obstacles.Add(hole);
        while (LevelRecordLimits.Refusal(level) == null)
            hole._height += step;
        hole._height -= step;
    }

    /// <summary>Obstacles of one kind in heaps of as many as may lie at one point, the heaps spread over the board.</summary>
    private static void Heaps(List<Obstacle> obstacles, ObstacleType kind, int count)
    {
        for (int i = 0; i < count && obstacles.Count < LevelRecordLimits.MaxObstacles; i++)
            obstacles.Add(InHeap(kind, 0, i));
    }

    /// <summary>
    /// The <paramref name="i"/>th obstacle of a kind's heaps, which begin at the spot of <paramref name="firstHeap"/>.
    /// A cut hole has no rounding and its share of the most water drops.
    /// </summary>
    private static Obstacle InHeap(ObstacleType kind, int firstHeap, int i)
    {
        int heap = LevelRecordLimits.MaxObstaclesAtOnePoint;
        var at = Spot(firstHeap + i / heap) + new Vector2(0, 0.2f * (i % heap));
        const float length = 4;
        return kind == ObstacleType.CutHole
            ? new Obstacle { type = kind, pos = at, length = length, radius = 0, _height = LevelRecordLimits.MaxWaterDrops / LevelRecordLimits.MaxCutHoles / length }
            : new Obstacle { type = kind, pos = at, length = length };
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
