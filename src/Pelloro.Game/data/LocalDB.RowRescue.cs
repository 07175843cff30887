using Microsoft.Data.Sqlite;

namespace Pelloro;

public partial class LocalDB
{
    /// <summary>
    /// Reads every row of a table that can still be read, in rowid order. A row whose values do not read is
    /// counted in <paramref name="unreadable"/> and left out; a damaged page costs only the rows on it: the
    /// scan goes on past it from the next row that reads. Null (logged) when the table cannot be read for
    /// another reason than damage (no such table, a locked file), so a caller never takes that for no rows.
    /// </summary>
    internal static List<T>? ReadableRows<T>(SqliteConnection connection, string table, Func<RowReader, T> read, out int unreadable)
    {
        var rows = new List<T>();
        return Readable(connection, table, reader =>
        {
            var row = new RowReader(reader);
            return () => read(row);
        }, AddedTo(rows), out unreadable) ? rows : null;
    }

    /// <summary>
    /// Every row of a table that can still be read, as <see cref="ReadableRows"/> finds them, each value as the
    /// file holds it: a copy that saves what is left of a damaged file must not judge the values.
    /// </summary>
    internal static List<(string Column, object? Value)[]>? RawRows(SqliteConnection connection, string table)
    {
        var rows = new List<(string Column, object? Value)[]>();
        return EachRawRow(connection, table, AddedTo(rows)) ? rows : null;
    }

    /// <summary>
    /// Hands each row of a table that can still be read, as <see cref="RawRows"/> finds them, to <paramref name="take"/>
    /// as it is read, and keeps none: a damaged file may hold more rows than memory does. The reading stops where
    /// <paramref name="take"/> answers false. False (logged) when the table cannot be read for another reason than
    /// damage; the rows handed over until then are not all there are.
    /// </summary>
    internal static bool EachRawRow(SqliteConnection connection, string table, Func<(string Column, object? Value)[], bool> take) =>
        Readable(connection, table, reader => () => Enumerable.Range(0, reader.FieldCount - 1)
            .Select(i => (reader.GetName(i), reader.IsDBNull(i) ? null : reader.GetValue(i))).ToArray(), take, out _);

    /// <summary>The number of rows of a table that can still be read, as <see cref="RawRows"/> finds them; null as it gives null.</summary>
    internal static int? RawRowCount(SqliteConnection connection, string table)
    {
        var count = 0;
        return EachRawRow(connection, table, _ =>
        {
            count++;
            return true;
        }) ? count : null;
    }

    private static Func<T, bool> AddedTo<T>(List<T> rows) => row =>
    {
        rows.Add(row);
        return true;
    };

    // The reading is made once per query, for its reader, and then reads the reader's current row, which goes to take.
    private static bool Readable<T>(SqliteConnection connection, string table, Func<SqliteDataReader, Func<T>> reading, Func<T, bool> take, out int unreadable)
    {
        unreadable = 0;
        long? after = null;
        // A seek can land on a damaged page that hands back only rows already passed: each time that happens the next
        // seek starts twice as far past it, so a start never crawls through the ids a row at a time.
        long stride = 1;
        while (true)
        {
            var scan = ScanFrom(connection, table, reading, after, take, ref unreadable);
            if (scan.Stopped)
                return true;
            if (scan.Failure is { } failure)
            {
                if (!IsDamage(failure))
                {
                    Log.Error("MySQL error: " + failure.Message);
                    return false;
                }
                var from = scan.Last ?? after;
                if (scan.Last == null && after != null)
                {
                    if (after.Value > long.MaxValue - stride)
                        return true;
                    from = after.Value + stride - 1;
                    stride *= 2;
                }
                else
                {
                    stride = 1;
                }
                var past = FirstReadableAfter(connection, table, from);
                // Details for the log file: the damage itself is told once, by whoever asked for the rows.
                Log.Info(table + ": the rows after " + from?.ToString(System.Globalization.CultureInfo.InvariantCulture)
                    + " up to " + (past?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "the end") + " cannot be read: " + failure.Message);
                if (past == null)
                    return true;
                after = past;
                continue;
            }
            return true;
        }
    }

    /// <summary>Whether SQLite's answer says the file itself is damaged, not that it is busy, missing or refused a row.</summary>
    internal static bool IsDamage(SqliteException e) => (e.SqliteErrorCode & 0xFF) is Corrupt or NotADatabase;

    private const int Corrupt = 11;
    private const int NotADatabase = 26;

    private readonly record struct Scan(long? Last, SqliteException? Failure, bool Stopped = false);

    private static Scan ScanFrom<T>(SqliteConnection connection, string table, Func<SqliteDataReader, Func<T>> reading, long? after, Func<T, bool> take,
        ref int unreadable)
    {
        long? last = null;
        try
        {
            using var command = connection.CreateCommand();
            // The rowid comes last under a name of its own, so the row's own columns read as they always do.
            command.CommandText = $"SELECT *, rowid AS \"rescue rowid\" FROM \"{table}\"" + (after == null ? "" : " WHERE rowid > $after") + " ORDER BY rowid";
            if (after != null)
                command.Parameters.AddWithValue("$after", after.Value);
            using var reader = command.ExecuteReader();
            var read = reading(reader);
            while (reader.Read())
            {
                // A damaged page can hand back a row out of order. It is passed over and the scan goes on, so no row
                // is read twice; a fresh seek past it could land on that page again and again, a row further each time.
                var rowid = reader.GetInt64(reader.FieldCount - 1);
                if (rowid <= (last ?? after ?? long.MinValue))
                {
                    Log.Info(table + ": the row " + rowid.ToString(System.Globalization.CultureInfo.InvariantCulture) + " is out of order and passed over");
                    continue;
                }
                last = rowid;
                T row;
                try
                {
                    row = read();
                }
                catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
                {
                    unreadable++;
                    Log.Info(table + ": the row " + last.Value.ToString(System.Globalization.CultureInfo.InvariantCulture) + " cannot be read: " + e.Message);
                    continue;
                }
                if (!take(row))
                    return new Scan(last, null, Stopped: true);
            }
            return new Scan(last, null);
        }
        catch (SqliteException e)
        {
            return new Scan(last, e);
        }
    }

    // The smallest rowid past a damaged page from which a seek lands on a page that reads: far steps find
    // one, halving the last step finds the nearest, so the good rows right after the damage are kept too.
    private static long? FirstReadableAfter(SqliteConnection connection, string table, long? last)
    {
        var from = last ?? -1;
        long? readable = null;
        long step = 1;
        for (var tries = 0; tries < 62 && readable == null; tries++, step *= 2)
        {
            var probe = SeekAfter(connection, table, from + step);
            if (probe == Seek.End)
                return null;
            if (probe == Seek.Reads)
                readable = from + step;
        }
        if (readable == null)
            return null;
        var low = from + step / 4;
        var high = readable.Value;
        while (high - low > 1)
        {
            var middle = low + (high - low) / 2;
            if (SeekAfter(connection, table, middle) == Seek.Damaged)
                low = middle;
            else
                high = middle;
        }
        return high;
    }

    private enum Seek { Reads, End, Damaged }

    private static Seek SeekAfter(SqliteConnection connection, string table, long after)
    {
        try
        {
            using var command = connection.CreateCommand();
            command.CommandText = $"SELECT rowid FROM \"{table}\" WHERE rowid > $after ORDER BY rowid LIMIT 1";
            command.Parameters.AddWithValue("$after", after);
            return command.ExecuteScalar() == null ? Seek.End : Seek.Reads;
        }
        catch (SqliteException)
        {
            return Seek.Damaged;
        }
    }
}
