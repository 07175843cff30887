using System.Buffers.Binary;
using Microsoft.Data.Sqlite;

namespace Pelloro.Game.Tests.Data;

/// <summary>
/// The commits of a write-ahead log as SQLite writes it, read a frame at a time and laid over the file's pages: the
/// newest commit of a page wins, and nothing past the last commit that adds up is used.
/// </summary>
public sealed class LogFramesTests : IDisposable
{
    private readonly string _path = Path.Combine(Path.GetTempPath(), "pelloro-tests", "log-" + Guid.NewGuid().ToString("N") + ".db");

    private static readonly Dictionary<string, LeafPages.Column[]> Shapes = new()
    {
        ["Rows"] = [new("id", "INTEGER", true), new("n", "INTEGER", false), new("t", "TEXT", false)],
    };

    private const int Frame = LogFrames.FrameHeaderSize + 4096;

    public void Dispose()
    {
        foreach (var file in LocalDB.DBInfo.Companions(_path).Prepend(_path).Where(File.Exists))
            File.Delete(file);
    }

    // A row that fills two overflow pages and keeps little on its leaf.
    private static string Long() => string.Concat(Enumerable.Range(0, 4339).Select(i => (char)('a' + i % 26) + (i % 10).ToString()));

    // Six rows in the file, then two commits kept in its log as a kill leaves them: row 1's n set to 11, then to 12 in a
    // commit that also adds a row long enough to spill onto pages past the file's end (which grows the file's first
    // page's count of pages, so that commit holds the first page too).
    private (byte[] File, byte[] Log) Logged()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
        using (var file = new SqliteConnection("Data Source=" + _path + ";Pooling=False"))
        {
            file.Open();
            Run(file, "PRAGMA page_size=4096; CREATE TABLE Rows (id INTEGER PRIMARY KEY, n INTEGER, t TEXT);"
                + string.Concat(Enumerable.Range(1, 6).Select(i => $"INSERT INTO Rows VALUES ({i}, {i * 10}, 'row {i}');")));
        }
        using var logged = new SqliteConnection("Data Source=" + _path + ";Pooling=False");
        logged.Open();
        Run(logged, "PRAGMA journal_mode=WAL; PRAGMA wal_autocheckpoint=0");
        Run(logged, "UPDATE Rows SET n = 11 WHERE id = 1");
        Run(logged, $"BEGIN; UPDATE Rows SET n = 12 WHERE id = 1; INSERT INTO Rows VALUES (7, 70, '{Long()}'); COMMIT");
        return (File.ReadAllBytes(_path), File.ReadAllBytes(_path + "-wal"));
    }

    private static void Run(SqliteConnection connection, string statement)
    {
        using var command = connection.CreateCommand();
        command.CommandText = statement;
        command.ExecuteNonQuery();
    }

    private static List<(long Id, long N)> Rows(byte[] file, byte[]? log, int pageSize = 4096)
    {
        using var pages = new FilePages(new MemoryStream(file), log == null ? null : new MemoryStream(log), pageSize);
        return LeafPages.Read(pages, Shapes).Select(found => ((long)found.Row[0].Value!, (long)found.Row[1].Value!)).Order().ToList();
    }

    private static readonly List<(long, long)> Before = [(1, 10), (2, 20), (3, 30), (4, 40), (5, 50), (6, 60)];
    private static readonly List<(long, long)> FirstCommit = [(1, 11), (2, 20), (3, 30), (4, 40), (5, 50), (6, 60)];
    private static readonly List<(long, long)> BothCommits = [(1, 12), (2, 20), (3, 30), (4, 40), (5, 50), (6, 60), (7, 70)];

    [Fact]
    public void TheNewestCommitOfEachPageIsLaidOverTheFileEvenWhereItsHeaderIsGarbled()
    {
        var (file, log) = Logged();
        // The first commit's frame of page 2, then the second's: the first page, page 2 and the long row's two pages.
        Assert.Equal(5, (log.Length - LogFrames.HeaderSize) / Frame);
        var ofPage2 = Enumerable.Range(0, 5).Where(i => BinaryPrimitives.ReadUInt32BigEndian(log.AsSpan(LogFrames.HeaderSize + i * Frame)) == 2).ToList();
        var frames = LogFrames.Read(new MemoryStream(log))!;
        Assert.Equal(4096, frames.PageSize);
        Assert.Equal(file.Length / 4096 + 2, frames.Pages);
        Assert.Equal([1L, 2, 3, 4], frames.Newest.Keys.Order());
        Assert.Equal(LogFrames.HeaderSize + ofPage2[^1] * Frame + LogFrames.FrameHeaderSize, frames.Newest[2]);
        Assert.Equal(Before, Rows(file, null));
        Assert.Equal(BothCommits, Rows(file, log));

        // The file's header gone, its first page is read from the log, in the log's page size.
        file.AsSpan(0, 16).Clear();
        Assert.Equal(BothCommits, Rows(file, log, pageSize: 1024));
        Assert.Equal(Before, Rows(file, null, pageSize: 1024));
        // The file's first page garbled whole, the log's copy names the table.
        file.AsSpan(0, 4096).Fill(0xA5);
        Assert.Equal(BothCommits, Rows(file, log, pageSize: 1024));
        // Without the first page in the log, the pages are read in the log's size as well.
        var first = (byte[])log.Clone();
        Array.Resize(ref first, LogFrames.HeaderSize + Frame);
        Assert.Equal(FirstCommit, Rows(file, first, pageSize: 1024));
    }

    [Theory]
    [InlineData("the log cut inside the last commit")]
    [InlineData("the last commit's frame cut short")]
    [InlineData("a byte of a page of the last commit garbled")]
    [InlineData("a frame of the last commit with other salts")]
    [InlineData("the last commit's checksum garbled")]
    [InlineData("the last commit's frame naming page 0")]
    public void NothingPastTheLastCommitThatAddsUpIsUsed(string damage)
    {
        var (file, log) = Logged();
        var last = LogFrames.HeaderSize + 4 * Frame;
        switch (damage)
        {
            case "the log cut inside the last commit":
                Array.Resize(ref log, LogFrames.HeaderSize + 3 * Frame + 100);
                break;
            case "the last commit's frame cut short":
                Array.Resize(ref log, log.Length - 1);
                break;
            case "a byte of a page of the last commit garbled":
                log[LogFrames.HeaderSize + 2 * Frame + 500] ^= 0x10;
                break;
            case "a frame of the last commit with other salts":
                log[LogFrames.HeaderSize + 3 * Frame + 8] ^= 0x01;
                break;
            case "the last commit's checksum garbled":
                log[last + 20] ^= 0x80;
                break;
            case "the last commit's frame naming page 0":
                log.AsSpan(last, 4).Clear();
                break;
        }

        var frames = LogFrames.Read(new MemoryStream(log))!;
        Assert.Equal(file.Length / 4096, frames.Pages);
        Assert.Equal([2L], frames.Newest.Keys);
        Assert.Equal(FirstCommit, Rows(file, log));
    }

    [Theory]
    [InlineData("an empty log")]
    [InlineData("a log of its header only")]
    [InlineData("another magic number")]
    [InlineData("another version of the log")]
    [InlineData("a page size SQLite never makes")]
    [InlineData("a header whose checksum does not add up")]
    [InlineData("frames of older salts only")]
    [InlineData("frames without a commit")]
    public void ALogWithoutACommitThatAddsUpLeavesTheFileAsItIs(string damage)
    {
        var (file, log) = Logged();
        switch (damage)
        {
            case "an empty log":
                log = [];
                break;
            case "a log of its header only":
                Array.Resize(ref log, LogFrames.HeaderSize);
                break;
            case "another magic number":
                log[3] ^= 0x10;
                break;
            case "another version of the log":
                log[7] ^= 0x01;
                break;
            case "a page size SQLite never makes":
                BinaryPrimitives.WriteUInt32BigEndian(log.AsSpan(8), 4000);
                break;
            case "a header whose checksum does not add up":
                log[27] ^= 0x01;
                break;
            case "frames of older salts only":
                // A log begun again over an older one changes its salts; the frames after the header are the older log's.
                log[19] ^= 0x01;
                Sum(log, 0, 24, (log[3] & 1) == 1, (0, 0)).CopyTo(log.AsSpan(24));
                break;
            case "frames without a commit":
                // Only the first commit's page, with its mark of a commit taken away.
                Array.Resize(ref log, LogFrames.HeaderSize + Frame);
                log.AsSpan(LogFrames.HeaderSize + 4, 4).Clear();
                break;
        }

        Assert.Null(LogFrames.Read(new MemoryStream(log)));
        Assert.Equal(Before, Rows(file, log));
    }

    [Theory]
    [InlineData(1024)]
    [InlineData(4096)]
    [InlineData(65536)]
    public void TheLogOfAnotherFileIsNotLaidOverAFileWhoseFirstPageIsGarbled(int pageSize)
    {
        var (file, _) = Logged();
        var foreign = ForeignLog(pageSize);
        file.AsSpan(0, 4096).Fill(0xA5);
        Assert.Equal(Before, Rows(file, foreign, pageSize: pageSize));
        using var pages = new FilePages(new MemoryStream(file), new MemoryStream(foreign), pageSize);
        Assert.Equal(4096, pages.PageSize);
    }

    // The log a kill leaves beside another file: twenty rows of another table, in pages of the size asked.
    private byte[] ForeignLog(int pageSize)
    {
        var path = _path + ".other";
        try
        {
            using var other = new SqliteConnection("Data Source=" + path + ";Pooling=False");
            other.Open();
            Run(other, $"PRAGMA page_size={pageSize}; PRAGMA journal_mode=WAL; PRAGMA wal_autocheckpoint=0; CREATE TABLE Other (a INTEGER, b TEXT, c TEXT);"
                + string.Concat(Enumerable.Range(1, 20).Select(i => $"INSERT INTO Other VALUES ({i}, 'other {i}', 'x');")));
            return File.ReadAllBytes(path + "-wal");
        }
        finally
        {
            foreach (var made in LocalDB.DBInfo.Companions(path).Prepend(path).Where(File.Exists))
                File.Delete(made);
        }
    }

    [Fact]
    public void ACommitOfAPageNoFileCouldHoldCostsNothing()
    {
        var (file, log) = Logged();
        // One frame, committing page 2^32-1 and a file of as many pages.
        Array.Resize(ref log, LogFrames.HeaderSize + Frame);
        BinaryPrimitives.WriteUInt32BigEndian(log.AsSpan(LogFrames.HeaderSize), uint.MaxValue);
        BinaryPrimitives.WriteUInt32BigEndian(log.AsSpan(LogFrames.HeaderSize + 4), uint.MaxValue);
        log = Summed(log, (BinaryPrimitives.ReadUInt32BigEndian(log) & 1) == 1);
        Assert.Equal(uint.MaxValue, LogFrames.Read(new MemoryStream(log))!.Pages);

        using (var pages = new FilePages(new MemoryStream(file), new MemoryStream(log), 4096))
            Assert.Equal(file.Length / 4096 + 1, pages.Numbers().Count());
        Assert.Equal(Before, Rows(file, log));
    }

    [Fact]
    public void TheChecksumsAreReadInTheByteOrderTheLogNames()
    {
        var (file, log) = Logged();
        var order = (BinaryPrimitives.ReadUInt32BigEndian(log) & 1) == 1;
        // The sums as SQLite wrote them, then the same log with its sums in the other order.
        Assert.Equal(log, Summed(log, order));
        var other = Summed(log, !order);
        Assert.NotEqual(log, other);
        Assert.Equal(BothCommits, Rows(file, other));
        Assert.Equal(LogFrames.Read(new MemoryStream(log))!.Newest, LogFrames.Read(new MemoryStream(other))!.Newest);

        // The magic number says the other order, the sums are still in the first.
        var mixed = (byte[])log.Clone();
        mixed[3] ^= 0x01;
        Assert.Null(LogFrames.Read(new MemoryStream(mixed)));
    }

    // The log with its magic number and every checksum made again in the given byte order.
    private static byte[] Summed(byte[] log, bool bigEndian)
    {
        var summed = (byte[])log.Clone();
        summed[3] = (byte)((summed[3] & ~1) | (bigEndian ? 1 : 0));
        var sum = Sum(summed, 0, 24, bigEndian, (0, 0));
        sum.CopyTo(summed.AsSpan(24));
        var s = (BinaryPrimitives.ReadUInt32BigEndian(sum), BinaryPrimitives.ReadUInt32BigEndian(sum.AsSpan(4)));
        for (var at = LogFrames.HeaderSize; at + Frame <= summed.Length; at += Frame)
        {
            var header = Sum(summed, at, 8, bigEndian, s);
            sum = Sum(summed, at + LogFrames.FrameHeaderSize, 4096, bigEndian, (BinaryPrimitives.ReadUInt32BigEndian(header), BinaryPrimitives.ReadUInt32BigEndian(header.AsSpan(4))));
            sum.CopyTo(summed.AsSpan(at + 16));
            s = (BinaryPrimitives.ReadUInt32BigEndian(sum), BinaryPrimitives.ReadUInt32BigEndian(sum.AsSpan(4)));
        }
        return summed;
    }

    // The log's two running sums over words of the given byte order, as eight bytes big-endian.
    private static byte[] Sum(byte[] bytes, int at, int length, bool bigEndian, (uint, uint) from)
    {
        var (s0, s1) = from;
        for (var i = at; i < at + length; i += 8)
        {
            var x0 = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(i)) : BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(i));
            var x1 = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(i + 4)) : BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(i + 4));
            unchecked
            {
                s0 += x0 + s1;
                s1 += x1 + s0;
            }
        }
        var sum = new byte[8];
        BinaryPrimitives.WriteUInt32BigEndian(sum, s0);
        BinaryPrimitives.WriteUInt32BigEndian(sum.AsSpan(4), s1);
        return sum;
    }
}
