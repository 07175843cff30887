namespace Pelloro;

/// <summary>
/// The cells of a file's table leaves as rows, each with its row id and values: a row that spills onto overflow pages
/// is read along its chain. Each cell offset of a page is read once and each overflow page belongs to one cell of the
/// whole file, so pages of cells that all name one row, or chains that loop or meet, cost no more than the file's own
/// bytes (a leaf read again reads its own chains again). A row costs only the values that do not read: where its chain
/// breaks (a page out of the file, a page met before, a free page, or the chain ending before the row does) a text or a
/// blob is cut at the break and a number past it is null, and where its list of types does not add up to its bytes,
/// each value reads from where the list puts it, as far as the bytes go. Such a row is not whole, and says so: only
/// whole rows tell which table a leaf is. A chain that runs on past the row is cut there; a row longer than any the game
/// writes is left out unread and counted. Pages the file lists as free are never part of a row.
/// </summary>
internal sealed class PageCells
{
    // Far longer than any row the game writes: its longest are feedback comments of a few kilobytes.
    internal const long LongestRow = 1 << 20;

    private readonly FilePages _file;
    private readonly HashSet<long> _free;
    // Each overflow page read, with the leaf and the cell whose chain it is part of.
    private readonly Dictionary<long, (long Leaf, int Cell)> _chained = [];
    private readonly byte[] _overflow;
    private readonly bool[] _seen;
    private readonly MemoryStream _row = new();

    internal PageCells(FilePages file)
    {
        _file = file;
        _overflow = new byte[file.PageSize];
        _seen = new bool[file.PageSize];
        _free = FreePages(file);
    }

    /// <summary>The rows left out for being longer than any the game writes.</summary>
    internal int TooLong { get; private set; }

    /// <summary>Whether the file lists page <paramref name="page"/> as free.</summary>
    internal bool IsFree(long page) => _free.Contains(page);

    /// <summary>
    /// The cells of the table leaf <paramref name="page"/>, page <paramref name="number"/> of the file (its tree header
    /// at <paramref name="at"/>), each whole or not; none when it is no table leaf. A cell count the page cannot hold is
    /// not believed: the pointers the page has room for are read instead, and those that name no cell whose list of
    /// types reads are skipped.
    /// </summary>
    internal List<(long RowId, object?[] Values, bool Whole)> Leaf(long number, byte[] page, int at)
    {
        var usable = _file.Usable;
        if (page[at] != TreePage.TableLeaf)
            return [];
        // A leaf the file was cut short in holds its cells as far as the file goes.
        var held = Math.Min(usable, _file.Held(number));
        var count = TreePage.CellCount(page, at);
        var start = TreePage.ContentStart(page, at);
        var pointers = at + 8;
        var believed = pointers + count * 2 <= Math.Min(start, usable);
        if (!believed)
            count = ((start >= pointers && start <= usable ? start : usable) - pointers) / 2;
        var cells = new List<(long, object?[], bool)>();
        var local = page.AsSpan(0, held);
        Array.Clear(_seen);
        for (var i = 0; i < count; i++)
        {
            var cell = (int)TreePage.ReadBig(page, pointers + i * 2, 2);
            if (cell < (believed ? pointers + count * 2 : pointers + (i + 1) * 2) || cell >= held || _seen[cell])
                continue;
            _seen[cell] = true;
            var rest = cell;
            if (!TreePage.Varint(local, ref rest, out var size) || !TreePage.Varint(local, ref rest, out var rowId) || size < 0)
                continue;
            var (kept, spills) = TreePage.Local(size, TreePage.TableLeaf, usable);
            // A row that claims more than its page holds reads as far as the page goes.
            var bytes = spills && rest + kept + 4 <= held ? Chain((number, cell), local.Slice(rest, kept), size, TreePage.ReadBig(local, rest + kept, 4))
                : local.Slice(rest, (int)Math.Min(size, held - rest)).ToArray();
            if (bytes != null && Record(bytes, out var whole) is { } values)
                cells.Add((rowId, values, whole && bytes.Length == size));
        }
        return cells;
    }

