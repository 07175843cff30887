using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Pelloro.TestSupport;

namespace Pelloro.Benchmarks;

/// <summary>
/// The showroom reply of <see cref="ShowroomBenchmarks"/> (1,000 levels of about 24 KB) arriving while a designer has
/// the level-editor menu open in the main scene: the reply's frames and those of the menu's reading its lists again,
/// up to the frame that lists them. On "My Levels" the reply's levels are the designer's own (the designer's 1,057
/// levels, read once as the menu opens and once more when the reply is stored); on "Showroom" they are another
/// designer's, listed as they arrive, the drawn rows with their creators read from their records. Each case prints the
/// longest main-thread frame, the same less the collector's pauses within it, the most processor time the main thread
/// spent in one frame, and the collector's pauses over the whole case.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: MeasuredReplies)]
public class ShowroomMenuBenchmarks
{
    private const int Rows = 1000;
    private const int MeasuredReplies = 8;
    private const string Designer = "7";

    private BackendDouble _backend = null!;
    private BackendReply _ownReply = null!;
    private BackendReply _othersReply = null!;
    private const string Now = "2024-06-01 12:00:00";
    private const string OtherCreator = "Rook";
    private BenchInstall _install = null!;
    private readonly Dictionary<string, (WatchedFrames Frames, LongestFrames Pauses, LongestFrames Off, LongestFrames On)> _frames = new();
    private int _replyBytes;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        _backend = BenchBackend.Start();
        var record = ShowroomBenchmarks.Record();
        var own = RecordJson.ToJson(record);
        var levels = Enumerable.Range(0, Rows)
            .Select(i => DataBackend.Level(500000 + i, -1, i, "2024-05-31 10:" + (i / 60 % 60).ToString("00") + ":" + (i % 60).ToString("00"), state: 1, leveldata: own))
            .ToList();
        var fields = new Dictionary<string, object?> { ["error"] = 0, ["status"] = 1, ["last_sync"] = Now };
        _ownReply = BackendReply.Rows(fields, "levels", levels);
        _replyBytes = _ownReply.Utf8Body!.Length;
        // The showroom lists the levels changed in the last 15 days of the clock the benchmark runs on.
        record.creator = OtherCreator;
        var others = RecordJson.ToJson(record);
        var changed = DateTime.Now.AddHours(-1);
        _othersReply = BackendReply.Rows(fields, "levels", Enumerable.Range(0, Rows)
            .Select(i => DataBackend.Level(600000 + i, -1, i, changed.AddSeconds(-i).ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture),
                state: 1, leveldata: others, creator: 4242))
            .ToList());
        _backend.Reply("wizards/sync_my_levels.php", BackendReply.Rows(fields, "levels", []));
        GameGlobals.server_backend = true;
        GameGlobals.server_url_release = _backend.BaseUrl;
    }

    [IterationSetup]
    public void FreshInstall()
    {
        _install = new BenchInstall(options =>
        {
            options.ScreenWidth = 540;
            options.ScreenHeight = 960;
            // The store's version in the packaged content: the menu asks for no update.
            options.AppVersion = "1.0.1";
        });
        var host = _install.Host;
        host.AddService(new UiService());
        host.AddService(new GuiService());
        host.LoadScene(MainScene.SceneName, () => MainScene.Build());
        host.RunFrames(3);
        // The start-up posts end (as failures: the double knows none of their scripts) before the menu opens.
        var clock = Stopwatch.StartNew();
        while (WebPost.InFlight > 0 && clock.Elapsed < TimeSpan.FromSeconds(30))
            host.Step();
        host.RunFrames(3);
        var db = GameManager.instance!.localDB;
        db.user_id = Designer;
        db.isWizard = true;
    }

    [IterationCleanup]
    public void Uninstall() => _install.Dispose();

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var (tab, (watched, pauses, off, on)) in _frames)
        {
            Console.WriteLine($"// {watched.Describe("a showroom reply with the editor menu open on " + tab, MeasuredReplies, "replies")}; "
                + $"the collector's pauses over the whole case: {pauses.MedianAndMax(MeasuredReplies)}; allocated off the main thread, "
                + $"in replies' sizes: {off.MedianAndMax(MeasuredReplies, "x")}, on it: {on.MedianAndMax(MeasuredReplies, "x")}");
        }
        _backend.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    [Benchmark]
    public int ShowroomReplyWithTheMenuOpen()
    {
        // Opening the menu posts the designer's two syncs and reads the designer's own levels; the showroom's levels
        // are the designer's own too, so the menu reads its list again once they are stored.
        _backend.Reply("wizards/sync_showroom.php", _ownReply);
        Measure("My Levels", LevelEditorMenu.SearchSelection.myLevels, menu => menu.levels != null);
        // Counted without the records, which the list does not read either: 1,057 of them would be 50 MB of texts here.
        if (LevelEditorMenu.instance?.levels?.Count != GameManager.instance!.localDB.GetLevelsByCreator(Designer, LocalDB.Level.AllButRecord).Count)
            throw new InvalidOperationException("the menu did not list the designer's levels again");
        return Rows;
    }

    [Benchmark]
    public int ShowroomReplyOnTheShowroomTab()
    {
        _backend.Reply("wizards/sync_showroom.php", _othersReply);
        Measure("Showroom", LevelEditorMenu.SearchSelection.showRoom,
            menu => menu.levelInfoList.Count == Rows && menu.levelInfoList[0].creator == OtherCreator);
        return Rows;
    }

    /// <summary>Opens the menu on a tab and steps until the reply is stored and <paramref name="listed"/> holds, and three frames more.</summary>
    private void Measure(string tab, LevelEditorMenu.SearchSelection selection, Func<LevelEditorMenu, bool> listed)
    {
        var pausedBefore = GC.GetTotalPauseDuration();
        var allocated = GC.GetTotalAllocatedBytes(precise: true);
        var allocatedHere = GC.GetAllocatedBytesForCurrentThread();
        UIManager.StateDidChange(GameState.levelEditorMenuView);
        LevelEditorMenu.instance!.searchSelection = selection;
        var clock = Stopwatch.StartNew();
        var frames = new FrameWatch();
        var db = GameManager.instance!.localDB;
        // One delegate for every frame, and the stamp asked only once nothing is in flight: what the wait makes in every
        // frame would be garbage of its own, which the collector stops the main thread for.
        Action step = _install.Host.Step;
        var after = 0;
        while (after < 3)
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(60))
                throw new TimeoutException("the showroom reply was not stored and listed on " + tab);
            if (after > 0 || WebPost.InFlight == 0 && !db.IsStoringSync && Preferences.GetString("recent_levels_1") == Now
                && LevelEditorMenu.instance is { } menu && listed(menu))
                after++;
            frames.Step(step);
        }
        var here = GC.GetAllocatedBytesForCurrentThread() - allocatedHere;
        if (!_frames.TryGetValue(tab, out var kept))
            _frames[tab] = kept = (new(), new(), new(), new());
        kept.Frames.Add(frames);
        kept.Pauses.Add((GC.GetTotalPauseDuration() - pausedBefore).TotalMilliseconds);
        kept.On.Add((double)here / _replyBytes);
        kept.Off.Add((double)(GC.GetTotalAllocatedBytes(precise: true) - allocated - here) / _replyBytes);
    }
}
