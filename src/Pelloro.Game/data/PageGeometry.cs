namespace Pelloro;

/// <summary>
/// The size of a database file's pages and the bytes each keeps at its end, found from the pages themselves: each size
/// SQLite makes is tried, and the one kept is the one under which most of the pages read as tree pages of the file,
/// with the bytes kept at their end their contents point to. A header that says otherwise is believed only where it
/// reads at least as many pages. A few pages spread over the file are read for each size, so finding costs a few
/// megabytes at most, whatever the file's length.
/// </summary>
internal static class PageGeometry
{
    internal const int Smallest = 512;
    internal const int Largest = 65536;

    // The most a page keeps for extensions: one byte of the header names it.
    private const int MostReserved = 255;

    // SQLite leaves no page with fewer usable bytes.
    internal const int LeastUsable = 480;

    private const int Samples = 64;

    /// <summary>Whether SQLite makes pages of <paramref name="size"/> bytes keeping <paramref name="reserved"/> of them.</summary>
    internal static bool Possible(int size, int reserved) =>
        size is >= Smallest and <= Largest && (size & (size - 1)) == 0 && reserved is >= 0 and <= MostReserved && size - reserved >= LeastUsable;

    /// <summary>
    /// The page size and reserved bytes under which most sampled pages of <paramref name="file"/> read, the header's
    /// (<paramref name="named"/>) where it reads as many; null when no page reads under any.
    /// </summary>
    internal static (int Size, int Reserved)? Find(Stream file, long length, (int Size, int Reserved)? named)
    {
        (int Size, int Reserved)? best = null;
        var most = 0;
        var page = new byte[Largest];
        for (var size = Smallest; size <= Largest; size *= 2)
        {
            var pages = length / size;
            var votes = new int[MostReserved + 1];
            var asNamed = 0;
            var samples = Math.Min(pages, Samples);
            for (long k = 0; k < samples; k++)
            {
                var number = 1 + k * pages / samples;
                var bytes = page.AsSpan(0, size);
                if (!ReadAt(file, length, (number - 1) * size, bytes))
                    continue;
                var at = TreePage.HeaderAt(number);
                if (named is var (namedSize, namedReserved) && namedSize == size && Possible(size, namedReserved) && TreePage.Reads(bytes, at, size - namedReserved))
                    asNamed++;
                // Read as if nothing were kept, a page's content ends where the kept bytes begin.
                var reserved = size - TreePage.ContentEnd(bytes, at, size);
                if (reserved <= MostReserved && Possible(size, reserved) && TreePage.Reads(bytes, at, size - reserved))
                    votes[reserved]++;
            }
            for (var reserved = 0; reserved <= MostReserved; reserved++)
                if (votes[reserved] > most)
                    (best, most) = ((size, reserved), votes[reserved]);
            if (asNamed > 0 && asNamed >= most)
                (best, most) = (named, asNamed);
        }
        return best;
    }

    internal static bool ReadAt(Stream stream, long length, long at, Span<byte> into)
    {
        if (at < 0 || at + into.Length > length)
            return false;
        stream.Position = at;
        return stream.ReadAtLeast(into, into.Length, throwOnEndOfStream: false) == into.Length;
    }
}
