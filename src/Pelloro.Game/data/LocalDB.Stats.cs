using System.Globalization;

namespace Pelloro;

public partial class LocalDB
{
    /// <summary>
    /// The level's progress row; one whose write still waits is read as it will be stored. A value of the row that is
    /// no whole number within its column's range (see <see cref="ProgressColumn"/>) is taken as 0, said once a run, and
    /// left in the file as it is.
    /// </summary>
    public LevelStats? GetLevelStats(int level_id) => Waiting(level_id) is { } waiting ? Copy(waiting.Row) : StoredStats(level_id);

    /// <summary>
    /// Whether a level is solved as <see cref="GetLevelStats"/> tells it, for many levels at once: one query of the
    /// solved ones instead of one a level.
    /// </summary>
    internal Func<int, bool> IsSolved()
    {
        var solved = Query(player, "SELECT level_id FROM LevelStats WHERE " + ProgressColumn.Solved.Of("LevelStats") + " = 1",
            r => r.Int("level_id")).ToHashSet();
        return level_id => Waiting(level_id) is { } waiting ? waiting.Row.solved == 1 : solved.Contains(level_id);
    }

    /// <summary>
    /// The stored rows whose upload the backend has not confirmed, each read as <see cref="GetLevelStats"/> reads a row,
    /// so one odd value holds back no upload; the value is said where the level's row is read.
    /// </summary>
    internal List<LevelStats> PendingUploads() =>
        QueryOrNull(player, "SELECT * FROM LevelStats WHERE " + ProgressColumn.Uploaded.Of("LevelStats") + " = 0", LevelStats.Read, (_, _) => { }) ?? [];

    // The level's progress row whose write still waits, if any.
    private WaitingStats? Waiting(int level_id) => _waiting.Count > 0 ? _waiting.Value<WaitingStats>(StatsKey(level_id)) : null;

    // The row as the player file holds it; null when it has none, or when the file could not be asked.
    private LevelStats? StoredStats(int level_id) =>
        QueryOrNull(player, "SELECT * FROM LevelStats WHERE level_id = $id", LevelStats.Read,
            (column, value) => OddValue(level_id, column, value), ("$id", level_id))?.FirstOrDefault();

    // The odd values already said in this run, by level and column: the row is read again at every turn of play.
    private readonly HashSet<(int, string)> _oddValuesLogged = [];

    private void OddValue(int level_id, string column, string value)
    {
        if (_oddValuesLogged.Add((level_id, column)))
            Log.Error("The progress of level " + level_id + " in " + playerDB.filename + " holds " + column + " = " + value
                + ", which is no whole number within its column's range; it is read as 0 and the rest of the row as it is");
    }

    /// <summary>The level's row; one the file does not hold is made, every value 0, and stored beside the others.</summary>
    public LevelStats GetOrCreateLevelStats(int level_id)
    {
        var row = GetLevelStats(level_id);
        if (row != null)
            return row;
        row = new LevelStats { level_id = level_id };
        SaveStats(row, null);
        return row;
    }

    public bool IsLevelSolved(int levelID) => GetLevelStats(levelID)?.solved == 1;

    public bool TestSolutionUnlocked(int level_id) => GetLevelStats(level_id)?.solution_unlocked == 1;

    /// <summary>Stores a solve with its stars; true on the first solve of the level.</summary>
    public bool DidSolveLevel(int level_id, int stars)
    {
        var row = GetOrCreateLevelStats(level_id);
        bool firstSolve;
        if (row.solved != 0)
        {
            row.solved_times += 1;
            row.stars = Math.Max(row.stars, stars);
            row.uploaded = 0;
            SaveStats(row, null, "solved_times", "stars", "uploaded");
            firstSolve = false;
        }
        else
        {
            row.solved = 1;
            row.solved_times = 1;
            row.unlocked = 1;
            row.stars = stars;
            row.uploaded = 0;
            // The score counts stored solves only: one that waits is counted once it is stored.
            var stored = SaveStats(row, true, "solved", "solved_times", "unlocked", "stars", "uploaded");
            if (stored && IsLiveInContent(level_id))
                CountLiveSolve();
            firstSolve = true;
        }
        // The solve's own write has already marked the row pending.
        PostLevelStats(row, true, stars);
        CheckUnlockStages();
        return firstSolve;
    }

    public void AddTimeSpent(int level_id, float timeSpent)
    {
        var row = GetOrCreateLevelStats(level_id);
        if (row.solved != 0)
            return;
        row.time_spent += (int)timeSpent;
        SaveStats(row, null, "time_spent");
    }

    public void DidRestartLevel(int level_id)
    {
        var row = GetOrCreateLevelStats(level_id);
        if (row.solved != 0)
            return;
        row.restarts += 1;
        SaveStats(row, null, "restarts");
    }

