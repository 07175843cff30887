using Microsoft.Data.Sqlite;

namespace Pelloro;

public partial class LocalDB
{
    /// <summary>One database file: its packaged copy, its persistent copy and its open connection.</summary>
    public class DBInfo
    {
        public string filename;
        public string streamingPath;
        public string persistentPath;
        public SqliteConnection? connection;

        public DBInfo(string filename)
        {
            this.filename = filename;
            streamingPath = Path.Combine(AppInfo.PackagedAssetsPath, filename);
            persistentPath = Path.Combine(AppInfo.PersistentDataPath, filename);
            Log.Info("persistentPath:" + persistentPath);
        }

        public bool Exists => File.Exists(persistentPath);

        /// <summary>
        /// Makes sure the persistent copy exists. A replacement is written beside the old file and moved
        /// over it only once it is whole and opens as a database, so a bad package never costs the old
        /// copy. True when a usable persistent copy is in place.
        /// </summary>
        public bool CopyToPersistent(bool replaceExisting)
        {
            if (!replaceExisting && Exists)
            {
                Log.Info(filename + ": db was found in " + persistentPath);
                return true;
            }
            Log.Info(filename + " was not in persistentPath, copy now!");
            var data = ReadPackaged();
            Log.Info(filename + " db loaded");
            var copied = false;
            if (data is { Length: > 0 })
            {
                Log.Info(filename + ": bytes:" + data.Length);
                copied = WriteWhole(data);
            }
            else
            {
                Log.Error(filename + ": Could not load DataBase from " + streamingPath);
            }
            Log.Info(filename + ": copied from " + streamingPath + " to " + persistentPath);
            return copied;
        }

        /// <summary>Opens (or creates) the persistent file read-write; null when it is not a database.</summary>
        internal SqliteConnection? Open()
        {
            var opened = OpenFile(persistentPath);
            if (opened == null)
                return null;
            foreach (var pragma in ConnectionPragmas)
                ExecuteNonQuery(opened, pragma);
            connection = opened;
            return opened;
        }

        /// <summary>
        /// How every connection of the game to its files is set up. A write-ahead log makes a commit cheap
        /// enough for every solve and lets reads on one connection run beside writes on another; a writer that
        /// meets another's transaction waits for it instead of failing.
        /// </summary>
        internal static readonly string[] ConnectionPragmas =
            ["PRAGMA journal_mode=WAL", "PRAGMA synchronous=NORMAL", "PRAGMA busy_timeout=10000"];

        /// <summary>The file's log companions, which belong to the file and go wherever it goes.</summary>
        internal static IEnumerable<string> Companions(string path) => [path + "-wal", path + "-shm"];

        internal static SqliteConnection? OpenFile(string path)
        {
            var connection = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = path,
                Mode = SqliteOpenMode.ReadWriteCreate,
                Pooling = false,
            }.ToString());
            try
            {
                connection.Open();
                using var probe = connection.CreateCommand();
                probe.CommandText = "SELECT count(*) FROM sqlite_master";
                probe.ExecuteScalar();
                return connection;
            }
            catch (SqliteException e)
            {
                Log.Error(Path.GetFileName(path) + " cannot be opened: " + e.Message);
                connection.Dispose();
                return null;
            }
        }

        private byte[]? ReadPackaged()
        {
            try
            {
                return File.ReadAllBytes(streamingPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error(filename + ": " + e.Message);
                return null;
            }
        }

        private bool WriteWhole(byte[] data)
        {
            var temporary = persistentPath + ".copying";
            try
            {
                File.WriteAllBytes(temporary, data);
                if (new FileInfo(temporary).Length != data.Length)
                    throw new IOException("the copy is shorter than the package");
                using (var check = OpenFile(temporary))
                {
                    if (check == null)
                        throw new IOException("the packaged file is not a database");
                }
                // A log left by the old file must never be replayed into the new one.
                foreach (var companion in Companions(persistentPath))
                    File.Delete(companion);
                File.Move(temporary, persistentPath, overwrite: true);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error(filename + ": Copy Fail with Exception " + e.Message);
                TryDelete(temporary);
                return false;
            }
        }

        internal static void TryDelete(string path)
        {
            try
            {
                File.Delete(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("Could not delete " + path + ": " + e.Message);
            }
        }
    }
}
