using BenchmarkDotNet.Attributes;

namespace Pelloro.Benchmarks;

/// <summary>
/// A first start on a fresh install with the full packaged content, on the main thread and headless: both
/// databases installed from the package into an empty data folder, the main scene built, the player's first level
/// built and its first frame run.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
[WarmupCount(3)]
[IterationCount(20)]
public class FirstStartBenchmarks
{
    private GameHost? _host;
    private string _data = "";

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        GameGlobals.server_backend = false;
    }

    [IterationSetup]
    public void FreshInstall()
    {
        _data = Path.Combine(Path.GetTempPath(), "pelloro-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_data);
    }

    [IterationCleanup]
    public void Uninstall()
    {
        _host?.Dispose();
        _host = null;
        Directory.Delete(_data, true);
    }

    [Benchmark]
    public int InstallAndFirstFrameOfTheFirstLevel()
    {
        _host = new GameHost(new HostOptions { ScreenWidth = 540, ScreenHeight = 960, PersistentDataPath = _data });
        _host.AddService(new UiService());
        _host.LoadScene(MainScene.SceneName, () => MainScene.Build());
        int frames = 1;
        _host.Step();
        for (; frames < 30 && !(GameManager.instance is { } game && game.level?.id == GameGlobals.first_level_id && game.ballList.Count > 0); frames++)
            _host.Step();
        _host.Step();
        return frames;
    }
}
