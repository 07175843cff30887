namespace Pelloro;

/// <summary>
/// The layout of one b-tree page as SQLite lays it: its header, its cell pointers, the bytes each cell takes on the page
/// and the free blocks between them. Every offset is checked against the page before it is used, whatever the bytes are.
/// </summary>
internal static class TreePage
{
    internal const byte IndexInterior = 0x02;
    internal const byte TableInterior = 0x05;
    internal const byte IndexLeaf = 0x0A;
    internal const byte TableLeaf = 0x0D;

    // A page of cells can hold no more free blocks than it has bytes for their four-byte heads.
    private const int MostFreeBlocks = 65536 / 4;

    /// <summary>Where page <paramref name="page"/>'s tree header starts: the first page holds the database header before it.</summary>
    internal static int HeaderAt(long page) => page == 1 ? 100 : 0;

    /// <summary>The length of the tree header of a page of type <paramref name="type"/>: interior pages name a right child too.</summary>
    internal static int HeaderSize(byte type) => type is TableInterior or IndexInterior ? 12 : 8;

    /// <summary>The number of cells the page's header names.</summary>
    internal static int CellCount(ReadOnlySpan<byte> page, int at) => (int)ReadBig(page, at + 3, 2);

    /// <summary>Where the page's header says its cell content starts, 65536 written as 0.</summary>
    internal static int ContentStart(ReadOnlySpan<byte> page, int at) => ReadBig(page, at + 5, 2) is var start and > 0 ? (int)start : 65536;

    /// <summary>
    /// Whether the page reads as a tree page of pages whose first <paramref name="usable"/> bytes hold content: its
    /// header, pointers, cells and free blocks all lie inside those bytes, and its content runs up to their end, as
    /// SQLite fills a page from its end (a few bytes short of it where a fragment was left).
    /// </summary>
    internal static bool Reads(ReadOnlySpan<byte> page, int at, int usable) => ContentEnd(page, at, usable) is var end && end >= usable - 3 && end <= usable;

    /// <summary>
    /// The furthest byte the page's cells and free blocks reach, when they all lie inside its first
    /// <paramref name="usable"/> bytes; -1 when the page is no tree page there.
    /// </summary>
    internal static int ContentEnd(ReadOnlySpan<byte> page, int at, int usable)
    {
        if (usable > page.Length || at + 12 > usable)
            return -1;
        var type = page[at];
        if (type is not (IndexInterior or TableInterior or IndexLeaf or TableLeaf))
            return -1;
        var count = CellCount(page, at);
        var start = ContentStart(page, at);
        var pointers = at + HeaderSize(type) + 2 * count;
        if (pointers > start || start > usable)
            return -1;
        if (count == 0)
            return start == usable && ReadBig(page, at + 1, 2) == 0 ? usable : -1;
        var end = 0;
        for (var i = 0; i < count; i++)
        {
            var cell = (int)ReadBig(page, at + HeaderSize(type) + 2 * i, 2);
            if (cell < start || cell >= usable || CellSize(page[..usable], cell, type, usable) is not (> 0 and var size) || cell + size > usable)
                return -1;
            end = Math.Max(end, cell + size);
        }
        var block = (int)ReadBig(page, at + 1, 2);
        for (var blocks = 0; block != 0; blocks++)
        {
            if (blocks > MostFreeBlocks || block < start || block + 4 > usable)
                return -1;
            var length = (int)ReadBig(page, block + 2, 2);
            var next = (int)ReadBig(page, block, 2);
            if (length < 4 || block + length > usable || (next != 0 && next < block + length))
                return -1;
            end = Math.Max(end, block + length);
            block = next;
        }
        return end;
    }

    /// <summary>The bytes the cell at <paramref name="cell"/> takes on its page; -1 when its lengths do not read.</summary>
    internal static int CellSize(ReadOnlySpan<byte> page, int cell, byte type, int usable)
    {
        var at = cell + (type is TableInterior or IndexInterior ? 4 : 0);
        if (type == TableInterior)
            return Varint(page, ref at, out _) ? at - cell : -1;
        if (!Varint(page, ref at, out var payload) || payload < 0 || (type == TableLeaf && !Varint(page, ref at, out _)))
            return -1;
        var (kept, spills) = Local(payload, type, usable);
        return at - cell + kept + (spills ? 4 : 0);
    }

    /// <summary>
    /// The part of a payload of <paramref name="payload"/> bytes kept on its page, as SQLite splits it, and whether the
    /// rest spills onto overflow pages (whose first is named in the four bytes after the kept part).
    /// </summary>
    internal static (int Kept, bool Spills) Local(long payload, byte type, int usable)
    {
        var most = type == TableLeaf ? usable - 35 : (usable - 12) * 64 / 255 - 23;
        if (payload <= most)
            return ((int)payload, false);
        var least = (usable - 12) * 32 / 255 - 23;
        var kept = least + (payload - least) % (usable - 4);
        return ((int)(kept <= most ? kept : least), true);
    }

    internal static ulong ReadBig(ReadOnlySpan<byte> bytes, int at, int length)
    {
        ulong value = 0;
        for (var i = 0; i < length; i++)
            value = (value << 8) | bytes[at + i];
        return value;
    }

    /// <summary>SQLite's variable-length integer: up to eight bytes of seven bits, a ninth of eight; false past the bytes.</summary>
    internal static bool Varint(ReadOnlySpan<byte> bytes, ref int at, out long value)
    {
        value = 0;
        for (var i = 0; i < 9; i++)
        {
            if (at < 0 || at >= bytes.Length)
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
