using System.Runtime.CompilerServices;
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
    internal static List<T>? ReadableRows<T>(SqliteConnection connection, string table, Func<RowReader, T> read, out int unreadable) =>
        Readable<T>(connection, table, reader =>
        {
            var row = new RowReader(reader);
            return () => read(row);
        }, out unreadable);

    /// <summary>
    /// Every row of a table that can still be read, as <see cref="ReadableRows"/> finds them, each value as the
    /// file holds it: a copy that saves what is left of a damaged file must not judge the values.
    /// </summary>
    internal static List<(string Column, object? Value)[]>? RawRows(SqliteConnection connection, string table) =>
        Readable<(string Column, object? Value)[]>(connection, table, reader => () => Enumerable.Range(0, reader.FieldCount - 1)
            .Select(i => (reader.GetName(i), reader.IsDBNull(i) ? null : reader.GetValue(i))).ToArray(), out _);

    // The reading is made once per query, for its reader, and then reads the reader's current row.
    private static List<T>? Readable<T>(SqliteConnection connection, string table, Func<SqliteDataReader, Func<T>> reading, out int unreadable)
    {
        var rows = new List<T>();
        unreadable = 0;
        long? after = null;
        while (true)
        {
            var scan = ScanFrom(connection, table, reading, after, rows, ref unreadable);
            if (scan.Failure is { } failure)
            {
                if (!IsDamage(failure))
                {
                    Log.Error("MySQL error: " + failure.Message);
                    return null;
                }
                var past = FirstReadableAfter(connection, table, scan.Last ?? after);
                // Details for the log file: the damage itself is told once, by whoever asked for the rows.
                Log.Info(table + ": the rows after " + (scan.Last ?? after)?.ToString(System.Globalization.CultureInfo.InvariantCulture)
                    + " up to " + (past?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "the end") + " cannot be read: " + failure.Message);
                if (past == null)
                    return rows;
                after = past;
                continue;
            }
            return rows;
        }
    }

    /// <summary>Whether SQLite's answer says the file itself is damaged, not that it is busy, missing or refused a row.</summary>
    internal static bool IsDamage(SqliteException e) => (e.SqliteErrorCode & 0xFF) is Corrupt or NotADatabase;

    private const int Corrupt = 11;
    private const int NotADatabase = 26;

    private readonly record struct Scan(long? Last, SqliteException? Failure);

    private static Scan ScanFrom<T>(SqliteConnection connection, string table, Func<SqliteDataReader, Func<T>> reading, long? after, List<T> rows,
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
                // A damaged page can hand back a row out of order; the scan goes on past it as past any damage, so
                // it never reads a row twice.
                var rowid = reader.GetInt64(reader.FieldCount - 1);
                if (rowid <= (last ?? after ?? long.MinValue))
                    return new Scan(last, new SqliteException("a row out of order", Corrupt));
                last = rowid;
                try
                {
                    rows.Add(read());
                }
                catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
                {
                    unreadable++;
                    Log.Info(table + ": the row " + last.Value.ToString(System.Globalization.CultureInfo.InvariantCulture) + " cannot be read: " + e.Message);
                }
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

    // The game's own connections, each with the database it belongs to, so a damaged answer on one reaches it.
    private static readonly ConditionalWeakTable<SqliteConnection, LocalDB> Watched = new();

    private void Watch(SqliteConnection? connection)
    {
        if (connection != null)
            Watched.AddOrUpdate(connection, this);
    }

    // Said on the thread the statement ran on; the mend waits for the next frame, when no statement or
    // transaction of the game's is under way.
    private static void DamageAnswered(SqliteConnection connection, SqliteException e)
    {
        if (IsDamage(e) && Watched.TryGetValue(connection, out var db))
            db.MendOnNextFrame();
    }

    private bool _mendWaiting;

    // A check reads the whole file: each file is checked once a run, whatever it finds, so answers the check
    // does not explain cost no frame after the first.
    private bool _playerChecked;
    private bool _contentChecked;

    private void MendOnNextFrame()
    {
        if (_mendWaiting || GameHost.Current is not { } host)
            return;
        _mendWaiting = true;
        host.Post(MendDamage);
    }

    /// <summary>
    /// Mends a file that answered as damaged during play, as a start would: the player file's readable rows go into
    /// a fresh one, the content file is installed again with the stamps sent back to the package's.
    /// </summary>
    private void MendDamage()
    {
        _mendWaiting = false;
        // Files held alone cannot be checked beside their connection.
        if ((playerDB.connection == null && localDB.connection == null) || _alone)
            return;
        // The content file is checked once no sync reply is being stored into it.
        var checkContent = !_contentChecked && !IsStoringSync;
        if (!_contentChecked && IsStoringSync)
            MendOnNextFrame();
        var playerDamage = _playerChecked ? null : playerDB.Damage(someTablesWillDo: true);
        var contentDamage = checkContent ? localDB.Damage() : null;
        _playerChecked = true;
        _contentChecked |= checkContent;
        if (playerDamage == null && contentDamage == null)
            return;
        Log.Error("Damage found during play: " + (playerDamage != null ? playerDB.filename + " (" + playerDamage + ") " : "")
            + (contentDamage != null ? localDB.filename + " (" + contentDamage + ")" : ""));
        localDB.Close();
        playerDB.Close();
        if (playerDamage != null)
        {
            Notice(playerDB.Repair(playerDB.persistentPath, playerDamage));
        }
        playerDB.Open();
        Watch(playerDB.connection);
        if (contentDamage != null)
        {
            // A sync asked before the file was installed again may still bring its reply and move a stamp past
            // rows the new file lacks: the next start sends the stamps back to the package's once more.
            UpdateVersion(InstalledDuringPlay, Stamp(Time.Now));
            if (localDB.SetAsideIfDamaged())
                InstallContent(false);
        }
        OpenContentDatabase(false, false);
    }
}

