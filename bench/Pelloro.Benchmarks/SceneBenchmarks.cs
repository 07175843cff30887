using BenchmarkDotNet.Attributes;

namespace Pelloro.Benchmarks;

/// <summary>The cost of the host's frame loop and of named messages, which the game sends every level.</summary>
[MemoryDiagnoser]
public class SceneBenchmarks
{
    private GameHost _host = null!;
    private SceneObject _messageRoot = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        _host = new GameHost();
        for (int i = 0; i < 2000; i++)
            new SceneObject("spinner " + i).AddComponent<Spinner>();
        _messageRoot = new SceneObject("Obstacles");
        _messageRoot.SetActive(false);
        for (int i = 0; i < 500; i++)
        {
            var child = new SceneObject("obstacle " + i);
            child.AddComponent<Pausable>();
            child.Transform.SetParent(_messageRoot.Transform);
        }
        _messageRoot.SetActive(true);
        _host.RunFrames(3);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>One headless frame of 2,000 objects, each with a per-frame component.</summary>
    [Benchmark]
    public void FrameOf2000PerFrameComponents() => _host.Step();

    /// <summary>A named message down a parent with 500 receiving components.</summary>
    [Benchmark]
    public void MessageTo500Components() => _messageRoot.Broadcast("Pause");

    private sealed class Spinner : Behaviour
    {
        private float _angle;

        protected override void OnFrame() => _angle += Time.FrameTime;
    }

    private sealed class Pausable : Behaviour
    {
        private int _pauses;

        private void Pause() => _pauses++;
    }
}
