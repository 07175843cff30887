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

        /// <summary>Why the file could not be installed in this run, as the player is told; null when nothing stood in the way.</summary>
        internal StorageFault? fault;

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

        /// <summary>Something that is no file (a folder) stands at the persistent path: nothing can be installed there.</summary>
        internal bool Blocked => Directory.Exists(persistentPath);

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
            if (Blocked)
            {
                // Said once: every later attempt in this run meets the same folder.
                if (fault == null)
                    Log.Error(filename + " cannot be installed: a folder stands at " + persistentPath);
                fault ??= StorageFault.InTheWay(persistentPath);
                return false;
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
        /// Sets the persistent copy aside when it is damaged (see <see cref="Damage"/>; a full disk at the first
        /// start leaves such a file): it is kept under a dated name, as its rows may still be recoverable, and
        /// from then on the file counts as missing. A file that only cannot be opened now (locked, no access)
        /// stays where it is. False when it was damaged and could not be moved.
        /// </summary>
        internal bool SetAsideIfDamaged() =>
            !Exists || Damage() is not { } damage
            || SetAside("unreadable", filename + " is damaged (" + damage + ")", "a fresh one installed");

        /// <summary>
        /// What is wrong with the persistent copy, null when it is sound or only cannot be checked now (locked, no
        /// access): it is not a database, SQLite finds it corrupt (its quick check fails), or it lacks one of its
        /// tables. With <paramref name="someTablesWillDo"/> only a file without any of its tables counts as
        /// lacking them: the missing ones can be made again (<see cref="CreateMissingTables"/>).
        /// </summary>
        internal string? Damage(bool someTablesWillDo = false)
        {
            using var check = OpenChecked(persistentPath, true, out var failure);
            if (check == null)
                return failure != null && IsDamage(failure) ? failure.Message : null;
            try
            {
                using (var command = check.CreateCommand())
                {
                    command.CommandText = "PRAGMA quick_check";
                    if (command.ExecuteScalar() is string verdict && verdict != "ok")
                        return "quick check: " + verdict;
                }
            }
            catch (SqliteException e)
            {
                return IsDamage(e) ? e.Message : null;
            }
            if (MissingTables(check) is not { } missing || missing.Count == 0)
                return null;
            return !someTablesWillDo || missing.Count == tables.Count ? "no table " + missing[0] : null;
        }

        /// <summary>
        /// Sets aside a write-ahead log that belongs to another database: the file read with it is damaged
        /// (<paramref name="damage"/>, as <see cref="Damage"/> found it), the file read alone is sound. The log is
        /// kept under a dated name beside the file, which stays; a log that is the file's own, or a file damaged
        /// either way, stays as it was. What is wrong with the file as it is left: null once a stray log is aside.
        /// </summary>
        internal string? SetAsideStrayLog(string damage, bool someTablesWillDo)
        {
            var log = persistentPath + "-wal";
            var index = persistentPath + "-shm";
            if (!File.Exists(log))
                return damage;
            var aside = log + ".stray-" + Time.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            try
            {
                // The index describes the log and goes with it.
                File.Move(log, aside, overwrite: true);
                if (File.Exists(index))
                    File.Move(index, aside + "-shm", overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error(filename + " is damaged with its log (" + damage + ") and the log could not be moved aside: " + e.Message);
                return damage;
            }
            if (Damage(someTablesWillDo) == null)
            {
                Log.Error("The log beside " + filename + " belongs to another database (" + damage + "); it was moved to " + aside + " and the file kept");
                return null;
            }
            try
            {
                if (File.Exists(aside + "-shm"))
                    File.Move(aside + "-shm", index, overwrite: true);
                File.Move(aside, log, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error(filename + ": its log could not be put back from " + aside + ": " + e.Message);
            }
            return damage;
        }

        /// <summary>
        /// Makes the tables the persistent copy lacks again, as the package makes them, and keeps every other table
        /// as it is. False (logged) when they could not be made.
        /// </summary>
        internal bool CreateMissingTables()
        {
            using var file = OpenFile(persistentPath);
            if (file == null || MissingTables(file) is not { } missing)
                return false;
            if (missing.Count == 0)
                return true;
            using var package = OpenPackaged(streamingPath);
            var made = package != null && InTransaction(file, () => missing.All(table =>
            {
                var statements = Query(package, "SELECT sql FROM sqlite_master WHERE tbl_name = $name COLLATE NOCASE AND sql IS NOT NULL "
                    + "ORDER BY type = 'table' DESC", r => r.Text("sql"), ("$name", table));
                return statements.Count > 0 && statements.All(statement => ExecuteNonQuery(file, statement));
            }));
            if (made)
                Log.Error(filename + " lacked the table " + string.Join(", ", missing) + "; it was made again and the rest of the file kept");
            else
                Log.Error(filename + " lacks the table " + string.Join(", ", missing) + " and it could not be made again");
            return made;
        }

        /// <summary>
        /// Saves every row of the damaged persistent copy that can still be read into a fresh copy from the package,
        /// which takes the file's name; the damaged file is kept aside. The aside path, or null (logged) when the fresh
        /// copy could not be made: the damaged file then stays where it is, to be saved at the next start.
        /// </summary>
        internal string? SaveReadableRows(string damage)
        {
            string? aside = null;
            CopyToPersistent(true, fresh =>
            {
                var saved = 0;
                using (var damaged = OpenChecked(persistentPath, true, out _))
                {
                    var copied = InTransaction(fresh, () => tables.All(table =>
                    {
                        if (damaged == null || HasTable(damaged, table) != true || RawRows(damaged, table) is not { } rows)
                            return true;
                        foreach (var row in rows)
                        {
                            var result = InsertRow(fresh, table, row);
                            if (result == Done)
                                saved++;
                            else if (result != Refused)
                                return false;
                        }
                        return true;
                    }));
                    if (!copied)
                        return false;
                }
                // The damaged file goes aside only once its rows are in the copy that takes its place.
                aside = AsidePath("unreadable");
                if (!MoveAside(aside, filename + " is damaged (" + damage + ")", saved + " rows that could still be read saved into a fresh one"))
                    aside = null;
                return aside != null;
            });
            return aside;
        }

        /// <summary>
        /// Moves the persistent copy with its log files to a dated name beside it; from then on the file
        /// counts as missing. False (logged) when it could not be moved.
        /// </summary>
        internal bool SetAside(string why, string problem, string remedy) => MoveAside(AsidePath(why), problem, remedy);

        private string AsidePath(string why) => persistentPath + "." + why + "-" + Time.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);

        private bool MoveAside(string aside, string problem, string remedy)
        {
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

        /// <summary>
        /// Opens the persistent file read-write, or only for reading in a folder that cannot be written (so what it
        /// holds still shows); null when it is missing or not a database.
        /// </summary>
        internal SqliteConnection? Open(bool readOnly = false)
        {
            if (!Exists)
                return null;
            source = readOnly ? Unchanging(persistentPath) : persistentPath;
            var opened = OpenChecked(source, readOnly, out _);
            if (opened == null)
                return null;
            foreach (var pragma in readOnly ? ReadingPragmas : ConnectionPragmas)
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

        private static readonly string[] ReadingPragmas = ["PRAGMA busy_timeout=10000"];

        /// <summary>What the open connection was opened on, for another connection to attach the same way.</summary>
        internal string source = "";

        // A folder that cannot be written holds no log index either, so a file in it is read as one nothing
        // changes: SQLite then neither makes nor needs its log files.
        private static string Unchanging(string path) => new Uri(Path.GetFullPath(path)).AbsoluteUri + "?immutable=1";

        /// <summary>Opens a packaged file for reading; null (logged) when it cannot be read.</summary>
        internal static SqliteConnection? OpenPackaged(string path) => OpenChecked(path, true, out _);

        /// <summary>The file's log companions, which belong to the file and go wherever it goes.</summary>
        internal static IEnumerable<string> Companions(string path) => [path + "-wal", path + "-shm", path + "-journal"];

        /// <summary>
        /// Opens an existing database file read-write; null, logged, when it is missing or not a database. A
        /// missing file is never made: an empty database without its tables would pass for an installed one.
        /// </summary>
        internal static SqliteConnection? OpenFile(string path) => OpenChecked(path, false, out _);

        /// <summary>
        /// Whether the persistent copy is a database with a table of that name; null when that cannot be told now
        /// (the file is locked, or the question failed), which a caller must not take for "no".
        /// </summary>
        internal bool? Holds(string table)
        {
            if (!Exists)
                return false;
            using var check = OpenChecked(persistentPath, true, out _);
            return check == null ? null : HasTable(check, table);
        }

        /// <summary>
        /// Whether the file has a table of that name; null (logged) when the question failed: only a table that is
        /// really missing answers false.
        /// </summary>
        internal static bool? HasTable(SqliteConnection connection, string table) =>
            QueryOrNull(connection, "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = $name COLLATE NOCASE", r => r.Int(0),
                ("$name", table)) is [var count] ? count > 0 : null;

        // A connection that only checks never writes: closing it cannot fold a log into the file, not even one
        // that belongs to another database.
        private static SqliteConnection? OpenChecked(string path, bool readOnly, out SqliteException? failure)
        {
            failure = null;
            var connection = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = path,
                Mode = readOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWrite,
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
                Log.Error(Path.GetFileName(path.Split('?')[0]) + " cannot be opened: " + e.Message);
                failure = e;
                connection.Dispose();
                return null;
            }
        }

        // The tables of this file the database lacks; null when that cannot be told.
        private List<string>? MissingTables(SqliteConnection check)
        {
            var missing = new List<string>();
            foreach (var table in tables)
            {
                switch (HasTable(check, table))
                {
                    case null:
                        return null;
                    case false:
                        missing.Add(table);
                        break;
                }
            }
            return missing;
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
                    if (MissingTables(check) is not [])
                        throw new IOException("the packaged file lacks one of its tables");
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
                fault ??= StorageFault.Of(e, persistentPath);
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
