using Microsoft.Data.Sqlite;

namespace Pelloro;

public partial class LocalDB
{
    public partial class DBInfo
    {
        // The rows on the damaged file's leaf pages, each with its table, as they read with the commits of its log laid
        // over them: read a page at a time as the caller takes them, from the file itself, so a file SQLite cannot open
        // still gives the commits its log holds. Whatever the bytes hold, reading them never stops the repair: a file
        // that cannot be read further gives the rows read before, and the rows SQLite reads are saved all the same. Rows
        // longer than any the game writes are left out, and the log says how many.
        private IEnumerable<(string Table, (string Column, object? Value)[] Row)> PageRows(string source, Dictionary<string, LeafPages.Column[]> shapes, int pageSize)
        {
            using var pages = OpenPages(source, pageSize);
            if (pages == null)
                yield break;
            using var rows = LeafPages.Read(pages, shapes, word => Log.Warning(filename + ": " + source + ": " + word)).GetEnumerator();
            while (true)
            {
                bool more;
                try
                {
                    more = rows.MoveNext();
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or IndexOutOfRangeException or InvalidOperationException or OverflowException)
                {
                    Log.Error(filename + ": the pages of " + source + " could not be read further (" + e.Message + "); only the rows read before and those SQLite reads are saved");
                    yield break;
                }
                if (!more)
                    yield break;
                yield return rows.Current;
            }
        }

        // The damaged file and its log, opened to be read; only a regular file is ever opened, so nothing under either
        // name can hold the repair up. Null (logged) when the file cannot be read.
        private FilePages? OpenPages(string source, int pageSize)
        {
            var log = source + "-wal";
            FileStream? file = null;
            FileStream? commits = null;
            try
            {
                file = IsRegularFile(source) ? File.OpenRead(source) : throw new IOException("it is no regular file");
                commits = IsRegularFile(log) ? File.OpenRead(log) : null;
                var pages = new FilePages(file, commits, pageSize);
                if (commits is { Length: > 0 } && !pages.WithLog)
                    Log.Info(filename + ": the log beside " + source + " holds no commit of its own that reads; its pages are read without it");
                return pages;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("Cannot read the pages of " + source + ": " + e.Message);
                file?.Dispose();
                commits?.Dispose();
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
    }
}