    /// <summary>Makes the level playable; every unlock that changes the row is uploaded.</summary>
    /// <summary>
    /// Makes the level playable. Every unlock that changes the row is uploaded at once, whatever
    /// <paramref name="upload"/> says, so the backend's copy of the progress never misses an open level.
    /// </summary>
    public void UnlockLevel(int level_id, bool upload = true)
    {
        var row = GetOrCreateLevelStats(level_id);
        if (row.unlocked > 0)
            return;
        Log.Info("Unlock level:" + level_id);
        row.unlocked = 1;
        SaveStats(row, null, "unlocked");
        UploadLevelStats(row, true, 0);
    }

    public void LockLevel(int level_id)
    {
        Log.Info("lock level:" + level_id);
        var row = GetOrCreateLevelStats(level_id);
        // Only a solve counted in the score can be taken back from it. A solve still waiting is counted once it is
        // stored, so it is stored first if it can be; if it still waits, it was never counted.
        WriteWaiting();
        if (row.solved != 0 && _waiting.Value<WaitingStats>(StatsKey(level_id)) is not { SolveUncounted: true })
            LowerPlayerScore();
        row.unlocked = 0;
        row.solved = 0;
        row.time_spent = 0;
        row.restarts = 0;
        row.stars = 0;
        SaveStats(row, false, "unlocked", "solved", "time_spent", "restarts", "stars");
        UploadLevelStats(row, true, 0);
    }

    public void UnlockSolution(int level_id)
    {
        // A level without a progress row has nothing to unlock.
        var row = GetLevelStats(level_id);
        if (row == null)
            return;
        row.solution_unlocked = 1;
        SaveStats(row, null, "solution_unlocked");
    }

    public void SetLevelStars(int level_id, int stars)
    {
        var row = GetOrCreateLevelStats(level_id);
        row.stars = stars;
        SaveStats(row, null, "stars");
        UploadLevelStats(row, true, stars);
    }

    public const string ProgressNotStoredTitle = "Not saved yet";
    public const string ProgressNotStoredBody =
        "Your progress could not be saved on this device yet. Free up some storage space before you close the game: it keeps trying until then.";

    public const string ProgressRefusedTitle = "Progress not saved";
    public const string ProgressRefusedBody =
        "The progress file on this device refused your progress on level {0}, so it was not saved. Everything saved before is kept as it was.";

    // Whether the player has been told in this run that progress is not being kept, or that the file refused some.
    private bool _toldProgressNotStored;
    private bool _toldProgressRefused;

    // Progress writes refused by the player file, stored at the next write, on a timer while any waits, and at quit.
    private readonly WaitingWrites _waiting = new();

    /// <summary>How often, on the game's clock, the waiting progress writes are tried again while nothing else writes.</summary>
    internal const float RetrySeconds = 2f;

    private bool _retrying;
    private float _nextRetry;
    private bool _closing;

    /// <summary>
    /// A level's progress row as it waits to be stored, with the columns its writes changed and whether it holds a first
    /// solve the score has not counted yet.
    /// </summary>
    private sealed record WaitingStats(LevelStats Row, string[] Columns, bool SolveUncounted);

    private static string StatsKey(int level_id) => "LevelStats " + level_id;

    private static LevelStats Copy(LevelStats row) => new()
    {
        level_id = row.level_id,
        unlocked = row.unlocked,
        solved = row.solved,
        solution_unlocked = row.solution_unlocked,
        p1 = row.p1,
        p2 = row.p2,
        p3 = row.p3,
        time_spent = row.time_spent,
        restarts = row.restarts,
        solved_times = row.solved_times,
        stars = row.stars,
        uploaded = row.uploaded,
    };

    private bool IsLiveInContent(int level_id) =>
        Query(content, "SELECT state FROM Level WHERE id = $id", r => r.Int("state"), ("$id", level_id)).FirstOrDefault() == (int)LevelState.Live;

    /// <summary>
    /// Stores the <paramref name="columns"/> of <paramref name="row"/> as it now is, once every progress write that waits
    /// is stored before it; otherwise they wait, with the columns of the row's earlier writes that wait. A row the file
    /// lacks is stored whole; of one it holds only the changed columns are written, so a value the game could not read
    /// stays as the file holds it. <paramref name="solveUncounted"/> says whether the row holds a first solve the score
    /// counts once it is stored (null: as the waiting row said). False when it is not stored.
    /// </summary>
    private bool SaveStats(LevelStats row, bool? solveUncounted, params string[] columns)
    {
        var key = StatsKey(row.level_id);
        var earlier = _waiting.Value<WaitingStats>(key);
        var waiting = new WaitingStats(Copy(row), earlier == null ? columns : earlier.Columns.Union(columns).ToArray(),
            solveUncounted ?? earlier?.SolveUncounted ?? false);
        bool Write() => StoreStats(waiting.Row, waiting.Columns);
        return SaveProgress(row.level_id, key, waiting, Write, Write);
    }

