using Microsoft.Data.Sqlite;

namespace Pelloro;

public partial class LocalDB
{
    public partial class DBInfo
    {
        /// <summary>
        /// What is wrong with the persistent copy, null when it is sound or only cannot be checked now (locked, no
        /// access): it is not a database, SQLite finds it corrupt (its quick check fails), or it lacks one of its
        /// tables or one of their columns. With <paramref name="someTablesWillDo"/> only a file without any of its tables counts as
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
            if (MissingTables(check) is not { } missing)
                return null;
            if (missing.Count > 0)
                return !someTablesWillDo || missing.Count == tables.Count || LaidOverNoHeader(path) ? "no table " + missing[0] : null;
            return MissingColumn(check);
        }

        // Whether the tables the file is read with come from a log laid over a file whose own first page is no header:
        // SQLite takes the log's first page then, and a log of another database makes the file read as one that merely
        // lacks some tables. The file is damaged whether or not the log is its own.
        private static bool LaidOverNoHeader(string path)
        {
            var log = new FileInfo(path + "-wal");
            if (!log.Exists || log.LinkTarget != null || log.Length == 0)
                return false;
            try
            {
                using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                var header = new byte[16];
                return file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length || !header.AsSpan().SequenceEqual("SQLite format 3\0"u8);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return false;
            }
        }

        // A column the package's table has and the file's lacks: a garbled schema can read sound while every statement
        // on its table fails. Null when each table has its columns, or when that cannot be told.
        private string? MissingColumn(SqliteConnection check)
        {
            foreach (var (table, columns) in PackageLayout()?.Shapes ?? [])
            {
                if (QueryOrNull(check, $"PRAGMA table_info({Quoted(table)})", r => r.Text("name")) is not { } held)
                    return null;
                if (columns.Select(c => c.Name).FirstOrDefault(c => !held.Contains(c, StringComparer.OrdinalIgnoreCase)) is { } lacking)
                    return "no column " + table + "." + lacking;
            }
            return null;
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
    }
}
