using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Microsoft.Data.Sqlite;
using Pelloro.TestSupport;

namespace Pelloro.Benchmarks;

/// <summary>
/// A player's first sync of 2,000 levels and 2,000 solutions from the backend double on loopback, into a
/// freshly installed database, against a bare insert of the same rows in one transaction. With
/// prerendered replies the double sends replies it has already written, so the time is the game's own
/// (transfer, reading the reply, storing the rows) without the double building 8 MB of JSON. The sync
/// stores on a worker; each case also prints the longest main-thread frame of its syncs (the hitch a
/// player would see), the same less the collector's pauses within it (the main thread's own work), and
/// the size of the two replies, which the reply cap of posts must leave room for.
/// </summary>
[MemoryDiagnoser]
// A sync reads and stores each of its two replies once, so its code reaches its optimised form only after some dozens
// of syncs: with fewer warm-ups the first measured syncs took twice as long as the rest.
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 25, iterationCount: MeasuredSyncs)]
public class DbSyncBenchmarks
{
    private const int Rows = 2000;
    private const int MeasuredSyncs = 12;

    private BackendDouble _backend = null!;
    private DataBackend _data = null!;
    private BenchInstall _install = null!;
    private LocalDB _db = null!;
    private readonly LongestFrames _longestFrames = new();
    private readonly LongestFrames _longestOwnFrames = new();

    [Params(false, true)]
    public bool PrerenderedReplies { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        _backend = BenchBackend.Start();
        _data = new DataBackend(_backend);
        var level = RecordJson.ToJson(SampleLevel());
        var solution = SolutionText.Compress(RecordJson.ToJson(SampleSolution()));
        for (var i = 0; i < Rows; i++)
        {
            var changed = "2024-05-01 10:" + (i / 60 % 60).ToString("00") + ":" + (i % 60).ToString("00");
            _data.Levels.Add(DataBackend.Level(100000 + i, 200 + i / 20, i % 20 + 1, changed, leveldata: level));
            _data.Solutions.Add(DataBackend.Solution(100000 + i, solution, changed));
        }
        var levels = Prerendered("levels", _data.Levels);
        var solutions = Prerendered("solutions", _data.Solutions);
        Console.WriteLine($"// Replies: levels {levels.Utf8Body!.Length / 1e6:F1} MB, solutions {solutions.Utf8Body!.Length / 1e6:F1} MB");
        if (PrerenderedReplies)
        {
            _backend.Reply("sync_levels.php", levels);
            _backend.Reply("sync_solutions.php", solutions);
        }
    }

    // The reply the double writes for a first sync, written once.
    private BackendReply Prerendered(string key, List<System.Text.Json.Nodes.JsonObject> rows) =>
        BackendReply.Rows(new Dictionary<string, object?> { ["error"] = 0, ["status"] = 1, ["last_sync"] = _data.Now }, key, rows);

    [IterationSetup]
    public void FreshInstall()
    {
        _install = new BenchInstall();
        _db = _install.OpenDb("0", _backend.BaseUrl);
        // As at start-up: the host has run its first frame and the first levels of both pickers are open
        // before the sync begins, so the sync's frames hold only the sync's own work.
        _install.Host.Step();
        _db.CheckUnlockStages();
    }

