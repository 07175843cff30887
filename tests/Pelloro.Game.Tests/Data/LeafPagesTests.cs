using System.Buffers.Binary;
using Microsoft.Data.Sqlite;

namespace Pelloro.Game.Tests.Data;

/// <summary>The page reader over bytes laid out by hand on a real leaf page: what does not add up is skipped, never thrown.</summary>
public sealed class LeafPagesTests : IDisposable
{
    private readonly string _path = Path.Combine(Path.GetTempPath(), "pelloro-tests", "leaf-" + Guid.NewGuid().ToString("N") + ".db");

    private static readonly Dictionary<string, LeafPages.Column[]> Shapes = new()
    {
        ["Rows"] = [new("id", "INTEGER", true), new("n", "INTEGER", false), new("t", "TEXT", false)],
    };

    public void Dispose()
    {
        foreach (var file in new[] { _path, _path + "-journal" }.Where(File.Exists))
            File.Delete(file);
    }

    private byte[] FileWithRows(bool spilling = false, string then = "")
    {
        var bytes = FileWithRows(_path, spilling, then);
        Assert.Equal(0x0D, bytes[4096]);
        return bytes;
    }

    // Six short rows and, when asked, long ones that spill onto overflow pages (ids 7 and 8): all on the table's one
    // leaf, page 2; then the statements asked. Each page keeps the bytes asked at its end.
    internal static byte[] FileWithRows(string path, bool spilling = false, string then = "", int reserved = 0)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.Delete(path);
        if (reserved > 0)
            File.WriteAllBytes(path, EmptyFile(reserved));
        using (var file = new SqliteConnection("Data Source=" + path + ";Pooling=False"))
        {
            file.Open();
            using var command = file.CreateCommand();
            command.CommandText = "PRAGMA page_size=4096; CREATE TABLE Rows (id INTEGER PRIMARY KEY, n INTEGER, t TEXT);"
                + string.Concat(Enumerable.Range(1, 6).Select(i => $"INSERT INTO Rows VALUES ({i}, {i * 10}, 'row {i}');"))
                + (spilling ? $"INSERT INTO Rows VALUES (7, 70, '{Long(7)}'); INSERT INTO Rows VALUES (8, 80, '{Long(8)}');" : "") + then;
            command.ExecuteNonQuery();
        }
        var bytes = File.ReadAllBytes(path);
        File.Delete(path);
        return bytes;
    }

    // A file of one page of 4 KB and no table, whose pages keep the bytes given at their end: SQLite lays every page it
    // adds the same way.
    private static byte[] EmptyFile(int reserved)
    {
        var file = new byte[4096];
        "SQLite format 3\0"u8.CopyTo(file);
        BinaryPrimitives.WriteUInt16BigEndian(file.AsSpan(16), 4096);
        (file[18], file[19], file[20], file[21], file[22], file[23]) = (1, 1, (byte)reserved, 64, 32, 32);
        // The change counter, the page count, the schema format, the text encoding and the change the count is valid for.
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(24), 1);
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(28), 1);
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(44), 4);
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(56), 1);
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(92), 1);
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(96), 3046000);
        // The schema's empty leaf, its content starting where the kept bytes do.
        file[100] = 0x0D;
        BinaryPrimitives.WriteUInt16BigEndian(file.AsSpan(105), (ushort)(4096 - reserved));
        return file;
    }

    // Text that fills three overflow pages, different on every page; of a length that keeps little of it on the leaf.
    internal static string Long(int id) => string.Concat(Enumerable.Range(0, 4257).Select(i => (char)('a' + (i * id + i / 100) % 26) + "xyzw"[i % 4].ToString() + (i % 10)))[..12770];

    internal static List<(string Column, object? Value)[]> Rows(byte[] file, int pageSize = 4096)
    {
        using var pages = new FilePages(new MemoryStream(file), null, pageSize);
        return LeafPages.Read(pages, Shapes).Select(found => found.Row).ToList();
    }

    internal static List<long> Ids(byte[] file) => Rows(file).Select(row => (long)row[0].Value!).Order().ToList();

    // Where the cell of the n-th row of page 2 starts.
    private static int Cell(byte[] file, int n) => 4096 + BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(4096 + 8 + n * 2));

    // The overflow pages of the n-th row of page 2, in their order, and where the pointer to the first one is.
    private static (List<int> Pages, int Pointer) Chain(byte[] file, int n)
    {
        var cell = Cell(file, n);
        // A payload of two varint bytes, a row id of one; what the leaf keeps of a row of that length, as SQLite lays it.
        var size = ((file[cell] & 0x7F) << 7) | file[cell + 1];
        const int least = (4096 - 12) * 32 / 255 - 23;
        var kept = least + (size - least) % (4096 - 4);
        var pointer = cell + 3 + (kept <= 4096 - 35 ? kept : least);
        var pages = new List<int>();
        for (var page = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(pointer)); page != 0; page = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan((page - 1) * 4096)))
            pages.Add(page);
        return (pages, pointer);
    }

    [Fact]
    public void ALeafReadsWholeWithTheRowsThatSpillOntoOverflowPages()
    {
        Assert.Equal([1, 2, 3, 4, 5, 6], Ids(FileWithRows()));
        var file = FileWithRows(spilling: true);
        var rows = Rows(file);
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8], rows.Select(row => (long)row[0].Value!).Order());
        Assert.Contains(rows, row => row.SequenceEqual([("id", 3L), ("n", 30L), ("t", "row 3")]));
        Assert.Contains(rows, row => row.SequenceEqual([("id", 7L), ("n", 70L), ("t", Long(7))]));
        Assert.Contains(rows, row => row.SequenceEqual([("id", 8L), ("n", 80L), ("t", Long(8))]));
        Assert.Equal(3, Chain(file, 6).Pages.Count);

        // A header garbled whole: the pages are read in the size they are given.
        file.AsSpan(0, 100).Fill(0xA5);
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8], Ids(file));
    }

    [Theory]
    [InlineData("a chain that ends before the row does", false)]
    [InlineData("a chain that leaves the file", false)]
    [InlineData("a chain that loops", false)]
    [InlineData("a chain through the file's first page", false)]
    [InlineData("a chain through a page the file lists as free", false)]
    [InlineData("a chain whose page is garbled", false)]
    [InlineData("a chain that runs on past the row", true)]
    public void ARowWhoseChainBreaksKeepsItsTextUpToTheBreak(string broken, bool whole)
    {
        var file = FileWithRows(spilling: true);
        // Row 7 is the page's seventh cell; row 8 spills as well and is read whole beside it.
        var (chain, pointer) = Chain(file, 6);
        Span<byte> Next(int page) => file.AsSpan((page - 1) * 4096, 4);
        switch (broken)
        {
            case "a chain that ends before the row does":
                BinaryPrimitives.WriteUInt32BigEndian(Next(chain[1]), 0);
                break;
            case "a chain that leaves the file":
                BinaryPrimitives.WriteUInt32BigEndian(Next(chain[1]), (uint)(file.Length / 4096 + 1));
                break;
            case "a chain that loops":
                BinaryPrimitives.WriteUInt32BigEndian(Next(chain[1]), (uint)chain[0]);
                break;
            case "a chain through the file's first page":
                BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(pointer), 1);
                break;
            case "a chain through a page the file lists as free":
                // The free list's one trunk page, listing no leaf page.
                BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(32), (uint)chain[2]);
                BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(36), 1);
                break;
            case "a chain whose page is garbled":
                file.AsSpan((chain[1] - 1) * 4096, 4096).Fill(0xC3);
                break;
            case "a chain that runs on past the row":
                BinaryPrimitives.WriteUInt32BigEndian(Next(chain[^1]), (uint)chain[0]);
                break;
        }

        var rows = Rows(file);
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8], rows.Select(row => (long)row[0].Value!).Order());
        Assert.Contains(rows, row => row.SequenceEqual([("id", 8L), ("n", 80L), ("t", Long(8))]));
        var seventh = rows.Single(row => (long)row[0].Value! == 7);
        Assert.Equal(70L, seventh[1].Value);
        var text = Assert.IsType<string>(seventh[2].Value);
        if (whole)
            Assert.Equal(Long(7), text);
        else if (broken == "a chain whose page is garbled")
            // Read as far as the garbled page, whose bytes no reader can tell from the row's.
            Assert.StartsWith(Long(7)[..2000], text, StringComparison.Ordinal);
        else
            Assert.True(text.Length < Long(7).Length && Long(7).StartsWith(text, StringComparison.Ordinal), text.Length + " characters read");
    }

    [Fact]
    public void AChainIntoThePageTheFileIsCutShortInKeepsTheBytesThatPageStillHolds()
    {
        var file = FileWithRows(spilling: true);
        var last = Chain(file, 6).Pages[^1];
        string Seventh(int length) => (string)Rows(file[..length]).Single(row => (long)row[0].Value! == 7)[2].Value!;

        var before = Seventh((last - 1) * 4096);
        var within = Seventh((last - 1) * 4096 + 1000);

        Assert.True(Long(7).StartsWith(within, StringComparison.Ordinal) && within.Length < Long(7).Length);
        Assert.Equal(before.Length + 1000 - 4, within.Length);
    }

    [Theory]
    [InlineData("a payload size of nine 0xFF bytes", 6)]
    [InlineData("a payload size of nine 0xC0 bytes", 6)]
    [InlineData("a header size of nine 0xFF bytes", 6)]
    [InlineData("a header size one bit off", 0)]
    [InlineData("a negative serial type", 0)]
    [InlineData("a serial type longer than the row", 0)]
    [InlineData("a serial type kept for SQLite's use", 0)]
    [InlineData("a payload longer than the page", 6)]
    [InlineData("a cell pointer past the page", 1)]
    [InlineData("a cell pointer into the page header", 1)]
    public void ACellThatDoesNotAddUpCostsOnlyWhatDoesNotReadAndNothingIsThrown(string hostile, long lost)
    {
        var file = FileWithRows();
        var page = file.AsSpan(4096, 4096);
        // The last row's cell lies lowest on the page, the other rows' cells after it.
        var cell = Cell(file, 5);
        switch (hostile)
        {
            case "a payload size of nine 0xFF bytes":
                file.AsSpan(cell, 9).Fill(0xFF);
                break;
            case "a payload size of nine 0xC0 bytes":
                file.AsSpan(cell, 9).Fill(0xC0);
                break;
            case "a header size of nine 0xFF bytes":
                // A short row: one byte of size, one of row id, then its record.
                file.AsSpan(cell + 2, 9).Fill(0xFF);
                break;
            case "a header size one bit off":
                file[cell + 2] ^= 0x01;
                break;
            case "a negative serial type":
                // A longer row with a longer header, so the nine bytes of the type fit in it.
                file[cell] = 30;
                file[cell + 2] = 10;
                file.AsSpan(cell + 3, 9).Fill(0xFF);
                break;
            case "a serial type longer than the row":
                file[cell + 5] = 0x7F;
                break;
            case "a serial type kept for SQLite's use":
                file[cell + 5] = 10;
                break;
            case "a payload longer than the page":
                // 0x81 0xFF 0x7F: a size of 32767, too long to be kept on the page and too short to spill off it.
                file[cell] = 0x81;
                file[cell + 1] = 0xFF;
                file[cell + 2] = 0x7F;
                break;
            case "a cell pointer past the page":
                BinaryPrimitives.WriteUInt16BigEndian(page[8..], 0xFFFF);
                break;
            case "a cell pointer into the page header":
                BinaryPrimitives.WriteUInt16BigEndian(page[8..], 3);
                break;
        }

        Assert.Equal(new long[] { 1, 2, 3, 4, 5, 6 }.Where(id => id != lost), Ids(file));
    }

    [Fact]
    public void ALeafWhoseCellCountCannotBeRightGivesTheCellsItHolds()
    {
        var file = FileWithRows(spilling: true);
        BinaryPrimitives.WriteUInt16BigEndian(file.AsSpan(4096 + 3), 0xFFFF);
        file.AsSpan(0, 16).Clear();
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8], Ids(file));
    }

    [Fact]
    public void APageNoTreeReachesWhoseRowsFitTwoTablesAlikeIsNeithers()
    {
        var twins = new Dictionary<string, LeafPages.Column[]>(Shapes) { ["Twin"] = Shapes["Rows"] };
        var file = FileWithRows();
        // The schema gone, no tree names the leaf.
        file.AsSpan(0, 4096).Fill(0xA5);
        using (var pages = new FilePages(new MemoryStream(file), null, 4096))
            Assert.Empty(LeafPages.Read(pages, twins));
        using (var pages = new FilePages(new MemoryStream(file), null, 4096))
            Assert.Equal(6, LeafPages.Read(pages, Shapes).Count());
    }

    [Fact]
    public void TheRowsATreeReachesWinOverOlderCopiesOnPagesTheFileFreed()
    {
        // Copies of the rows on a table of three pages, its pages freed when it is dropped; then the rows change.
        var file = FileWithRows(then: "CREATE TABLE Copy (id INTEGER PRIMARY KEY, n INTEGER, t TEXT);"
            + "INSERT INTO Copy SELECT id, n, t || printf('%.1500c', '.') FROM Rows; DROP TABLE Copy; UPDATE Rows SET n = n + 1;");
        // The magic gone, the free list is not known.
        file.AsSpan(0, 16).Clear();
        var rows = Rows(file).Select(row => ((long)row[0].Value!, (long)row[1].Value!)).Order();
        Assert.Equal(Enumerable.Range(1, 6).Select(i => ((long)i, i * 10L + 1)), rows);
    }

    [Theory]
    [InlineData("2.5", 2.5)]
    [InlineData("1e308", 1e308)]
    [InlineData("'abc'", "abc")]
    [InlineData("X'00FF'", new byte[] { 0x00, 0xFF })]
    public void ARowWithAValueOfAnotherClassThanItsColumnsKeepsItAsTheFileHoldsIt(string stored, object value)
    {
        var file = FileWithRows(then: $"UPDATE Rows SET n = {stored} WHERE id = 3");
        file.AsSpan(0, 16).Clear();
        var rows = Rows(file);
        Assert.Equal([1, 2, 3, 4, 5, 6], rows.Select(row => (long)row[0].Value!).Order());
        Assert.Equal(value, rows.Single(row => (long)row[0].Value! == 3)[1].Value);

        // A value laid by hand: the number 60, one byte long, read as a blob of that length.
        file = FileWithRows();
        file[Cell(file, 5) + 4] = 14;
        Assert.IsType<byte[]>(Rows(file).Single(row => (long)row[0].Value! == 6)[1].Value);
    }

    // The ids read from the file, with the bytes read from it and those allocated while reading.
    private static (List<long> Ids, long Read, long Allocated) Measured(byte[] file, Action<string>? told = null)
    {
        var stream = new CountingStream(file);
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        using var pages = new FilePages(stream, null, 4096);
        var ids = LeafPages.Read(pages, Shapes, told).Select(found => (long)found.Row[0].Value!).ToList();
        return (ids, stream.BytesRead, GC.GetAllocatedBytesForCurrentThread() - allocated);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APageWhosePointersAllNameOneLongRowCostsNoMoreThanTheFile(bool looping)
    {
        // A row of 400 KB on page 2, its overflow pages the pages after it; then every pointer of the page names it.
        var file = FileWithRows(then: "INSERT INTO Rows VALUES (9, 90, printf('%.400000c', 'r'))");
        Assert.Equal(4u, BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(2 * 4096)));
        var cell = BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(4096 + 8 + 6 * 2));
        // As many pointers as fit before the row's cell.
        var pointers = (cell - 8) / 2;
        Assert.True(pointers > 400);
        BinaryPrimitives.WriteUInt16BigEndian(file.AsSpan(4096 + 3), (ushort)pointers);
        for (var i = 0; i < pointers; i++)
            BinaryPrimitives.WriteUInt16BigEndian(file.AsSpan(4096 + 8 + i * 2), cell);
        if (looping)
            BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(49 * 4096), 3);

        var (ids, read, allocated) = Measured(file);
        // The looping chain is read once, the row cut where it meets itself.
        Assert.Equal([9L], ids);
        Assert.InRange(read, 0, 12 * file.Length);
        Assert.InRange(allocated, 0, 12 * file.Length);
    }

    [Fact]
    public void ARowLongerThanAnyTheGameWritesIsLeftOutUnreadAndTold()
    {
        var file = FileWithRows(then: "INSERT INTO Rows VALUES (9, 90, printf('%.2000000c', 'r'))");
        var told = new List<string>();
        var (ids, _, allocated) = Measured(file, told.Add);
        Assert.Equal([1, 2, 3, 4, 5, 6], ids.Order());
        Assert.Contains("1 rows longer than any the game writes", Assert.Single(told));
        Assert.InRange(allocated, 0, file.Length / 2);
    }

    [Fact]
    public void AFreeListNamingPagesOutOfTheFileOrOfATreeHidesNoRow()
    {
        // A trunk page past the table's pages that lists the table's leaf, then page numbers past the file's end.
        var file = FileWithRows(spilling: true);
        var trunk = file.Length / 4096 + 1;
        Array.Resize(ref file, file.Length + 4096);
        var page = file.AsSpan((int)(trunk - 1) * 4096);
        BinaryPrimitives.WriteUInt32BigEndian(page[4..], 1000);
        BinaryPrimitives.WriteUInt32BigEndian(page[8..], 2);
        for (var i = 1; i < 1000; i++)
            BinaryPrimitives.WriteUInt32BigEndian(page[(8 + i * 4)..], (uint)(trunk + i));
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(32), (uint)trunk);
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(36), 1001);
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(28), (uint)trunk);

        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8], Ids(file));
    }

    // A file in memory that counts the bytes read from it.
    private sealed class CountingStream(byte[] bytes) : MemoryStream(bytes, writable: false)
    {
        public long BytesRead { get; private set; }

        // Reading into a span of a stream of this type comes here too.
        public override int Read(byte[] buffer, int offset, int count)
        {
            var read = base.Read(buffer, offset, count);
            BytesRead += read;
            return read;
        }
    }

    [Fact]
    public void AFileThatIsNoFileOfPagesReadsNoRows()
    {
        Assert.Empty(Rows([]));
        Assert.Empty(Rows(new byte[100]));
        Assert.Empty(Rows(Enumerable.Range(0, 5 * 4096).Select(i => (byte)(i * 7919 >> 3)).ToArray()));
        // A free list that points at itself, over the table's one leaf.
        var header = FileWithRows();
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(32), 2);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4096), 2);
        Assert.Empty(Ids(header));
    }
}