    private bool StoreStats(LevelStats row, string[] columns)
    {
        var values = row.Columns();
        var changed = columns.Length == 0 ? "NOTHING" : "UPDATE SET " + string.Join(", ", columns.Select(c => c + " = excluded." + c));
        return ExecuteNonQuery(player,
            "INSERT INTO LevelStats (" + string.Join(", ", values.Select(v => v.Item1)) + ") VALUES (" + string.Join(", ", values.Select(v => "$" + v.Item1))
            + ") ON CONFLICT(level_id) DO " + changed,
            values.Select(v => ("$" + v.Item1, v.Item2)).ToArray());
    }

    /// <summary>
    /// Runs a progress write after the writes that wait; when it cannot run or the file cannot take it (a full disk, no
    /// file), <paramref name="writeWhole"/> (which stores all of <paramref name="value"/>) waits in its place. A write the
    /// file refuses by a rule of its own is not tried again: it would be refused again. False when it is not stored.
    /// </summary>
    private bool SaveProgress(int level_id, string key, object value, Func<bool> write, Func<bool> writeWhole)
    {
        // A write never passes one that waits: it waits behind it, as that one did.
        var result = !WriteWaiting() ? NotRun : write() ? Done : LastFailure;
        if (result == Done)
            return true;
        if (!IsStorageFailure(result))
        {
            Log.Error("The progress of level " + level_id + " was refused by " + playerDB.filename + " (result " + result + "); it is not stored");
            if (!_toldProgressRefused)
                _toldProgressRefused = TellPlayer(ProgressRefusedTitle, string.Format(CultureInfo.InvariantCulture, ProgressRefusedBody, level_id));
            return false;
        }
        // Said when the level's progress begins to wait: its later writes wait in the same place, for the same reason.
        if (_waiting.Value<object>(key) == null)
            Log.Error("The progress of level " + level_id + " could not be stored in " + playerDB.filename + "; it is kept and stored once the file takes it again");
        _waiting.Keep(key, value, writeWhole);
        // A full disk told at start has said what to do already.
        if (!_toldProgressNotStored && _notice?.Title != StorageFault.NoSpaceTitle)
            _toldProgressNotStored = TellPlayer(ProgressNotStoredTitle, WhatProgressWaitsFor);
        RetryLater();
        return false;
    }

    /// <summary>Stores the progress writes that wait, in order; true when none waits any more.</summary>
    private bool WriteWaiting()
    {
        if (_waiting.Count == 0)
            return true;
        // Without a player file that opens this run has nothing to store into: the writes wait for the quit to say they are lost.
        if (!OpenPlayerFileAgain())
            return false;
        if (!_waiting.WriteAll(StoredAfterWaiting))
            return false;
        Log.Info("Every progress write that waited is now stored in " + playerDB.filename);
        return true;
    }

    private void StoredAfterWaiting(object value)
    {
        if (value is WaitingStats { SolveUncounted: true } stats && IsLiveInContent(stats.Row.level_id))
            CountLiveSolve();
    }

    // The retry runs on the game's frames: each frame looks whether the time for the next try has come.
    private void RetryLater()
    {
        if (_retrying || _closing || !PlayerFileMayOpen || GameHost.Current is not { } host)
            return;
        _retrying = true;
        _nextRetry = Time.RealTime + RetrySeconds;
        host.Post(RetryTick);
    }

    private void RetryTick()
    {
        if (!_closing && _waiting.Count > 0 && Time.RealTime >= _nextRetry)
        {
            WriteWaiting();
            _nextRetry = Time.RealTime + RetrySeconds;
        }
        if (_closing || _waiting.Count == 0 || GameHost.Current is not { } host)
        {
            _retrying = false;
            return;
        }
        host.Post(RetryTick);
    }

    /// <summary>At quit, before the files close: the last try for the writes that wait, and a word on those that are lost.</summary>
    private void WriteWaitingAtQuit()
    {
        _closing = true;
        if (!WriteWaiting())
            Log.Error("Progress that could not be stored in " + playerDB.filename + " before the game quit is lost: " + string.Join(", ", _waiting.Keys));
    }

    public void UnlockAllLevels()
    {
        Log.Info("Unlock all levels");
        var ids = Query(content, "SELECT id FROM Level WHERE state = 2 OR state = 1", r => r.Int("id"));
        foreach (var id in ids)
        {
            var row = GetLevelStats(id);
            if (row != null && row.unlocked != 0 && row.solution_unlocked != 0)
                continue;
            UnlockLevel(id, false);
            UnlockSolution(id);
        }
    }
}
