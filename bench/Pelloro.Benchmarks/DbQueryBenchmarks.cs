using BenchmarkDotNet.Attributes;

namespace Pelloro.Benchmarks;

/// <summary>
/// The progress rules a level's end runs, on a database of 50 normal stages of 20 levels (1,000 levels)
/// with the first half solved. The backend is switched off, so a solve costs its database work only.
/// </summary>
[MemoryDiagnoser]
public class DbQueryBenchmarks
{
    private BenchInstall _install = null!;
    private LocalDB _db = null!;
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        GameGlobals.server_backend = false;
        _install = new BenchInstall();
        _db = _install.OpenDb("0", "http://127.0.0.1:9/");
        var level = RecordJson.ToJson(DbSyncBenchmarks.SampleLevel());
        for (var s = 1; s <= 50; s++)
        {
            _db.UpdateStage(1000 + s, "Stage " + s, "2020-01-01 00:00:00", 2, 0, "{}", 18 * (s - 1), 1, s);
            for (var l = 1; l <= 20; l++)
                _db.UpdateLevel(Id(s, l), 1000 + s, l, 7, "2020-01-01 00:00:00", 2, level, 1, 1);
        }
        for (var s = 1; s <= 25; s++)
            for (var l = 1; l <= 20; l++)
                _db.DidSolveLevel(Id(s, l), 3);
    }

    private static int Id(int stage, int level) => 200000 + stage * 100 + level;

    [GlobalCleanup]
    public void Cleanup() => _install.Dispose();

    /// <summary>A repeat solve of a level in the solved half, its stage check included.</summary>
    [Benchmark]
    public bool DidSolveLevel() => _db.DidSolveLevel(Id(1 + _next++ % 25, 1 + _next % 20), 2);

    /// <summary>The road after the last level of a stage: into the next stage.</summary>
    [Benchmark]
    public int FindNextLevelInfoAcrossStages() => _db.FindNextLevelInfo(Id(25, 20)).level_id;

    [Benchmark]
    public int FindNextLevelInfoInStage() => _db.FindNextLevelInfo(Id(30, 5)).level_id;
}