    // The pages on the free list: its trunk pages and the pages each lists, every one a page of the file.
    private static HashSet<long> FreePages(FilePages file)
    {
        var free = new HashSet<long>();
        var page = new byte[file.PageSize];
        var trunk = file.FreeTrunk;
        while (trunk > 1 && trunk <= file.Count && free.Add(trunk) && file.Read(trunk, page))
        {
            var leaves = Math.Min(TreePage.ReadBig(page, 4, 4), (ulong)(file.Usable - 8) / 4);
            for (var i = 0; i < (int)leaves; i++)
                if (TreePage.ReadBig(page, 8 + i * 4, 4) is var leaf and > 1 && (long)leaf <= file.Count)
                    free.Add((long)leaf);
            trunk = (long)TreePage.ReadBig(page, 0, 4);
        }
        return free;
    }

    // The bytes of a row that spills: its part on the leaf, then each overflow page's share in turn (four bytes that
    // name the next page, then the row's bytes), up to where the chain breaks; the bytes a row claims beyond what the
    // file's pages can hold are never sought. Null for a row longer than any the game writes.
    private byte[]? Chain((long Leaf, int Cell) owner, ReadOnlySpan<byte> kept, long size, ulong first)
    {
        var share = _file.Usable - 4;
        if (size - kept.Length > _file.Count * share)
            return kept.ToArray();
        if (size > LongestRow)
        {
            TooLong++;
            return null;
        }
        _row.SetLength(0);
        _row.Write(kept);
        var next = first;
        var met = new HashSet<ulong>();
        while (_row.Length < size)
        {
            if (next < 2 || next > (ulong)_file.Count || _free.Contains((long)next) || !met.Add(next)
                || (!_chained.TryAdd((long)next, owner) && _chained[(long)next] != owner) || !_file.Read((long)next, _overflow))
                break;
            // The page the file was cut short in gives the row's bytes it still holds, and the chain ends there.
            var held = _file.Held((long)next);
            _row.Write(_overflow, 4, (int)Math.Min(Math.Max(Math.Min(share, held - 4), 0), size - _row.Length));
            if (held < _file.PageSize)
                break;
            next = TreePage.ReadBig(_overflow, 0, 4);
        }
        return _row.ToArray();
    }

    // The values of a record, null where its list of types cannot be read; whole when every type is one and their
    // lengths add up to the record's. A value that runs past the record's end is cut there (a text or a blob) or null (a
    // number), and one of a type that is none (10 and 11 are kept for SQLite's own use, a negative one is no type) is
    // null and takes no bytes.
    private static object?[]? Record(ReadOnlySpan<byte> record, out bool whole)
    {
        var at = 0;
        whole = false;
        if (!TreePage.Varint(record, ref at, out var headerSize) || headerSize < 1 || headerSize > record.Length)
            return null;
        var types = new List<long>();
        var header = record[..(int)headerSize];
        while (at < headerSize)
        {
            if (!TreePage.Varint(header, ref at, out var type))
                return null;
            types.Add(type);
        }
        whole = true;
        var body = (int)headerSize;
        var values = new object?[types.Count];
        for (var i = 0; i < types.Count; i++)
        {
            var type = types[i];
            if (type is < 0 or 10 or 11)
            {
                whole = false;
                continue;
            }
            var claimed = type switch { 0 or 8 or 9 => 0, 1 => 1, 2 => 2, 3 => 3, 4 => 4, 5 => 6, 6 or 7 => 8, _ => (type - 12) / 2 };
            var length = (int)Math.Min(claimed, record.Length - body);
            if (length < claimed)
            {
                whole = false;
                if (type < 12)
                {
                    body = record.Length;
                    continue;
                }
            }
            var bytes = record.Slice(body, length);
            values[i] = type switch
            {
                0 => null,
                8 => 0L,
                9 => 1L,
                7 => BitConverter.Int64BitsToDouble((long)TreePage.ReadBig(bytes, 0, 8)),
                <= 6 => Signed(bytes),
                _ when type % 2 == 1 => System.Text.Encoding.UTF8.GetString(bytes),
                _ => bytes.ToArray(),
            };
            body += length;
        }
        whole &= body == record.Length;
        return values;
    }

    private static long Signed(ReadOnlySpan<byte> bytes)
    {
        long value = (sbyte)bytes[0];
        for (var i = 1; i < bytes.Length; i++)
            value = (value << 8) | bytes[i];
        return value;
    }
}
