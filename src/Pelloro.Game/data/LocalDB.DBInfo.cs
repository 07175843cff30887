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
            var copy = WriteCopy(data, fill);
            var copied = false;
            if (copy != null)
            {
                copied = PutInPlace(copy, replaceExisting);
                // A copy from the package holds nothing of its own; one that another program installed meanwhile serves as well.
                if (!copied)
                    TryDelete(copy);
                copied |= !replaceExisting && fill == null && Exists;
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
        internal string? Damage(bool someTablesWillDo = false) => DamageOf(persistentPath, someTablesWillDo);

        private string? DamageOf(string path, bool someTablesWillDo)
        {
            using var check = OpenChecked(path, true, out var failure, quiet: true);
            if (check == null)
                return failure != null && IsDamage(failure) ? failure.Message : null;
            try
            {
                using (var command = check.CreateCommand())
                {
                    command.CommandText = "PRAGMA quick_check";
                    var findings = new List<string>();
                    using (var reader = command.ExecuteReader())
                        while (reader.Read())
                            findings.Add(reader.GetString(0));
                    if (findings is not ["ok"])
                        return QuickCheckFailed(path, findings);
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

        // The check may find a hundred things wrong, a line each: the log file keeps them all, the damage is told
        // by its first line.
        private static string QuickCheckFailed(string path, List<string> findings)
        {
            var lines = findings.SelectMany(f => f.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)).ToList();
            Log.Info("The quick check of " + path + " found:\n" + string.Join("\n", lines));
            var first = lines.FirstOrDefault(l => !l.StartsWith("***", StringComparison.Ordinal)) ?? lines.FirstOrDefault() ?? "no answer";
            return "quick check: " + first + (lines.Count > 1 ? " and " + (lines.Count - 1) + " more lines in the log" : "");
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
            // An empty log holds nothing of any database's (a check that only reads leaves one).
            if (!File.Exists(log) || new FileInfo(log).Length == 0)
                return damage;
            var aside = AsidePath("stray") + "-wal";
            try
            {
                // The index describes the log and goes with it.
                File.Move(log, aside, overwrite: false);
                if (File.Exists(index))
                    File.Move(index, aside[..^"-wal".Length] + "-shm", overwrite: false);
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
                var asideIndex = aside[..^"-wal".Length] + "-shm";
                // What stands under the log's names now was made by the check that read the file without it.
                if (File.Exists(asideIndex))
                    File.Move(asideIndex, index, overwrite: true);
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
        /// Repairs the damaged file at <paramref name="source"/> (the persistent copy, or a copy of it kept aside by a
        /// repair that was cut short): every row that can still be read goes into a fresh copy from the package, which
        /// takes the file's name; a damaged persistent copy is kept aside first. Each step leaves, under a name the next
        /// start reads, either the damaged file or a complete repaired one (see <see cref="FinishLeftovers"/>), so a
        /// kill anywhere costs no row that reads. What the player is told: the repair, or that it failed and the
        /// damaged file stays as it is.
        /// </summary>
        internal StorageFault Repair(string source, string damage)
        {
            var saved = 0;
            var copy = WriteCopy(ReadPackaged(), fresh => SaveRowsOf(source, fresh, out saved));
            if (copy == null)
                return RepairFailed("the fresh copy could not be written");
            // Complete and closed, the copy takes a name that says so: from here on a start puts it in place.
            var repaired = Temporary("repaired");
            if (!Rename(copy, repaired))
            {
                TryDelete(copy);
                return RepairFailed("the fresh copy could not be named");
            }
            Reached("repaired copy named");
            var fromPersistent = source == persistentPath;
            string? aside = fromPersistent ? AsidePath("unreadable") : source;
            if (fromPersistent && !MoveAside(aside!, filename + " is damaged (" + damage + ")", saved + " rows that could still be read saved into a fresh one"))
            {
                // The damaged file still holds every row the copy holds, and this run goes on writing to it.
                TryDelete(repaired);
                return RepairFailed("the damaged file could not be moved aside");
            }
            if (!PutInPlace(repaired, replaceExisting: false))
            {
                if (fromPersistent && Restore(aside!))
                {
                    TryDelete(repaired);
                    return RepairFailed("the repaired file could not take its name");
                }
                // Neither file stands under the name: the repaired one waits, whole, for the next start.
                return RepairFailed("the repaired file could not take its name; the repair is finished at the next start");
            }
            if (RowCount(persistentPath) is not { } held || held < saved)
                return RepairFailed("the repaired file does not hold the saved rows");
            if (!fromPersistent)
                Log.Error(filename + " was missing beside the file a repair kept (" + damage + "); " + saved + " rows that could still be read were saved from " + source + " into a fresh one");
            return StorageFault.Damaged(aside!);
        }

        /// <summary>
        /// A repair that could not be finished has left the player file missing: nothing may be installed under its
        /// name in this run, or the next start would take that file for the repaired one and never repair again.
        /// </summary>
        internal bool repairWaiting;

        /// <summary>What the player is told when the damaged file could not be repaired: it stays as it is, for the next start to try again.</summary>
        private StorageFault RepairFailed(string why)
        {
            Log.Error(filename + " could not be repaired: " + why);
            repairWaiting |= !Exists;
            return new StorageFault(RepairFailedTitle, "Your progress file on this device is damaged and could not be repaired. It was kept as it is in "
                + Folder + ", and the game tries again the next time it starts.");
        }

        public const string RepairFailedTitle = "Progress not repaired";

        // Every row of the damaged file that still reads goes into the fresh copy in one transaction: first those its
        // tables lead to, then those on leaf pages that a damaged page above them hides. A row of a key the copy holds
        // already is left out; any other failure gives the copy up.
        private bool SaveRowsOf(string source, SqliteConnection fresh, out int saved)
        {
            var count = 0;
            using var damaged = OpenChecked(source, true, out _, quiet: true);
            var shapes = tables.ToDictionary(t => t, t => Shape(fresh, t));
            var pages = WithItsLog(source) is { } file ? LeafPages.Read(file, shapes, PageSize(fresh)) : null;
            var copied = InTransaction(fresh, () => tables.All(table =>
            {
                var rows = damaged != null && HasTable(damaged, table) == true ? RawRows(damaged, table) ?? [] : [];
                var before = QueryInt(fresh, $"SELECT count(*) FROM \"{table}\"");
                if (!rows.Concat(pages?[table] ?? []).All(row => ExecuteNonQuery(fresh,
                        $"INSERT OR IGNORE INTO \"{table}\" ({string.Join(", ", row.Select(v => "\"" + v.Column + "\""))}) VALUES ({string.Join(", ", row.Select((_, i) => "$v" + i))})",
                        row.Select((v, i) => ("$v" + i, v.Value)).ToArray())))
                    return false;
                var added = QueryInt(fresh, $"SELECT count(*) FROM \"{table}\"") - before;
                if (added > rows.Count)
                    Log.Info(filename + ": " + (added - rows.Count) + " rows of " + table + " that damaged pages hid were read from the pages below them");
                count += added;
                return true;
            }));
            saved = count;
            Reached("rows saved into the fresh copy");
            return copied;
        }

        // The columns of a table in their order, as its rows are stored.
        private static LeafPages.Column[] Shape(SqliteConnection connection, string table)
        {
            var columns = Query(connection, $"PRAGMA table_info(\"{table}\")", r => (Name: r.Text("name"), Type: r.Text("type").ToUpperInvariant(), Key: r.Int("pk")));
            var rowId = columns.Count(c => c.Key > 0) == 1 && columns.Single(c => c.Key > 0).Type == "INTEGER";
            return columns.Select(c => new LeafPages.Column(c.Name, c.Type, rowId && c.Key > 0)).ToArray();
        }

        private static int PageSize(SqliteConnection connection) => QueryInt(connection, "PRAGMA page_size");

        // The damaged file's bytes as they read with its log: the log is folded into a copy of this program's, which
        // goes at once. Null (logged) when the file cannot be read.
        private byte[]? WithItsLog(string source)
        {
            var folding = Temporary("folding");
            try
            {
                if (!File.Exists(source + "-wal") || new FileInfo(source + "-wal").Length == 0)
                    return File.ReadAllBytes(source);
                File.Copy(source, folding, overwrite: true);
                File.Copy(source + "-wal", folding + "-wal", overwrite: true);
                using (var copy = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = folding, Mode = SqliteOpenMode.ReadWrite, Pooling = false }.ToString()))
                {
                    copy.Open();
                    using var fold = copy.CreateCommand();
                    fold.CommandText = "PRAGMA wal_checkpoint(TRUNCATE)";
                    fold.ExecuteNonQuery();
                }
                return File.ReadAllBytes(folding);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or SqliteException)
            {
                Log.Info(filename + ": the pages of " + source + " are read without its log, which cannot be folded into them: " + e.Message);
                return File.Exists(source) ? TryRead(source) : null;
            }
            finally
            {
                foreach (var leftover in Companions(folding).Prepend(folding))
                    TryDelete(leftover);
            }
        }

        private static byte[]? TryRead(string path)
        {
            try
            {
                return File.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("Cannot read " + path + ": " + e.Message);
                return null;
            }
        }

        // The rows of every table of the file; null when the file cannot be read.
        private long? RowCount(string path)
        {
            using var check = OpenChecked(path, true, out _);
            if (check == null)
                return null;
            long count = 0;
            foreach (var table in tables)
            {
                if (QueryOrNull(check, $"SELECT count(*) FROM \"{table}\"", r => r.Long(0)) is not [var rows])
                    return null;
                count += rows;
            }
            return count;
        }

        /// <summary>
        /// Makes safe what an install or a repair of a program that is gone left beside the file, before anything else
        /// reads the folder. A copy that was still being written is dropped: the file it was made from still holds every
        /// row it held. A repaired file is complete (it takes its name only then) and is put in place, the damaged file
        /// it was made from kept aside first. What carries the id of a program that still runs is that program's own
        /// work and stays. True when a repair was finished here.
        /// </summary>
        internal bool FinishLeftovers()
        {
            var finished = false;
            foreach (var copy in Leftovers("copying", withCompanions: true).Concat(Leftovers("folding", withCompanions: true)))
                TryDelete(copy);
            foreach (var repaired in Leftovers("repaired", withCompanions: false).OrderBy(File.GetLastWriteTimeUtc))
            {
                if (DamageOf(repaired, someTablesWillDo: false) is { } damage)
                {
                    // Never dropped: it may hold the only copy of some rows.
                    MoveAside(repaired, AsidePath("unreadable"), "The repaired copy " + repaired + " left by a repair cut short is damaged (" + damage + ")", "the file kept as it was");
                    continue;
                }
                if (Exists && !MoveAside(AsidePath("unreadable"), filename + " was being repaired when the game stopped", "the repaired copy put in its place"))
                    continue;
                if (PutInPlace(repaired, replaceExisting: false))
                {
                    Log.Error(filename + ": the repair cut short at the last start is finished");
                    finished = true;
                }
            }
            return finished;
        }

        /// <summary>The newest copy of the file kept aside as damaged, or null.</summary>
        internal string? NewestKept() => Kept("unreadable").LastOrDefault();

        // The files kept aside for one reason, oldest first: by the second in their name, then by the number that
        // tells apart those of one second.
        private List<string> Kept(string why)
        {
            var prefix = filename + "." + why + "-";
            if (!Directory.Exists(Folder))
                return [];
            return Directory.EnumerateFiles(Folder, prefix + "*")
                .Select(path => (Path: path, Name: Path.GetFileName(path)[prefix.Length..]))
                .Where(f => f.Name.Length >= DatedLength && !Companions("").Any(c => f.Name.EndsWith(c, StringComparison.Ordinal)))
                .OrderBy(f => f.Name[..DatedLength], StringComparer.Ordinal)
                .ThenBy(f => int.TryParse(f.Name[DatedLength..].TrimStart('-'), CultureInfo.InvariantCulture, out var n) ? n : 1)
                .Select(f => f.Path).ToList();
        }

        private const string DateInName = "yyyyMMdd-HHmmss";
        private const int DatedLength = 15;

        // The leftovers of one kind of temporary file (see Temporary) whose program is gone; the old form without a
        // program's id is always a leftover.
        private List<string> Leftovers(string kind, bool withCompanions)
        {
            var prefix = filename + "." + kind;
            if (!Directory.Exists(Folder))
                return [];
            var leftovers = new List<string>();
            foreach (var path in Directory.EnumerateFiles(Folder, prefix + "*"))
            {
                var name = Path.GetFileName(path);
                var companion = Companions("").FirstOrDefault(c => name.EndsWith(c, StringComparison.Ordinal));
                if (companion != null && !withCompanions)
                    continue;
                var owner = name[prefix.Length..^(companion?.Length ?? 0)];
                if (owner.Length == 0 || (owner[0] == '-' && int.TryParse(owner[1..], NumberStyles.None, CultureInfo.InvariantCulture, out var id) && !Running(id, path)))
                    leftovers.Add(path);
            }
            return leftovers;
        }

        // Whether the program of that id may still be writing the file: a program started after the file was last
        // written has only been given a free id again. This program builds its databases once, before any leftover of
        // its own could exist, so what carries its id comes from an earlier one.
        private static bool Running(int id, string path)
        {
            if (id == Environment.ProcessId)
                return false;
            try
            {
                using var process = System.Diagnostics.Process.GetProcessById(id);
                return !process.HasExited && process.StartTime.ToUniversalTime() <= File.GetLastWriteTimeUtc(path);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
            {
                return false;
            }
        }

        /// <summary>
        /// A temporary name beside the file. It carries this program's id, so two programs that meet on one folder
        /// never write into one file, and a start can tell the leftovers of a program that is gone.
        /// </summary>
        private string Temporary(string kind) => persistentPath + "." + kind + "-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture);

        /// <summary>Stops at each step of an install or a repair, with its name; a test takes there what a kill would leave. Null in the game.</summary>
        internal static Action<string>? Step;

        private void Reached(string step) => Step?.Invoke(filename + ": " + step);

        private string Folder => Path.GetDirectoryName(persistentPath) ?? ".";

        /// <summary>
        /// Moves the persistent copy with its log files to a dated name beside it; from then on the file
        /// counts as missing. False (logged) when it could not be moved.
        /// </summary>
        internal bool SetAside(string why, string problem, string remedy) => MoveAside(AsidePath(why), problem, remedy);

        // A kept file is never overwritten: a second one of the same second takes the next free number.
        private string AsidePath(string why)
        {
            var dated = persistentPath + "." + why + "-" + Time.Now.ToString(DateInName, CultureInfo.InvariantCulture);
            for (var n = 1; ; n++)
            {
                var candidate = n == 1 ? dated : dated + "-" + n.ToString(CultureInfo.InvariantCulture);
                if (!Companions(candidate).Prepend(candidate).Any(Path.Exists))
                    return candidate;
            }
        }

        private bool MoveAside(string aside, string problem, string remedy) => MoveAside(persistentPath, aside, problem, remedy);

        private bool MoveAside(string path, string aside, string problem, string remedy)
        {
            var moved = new List<(string From, string To)>();
            try
            {
                // The log companions go first: the fresh file installed under the old name must never open beside the
                // old file's log, which would be replayed into it. Should the file itself then fail to move, its log
                // is put back beside it.
                foreach (var companion in Companions(path).Where(File.Exists))
                {
                    var to = aside + companion[path.Length..];
                    File.Move(companion, to, overwrite: false);
                    moved.Add((companion, to));
                }
                Reached("log moved aside");
                File.Move(path, aside, overwrite: false);
                Reached("file moved aside");
                Log.Error(problem + "; it was moved to " + aside + " and " + remedy);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error(problem + " and it could not be moved aside: " + e.Message);
                foreach (var (from, to) in moved)
                    Rename(to, from);
                return false;
            }
        }

        // Puts a damaged file moved aside for a repair that failed back under its name.
        private bool Restore(string aside)
        {
            foreach (var companion in Companions(aside).Where(File.Exists))
                Rename(companion, persistentPath + companion[aside.Length..]);
            return Rename(aside, persistentPath);
        }

        private static bool Rename(string from, string to)
        {
            try
            {
                File.Move(from, to, overwrite: false);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("Could not move " + from + " to " + to + ": " + e.Message);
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
            source = readOnly && !HasReadableLog ? Unchanging(persistentPath) : persistentPath;
            var opened = OpenChecked(source, readOnly, out var failure);
            openFailure = failure == null ? null : failure.SqliteErrorCode & 0xFF;
            if (opened == null)
                return null;
            foreach (var pragma in readOnly ? ReadingPragmas : ConnectionPragmas)
                ExecuteNonQuery(opened, pragma);
            connection = opened;
            return opened;
        }

        /// <summary>Why the last <see cref="Open"/> failed, as SQLite's primary result code; null when it did not.</summary>
        internal int? openFailure;

        // A log that a run cut short left beside the file, with the index SQLite reads it by: in a folder that cannot be
        // written the two are read as they are. A log without its index cannot be read there (SQLite would have to make
        // the index), so the file is read without it, and what it holds shows once the folder can be written again.
        private bool HasReadableLog => File.Exists(persistentPath + "-wal") && new FileInfo(persistentPath + "-wal").Length > 0
            && File.Exists(persistentPath + "-shm");

        /// <summary>
        /// Opens the file on one connection that holds it alone, so SQLite keeps the index of its log in the connection's
        /// own memory instead of a shared file beside it, which a full disk cannot hold; every file attached to it is
        /// held the same way. Nothing else can open the files meanwhile. Null (logged)
        /// when it cannot be opened even so.
        /// </summary>
        internal static SqliteConnection? OpenAlone(string path)
        {
            var connection = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = path,
                Mode = SqliteOpenMode.ReadWrite,
                Pooling = false,
            }.ToString());
            try
            {
                connection.Open();
                using var command = connection.CreateCommand();
                // Before the first read: only then does the log's index stay in memory.
                command.CommandText = "PRAGMA locking_mode=EXCLUSIVE; SELECT count(*) FROM sqlite_master";
                command.ExecuteScalar();
                return connection;
            }
            catch (SqliteException e)
            {
                Log.Error(Path.GetFileName(path) + " cannot be opened even alone: " + e.Message);
                connection.Dispose();
                return null;
            }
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

        // A folder that cannot be written cannot take a log index either, so a file in it without a readable log is
        // read as one nothing changes: SQLite then neither makes nor needs its log files.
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
            using var check = OpenChecked(persistentPath, true, out _, quiet: true);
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
        private static SqliteConnection? OpenChecked(string path, bool readOnly, out SqliteException? failure, bool quiet = false)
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
                // A check of a file that may be damaged says what it found itself.
                var line = Path.GetFileName(path.Split('?')[0]) + " cannot be opened: " + e.Message;
                if (quiet)
                    Log.Info(line);
                else
                    Log.Error(line);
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

        /// <summary>
        /// Writes the package's bytes into a temporary copy of this program's beside the file and checks that it is whole
        /// and holds its tables; <paramref name="fill"/> then writes into it, and the copy is given up when it answers
        /// false. The path of the closed copy, or null (logged, nothing left behind) when it could not be made.
        /// </summary>
        private string? WriteCopy(byte[]? data, Func<SqliteConnection, bool>? fill)
        {
            if (data is not { Length: > 0 })
            {
                Log.Error(filename + ": Could not load DataBase from " + streamingPath);
                return null;
            }
            Log.Info(filename + ": bytes:" + data.Length);
            var temporary = Temporary("copying");
            try
            {
                // A journal left by a copy cut short must never be played into this one.
                foreach (var companion in Companions(temporary))
                    File.Delete(companion);
                WriteFile(temporary, data);
                Reached("package written");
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
                Reached("copy closed");
                // On the disk before any name points at it: a copy that takes a file's place must be whole.
                using (var written = new FileStream(temporary, FileMode.Open, FileAccess.ReadWrite))
                    written.Flush(flushToDisk: true);
                return temporary;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error(filename + ": Copy Fail with Exception " + e.Message);
                fault ??= StorageFault.Of(e, persistentPath);
                foreach (var leftover in Companions(temporary).Prepend(temporary))
                    TryDelete(leftover);
                return null;
            }
        }

        /// <summary>
        /// Moves a whole copy under the file's name. The log files of a file it replaces are that file's and go with it;
        /// log files without their file are set aside, never replayed into the copy. Unless
        /// <paramref name="replaceExisting"/>, a file found under the name stays. False (logged, the copy still at its
        /// path) when the copy is not in place.
        /// </summary>
        private bool PutInPlace(string copy, bool replaceExisting)
        {
            try
            {
                if (Exists && !replaceExisting)
                {
                    Log.Error(filename + ": a file took the name meanwhile; the copy at " + copy + " is not moved over it");
                    return false;
                }
                if (Exists)
                {
                    foreach (var companion in Companions(persistentPath))
                        File.Delete(companion);
                }
                else if (Companions(persistentPath).Where(File.Exists).ToList() is { Count: > 0 } strays)
                {
                    var aside = AsidePath("stray");
                    foreach (var stray in strays)
                        File.Move(stray, aside + stray[persistentPath.Length..], overwrite: false);
                }
                File.Move(copy, persistentPath, overwrite: replaceExisting);
                Reached("in place");
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error(filename + ": Copy Fail with Exception " + e.Message);
                fault ??= StorageFault.Of(e, persistentPath);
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
