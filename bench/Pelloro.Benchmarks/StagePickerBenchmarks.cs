using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Pelloro.Benchmarks;

/// <summary>
/// The main thread's frame on the stage picker, headless (interface layout, pointer events, the draw lists'
/// layout, the strip's ease): a frame while a thrown card eases into place, and a frame once the strip has settled.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
[WarmupCount(10)]
[IterationCount(40)]
public class StagePickerBenchmarks
{
    private GameHost _host = null!;
    private InputInjector _input = null!;
    private string _data = "";
    private StagePicker2 _picker = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        GameGlobals.server_backend = false;
        _data = Path.Combine(Path.GetTempPath(), "pelloro-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_data);
        _host = new GameHost(new HostOptions { ScreenWidth = 540, ScreenHeight = 960, PersistentDataPath = _data, RegionCode = "US" });
        _host.AddService(new UiService());
        _host.LoadScene(MainScene.SceneName, () => MainScene.Build());
        _host.RunFrames(3);
        _input = InputInjector.For(_host);
        UIManager.StateDidChange(GameState.stageView);
        _picker = StageView.instance!.stagePicker!;
        _host.RunFrames(30);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        Directory.Delete(_data, true);
    }

    /// <summary>A fast drag towards the other card, released: the strip is thrown and eases from here.</summary>
    [IterationSetup(Target = nameof(FrameWhileACardIsThrown))]
    public void Throw()
    {
        bool toRight = _picker.index == 0;
        var from = new Vector2(toRight ? 420 : 120, 480);
        var to = new Vector2(toRight ? 300 : 240, 480);
        _input.MovePointer(from);
        _host.Step();
        _input.PressButton();
        _host.Step();
        for (int i = 1; i <= 4; i++)
        {
            _input.MovePointer(Vector2.Lerp(from, to, i / 4f));
            _host.Step();
        }
        _input.ReleaseButton();
        _host.Step();
    }

    [Benchmark]
    public void FrameWhileACardIsThrown() => _host.Step();

    [IterationSetup(Target = nameof(FrameOnceTheStripHasSettled))]
    public void Settle() => _host.RunFrames(40);

    [Benchmark]
    public void FrameOnceTheStripHasSettled() => _host.Step();
}
