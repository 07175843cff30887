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

    private HeadlessGame _game = null!;
    private int _levelId;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        _game = new HeadlessGame();
        _levelId = BusiestLevel();
        _game.Open(_levelId);
        var manager = _game.Manager;
        manager.BeginRecordSolution();
        _game.Step(Frames);
        // Stored as a finished recording, so the hint has a 600-frame solution to replay.
        manager.EndRecordSolution(true);
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [IterationSetup(Targets = [nameof(Frame)])]
    public void OpenLevel() => _game.Open(_levelId);

    [IterationSetup(Targets = [nameof(FrameWhileRecording)])]
    public void StartRecording()
    {
        _game.Open(_levelId);
        _game.Manager.BeginRecordSolution();
    }

    [IterationSetup(Targets = [nameof(FrameOfHintPlayback)])]
    public void StartHint()
    {
        _game.Open(_levelId);
        _game.Manager.HintButtonTapped(true);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Frames)]
    public void Frame() => _game.Step(Frames);

    [Benchmark(OperationsPerInvoke = Frames)]
    public void FrameWhileRecording() => _game.Step(Frames);

    [Benchmark(OperationsPerInvoke = Frames)]
    public void FrameOfHintPlayback() => _game.Step(Frames);

    // The packaged level whose build holds the most objects that answer the recording.
    private int BusiestLevel()
    {
        int best = 0;
        int most = -1;
        foreach (var stage in _game.Db.GetStages(1).Concat(_game.Db.GetStages(2)))
        {
            foreach (var level in _game.Db.GetStageLevels(stage.id))
            {
                _game.Open(level.id);
                var manager = _game.Manager;
                int count = manager.obstaclesParent!.GetComponentsInChildren<ObstacleScript>().Length + manager.ballList.Count;
                if (count > most)
                    (best, most) = (level.id, count);
            }
        }
        return best;
    }
}
