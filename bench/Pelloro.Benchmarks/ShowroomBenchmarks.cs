using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Pelloro.TestSupport;

namespace Pelloro.Benchmarks;

/// <summary>
/// A designer's showroom reply of 1,000 levels in review, each record about 24 KB, from the backend double on
/// loopback into a freshly installed database. What matters is the hitch: each case prints the longest main-thread
/// frame from the post to its stored stamp, the same less the collector's pauses within it, and the main thread's
/// own processor time in its busiest frame; what the collector stopped every thread for over the whole reply; and what
/// the threads besides the main one allocated for the reply (the post's worker that receives and reads it, the record
/// checks, the store, and the backend double, which shares the process), against the reply's size.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 5, iterationCount: MeasuredReplies)]
public class ShowroomBenchmarks
{
    private const int Rows = 1000;
    private const int MeasuredReplies = 12;

    private BackendDouble _backend = null!;
    private DataBackend _data = null!;
    private BenchInstall _install = null!;
    private LocalDB _db = null!;
    private readonly WatchedFrames _frames = new();
    private readonly LongestFrames _replyPauses = new();
    private readonly LongestFrames _offMainThread = new();
    private readonly LongestFrames _onMainThread = new();
    private int _replyBytes;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        _backend = BenchBackend.Start();
        _data = new DataBackend(_backend);
        var record = RecordJson.ToJson(Record());
        var levels = Enumerable.Range(0, Rows)
            .Select(i => DataBackend.Level(500000 + i, -1, i, "2024-05-31 10:" + (i / 60 % 60).ToString("00") + ":" + (i % 60).ToString("00"), state: 1, leveldata: record))
            .ToList();
        var reply = BackendReply.Rows(new Dictionary<string, object?> { ["error"] = 0, ["status"] = 1, ["last_sync"] = _data.Now }, "levels", levels);
        _replyBytes = reply.Utf8Body!.Length;
        Console.WriteLine($"// Showroom reply: {Rows} levels of {record.Length / 1e3:F1} KB, {_replyBytes / 1e6:F1} MB");
        _backend.Reply("wizards/sync_showroom.php", reply);
    }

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
        if (_frames.Count > 0)
        {
            Console.WriteLine($"// {_frames.Describe("a showroom reply", MeasuredReplies, "replies")}; the collector's pauses over the whole reply: "
                + $"{_replyPauses.MedianAndMax(MeasuredReplies)}; allocated off the main thread, in replies' sizes: "
                + $"{_offMainThread.MedianAndMax(MeasuredReplies, "x")}, on it: {_onMainThread.MedianAndMax(MeasuredReplies, "x")}");
        }
        _backend.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    [Benchmark]
    public int ShowroomReply()
    {
        var pausedBefore = GC.GetTotalPauseDuration();
        var allocated = GC.GetTotalAllocatedBytes(precise: true);
        var allocatedHere = GC.GetAllocatedBytesForCurrentThread();
        _db.SyncShowroom();
        var frames = FrameWatch.StepUntilStored(_install.Host, _db, () => Preferences.GetString("recent_levels_1") == _data.Now,
            TimeSpan.FromSeconds(60), "the showroom reply was not stored");
        _replyPauses.Add((GC.GetTotalPauseDuration() - pausedBefore).TotalMilliseconds);
        var here = GC.GetAllocatedBytesForCurrentThread() - allocatedHere;
        _onMainThread.Add((double)here / _replyBytes);
        _offMainThread.Add((double)(GC.GetTotalAllocatedBytes(precise: true) - allocated - here) / _replyBytes);
        if (_db.GetLevelForID(500000 + Rows - 1) == null)
            throw new InvalidOperationException("the showroom's levels were not stored");
        _frames.Add(frames);
        return Rows;
    }

    // A level in review of about 24 KB: a ball and its basket among walls laid a few units apart.
    internal static LevelData Record()
    {
        var level = new LevelData { star3 = 2 };
        level.ballItems.Add(new BallItem { startPos = new(0, 20), basketPos = new(0, -12) });
        for (var i = 0; i < 97; i++)
            level.obstacles.Add(new Obstacle { type = ObstacleType.Wall, pos = new(i % 10 * 4 - 18, i / 10 * 4 - 16), rotation = i * 7, length = 3 });
        return level;
    }
}
