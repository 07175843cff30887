using BenchmarkDotNet.Attributes;
using Pelloro.TestSupport;

namespace Pelloro.Benchmarks;

/// <summary>
/// The busiest packaged level (most recording objects) through 600 frames headless: played as it is, played
/// while a solution is recorded (the difference is the recording's main-thread cost per frame), and the stored
/// 600-frame recording replayed through the hint. Each figure is per frame.
/// </summary>
[MemoryDiagnoser]
public class SolutionBenchmarks
{
    private const int Frames = 600;

    private HeadlessGame game = null!;
    private int levelId;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        game = new HeadlessGame();
        levelId = BusiestLevel();
        game.Open(levelId);
        var manager = game.Manager;
        manager.BeginRecordSolution();
        game.Step(Frames);
        // Stored as a finished recording, so the hint has a 600-frame solution to replay.
        manager.EndRecordSolution(true);
    }

    [GlobalCleanup]
    public void Cleanup() => game.Dispose();

    [IterationSetup(Targets = [nameof(Frame)])]
    public void OpenLevel() => game.Open(levelId);

    [IterationSetup(Targets = [nameof(FrameWhileRecording)])]
    public void StartRecording()
    {
        game.Open(levelId);
        game.Manager.BeginRecordSolution();
    }

    [IterationSetup(Targets = [nameof(FrameOfHintPlayback)])]
    public void StartHint()
    {
        game.Open(levelId);
        game.Manager.HintButtonTapped(true);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Frames)]
    public void Frame() => game.Step(Frames);

    [Benchmark(OperationsPerInvoke = Frames)]
    public void FrameWhileRecording() => game.Step(Frames);

    [Benchmark(OperationsPerInvoke = Frames)]
    public void FrameOfHintPlayback() => game.Step(Frames);

    // The packaged level whose build holds the most objects that answer the recording.
    private int BusiestLevel()
    {
        int best = 0;
        int most = -1;
        foreach (var stage in game.Db.GetStages(1).Concat(game.Db.GetStages(2)))
        {
            foreach (var level in game.Db.GetStageLevels(stage.id))
            {
                game.Open(level.id);
                var manager = game.Manager;
                int count = manager.obstaclesParent!.GetComponentsInChildren<ObstacleScript>().Length + manager.ballList.Count;
                if (count > most)
                    (best, most) = (level.id, count);
            }
        }
        return best;
    }
}
