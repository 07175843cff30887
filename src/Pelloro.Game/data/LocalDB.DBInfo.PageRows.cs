using Microsoft.Data.Sqlite;

namespace Pelloro;

public partial class LocalDB
{
    public partial class DBInfo
    {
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
