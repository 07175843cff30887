using System.Globalization;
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

        /// <summary>The tables the file must hold to count as installed.</summary>
        public readonly IReadOnlyList<string> tables;

        /// <summary>Writes a copy's bytes; a test puts a failing disk in its place.</summary>
        internal static Action<string, byte[]> WriteFile = File.WriteAllBytes;

        public DBInfo(string filename, params string[] tables)
        {
            this.filename = filename;
            this.tables = tables;
            streamingPath = Path.Combine(AppInfo.PackagedAssetsPath, filename);
            persistentPath = Path.Combine(AppInfo.PersistentDataPath, filename);
            Log.Info("persistentPath:" + persistentPath);
        }

        public bool Exists => File.Exists(persistentPath);

        /// <summary>
        /// Makes sure the persistent copy exists. A replacement is written beside the old file and moved
        /// over it only once it is whole and holds its tables, so a bad package or a full disk never costs
        /// the old copy and leaves nothing behind. True when a usable persistent copy is in place.
        /// </summary>
        public bool CopyToPersistent(bool replaceExisting) => CopyToPersistent(replaceExisting, null);

        /// <summary>
        /// As <see cref="CopyToPersistent(bool)"/>; <paramref name="fill"/> writes into the new copy before it
        /// takes its name, and the copy is given up when it answers false.
        /// </summary>
        internal bool CopyToPersistent(bool replaceExisting, Func<SqliteConnection, bool>? fill)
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
                copied = WriteWhole(data, fill);
            }
            else
            {
                Log.Error(filename + ": Could not load DataBase from " + streamingPath);
            }
            // Said only of a copy that is in place: a failed one has said so above.
            if (copied)
                Log.Info(filename + ": copied from " + streamingPath + " to " + persistentPath);
            return copied;
        }

        /// <summary>
        /// Sets the persistent copy aside when it is not a database or lacks one of its tables (a full disk
        /// at the first start leaves such a file): it is kept under a dated name, as its rows may still be
        /// recoverable, and from then on the file counts as missing. A file that only cannot be opened
        /// now (locked, no access) stays where it is. False when it was damaged and could not be moved.
        /// </summary>
        internal bool SetAsideIfDamaged() =>
            !Exists || DamageOf(persistentPath) is not { } damage
            || SetAside("unreadable", filename + " could not be opened (" + damage + ")", "a fresh one installed");

        /// <summary>
        /// Moves the persistent copy with its log files to a dated name beside it; from then on the file
        /// counts as missing. False (logged) when it could not be moved.
        /// </summary>
        internal bool SetAside(string why, string problem, string remedy)
        {
            var aside = persistentPath + "." + why + "-" + Time.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            try
            {
                // The log companions go first: the fresh file installed under the old name must never open beside the
                // old file's log, which would be replayed into it. Should the file itself then fail to move, it stays
                // without its log, which waits under the dated name.
                foreach (var companion in Companions(persistentPath))
                    if (File.Exists(companion))
                        File.Move(companion, aside + companion[persistentPath.Length..], overwrite: true);
                File.Move(persistentPath, aside, overwrite: true);
                Log.Error(problem + "; it was moved to " + aside + " and " + remedy);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error(problem + " and it could not be moved aside: " + e.Message);
                return false;
            }
        }

        /// <summary>Opens the persistent file read-write; null when it is missing or not a database.</summary>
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

        /// <summary>Closes the connection; the last connection on the file folds the log back into it and removes the log files.</summary>
        internal void Close()
        {
            connection?.Dispose();
            connection = null;
        }

        /// <summary>
        /// How every connection of the game to its files is set up. A write-ahead log makes a commit cheap
        /// enough for every solve and lets reads on one connection run beside writes on another; a writer that
        /// meets another's transaction waits for it instead of failing.
        /// </summary>
        internal static readonly string[] ConnectionPragmas =
            ["PRAGMA journal_mode=WAL", "PRAGMA synchronous=NORMAL", "PRAGMA busy_timeout=10000"];

        /// <summary>The file's log companions, which belong to the file and go wherever it goes.</summary>
        internal static IEnumerable<string> Companions(string path) => [path + "-wal", path + "-shm", path + "-journal"];

        /// <summary>
        /// Opens an existing database file read-write; null, logged, when it is missing or not a database. A
        /// missing file is never made: an empty database without its tables would pass for an installed one.
        /// </summary>
        internal static SqliteConnection? OpenFile(string path) => OpenChecked(path, out _);

        /// <summary>Whether the persistent copy is a database with a table of that name.</summary>
        internal bool Holds(string table)
        {
            if (!Exists)
                return false;
            using var check = OpenFile(persistentPath);
            return check != null && HasTable(check, table);
        }

        /// <summary>Whether the file has a table of that name.</summary>
        internal static bool HasTable(SqliteConnection connection, string table) =>
            QueryInt(connection, "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = $name COLLATE NOCASE", ("$name", table)) > 0;

        private static SqliteConnection? OpenChecked(string path, out SqliteException? failure)
        {
            failure = null;
            var connection = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = path,
                Mode = SqliteOpenMode.ReadWrite,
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
                failure = e;
                connection.Dispose();
                return null;
            }
        }

        // Only a file that opens and is not a database, or a database without one of its tables, is damaged;
        // a file that cannot be opened at this moment may be whole.
        private string? DamageOf(string path)
        {
            using var check = OpenChecked(path, out var failure);
            if (check == null)
                return failure?.SqliteErrorCode is NotADatabase or Corrupt ? failure.Message : null;
            return MissingTable(check) is { } missing ? "no table " + missing : null;
        }

        private const int Corrupt = 11;
        private const int NotADatabase = 26;

        private string? MissingTable(SqliteConnection check) => tables.FirstOrDefault(table => !HasTable(check, table));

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

        private bool WriteWhole(byte[] data, Func<SqliteConnection, bool>? fill)
        {
            var temporary = persistentPath + ".copying";
            try
            {
                // A journal left by a copy cut short must never be played into this one.
                foreach (var companion in Companions(temporary))
                    File.Delete(companion);
                WriteFile(temporary, data);
                if (new FileInfo(temporary).Length != data.Length)
                    throw new IOException("the copy is shorter than the package");
                using (var check = OpenFile(temporary))
                {
                    if (check == null)
                        throw new IOException("the packaged file is not a database");
                    if (MissingTable(check) is { } missing)
                        throw new IOException("the packaged file has no table " + missing);
                    if (fill != null && !fill(check))
                        throw new IOException("the new copy could not be filled");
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
                foreach (var leftover in Companions(temporary).Prepend(temporary))
                    TryDelete(leftover);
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
