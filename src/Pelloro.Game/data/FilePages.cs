using System.Buffers.Binary;

namespace Pelloro;

/// <summary>
/// The pages of a database file as they read with the commits of its log laid over them (see <see cref="LogFrames"/>),
/// read one at a time, so a file of any size costs a page of memory and its log what its commits hold. Nothing the
/// file says of itself is believed over its pages: their size and the bytes each keeps at its end are found from the
/// pages themselves (see <see cref="PageGeometry"/>), their number from the file's length. A log is laid over the file
/// only where it is the file's own: its pages are of the size found, and a first page it holds names the same sizes.
/// A file whose pages read under no size is read in pages of its log's size, or else of the size it is given.
/// </summary>
internal sealed class FilePages : IDisposable
{
    private static ReadOnlySpan<byte> HeaderString => "SQLite format 3\0"u8;

    private readonly Stream _file;
    private readonly Stream? _log;
    private LogFrames? _frames;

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
        ReadHeader(null, header);
        var named = Named(header);
        var found = PageGeometry.Find(file, _fileLength, named);
        if (found is var (size, reserved))
        {
            // A log of pages of another size, or whose first page names other sizes, is no log of this file's.
            if (frames != null && (frames.PageSize != size || (frames.Newest.ContainsKey(1) && ReadHeader(frames, header) && Named(header) != found)))
                frames = null;
        }
        else
            (size, reserved) = frames != null ? (frames.PageSize, 0)
                : PageGeometry.Possible(named.Size, named.Reserved) ? named : (pageSize, 0);
        _frames = frames;
        PageSize = size;
        Usable = size - reserved;
        Describe();
    }

    /// <summary>Whether the newest copy of the file's first page starts with a database header.</summary>
    internal bool HasHeader { get; private set; }

    internal int PageSize { get; }

    /// <summary>The bytes of a page that hold its content: the rest is kept for the use of extensions.</summary>
    internal int Usable { get; }

    /// <summary>
    /// The highest page number the file holds: its own pages, and those past its end as far as its log's last commit
    /// leaves it; 0 when the pages are of a size SQLite never makes.
    /// </summary>
    internal long Count { get; private set; }

    /// <summary>The first trunk page of the list of free pages; 0 when there is none or it is not known.</summary>
    internal long FreeTrunk { get; private set; }

    /// <summary>Whether the file's text is UTF-8, the only encoding these files are made in (0, no encoding named, reads as it).</summary>
    internal bool TextIsUtf8 { get; private set; }

    /// <summary>Whether the commits of a log are laid over the file's pages.</summary>
    internal bool WithLog => _frames != null;

    /// <summary>Whether the log laid over the file holds a copy of page <paramref name="page"/>.</summary>
    internal bool LogHolds(long page) => _frames != null && _frames.Newest.ContainsKey(page);

    /// <summary>Reads the file without its log from now on: its commits were found to be another file's.</summary>
    internal void LeaveLogOut()
    {
        _frames = null;
        Describe();
    }

    /// <summary>
    /// Reads page <paramref name="page"/> (the first is 1) into <paramref name="into"/>, a page long; false when the
    /// file and its log hold no such page. The page a file was cut short in reads as far as the file goes, the rest of
    /// it zero (see <see cref="Held"/>).
    /// </summary>
    internal bool Read(long page, Span<byte> into)
    {
        if (page < 1 || page > Count)
            return false;
        if (_frames != null && _frames.Newest.TryGetValue(page, out var at))
            return PageGeometry.ReadAt(_log!, _logLength, at, into[..PageSize]);
        var held = Held(page);
        into[held..PageSize].Clear();
        return PageGeometry.ReadAt(_file, _fileLength, (page - 1) * PageSize, into[..held]);
    }

    /// <summary>The bytes of page <paramref name="page"/> that the file or its log holds: fewer than a page only in the page the file was cut short in.</summary>
    internal int Held(long page) =>
        LogHolds(page) ? PageSize : (int)Math.Clamp(_fileLength - (page - 1) * PageSize, 0, PageSize);

    // The pages the file holds, the one it was cut short in among them.
    private long InFile => (_fileLength + PageSize - 1) / PageSize;

    public void Dispose()
    {
        _file.Dispose();
        _log?.Dispose();
    }

    // What the newest first page says that the pages cannot: where the free list starts (when that page names the
    // size the pages have) and the encoding of text; and how many pages there are.
    private void Describe()
    {
        var header = new byte[100];
        HasHeader = ReadHeader(_frames, header);
        var own = HasHeader && Named(header) == (PageSize, PageSize - Usable);
        FreeTrunk = own ? BinaryPrimitives.ReadUInt32BigEndian(header.AsSpan(32)) : 0;
        TextIsUtf8 = !HasHeader || BinaryPrimitives.ReadUInt32BigEndian(header.AsSpan(56)) is 0 or 1;
        if (!PageGeometry.Possible(PageSize, PageSize - Usable))
        {
            Count = 0;
            return;
        }
        var inFile = InFile;
        Count = _frames == null ? inFile : Math.Min(_frames.Pages, Math.Max(inFile, _frames.HighestPage));
    }

    /// <summary>
    /// The numbers of the pages that can be read, in their order: the file's, then those past its end a commit wrote.
    /// A commit naming a page far past the file's end costs that one page, never the pages between.
    /// </summary>
    internal IEnumerable<long> Numbers()
    {
        var inFile = Math.Min(Count, InFile);
        for (long page = 1; page <= inFile; page++)
            yield return page;
        if (_frames == null)
            yield break;
        foreach (var page in _frames.Newest.Keys.Where(page => page > inFile && page <= Count).Order())
            yield return page;
    }

    // The first 100 bytes of the newest copy of the first page; whether they are a database header.
    private bool ReadHeader(LogFrames? frames, byte[] header)
    {
        header.AsSpan().Clear();
        var read = frames != null && frames.Newest.TryGetValue(1, out var at)
            ? PageGeometry.ReadAt(_log!, _logLength, at, header)
            : PageGeometry.ReadAt(_file, _fileLength, 0, header);
        return read && header.AsSpan(0, 16).SequenceEqual(HeaderString);
    }

    // The page size and reserved bytes a header names.
    private static (int Size, int Reserved) Named(byte[] header)
    {
        var size = BinaryPrimitives.ReadUInt16BigEndian(header.AsSpan(16));
        return (size == 1 ? 65536 : size, header[20]);
    }
}
