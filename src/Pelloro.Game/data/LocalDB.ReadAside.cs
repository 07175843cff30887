using Microsoft.Data.Sqlite;

namespace Pelloro;

public partial class LocalDB
{
    /// <summary>
    /// Runs <paramref name="read"/> on a pool thread, every content statement of it on a connection of its own that
    /// only reads, then <paramref name="done"/> on the main thread with what it read: null when it could not read
    /// there, so the caller can read on the main thread as it always did. The write-ahead log lets the connection see
    /// the last committed state beside the game's own and the sync's store. The read must keep to the content file
    /// and to its own objects: the player file is not attached, and nothing of the main thread's may be touched.
    /// </summary>
    internal void ReadAside<T>(Func<T> read, Action<T?> done) where T : class
    {
        var host = GameHost.Current;
        var source = localDB.source;
        if (host == null || localDB.connection == null || source.Length == 0)
        {
            done(null);
            return;
        }
        // The frame loop's hand-over counts the read as work still being handled until its result is posted.
        WebPost.BeginReplyWork();
        Task.Run(() =>
        {
            try
            {
                var result = ReadOn(source, read);
                host.Post(() => done(result));
            }
            finally
            {
                WebPost.EndReplyWork();
            }
        });
    }

    private static T? ReadOn<T>(string source, Func<T> read) where T : class
    {
        try
        {
            using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = source,
                Mode = SqliteOpenMode.ReadOnly,
                Pooling = false,
            }.ToString());
            connection.Open();
            ExecuteNonQuery(connection, "PRAGMA busy_timeout=10000");
            T? result = null;
            StoreOn(connection, () => result = read());
            return result;
        }
        catch (Exception e)
        {
            // Nothing may escape the worker: the caller on the main thread must still hear back.
            Log.Exception(e);
            return null;
        }
    }
}
