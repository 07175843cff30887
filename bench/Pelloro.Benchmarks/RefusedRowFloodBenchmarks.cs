using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Pelloro.TestSupport;

namespace Pelloro.Benchmarks;

/// <summary>
/// A levels reply of a million empty rows and one good one (about 3 MB, far under the cap of a reply), every empty
/// row refused, from the backend double on loopback into a freshly installed database. Each case prints the longest
/// main-thread frame from the post to its stored stamp (also less the collector's pauses in it, and as the main thread's
/// own processor time), what the main thread allocated in those frames, the most the managed heap held at the end of a
/// frame, and how many log lines the reply wrote; the allocations of every thread are the diagnoser's.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: MeasuredReplies)]
public class RefusedRowFloodBenchmarks
{
    private const int EmptyRows = 1_000_000;
    private const int MeasuredReplies = 6;

    private BackendDouble _backend = null!;
    private DataBackend _data = null!;
    private BenchInstall _install = null!;
    private LocalDB _db = null!;
    private int _lines;
    private readonly WatchedFrames _frames = new();
    private readonly LongestFrames _mainThreadMegabytes = new();
    private readonly LongestFrames _heapMegabytes = new();
    private readonly LongestFrames _logLines = new();

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        Log.MessageReceived += (_, _, _) => Interlocked.Increment(ref _lines);
        _backend = BenchBackend.Start();
        _data = new DataBackend(_backend);
        var good = DataBackend.Level(4001, 40, 1, "2024-05-31 10:00:00").ToJsonString();
        var body = new StringBuilder("{\"error\":0,\"status\":1,\"last_sync\":\"" + _data.Now + "\",\"levels\":[" + good);
        for (var i = 0; i < EmptyRows; i++)
            body.Append(",{}");
        body.Append("]}");
        var reply = BackendReply.RawJson(body.ToString());
        Console.WriteLine($"// Flood reply: {EmptyRows:N0} empty rows and one level, {Encoding.UTF8.GetByteCount(reply.Body) / 1e6:F1} MB");
        _backend.Reply("sync_levels.php", reply);
    }

    [IterationSetup]
    public void FreshInstall()
    {
        _install = new BenchInstall();
        _db = _install.OpenDb("0", _backend.BaseUrl);
        _install.Host.Step();
    }

    [IterationCleanup]
    public void Uninstall() => _install.Dispose();

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_frames.Count > 0)
        {
            Console.WriteLine($"// {_frames.Describe("the flood reply", MeasuredReplies, "replies")}; "
                + $"the main thread's allocations: {_mainThreadMegabytes.MedianAndMax(MeasuredReplies, "MB")}; "
                + $"the most the managed heap held at the end of a frame: {_heapMegabytes.MedianAndMax(MeasuredReplies, "MB")}; "
                + $"log lines: {_logLines.MedianAndMax(MeasuredReplies, "lines")}");
        }
        _backend.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    [Benchmark]
    public int FloodReply()
    {
        var lines = Volatile.Read(ref _lines);
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        _db.SyncLevels(_db.GetVersion("levels"));
        var frames = FrameWatch.StepUntilStored(_install.Host, _db, () => _db.GetVersion("levels") == _data.Now,
            TimeSpan.FromSeconds(120), "the flood reply was not stored");
        _mainThreadMegabytes.Add((GC.GetAllocatedBytesForCurrentThread() - allocated) / 1e6);
        _heapMegabytes.Add(frames.MostHeld / 1e6);
        _logLines.Add(Volatile.Read(ref _lines) - lines);
        if (_db.GetLevelForID(4001) == null)
            throw new InvalidOperationException("the good level of the flood was not stored");
        _frames.Add(frames);
        return EmptyRows;
    }
}
