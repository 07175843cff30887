using Microsoft.Data.Sqlite;

namespace Pelloro;

public partial class LocalDB
{
    public partial class DBInfo
    {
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
            // The copy says what it was made from, so it is only ever put in place over that very file.
            var from = Identity(source) ?? "";
            var copy = WriteCopy(ReadPackaged(), fresh => SaveRowsOf(source, fresh, out saved)
                && ExecuteNonQuery(fresh, "INSERT OR REPLACE INTO Version (name, last_change) VALUES ($name, $from)", ("$name", RepairedFrom), ("$from", from)));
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
        /// The row of a repaired copy that names the damaged file it was made from (see <see cref="Identity"/>). It stays in
        /// the file once in place until the player is told of the repair, so a kill before that is told at the next start.
        /// </summary>
        internal const string RepairedFrom = "repaired_from";

        /// <summary>
        /// What tells one damaged file from another: a hash of its bytes, then one of its log's, which holds the commits
        /// made to it since (empty without a log). Null (logged) when the file cannot be read.
        /// </summary>
        internal static string? Identity(string path)
        {
            try
            {
                var log = path + "-wal";
                return Hash(File.ReadAllBytes(path)) + " " + (File.Exists(log) && new FileInfo(log).Length > 0 ? Hash(File.ReadAllBytes(log)) : "");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("Cannot read " + path + " to tell it from another: " + e.Message);
                return null;
            }
        }

        private static string Hash(byte[] bytes) => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(bytes));

        /// <summary>
        /// Whether the file at <paramref name="path"/> is the one <paramref name="identity"/> was taken of. A log that a
        /// repair cut short had already moved aside with the file's other companions does not make it another file; a
        /// log with commits the identity lacks does.
        /// </summary>
        internal static bool IsTheFile(string path, string identity) =>
            Identity(path)?.Split(' ') is [var bytes, var log] && identity.Split(' ') is [var madeOf, var madeWith]
            && bytes == madeOf && (log.Length == 0 || log == madeWith);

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
            var pages = PageRows(source, shapes, PageSize(fresh));
            var copied = InTransaction(fresh, () => tables.All(table =>
            {
                var rows = damaged != null && HasTable(damaged, table) == true ? ByPackagedNames(damaged, table, shapes[table], RawRows(damaged, table) ?? []) : [];
                var before = QueryInt(fresh, $"SELECT count(*) FROM {Quoted(table)}");
                if (!rows.Concat(pages?[table] ?? []).All(row => SaveRow(fresh, table, shapes[table], row)))
                    return false;
                var added = QueryInt(fresh, $"SELECT count(*) FROM {Quoted(table)}") - before;
                if (added > rows.Count)
                    Log.Info(filename + ": " + (added - rows.Count) + " rows of " + table + " that damaged pages hid were read from the pages below them");
                count += added;
                return true;
            }));
            saved = count;
            Reached("rows saved into the fresh copy");
            return copied;
        }

        // One row of the damaged file into the fresh copy, in the columns the package's table has: the damaged file's own
        // names are never part of a statement, and a column the package does not know is left behind. A row the fresh
        // table refuses (a value that cannot be its key) costs only that row; false when the copy cannot take rows.
        private static bool SaveRow(SqliteConnection fresh, string table, LeafPages.Column[] shape, (string Column, object? Value)[] row)
        {
            var values = shape.Select(c => (c.Name, Found: row.FirstOrDefault(v => string.Equals(v.Column, c.Name, StringComparison.OrdinalIgnoreCase))))
                .Where(c => c.Found.Column != null).Select(c => (c.Name, c.Found.Value)).ToArray();
            if (values.Length == 0)
                return true;
            var result = Execute(fresh, $"INSERT OR IGNORE INTO {Quoted(table)} ({string.Join(", ", values.Select(v => Quoted(v.Name)))}) "
                + $"VALUES ({string.Join(", ", values.Select((_, i) => "$v" + i))})", values.Select((v, i) => ("$v" + i, v.Value)).ToArray());
            return result is Done or Refused or Mismatch;
        }

        private const int Mismatch = 20;

        // A table whose column names were garbled, each of its columns still in its place, has its values under the
        // package's names by their place; any other table keeps its own names.
        private static List<(string Column, object? Value)[]> ByPackagedNames(SqliteConnection damaged, string table, LeafPages.Column[] shape,
            List<(string Column, object? Value)[]> rows)
        {
            var names = Query(damaged, $"PRAGMA table_info({Quoted(table)})", r => r.Text("name"));
            if (names.Count != shape.Length || shape.All(c => names.Contains(c.Name, StringComparer.OrdinalIgnoreCase)))
                return rows;
            return rows.Select(row => row.Length == shape.Length ? row.Select((v, i) => (shape[i].Name, v.Value)).ToArray() : row).ToList();
        }

        private static string Quoted(string name) => "\"" + name.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";

        // The rows on the damaged file's leaf pages. Whatever the bytes hold, reading them never stops the repair: the
        // rows SQLite reads are saved all the same.
        private Dictionary<string, List<(string Column, object? Value)[]>>? PageRows(string source, Dictionary<string, LeafPages.Column[]> shapes, int pageSize)
        {
            if (WithItsLog(source) is not { } file)
                return null;
            try
            {
                return LeafPages.Read(file, shapes, pageSize);
            }
            catch (Exception e) when (e is ArgumentException or IndexOutOfRangeException or InvalidOperationException or OverflowException)
            {
                Log.Error(filename + ": the pages of " + source + " could not be read (" + e.Message + "); only the rows SQLite reads are saved");
                return null;
            }
        }

        // The columns of a table in their order, as its rows are stored.
        internal static LeafPages.Column[] Shape(SqliteConnection connection, string table)
        {
            var columns = Query(connection, $"PRAGMA table_info(\"{table}\")", r => (Name: r.Text("name"), Type: r.Text("type").ToUpperInvariant(), Key: r.Int("pk")));
            var rowId = columns.Count(c => c.Key > 0) == 1 && columns.Single(c => c.Key > 0).Type == "INTEGER";
            return columns.Select(c => new LeafPages.Column(c.Name, c.Type, rowId && c.Key > 0)).ToArray();
        }

        internal static int PageSize(SqliteConnection connection) => QueryInt(connection, "PRAGMA page_size");

        private (Dictionary<string, LeafPages.Column[]> Shapes, int PageSize)? _packageLayout;

        // The package's tables as their rows are stored and its page size, read once: the checks and the choice of a
        // kept file measure every file by them. Null when the package cannot be read.
        private (Dictionary<string, LeafPages.Column[]> Shapes, int PageSize)? PackageLayout()
        {
            if (_packageLayout != null)
                return _packageLayout;
            using var package = OpenChecked(streamingPath, true, out _, quiet: true);
            if (package == null)
                return null;
            return _packageLayout = (tables.ToDictionary(t => t, t => Shape(package, t)), PageSize(package));
        }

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
    }
}
