namespace Pelloro;

/// <summary>
/// Reads rows straight from the leaf pages of a database file, for the rows a damaged tree no longer leads to (a
/// garbled root or interior page hides every leaf below it, though their rows are whole). A page is taken for the table
/// whose shape most of its cells read as, and only those cells are read: a cell that does not add up, or that reads as
/// a row of another shape, costs that row alone. A row that spills onto overflow pages is read along its chain; one
/// whose chain breaks (a page out of the file, a page met twice, a free page, or the chain ending before the row does)
/// is lost, and a chain that runs on past the row is cut there. Pages the file lists as free hold rows that were
/// deleted and are never read. Every length, offset and type is checked against the bytes that hold it before it is
/// used, whatever the bytes are.
/// </summary>
internal static class LeafPages
{
    /// <summary>One column of a table's shape: its name, the class of values it holds, and whether it is the row id itself.</summary>
    internal readonly record struct Column(string Name, string Type, bool IsRowId);

    /// <summary>
    /// The rows of the tables found on the file's leaf pages, each with its table and its row id, read a page at a time
    /// as the caller takes them.
    /// </summary>
    internal static IEnumerable<(string Table, (string Column, object? Value)[] Row)> Read(FilePages file, IReadOnlyDictionary<string, Column[]> tables)
    {
        if (file.Count == 0 || !file.TextIsUtf8)
            yield break;
        var free = FreePages(file);
        var page = new byte[file.PageSize];
        var spilled = new byte[file.PageSize];
        for (long number = 2; number <= file.Count; number++)
        {
            if (free.Contains(number) || !file.Read(number, page))
                continue;
            var cells = Cells(page, file, free, spilled);
            var fits = tables.Select(t => (Table: t.Key, Cells: cells.Count(c => Fits(c.Values, t.Value)))).OrderByDescending(t => t.Cells).ToList();
            // A page whose cells read as rows of two tables alike is neither's for sure.
            if (fits is not [var (table, most), ..] || most == 0 || (fits.Count > 1 && fits[1].Cells == most))
                continue;
            var shape = tables[table];
            foreach (var cell in cells.Where(c => Fits(c.Values, shape)))
                yield return (table, shape.Select((column, i) => (column.Name, column.IsRowId ? cell.RowId : cell.Values[i])).ToArray());
        }
    }

    private static bool Fits(object?[] values, Column[] shape)
    {
        if (values.Length != shape.Length)
            return false;
        for (var i = 0; i < shape.Length; i++)
        {
            var fits = shape[i].IsRowId ? values[i] == null : shape[i].Type switch
            {
                "INTEGER" or "INT" => values[i] is null or long,
                "TEXT" => values[i] is null or string,
                _ => true,
            };
            if (!fits)
                return false;
        }
        return true;
    }

    // The pages on the free list: its trunk pages and the pages each lists.
    private static HashSet<long> FreePages(FilePages file)
    {
        var free = new HashSet<long>();
        var page = new byte[file.PageSize];
        var trunk = file.FreeTrunk;
        while (trunk > 1 && free.Add(trunk) && file.Read(trunk, page))
        {
            var leaves = Math.Min(ReadBig(page, 4, 4), (ulong)(file.Usable - 8) / 4);
            for (var i = 0; i < (int)leaves; i++)
                free.Add((long)ReadBig(page, 8 + i * 4, 4));
            trunk = (long)ReadBig(page, 0, 4);
        }
        return free;
    }

    // The cells of a leaf page of a table that add up, each row id with its values; none when the page is no such page.
    private static List<(long RowId, object?[] Values)> Cells(byte[] page, FilePages file, HashSet<long> free, byte[] spilled)
    {
        var usable = file.Usable;
        var count = (int)ReadBig(page, 3, 2);
        if (page[0] != 0x0D || 8 + count * 2 > usable)
            return [];
        var cells = new List<(long, object?[])>(count);
        var local = page.AsSpan(0, usable);
        for (var i = 0; i < count; i++)
        {
            var at = (int)ReadBig(page, 8 + i * 2, 2);
            if (at < 8 + count * 2 || at >= usable
                || !Varint(local, ref at, out var size) || !Varint(local, ref at, out var rowId) || size < 0)
                continue;
            object?[]? values;
            if (size > usable - 35)
            {
                // What such a cell keeps on this page, followed by the number of its first overflow page.
                var kept = SpilledPart(size, usable);
                values = at + kept + 4 <= usable && Chain(file, local.Slice(at, (int)kept), size, ReadBig(local, at + (int)kept, 4), free, spilled) is { } whole
                    ? Record(whole)
                    : null;
            }
            else
                values = at + size <= usable ? Record(local.Slice(at, (int)size)) : null;
            if (values != null)
                cells.Add((rowId, values));
        }
        return cells;
    }

    private const long LongestRow = 1_000_000_000;

    // The part of a spilling row kept on its leaf page, as SQLite stores it.
    private static long SpilledPart(long size, int usable)
    {
        long least = (usable - 12) * 32 / 255 - 23;
        var kept = least + (size - least) % (usable - 4);
        return kept <= usable - 35 ? kept : least;
    }

    // The whole of a row that spills: its part on the leaf, then each overflow page's share in turn (four bytes that
    // name the next page, then the row's bytes). Null when the chain breaks before the row is whole; the bytes a row
    // claims beyond what SQLite stores in a row, or what the file's pages can hold, are never sought.
    private static byte[]? Chain(FilePages file, ReadOnlySpan<byte> kept, long size, ulong first, HashSet<long> free, byte[] page)
    {
        var share = file.Usable - 4;
        if (size > LongestRow || size - kept.Length > file.Count * share)
            return null;
        using var row = new MemoryStream((int)Math.Min(size, 1 << 16));
        row.Write(kept);
        var visited = new HashSet<ulong>();
        var next = first;
        while (row.Length < size)
        {
            if (next < 2 || next > (ulong)file.Count || free.Contains((long)next) || !visited.Add(next) || !file.Read((long)next, page))
                return null;
            row.Write(page, 4, (int)Math.Min(share, size - row.Length));
            next = ReadBig(page, 0, 4);
        }
        return row.ToArray();
    }

    private static object?[]? Record(ReadOnlySpan<byte> record)
    {
        var at = 0;
        if (!Varint(record, ref at, out var headerSize) || headerSize < 1 || headerSize > record.Length)
            return null;
        var types = new List<long>();
        var header = record[..(int)headerSize];
        while (at < headerSize)
        {
            // 10 and 11 are kept for SQLite's own use; a negative type is no type at all.
            if (!Varint(header, ref at, out var type) || type is < 0 or 10 or 11 || type > 12 + 2L * record.Length)
                return null;
            types.Add(type);
        }
        var body = (int)headerSize;
        var values = new object?[types.Count];
        for (var i = 0; i < types.Count; i++)
        {
            var type = types[i];
            var length = type switch { 0 or 8 or 9 => 0, 1 => 1, 2 => 2, 3 => 3, 4 => 4, 5 => 6, 6 or 7 => 8, _ => (int)((type - 12) / 2) };
            if (length > record.Length - body)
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