    [IterationCleanup]
    public void Uninstall() => _install.Dispose();

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_longestFrames.Count > 0)
        {
            Console.WriteLine($"// Longest main-thread frame of a sync (prerendered replies: {PrerenderedReplies}): "
                + $"{_longestFrames.MedianAndMax(MeasuredSyncs)} over the {_longestFrames.MeasuredCount(MeasuredSyncs)} measured syncs "
                + $"(less the collector's pauses in it: {_longestOwnFrames.MedianAndMax(MeasuredSyncs)}); "
                + $"max {_longestFrames.Max:F1} ms over all {_longestFrames.Count} with the warm-up");
        }
        _backend.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    [Benchmark]
    public int FirstSync()
    {
        _db.SyncLevels(_db.GetVersion("levels"));
        _db.SyncSolutions(_db.GetVersion("solutions"), Rows);
        var clock = Stopwatch.StartNew();
        double longest = 0, longestOwn = 0;
        while (_db.GetVersion("levels") == "2019-01-01 00:00:00" || _db.GetVersion("solutions") == "2019-01-01 00:00:00")
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(60))
                throw new TimeoutException("the sync did not finish");
            var frame = Stopwatch.GetTimestamp();
            var paused = GC.GetTotalPauseDuration();
            _install.Host.Step();
            var length = Stopwatch.GetElapsedTime(frame).TotalMilliseconds;
            longest = Math.Max(longest, length);
            // The collector stops every thread, the main one too, whichever thread's garbage it collects.
            longestOwn = Math.Max(longestOwn, length - (GC.GetTotalPauseDuration() - paused).TotalMilliseconds);
        }
        _longestFrames.Add(longest);
        _longestOwnFrames.Add(longestOwn);
        return Rows;
    }

    /// <summary>The fastest honest bulk insert: one prepared command per table, its parameters reused, one transaction, the game's connection and pragmas.</summary>
    [Benchmark(Baseline = true)]
    public int BareBulkInsert()
    {
        var connection = _db.localDB.connection!;
        using var transaction = connection.BeginTransaction();
        using var level = connection.CreateCommand();
        level.CommandText = "INSERT INTO Level (id, stage_id, sort_order, creator, last_change, state, leveldata, uploaded, difficulty, live_date) "
            + "VALUES ($id, $stage, $sort, $creator, $change, $state, $data, 1, $difficulty, '')";
        var levelParameters = new[]
        {
            ("$id", SqliteType.Integer), ("$stage", SqliteType.Integer), ("$sort", SqliteType.Real), ("$creator", SqliteType.Integer),
            ("$change", SqliteType.Text), ("$state", SqliteType.Integer), ("$data", SqliteType.Text), ("$difficulty", SqliteType.Integer),
        }.Select(p => level.Parameters.Add(p.Item1, p.Item2)).ToArray();
        level.Prepare();
        foreach (var row in _data.Levels)
        {
            levelParameters[0].Value = (int)row["id"]!;
            levelParameters[1].Value = (int)row["stage_id"]!;
            levelParameters[2].Value = (double)(float)row["sort_order"]!;
            levelParameters[3].Value = (int)row["creator"]!;
            levelParameters[4].Value = (string)row["last_change"]!;
            levelParameters[5].Value = (int)row["state"]!;
            levelParameters[6].Value = (string)row["leveldata"]!;
            levelParameters[7].Value = (int)row["difficulty"]!;
            level.ExecuteNonQuery();
        }
        using var solution = connection.CreateCommand();
        solution.CommandText = "INSERT INTO LevelSolution (level_id, solution, last_change, uploaded) VALUES ($id, $solution, $change, 1)";
        var solutionParameters = new[] { ("$id", SqliteType.Integer), ("$solution", SqliteType.Text), ("$change", SqliteType.Text) }
            .Select(p => solution.Parameters.Add(p.Item1, p.Item2)).ToArray();
        solution.Prepare();
        foreach (var row in _data.Solutions)
        {
            solutionParameters[0].Value = (int)row["level_id"]!;
            solutionParameters[1].Value = (string)row["solution"]!;
            solutionParameters[2].Value = (string)row["last_change"]!;
            solution.ExecuteNonQuery();
        }
        transaction.Commit();
        return Rows;
    }

    internal static LevelData SampleLevel()
    {
        var level = new LevelData { star3 = 2 };
        level.ballItems.Add(new BallItem { startPos = new(0, 20), basketPos = new(0, -12) });
        for (var i = 0; i < 8; i++)
            level.obstacles.Add(new Obstacle { type = (ObstacleType)(i % 5), pos = new(i * 3 - 12, i * 2), rotation = i * 15 });
        return level;
    }

    internal static Solution SampleSolution()
    {
        var solution = new Solution();
        for (var s = 0; s < 3; s++)
        {
            var section = new SolutionSection();
            for (var f = 0; f < 60; f++)
            {
                var frame = new SolutionPlaybackFrame();
                frame.pList.Add(new SolutionPlayback(PlaybackItem.ball, 0, new(f * 0.1f, 20 - f * 0.3f, 4), new(0, 0, f * 6), PlaybackAction.Default));
                section.playbackFrames.Add(frame);
            }
            for (var d = 0; d < 10; d++)
                section.dragList.Add(new DragPos(new(d - 5, 10)));
            solution.sectionList.Add(section);
        }
        return solution;
    }
}