/// <summary>
/// Reads rows straight from the leaf pages of a database file, for the rows a damaged tree no longer leads to (a
/// garbled root or interior page hides every leaf below it, though their rows are whole). A page is taken for a table
/// only when each of its cells reads as a row of that table's shape and of no other table's; pages the file lists as
/// free hold rows that were deleted and are never read.
/// </summary>
internal static class LeafPages
{
    /// <summary>One column of a table's shape: its name, the class of values it holds, and whether it is the row id itself.</summary>
    internal readonly record struct Column(string Name, string Type, bool IsRowId);

    /// <summary>
    /// The rows of each table found on the file's leaf pages, with each row's id. A file whose header is garbled is read
    /// in pages of <paramref name="pageSize"/>, as the package makes them, with no page known to be free.
    /// </summary>
    internal static Dictionary<string, List<(string Column, object? Value)[]>> Read(byte[] file, IReadOnlyDictionary<string, Column[]> tables, int pageSize)
    {
        var found = tables.Keys.ToDictionary(t => t, _ => new List<(string, object?)[]>());
        var header = file.Length >= 100 && file.AsSpan(0, 16).SequenceEqual("SQLite format 3\0"u8);
        var reserved = 0;
        if (header)
        {
            pageSize = ReadBig(file, 16, 2) == 1 ? 65536 : (int)ReadBig(file, 16, 2);
            reserved = file[20];
            if (ReadBig(file, 56, 4) != 1)
                return found;
        }
        if (pageSize < 512 || (pageSize & (pageSize - 1)) != 0)
            return found;
        var pages = file.Length / pageSize;
        // The size in the header holds when it was written with the change counter it is valid for.
        var counted = header ? ReadBig(file, 28, 4) : 0;
        if (counted > 0 && ReadBig(file, 92, 4) == ReadBig(file, 24, 4))
            pages = (int)Math.Min((ulong)pages, counted);
        var free = header ? FreePages(file, pageSize, pages) : [];
        for (var page = 2; page <= pages; page++)
        {
            if (free.Contains(page))
                continue;
            var cells = Cells(file.AsSpan((page - 1) * pageSize, pageSize), pageSize - reserved);
            if (cells == null || cells.Count == 0)
                continue;
            var owners = tables.Where(t => cells.All(c => Fits(c.Values, t.Value))).Select(t => t.Key).ToList();
            if (owners is not [var owner])
                continue;
            var shape = tables[owner];
            found[owner].AddRange(cells.Select(c => shape.Select((column, i) => (column.Name, column.IsRowId ? c.RowId : c.Values[i])).ToArray()));
        }
        return found;
    }

