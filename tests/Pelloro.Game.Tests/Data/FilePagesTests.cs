using System.Buffers.Binary;

namespace Pelloro.Game.Tests.Data;

/// <summary>
/// A file's pages are read in the size and with the reserved bytes the pages themselves show, whatever its header
/// says, and reading them costs what the file holds, not what it claims.
/// </summary>
public sealed class FilePagesTests : IDisposable
{
    private readonly string _path = Path.Combine(Path.GetTempPath(), "pelloro-tests", "pages-" + Guid.NewGuid().ToString("N") + ".db");

    public void Dispose() => File.Delete(_path);

    [Theory]
    [InlineData("the page size's lowest bit flipped", 16, new byte[] { 0x10, 0x01 })]
    [InlineData("a page size of 0", 16, new byte[] { 0, 0 })]
    [InlineData("a page size of 3", 16, new byte[] { 0, 3 })]
    [InlineData("a page size of 513", 16, new byte[] { 0x02, 0x01 })]
    [InlineData("a page size of 1, for 65536", 16, new byte[] { 0, 1 })]
    [InlineData("a page size of 1024", 16, new byte[] { 0x04, 0 })]
    [InlineData("32 reserved bytes", 20, new byte[] { 32 })]
    [InlineData("200 reserved bytes", 20, new byte[] { 200 })]
    [InlineData("no text encoding", 56, new byte[] { 0, 0, 0, 0 })]
    [InlineData("a count of two pages, valid for the change it was written with", 28, new byte[] { 0, 0, 0, 2 })]
    public void AHeaderValueThatCannotBeRightIsNotBelieved(string garbled, int at, byte[] value)
    {
        var file = LeafPagesTests.FileWithRows(_path, spilling: true);
        Assert.Equal(BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(24)), BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(92)));
        value.CopyTo(file.AsSpan(at));

        using (var pages = new FilePages(new MemoryStream(file), null, 1024))
            Assert.True((pages.PageSize, pages.Usable, pages.Count) == (4096, 4096, file.Length / 4096), garbled);
        var rows = LeafPagesTests.Rows(file);
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8], rows.Select(row => (long)row[0].Value!).Order());
        Assert.Contains(rows, row => row.SequenceEqual([("id", 8L), ("n", 80L), ("t", LeafPagesTests.Long(8))]));
    }

    [Fact]
    public void TheRightHeaderIsBelievedAndPagesOfNoSizeReadAsNone()
    {
        var file = LeafPagesTests.FileWithRows(_path);
        using (var pages = new FilePages(new MemoryStream(file), null, 1024))
            Assert.Equal((4096, 4096, true), (pages.PageSize, pages.Usable, pages.HasHeader));
        // Nothing reads as a page: the header's own sizes, then those the reader is given.
        var noise = Enumerable.Range(0, 4 * 4096).Select(i => (byte)(i * 7919 >> 5)).ToArray();
        file.AsSpan(0, 100).CopyTo(noise);
        using (var pages = new FilePages(new MemoryStream(noise), null, 1024))
            Assert.Equal(4096, pages.PageSize);
        noise.AsSpan(0, 100).Fill(0xA5);
        using (var pages = new FilePages(new MemoryStream(noise), null, 1024))
            Assert.Equal(1024, pages.PageSize);
    }

    [Fact]
    public void ReservedBytesAreFoundFromThePagesWhenTheHeaderLosesThem()
    {
        // The same rows in pages that keep 40 bytes at their end, as an extension of SQLite's asks.
        var file = LeafPagesTests.FileWithRows(_path, spilling: true, reserved: 40);
        Assert.Equal(40, file[20]);
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8], LeafPagesTests.Ids(file));

        file[20] = 0;
        using (var pages = new FilePages(new MemoryStream(file), null, 4096))
            Assert.Equal(4096 - 40, pages.Usable);
        var rows = LeafPagesTests.Rows(file);
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8], rows.Select(row => (long)row[0].Value!).Order());
        Assert.Contains(rows, row => row.SequenceEqual([("id", 7L), ("n", 70L), ("t", LeafPagesTests.Long(7))]));
    }
}
