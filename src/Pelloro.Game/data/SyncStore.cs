using System.Collections.Concurrent;
using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Pelloro;

/// <summary>
/// Stores the sync's replies off the main thread, so a first sync of thousands of rows never holds up a frame.
/// Besides the hand-over of posts' replies, the checks of a reply's level records (pool threads that read only
/// their own run of rows) and the editor menu's lists (read on a connection of their own, see LocalDB.ReadAside),
/// this is where the game runs on another thread, and it is kept narrow: each reply's rows are written in one transaction on a connection of the store's own to
/// the content file, one reply after another in the order the main thread handed them over, and what follows
/// a reply (its stamps, the unlock check, the callbacks) runs on the main thread once its rows are committed.
/// The write-ahead log lets the game's own connection go on reading the last committed state meanwhile, so no
/// reader sees half a reply. The store's connection does not attach the player file: it never locks the
/// player's progress, and a write of the game's own to the content file waits for the commit (busy time-out).
/// At quit <see cref="Finish"/> waits for what is left and runs its follow-ups before the game's connections close.
/// </summary>
internal sealed class SyncStore(string contentPath, Func<bool> heldAlone)
{
    // Set on the store's thread only.
    private bool _toldHeldAlone;

    // These are only touched on the main thread, which hands every reply over.
    private Task _last = Task.CompletedTask;
    private int _unfinished;
    private bool _finished;

    // The follow-ups of stored replies in the order they were stored, for the main thread to run.
    private readonly ConcurrentQueue<(Action<bool> Stored, bool All)> _done = new();

    /// <summary>
    /// Runs on the store's thread once a reply's rows are written and before they are committed: a test holds the
    /// transaction open there to read beside it. Null in the game.
    /// </summary>
    internal static Action? BeforeCommit;

    /// <summary>Something handed over has not yet been followed up on the main thread.</summary>
    public bool IsStoring => _unfinished > 0;

    /// <summary>
    /// Stores with <paramref name="rows"/> (null when the reply brings none) after everything handed over before,
    /// then calls <paramref name="stored"/> on the main thread with what <paramref name="rows"/> returned
    /// (false also when the file could not be written). The rows are committed even when it returns false, the
    /// rows stored before the refusal staying, unless <paramref name="allOrNothing"/>. With nothing to store and
    /// nothing before it, <paramref name="stored"/> runs at once.
    /// </summary>
    public void Store(Func<bool>? rows, Action<bool> stored, bool allOrNothing = false)
    {
        if (_finished)
        {
            Log.Info("SyncStore: a reply that came after the databases were closed is not stored");
            return;
        }
        if (rows == null && _unfinished == 0)
        {
            stored(true);
            return;
        }
        var host = GameHost.Current;
        _unfinished++;
        // The frame loop's hand-over counts this as a reply still being handled until its follow-up is posted.
        WebPost.BeginReplyWork();
        _last = _last.ContinueWith(_ => Run(host, rows, stored, allOrNothing), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    private void Run(GameHost? host, Func<bool>? rows, Action<bool> stored, bool allOrNothing)
    {
        try
        {
            var all = rows == null || StoreRows(rows, allOrNothing);
            _done.Enqueue((stored, all));
            if (host == null)
                Log.Warning("SyncStore: no running host to hand the stored reply to");
            else
                host.Post(FollowUp);
        }
        finally
        {
            WebPost.EndReplyWork();
        }
    }

    // Main thread: runs the follow-ups of every reply stored so far, unless the databases were closed meanwhile.
    private void FollowUp()
    {
        while (_done.TryDequeue(out var done))
        {
            _unfinished--;
            if (_finished)
                Log.Warning("SyncStore: a reply was stored after the databases were closed; its stamp is not moved, so the next sync asks for it again");
            else
                done.Stored(done.All);
        }
    }

    /// <summary>
    /// Main thread, at quit: waits up to <paramref name="bound"/> in all for every reply handed over, running each
    /// follow-up here as its rows are committed (a follow-up may hand over more). From then on nothing is stored. A
    /// store still running when the time is up goes on in its own transaction, which the process ending rolls
    /// back whole; its follow-up never runs, so its stamp stays and the next sync asks again.
    /// </summary>
    public void Finish(TimeSpan bound)
    {
        var clock = Stopwatch.StartNew();
        while (_unfinished > 0)
        {
            var left = bound - clock.Elapsed;
            if (left < TimeSpan.Zero || !_last.Wait(left))
                break;
            FollowUp();
        }
        _finished = true;
        if (_unfinished > 0)
            Log.Warning("SyncStore: a sync reply was still being stored at quit; it is asked for again at the next sync");
    }

    private bool StoreRows(Func<bool> rows, bool allOrNothing)
    {
        // Files the game holds alone (a disk too full for the index of their logs) cannot be opened beside it: a
        // connection of the store's own would only wait out the busy time-out. The stamps stay, so the next sync asks again.
        if (heldAlone())
        {
            if (!_toldHeldAlone)
                Log.Warning("SyncStore: the game's files are held alone on this run, so sync replies are not stored; the next sync asks for them again");
            _toldHeldAlone = true;
            return false;
        }
        var all = false;
        try
        {
            using var connection = Open();
            LocalDB.StoreOn(connection, () => LocalDB.InTransaction(connection, () =>
            {
                all = rows();
                BeforeCommit?.Invoke();
                return all || !allOrNothing;
            }));
        }
        catch (SqliteException e)
        {
            Log.Error("MySQL error: " + e.Message);
            return false;
        }
        catch (Exception e)
        {
            // Nothing may escape the worker: the follow-up on the main thread must still run.
            Log.Exception(e);
            return false;
        }
        return all;
    }

    private SqliteConnection Open()
    {
        // Only the file the game installed is written: one removed meanwhile is not made again.
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = contentPath,
            Mode = SqliteOpenMode.ReadWrite,
            Pooling = false,
        }.ToString());
        connection.Open();
        foreach (var pragma in LocalDB.DBInfo.ConnectionPragmas)
            LocalDB.ExecuteNonQuery(connection, pragma);
        return connection;
    }
}