    private static bool Fits(object?[] values, Column[] shape) =>
        values.Length == shape.Length && shape.Select((column, i) => column.IsRowId ? values[i] == null : column.Type switch
        {
            "INTEGER" or "INT" => values[i] is null or long,
            "TEXT" => values[i] is null or string,
            _ => true,
        }).All(fits => fits);

    // The pages on the free list: its trunk pages and the pages each lists.
    private static HashSet<int> FreePages(byte[] file, int pageSize, int pages)
    {
        var free = new HashSet<int>();
        var trunk = (int)ReadBig(file, 32, 4);
        while (trunk > 1 && trunk <= pages && free.Add(trunk))
        {
            var at = (trunk - 1) * pageSize;
            var leaves = (int)Math.Min(ReadBig(file, at + 4, 4), (ulong)(pageSize - 8) / 4);
            for (var i = 0; i < leaves; i++)
                free.Add((int)ReadBig(file, at + 8 + i * 4, 4));
            trunk = (int)ReadBig(file, at, 4);
        }
        return free;
    }

    // The cells of a leaf page of a table, each row id with its values; null when the page is no such page or one
    // of its cells does not read (a row that spills onto overflow pages is not read either).
    private static List<(long RowId, object?[] Values)>? Cells(ReadOnlySpan<byte> page, int usable)
    {
        if (page[0] != 0x0D)
            return null;
        var count = (int)ReadBig(page, 3, 2);
        if (8 + count * 2 > usable)
            return null;
        var cells = new List<(long, object?[])>(count);
        for (var i = 0; i < count; i++)
        {
            var at = (int)ReadBig(page, 8 + i * 2, 2);
            if (at < 8 + count * 2 || at >= usable
                || !Varint(page[..usable], ref at, out var size) || !Varint(page[..usable], ref at, out var rowId)
                || size > usable - 35 || at + size > usable
                || Record(page.Slice(at, (int)size)) is not { } values)
                return null;
            cells.Add((rowId, values));
        }
        return cells;
    }

    private static object?[]? Record(ReadOnlySpan<byte> record)
    {
        var at = 0;
        if (!Varint(record, ref at, out var headerSize) || headerSize < 1 || headerSize > record.Length)
            return null;
        var types = new List<long>();
        while (at < headerSize)
        {
            if (!Varint(record[..(int)headerSize], ref at, out var type) || type is 10 or 11)
                return null;
            types.Add(type);
        }
        var body = (int)headerSize;
        var values = new object?[types.Count];
        for (var i = 0; i < types.Count; i++)
        {
            var type = types[i];
            var length = type switch { 0 or 8 or 9 => 0, 1 => 1, 2 => 2, 3 => 3, 4 => 4, 5 => 6, 6 or 7 => 8, _ => (int)((type - 12) / 2) };
            if (body + length > record.Length)
                return null;
            var bytes = record.Slice(body, length);
            values[i] = type switch
            {
                0 => null,
                8 => 0L,
                9 => 1L,
                7 => BitConverter.Int64BitsToDouble((long)ReadBig(bytes, 0, 8)),
                <= 6 => Signed(bytes),
                _ when type % 2 == 1 => System.Text.Encoding.UTF8.GetString(bytes),
                _ => bytes.ToArray(),
            };
            body += length;
        }
        return body == record.Length ? values : null;
    }

    private static long Signed(ReadOnlySpan<byte> bytes)
    {
        long value = (sbyte)bytes[0];
        for (var i = 1; i < bytes.Length; i++)
            value = (value << 8) | bytes[i];
        return value;
    }

    private static ulong ReadBig(ReadOnlySpan<byte> bytes, int at, int length)
    {
        ulong value = 0;
        for (var i = 0; i < length; i++)
            value = (value << 8) | bytes[at + i];
        return value;
    }

    // SQLite's variable-length integer: up to eight bytes of seven bits, a ninth of eight.
    private static bool Varint(ReadOnlySpan<byte> bytes, ref int at, out long value)
    {
        value = 0;
        for (var i = 0; i < 9; i++)
        {
            if (at >= bytes.Length)
                return false;
            var b = bytes[at++];
            if (i == 8)
            {
                value = (value << 8) | b;
                return true;
            }
            value = (value << 7) | (long)(b & 0x7F);
            if ((b & 0x80) == 0)
                return true;
        }
        return true;
    }
}
