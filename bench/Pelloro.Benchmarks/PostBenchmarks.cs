/*
 * Measures what a burst of posts costs the thread that steps the game. Setup starts the backend
 * and the host; each benchmark call issues its posts, then steps the host until the callbacks have
 * counted them all, adding frame times to two lists that outlive the call. Cleanup prints those
 * lists before disposing the host and then the backend, so the figures span all the calls made in
 * the process, warm-up included.
 */
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Pelloro.TestSupport;

namespace Pelloro.Benchmarks;

/// <summary>
/// A thousand checksummed posts in flight at once against the backend double on loopback, answered while
/// the frame loop runs. Besides the batch time it reports the main thread's time per frame meanwhile.
/// </summary>
[MemoryDiagnoser]
public class PostBenchmarks
{
    private const int Posts = 1000;
    private const string Secret = "0123456789abcdef0123456789abcdef";

    private BackendDouble _backend = null!;
    private GameHost _host = null!;
    private readonly List<double> _startFrames = [];
    private readonly List<double> _frameMilliseconds = [];
    private int _mainThread;

    [GlobalSetup]
    public void Setup()
    {
        // Both sides get the same secret, the posts through this setting and the backend as an
        // argument.
        Settings.Override(VXPostServer.SecretSetting, Secret);
        _backend = BackendDouble.StartAsync(Secret).GetAwaiter().GetResult();
        _backend.Reply("set_levelstats.php", BackendReply.Json(new { error = 0, status = 1 }));
        _host = new GameHost(new HostOptions());
        Log.WriteToConsole = false;
        // Callbacks are checked against this thread, so the benchmark has to step the host on the
        // one that ran Setup.
        _mainThread = Environment.CurrentManagedThreadId;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Report("frame that starts the 1000 posts", _startFrames);
        Report("frames while they complete", _frameMilliseconds);
        _host.Dispose();
        _backend.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    private static void Report(string what, List<double> milliseconds)
    {
        // An empty list has no middle or last element to index.
        if (milliseconds.Count == 0)
            return;
        milliseconds.Sort();
        int over = milliseconds.Count(m => m > 1);
        // Indexes are cut to whole numbers: of 200 sorted frames the median is item 100, the 95th
        // percentile item 190 and the 99th item 198.
        Console.WriteLine($"// {what}: {milliseconds.Count} frames, main-thread time median {milliseconds[milliseconds.Count / 2]:0.000} ms, " +
            $"95th percentile {milliseconds[(int)(milliseconds.Count * 0.95)]:0.000} ms, 99th {milliseconds[(int)(milliseconds.Count * 0.99)]:0.000} ms, " +
            $"max {milliseconds[^1]:0.000} ms, over 1 ms: {over} ({100.0 * over / milliseconds.Count:0.0}%)");
    }

    [Benchmark]
    public int ThousandPostsInFlight()
    {
        int answered = 0;
        int offThread = 0;
        var clock = new Stopwatch();

        for (int i = 0; i < Posts; i++)
        {
            var form = new WWWFormWithChecksum();
            form.AddField("user_id", "1");
            form.AddField("level_id", 1000 + i);
            form.AddField("stars", 3);
            // The results are ignored, so a post whose callback reports a failure counts as
            // answered too.
            VXPostServer.Post(_backend.BaseUrl + "set_levelstats.php", form, (_, _, _) =>
            {
                answered++;
                if (Environment.CurrentManagedThreadId != _mainThread)
                    offThread++;
            }, null);
        }

        clock.Restart();
        _host.Step();
        _startFrames.Add(clock.Elapsed.TotalMilliseconds);

        var limit = Stopwatch.StartNew();
        while (answered < Posts)
        {
            if (limit.Elapsed > TimeSpan.FromSeconds(60))
                throw new TimeoutException($"only {answered} of {Posts} posts were answered");
            clock.Restart();
            _host.Step();
            _frameMilliseconds.Add(clock.Elapsed.TotalMilliseconds);
            // The pause falls outside the frame's clock but inside the batch time.
            Thread.Sleep(1);
        }
        _host.Step();
        // The double keeps every request it saw; a benchmark run would otherwise grow the heap it measures.
        _backend.ClearRequests();
        if (offThread > 0)
            throw new InvalidOperationException($"{offThread} callbacks ran off the main thread");
        return answered;
    }
}
