using Microsoft.Data.Sqlite;

namespace Pelloro;

public partial class LocalDB
{
    public partial class DBInfo
    {
        // Every row of the damaged file that still reads goes into the fresh copy in one transaction: first those its
        // tables lead to, then those on leaf pages that a damaged page above them hides, a page at a time. A row of a key
        // the copy holds already is left out, or, where <paramref name="most"/>, the progress of a level the copy holds
        // already keeps the most of either; any other failure gives the copy up.
        private bool SaveRowsOf(string source, SqliteConnection fresh, out int saved, bool most = false)
        {
            var count = 0;
            using var damaged = OpenChecked(source, true, out _, quiet: true);
            var shapes = tables.ToDictionary(t => t, t => Shape(fresh, t));
            var copied = InTransaction(fresh, () =>
            {
                var before = tables.ToDictionary(t => t, t => QueryInt(fresh, $"SELECT count(*) FROM {Quoted(t)}"));
                var read = new Dictionary<string, int>();
                foreach (var table in tables)
                {
                    if (SaveReadableRows(damaged, table, fresh, shapes[table], most) is not { } rows)
                        return false;
                    read[table] = rows;
                }
                if (!PageRows(source, shapes, PageSize(fresh)).All(found => SaveRow(fresh, found.Table, shapes[found.Table], found.Row, most)))
                    return false;
                foreach (var table in tables)
                {
                    var added = QueryInt(fresh, $"SELECT count(*) FROM {Quoted(table)}") - before[table];
                    if (added > read[table])
                        Log.Info(filename + ": " + (added - read[table]) + " rows of " + table + " that damaged pages hid were read from the pages below them");
                    count += added;
                }
                return true;
            });
            saved = count;
            Reached("rows saved into the fresh copy");
            return copied;
        }

        // The rows of a table that SQLite still reads in the damaged file go into the fresh copy as they are read, none
        // kept: the file may hold more than memory does. A table SQLite cannot read for another reason than damage (a
        // locked file, a failing disk) counts as not read: the rows it gave before it failed are taken out again, and the
        // page reader finds them if they can be read at all. The number of rows read; null when the copy cannot take rows.
        private static int? SaveReadableRows(SqliteConnection? damaged, string table, SqliteConnection fresh, LeafPages.Column[] shape, bool most)
        {
            if (damaged == null || HasTable(damaged, table) != true)
                return 0;
            var named = ByPackagedNames(damaged, table, shape);
            if (Execute(fresh, "SAVEPOINT readable") != Done)
                return null;
            var (read, taken) = (0, true);
            var whole = EachRawRow(damaged, table, row =>
            {
                read++;
                return taken = SaveRow(fresh, table, shape, named(row), most);
            });
            if (!whole)
            {
                read = 0;
                taken = Execute(fresh, "ROLLBACK TO readable") == Done;
            }
            return Execute(fresh, "RELEASE readable") == Done && taken ? read : null;
        }

        // One row of the damaged file into the fresh copy, in the columns the package's table has: the damaged file's own
        // names are never part of a statement, and a column the package does not know is left behind. A row the fresh
        // table refuses (a value that cannot be its key) costs only that row; false when the copy cannot take rows.
        private static bool SaveRow(SqliteConnection fresh, string table, LeafPages.Column[] shape, (string Column, object? Value)[] row, bool most = false)
        {
            var values = shape.Select(c => (c.Name, Found: row.FirstOrDefault(v => string.Equals(v.Column, c.Name, StringComparison.OrdinalIgnoreCase))))
                .Where(c => c.Found.Column != null).Select(c => (c.Name, c.Found.Value)).ToArray();
            if (values.Length == 0)
                return true;
            var insert = $"INSERT {(most && table == "LevelStats" ? "" : "OR IGNORE ")}INTO {Quoted(table)} ({string.Join(", ", values.Select(v => Quoted(v.Name)))}) "
                + $"VALUES ({string.Join(", ", values.Select((_, i) => "$v" + i))})";
            var result = Execute(fresh, most && table == "LevelStats" ? insert + TheMostOfEither(values.Select(v => v.Name)) : insert,
                values.Select((v, i) => ("$v" + i, v.Value)).ToArray());
            return result is Done or Refused or Mismatch;
        }

        // The progress columns that only grow in play, and so are kept at the most of two rows of one level, as a sign-in
        // merges the progress stored elsewhere; a value of the other row that is no whole number counts for nothing.
        private static readonly string[] Growing = ["unlocked", "solved", "solution_unlocked", "time_spent", "restarts", "solved_times", "stars"];

        private static string TheMostOfEither(IEnumerable<string> named)
        {
            var growing = Growing.Where(c => named.Contains(c, StringComparer.OrdinalIgnoreCase)).ToList();
            if (growing.Count == 0)
                return " ON CONFLICT DO NOTHING";
            string More(string c) => $"(typeof(excluded.{c}) = 'integer' AND (typeof({c}) <> 'integer' OR excluded.{c} > {c}))";
            return " ON CONFLICT (level_id) DO UPDATE SET "
                + string.Join(", ", growing.Select(c => $"{c} = CASE WHEN {More(c)} THEN excluded.{c} ELSE {c} END"))
                + $", uploaded = CASE WHEN {string.Join(" OR ", growing.Select(More))} THEN 0 ELSE uploaded END";
        }

        private const int Mismatch = 20;

        // A table whose column names were garbled, each of its columns still in its place, has its values under the
        // package's names by their place; any other table keeps its own names.
        private static Func<(string Column, object? Value)[], (string Column, object? Value)[]> ByPackagedNames(SqliteConnection damaged, string table,
            LeafPages.Column[] shape)
        {
            var names = Query(damaged, $"PRAGMA table_info({Quoted(table)})", r => r.Text("name"));
            if (names.Count != shape.Length || shape.All(c => names.Contains(c.Name, StringComparer.OrdinalIgnoreCase)))
                return row => row;
            return row => row.Length == shape.Length ? row.Select((v, i) => (shape[i].Name, v.Value)).ToArray() : row;
        }

        private static string Quoted(string name) => "\"" + name.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";
    }
}
