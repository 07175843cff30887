using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Pelloro.Benchmarks;

/// <summary>
/// The game's main thread on a level, headless (logic and both physics worlds; no drawing): building the busiest
/// packaged level up to its first frame, one frame while the first level's ball falls after its cut (time and
/// allocation), and the frame of a cut through ten wooden boxes with the frames that finish their slices.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
[WarmupCount(SteadyState.WarmupCount)]
[IterationCount(40)]
public class LevelBenchmarks
{
    private const int TenBoxesLevel = 8401;

    private BenchGame _game = null!;
    private InputInjector _input = null!;
    private int _busiest;

    private GameHost Host => _game.Host;

    private GameManager Manager => _game.Manager;

    [GlobalSetup]
    public void Setup()
    {
        _game = new BenchGame();
        _input = InputInjector.For(Host);
        _busiest = Busiest();
        _game.AddLevel(TenBoxesLevel, 60, TenBoxes());
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [IterationSetup(Target = nameof(BuildBusiestLevelToItsFirstFrame))]
    public void LoadBusiest() => _game.OpenCleared(_busiest);

    /// <summary>The level build (records to objects, camera, cut tool) and the first frame of the new objects.</summary>
    [Benchmark]
    public void BuildBusiestLevelToItsFirstFrame() => _game.BuildToTheFirstFrame();

    [IterationSetup(Target = nameof(FrameMidFall))]
    public void CutTheFirstLevel()
    {
        _game.Open(GameGlobals.first_level_id);
        Host.RunFrames(60);
        Drag(new Vector2(0.5f, 14.5f), new Vector2(0.5f, 8));
        Host.RunFrames(90);
    }

    /// <summary>One frame of the first level while its ball drops through the cut plank towards the basket.</summary>
    [Benchmark]
    public void FrameMidFall() => Host.Step();

    [IterationSetup(Targets = [nameof(CutThroughTenWoodenBoxes), nameof(CutThroughTenWoodenBoxesAndFinishTheSlices)])]
    public void LoadTenBoxes()
    {
        _game.Open(TenBoxesLevel);
        Host.RunFrames(20);
        Press(new Vector2(-18, 10.1f), new Vector2(18, 10.1f));
    }

    /// <summary>The frame of the finger's release: the overlap query, the order of the hits and ten slices started.</summary>
    [Benchmark]
    public void CutThroughTenWoodenBoxes()
    {
        _input.ReleaseButton();
        Host.Step();
    }

    /// <summary>The release frame and the frames after it until every box is in two (the kerf slices included).</summary>
    [Benchmark]
    public int CutThroughTenWoodenBoxesAndFinishTheSlices()
    {
        _input.ReleaseButton();
        Host.Step();
        int frames = 1;
        // The far piece of each box takes its new index with the kerf slice, the last step of its cut.
        for (; frames < 30 && Manager.obstaclesParent!.GetComponentsInChildren<ObstacleScript>().Count(s => s.index > 10) < 10; frames++)
            Host.Step();
        return frames;
    }

    private void Drag(Vector2 from, Vector2 to)
    {
        Press(from, to);
        _input.ReleaseButton();
        Host.Step();
    }

    private void Press(Vector2 from, Vector2 to)
    {
        _input.MovePointer(Screen(from));
        _input.PressButton();
        Host.Step();
        for (int i = 1; i <= 6; i++)
        {
            _input.MovePointer(Screen(Vector2.Lerp(from, to, i / 6f)));
            Host.Step();
        }
    }

    private static Vector2 Screen(Vector2 board)
    {
        var screen = Camera.Main!.WorldToScreenPoint(new Vector3(board, 4));
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>The packaged level with the most objects (a ball and its basket count two).</summary>
    private int Busiest()
    {
        var db = Manager.localDB;
        int best = GameGlobals.first_level_id, most = -1;
        foreach (var stage in db.GetStages(1).Concat(db.GetStages(2)))
            foreach (var level in db.GetStageLevels(stage.id))
            {
                var data = db.GetLevelDataForLevel(level);
                int count = data.obstacles.Count + 2 * data.ballItems.Count;
                if (count > most)
                    (best, most) = (level.id, count);
            }
        return best;
    }

    /// <summary>Ten wooden boxes side by side on a long shelf, a ball resting on the shelf's left end.</summary>
    private static LevelData TenBoxes()
    {
        var level = new LevelData { star3 = 1 };
        level.ballItems.Add(new BallItem { startPos = new Vector2(-17, 12), basketPos = new Vector2(0, -14) });
        level.obstacles.Add(new Obstacle { type = ObstacleType.Wall, pos = new Vector2(0, 8), length = 38 });
        for (int i = 0; i < 10; i++)
            level.obstacles.Add(new Obstacle { type = ObstacleType.WoodBox, pos = new Vector2(-13.5f + 3 * i, 10), length = 2.5f });
        return level;
    }
}
