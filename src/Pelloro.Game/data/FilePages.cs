using System.Buffers.Binary;

namespace Pelloro;

/// <summary>
/// The pages of a database file as they read with the commits of its log laid over them (see <see cref="LogFrames"/>),
/// read one at a time, so a file of any size costs a page of memory and its log what its commits hold. The file's
/// header is taken from the newest copy of its first page; a file whose header is garbled is read in pages of the log's
/// size, or else of the size it is given.
/// </summary>
internal sealed class FilePages : IDisposable
{
    private static ReadOnlySpan<byte> HeaderString => "SQLite format 3\0"u8;

    private readonly Stream _file;
    private readonly Stream? _log;
    private readonly LogFrames? _frames;

    // The lengths as the reading starts: nothing writes the files while they are read.
    private readonly long _fileLength;
    private readonly long _logLength;

    internal FilePages(Stream file, Stream? log, int pageSize)
    {
        _file = file;
        _log = log;
        _fileLength = file.Length;
        _logLength = log?.Length ?? 0;
        var frames = log == null ? null : LogFrames.Read(log);
        var header = new byte[100];
        HasHeader = ReadHeader(frames, header);
        // A log of pages of another size is no log of this file's.
        if (HasHeader && frames != null && frames.PageSize != HeaderPageSize(header))
        {
            frames = null;
            HasHeader = ReadHeader(null, header);
        }
        _frames = frames;
        PageSize = HasHeader ? HeaderPageSize(header) : frames?.PageSize ?? pageSize;
        Usable = PageSize - (HasHeader ? header[20] : 0);
        FreeTrunk = HasHeader ? BinaryPrimitives.ReadUInt32BigEndian(header.AsSpan(32)) : 0;
        TextIsUtf8 = !HasHeader || BinaryPrimitives.ReadUInt32BigEndian(header.AsSpan(56)) == 1;
        // SQLite makes no page smaller than 512 bytes, nor one with less than 480 of them usable.
        if (PageSize < 512 || PageSize > 65536 || (PageSize & (PageSize - 1)) != 0 || Usable < 480)
            return;
        var inFile = _fileLength / PageSize;
        if (frames != null)
        {
            Count = Math.Min(frames.Pages, Math.Max(inFile, frames.HighestPage));
            return;
        }
        Count = inFile;
        // The size in the header holds when it was written with the change counter it is valid for.
        var counted = HasHeader ? BinaryPrimitives.ReadUInt32BigEndian(header.AsSpan(28)) : 0;
        if (counted > 0 && BinaryPrimitives.ReadUInt32BigEndian(header.AsSpan(92)) == BinaryPrimitives.ReadUInt32BigEndian(header.AsSpan(24)))
            Count = Math.Min(Count, counted);
    }

    /// <summary>Whether the file's first page starts with a database header.</summary>
    internal bool HasHeader { get; }

    internal int PageSize { get; }

    /// <summary>The bytes of a page that hold its content: the rest is kept for the use of extensions.</summary>
    internal int Usable { get; }

    /// <summary>The number of pages; 0 when the header names a page size SQLite never makes.</summary>
    internal long Count { get; }

    /// <summary>The first trunk page of the list of free pages; 0 when there is none or it is not known.</summary>
    internal long FreeTrunk { get; }

    /// <summary>Whether the file's text is UTF-8, the only encoding these files are made in.</summary>
    internal bool TextIsUtf8 { get; }

    /// <summary>Whether the commits of a log are laid over the file's pages.</summary>
    internal bool WithLog => _frames != null;

    /// <summary>
    /// Reads page <paramref name="page"/> (the first is 1) into <paramref name="into"/>, a page long; false when the
    /// file and its log hold no such page.
    /// </summary>
    internal bool Read(long page, Span<byte> into)
    {
        if (page < 1 || page > Count)
            return false;
        if (_frames != null && _frames.Newest.TryGetValue(page, out var at))
            return ReadAt(_log!, _logLength, at, into[..PageSize]);
        return ReadAt(_file, _fileLength, (page - 1) * PageSize, into[..PageSize]);
    }

    public void Dispose()
    {
        _file.Dispose();
        _log?.Dispose();
    }

    // The first 100 bytes of the newest copy of the first page; whether they are a database header.
    private bool ReadHeader(LogFrames? frames, byte[] header)
    {
        header.AsSpan().Clear();
        var read = frames != null && frames.Newest.TryGetValue(1, out var at) ? ReadAt(_log!, _logLength, at, header) : ReadAt(_file, _fileLength, 0, header);
        return read && header.AsSpan(0, 16).SequenceEqual(HeaderString);
    }

    private static int HeaderPageSize(byte[] header)
    {
        var size = BinaryPrimitives.ReadUInt16BigEndian(header.AsSpan(16));
        return size == 1 ? 65536 : size;
    }

    private static bool ReadAt(Stream stream, long length, long at, Span<byte> into)
    {
        if (at + into.Length > length)
            return false;
        stream.Position = at;
        return stream.ReadAtLeast(into, into.Length, throwOnEndOfStream: false) == into.Length;
    }
}
