using System.Buffers.Binary;

namespace Pelloro;

/// <summary>
/// The commits a database's write-ahead log holds, read a frame at a time: where in the log the newest committed copy
/// of each page lies, and the file's size in pages at the last commit. A frame counts only in an unbroken run from the
/// log's header: it carries the header's salts, and its checksum, carried on from the frame before in the byte order
/// the header's magic names, adds up. Frames past the last commit of that run belong to a transaction cut short or to
/// an older log whose place the new one took; they are never used. What is kept grows with the pages the log holds,
/// never with the log's length.
/// </summary>
internal sealed class LogFrames
{
    internal const int HeaderSize = 32;

    internal const int FrameHeaderSize = 24;

    // The log's magic number; its lowest bit set says the checksums read their words big-endian.
    internal const uint Magic = 0x377F0682;

    internal const uint Version = 3007000;

    private readonly Dictionary<long, long> _newest;

    private LogFrames(int pageSize, long pages, Dictionary<long, long> newest)
    {
        PageSize = pageSize;
        Pages = pages;
        _newest = newest;
    }

    /// <summary>The size of the pages in the log's frames.</summary>
    internal int PageSize { get; }

    /// <summary>The database's size in pages as its last commit left it.</summary>
    internal long Pages { get; }

    /// <summary>The highest page number a commit holds.</summary>
    internal long HighestPage => _newest.Keys.Max();

    /// <summary>The pages the commits hold, each with where its newest copy's bytes start in the log.</summary>
    internal IReadOnlyDictionary<long, long> Newest => _newest;

    /// <summary>
    /// The commits of the log; null when it holds none (empty, its header garbled, of a form this reader does not
    /// know, or no frame of it committed).
    /// </summary>
    internal static LogFrames? Read(Stream log)
    {
        Span<byte> header = stackalloc byte[HeaderSize];
        if (log.ReadAtLeast(header, HeaderSize, throwOnEndOfStream: false) < HeaderSize)
            return null;
        var magic = BinaryPrimitives.ReadUInt32BigEndian(header);
        var pageSize = BinaryPrimitives.ReadUInt32BigEndian(header[8..]);
        if ((magic & ~1u) != Magic || BinaryPrimitives.ReadUInt32BigEndian(header[4..]) != Version
            || pageSize is < 512 or > 65536 || (pageSize & (pageSize - 1)) != 0)
            return null;
        var bigEndian = (magic & 1) == 1;
        var sum = Checksum(header[..24], bigEndian, (0, 0));
        if (sum != (BinaryPrimitives.ReadUInt32BigEndian(header[24..]), BinaryPrimitives.ReadUInt32BigEndian(header[28..])))
            return null;
        var salts = header.Slice(16, 8).ToArray();

        var committed = new Dictionary<long, long>();
        var pending = new Dictionary<long, long>();
        long pages = 0;
        var frame = new byte[FrameHeaderSize + pageSize];
        for (long at = HeaderSize; log.ReadAtLeast(frame, frame.Length, throwOnEndOfStream: false) == frame.Length; at += frame.Length)
        {
            var page = BinaryPrimitives.ReadUInt32BigEndian(frame);
            if (page == 0 || !frame.AsSpan(8, 8).SequenceEqual(salts))
                break;
            sum = Checksum(frame.AsSpan(FrameHeaderSize), bigEndian, Checksum(frame.AsSpan(0, 8), bigEndian, sum));
            if (sum != (BinaryPrimitives.ReadUInt32BigEndian(frame.AsSpan(16)), BinaryPrimitives.ReadUInt32BigEndian(frame.AsSpan(20))))
                break;
            pending[page] = at + FrameHeaderSize;
            // A commit frame names the file's size after the commit; every other frame holds 0 there.
            var size = BinaryPrimitives.ReadUInt32BigEndian(frame.AsSpan(4));
            if (size == 0)
                continue;
            foreach (var (held, where) in pending)
                committed[held] = where;
            pending.Clear();
            pages = size;
        }
        return committed.Count == 0 ? null : new LogFrames((int)pageSize, pages, committed);
    }

    // The log's checksum: two sums run over the bytes eight at a time, as two words in the log's byte order.
    private static (uint, uint) Checksum(ReadOnlySpan<byte> bytes, bool bigEndian, (uint, uint) from)
    {
        var (s0, s1) = from;
        for (var i = 0; i + 8 <= bytes.Length; i += 8)
        {
            var x0 = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(bytes[i..]) : BinaryPrimitives.ReadUInt32LittleEndian(bytes[i..]);
            var x1 = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(bytes[(i + 4)..]) : BinaryPrimitives.ReadUInt32LittleEndian(bytes[(i + 4)..]);
            unchecked
            {
                s0 += x0 + s1;
                s1 += x1 + s0;
            }
        }
        return (s0, s1);
    }
}
