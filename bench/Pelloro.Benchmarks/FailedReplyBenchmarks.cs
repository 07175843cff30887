using System.Diagnostics;
using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Pelloro.TestSupport;

namespace Pelloro.Benchmarks;

/// <summary>
/// The start-up posts (configuration, stages, levels, solutions, sign-in) all answered by a reply that is not what
/// it claims: one that never ends, or 31 MB that are not JSON. Each case prints the process's peak working set and
/// what the managed heap still holds once the posts have ended and a full collection has run (the process's pools of
/// buffers, the double's among them, included).
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 3)]
public class FailedReplyBenchmarks
{
    private static readonly string[] Scripts = ["sync_app_config.php", "sync_stages.php", "sync_levels.php", "sync_solutions.php", "signin.php"];

    private BackendDouble _backend = null!;
    private BenchInstall _install = null!;
    private LocalDB _db = null!;
    private long _held;

    [Params("endless", "31 MB not JSON")]
    public string Reply { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        _backend = BenchBackend.Start();
        var reply = Reply == "endless" ? BackendReply.Endless(new StreamMeter()) : NotJson(31_000_000);
        foreach (var script in Scripts)
            _backend.Reply(script, reply);
    }

    // An error page of the given size, sent a piece at a time as a server sends a page it makes: written in one piece,
    // the double's own server would copy the whole of it into its buffers first, in the same process as the game.
    private static BackendReply NotJson(int size) => new(200, "", "text/html")
    {
        Writer = async (body, aborted) =>
        {
            var piece = Encoding.UTF8.GetBytes(new string('x', 64 * 1024));
            await body.WriteAsync("<html><body>"u8.ToArray(), aborted);
            for (var sent = 12; sent < size; sent += piece.Length)
                await body.WriteAsync(piece.AsMemory(0, Math.Min(piece.Length, size - sent)), aborted);
        },
    };

    [IterationSetup]
    public void FreshInstall()
    {
        _install = new BenchInstall();
        _db = _install.OpenDb("7", _backend.BaseUrl);
        _install.Host.Step();
    }

    [IterationCleanup]
    public void Uninstall() => _install.Dispose();

    [GlobalCleanup]
    public void Cleanup()
    {
        Process.GetCurrentProcess().Refresh();
        Console.WriteLine($"// {Reply}: peak working set {Process.GetCurrentProcess().PeakWorkingSet64 / 1e6:F0} MB, "
            + $"managed heap held after the posts ended {_held / 1e6:F0} MB");
        _backend.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    [Benchmark]
    public int StartUpPosts()
    {
        _db.SyncAppConfig();
        _db.SyncStages(_db.GetVersion("stages"));
        _db.SyncLevels(_db.GetVersion("levels"));
        _db.SyncSolutions(_db.GetVersion("solutions"), 100);
        _db.SignIn();
        var clock = Stopwatch.StartNew();
        while (Scripts.Any(s => SceneObject.Find("Post " + s) != null) || WebPost.InFlight > 0)
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(120))
                throw new TimeoutException("the posts did not end");
            _install.Host.Step();
        }
        _held = Math.Max(_held, GC.GetTotalMemory(forceFullCollection: true));
        return Scripts.Length;
    }
}
