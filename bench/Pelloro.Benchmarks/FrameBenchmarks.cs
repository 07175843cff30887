using BenchmarkDotNet.Attributes;
using Pelloro.Desktop.Fixture;

namespace Pelloro.Benchmarks;

/// <summary>
/// The logic part of one frame of the desktop program's fixture scene with 300 extra objects, headless: the
/// frame's handlers, the interface's layout and pointer events, and the GUI pass (building ImGui's draw lists).
/// Drawing is measured by running the program itself under a virtual X server (see the README).
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private GameHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        _host = new GameHost(new HostOptions { ScreenWidth = 540, ScreenHeight = 960 });
        _host.AddService(new UiService());
        _host.AddService(new GuiService());
        _host.LoadScene(FixtureScene.SceneName, () => FixtureScene.Build(300));
        _host.RunFrames(3);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void FixtureFrameWith300Objects() => _host.Step();
}
