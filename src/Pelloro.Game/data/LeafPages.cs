namespace Pelloro;

/// <summary>
/// Reads rows straight from the leaf pages of a database file, for the rows a damaged tree no longer leads to (a
/// garbled root or interior page hides every leaf below it, though their rows are whole). A page is taken for a table
/// only when each of its cells reads as a row of that table's shape and of no other table's (a row that spills onto
/// overflow pages is left out, the page's others read); pages the file lists as free hold rows that were deleted and
/// are never read. Every length, offset and type is checked against the bytes that hold it before it is used: a page
/// that does not add up is skipped, whatever its bytes.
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

    // The cells of a leaf page of a table, each row id with its values; null when the page is no such page or one of
    // its cells does not add up (a pointer, a length or a type out of its bounds). A row that spills onto overflow
    // pages is whole on none of them: it is left out, and the page's other rows are read.
    private static List<(long RowId, object?[] Values)>? Cells(ReadOnlySpan<byte> page, int usable)
    {
        if (page[0] != 0x0D)
            return null;
        var count = (int)ReadBig(page, 3, 2);
        if (8 + count * 2 > usable)
            return null;
        var cells = new List<(long, object?[])>(count);
        var local = page[..usable];
        for (var i = 0; i < count; i++)
        {
            var at = (int)ReadBig(page, 8 + i * 2, 2);
            if (at < 8 + count * 2 || at >= usable
                || !Varint(local, ref at, out var size) || !Varint(local, ref at, out var rowId) || size < 0)
                return null;
            if (size > usable - 35)
            {
                // What such a cell keeps on this page, followed by the number of its first overflow page.
                if (at + SpilledPart(size, usable) + 4 > usable)
                    return null;
                continue;
            }
            if (at + size > usable || Record(local.Slice(at, (int)size)) is not { } values)
                return null;
            cells.Add((rowId, values));
        }
        return cells;
    }

    // The part of a spilling row kept on its leaf page, as SQLite stores it.
    private static long SpilledPart(long size, int usable)
    {
        long least = (usable - 12) * 32 / 255 - 23;
        var kept = least + (size - least) % (usable - 4);
        return kept <= usable - 35 ? kept : least;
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
