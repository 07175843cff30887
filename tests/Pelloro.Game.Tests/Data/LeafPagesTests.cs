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

    // Six short rows and, when asked, a seventh too long for its page: all on the table's one leaf, page 2.
    private byte[] FileWithRows(bool oneSpills = false)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
        File.Delete(_path);
        using (var file = new SqliteConnection("Data Source=" + _path + ";Pooling=False"))
        {
            file.Open();
            using var command = file.CreateCommand();
            command.CommandText = "PRAGMA page_size=4096; CREATE TABLE Rows (id INTEGER PRIMARY KEY, n INTEGER, t TEXT);"
                + string.Concat(Enumerable.Range(1, 6).Select(i => $"INSERT INTO Rows VALUES ({i}, {i * 10}, 'row {i}');"))
                + (oneSpills ? "INSERT INTO Rows VALUES (7, 70, '" + new string('x', 6000) + "');" : "");
            command.ExecuteNonQuery();
        }
        var bytes = File.ReadAllBytes(_path);
        Assert.Equal(0x0D, bytes[4096]);
        return bytes;
    }

    private static List<long> Ids(byte[] file) =>
        LeafPages.Read(file, Shapes, 4096)["Rows"].Select(row => (long)row[0].Value!).Order().ToList();

    // Where the cell of the n-th row of page 2 starts.
    private static int Cell(byte[] file, int n) => 4096 + BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(4096 + 8 + n * 2));

    [Fact]
    public void ALeafReadsWholeAndARowThatSpillsCostsOnlyItself()
    {
        Assert.Equal([1, 2, 3, 4, 5, 6], Ids(FileWithRows()));
        var rows = LeafPages.Read(FileWithRows(oneSpills: true), Shapes, 4096)["Rows"];
        Assert.Equal([1, 2, 3, 4, 5, 6], rows.Select(row => (long)row[0].Value!).Order());
        Assert.Contains(rows, row => row.SequenceEqual([("id", 3L), ("n", 30L), ("t", "row 3")]));
    }

    [Theory]
    [InlineData("a payload size of nine 0xFF bytes")]
    [InlineData("a payload size of nine 0xC0 bytes")]
    [InlineData("a header size of nine 0xFF bytes")]
    [InlineData("a negative serial type")]
    [InlineData("a serial type longer than the row")]
    [InlineData("a serial type kept for SQLite's use")]
    [InlineData("a cell pointer past the page")]
    [InlineData("a cell pointer into the page header")]
    [InlineData("more cells than the page holds")]
    [InlineData("a payload longer than the page")]
    public void ACellThatDoesNotAddUpSkipsItsPageAndNothingIsThrown(string hostile)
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
            case "a cell pointer past the page":
                BinaryPrimitives.WriteUInt16BigEndian(page[8..], 0xFFFF);
                break;
            case "a cell pointer into the page header":
                BinaryPrimitives.WriteUInt16BigEndian(page[8..], 3);
                break;
            case "more cells than the page holds":
                BinaryPrimitives.WriteUInt16BigEndian(page[3..], 0xFFFF);
                break;
            case "a payload longer than the page":
                // 0x81 0xFF 0x7F: a size of 32767, too long to be kept on the page and too short to spill off it.
                file[cell] = 0x81;
                file[cell + 1] = 0xFF;
                file[cell + 2] = 0x7F;
                break;
        }

        Assert.Empty(Ids(file));
    }

    [Fact]
    public void AFileThatIsNoFileOfPagesReadsNoRows()
    {
        Assert.Empty(LeafPages.Read([], Shapes, 4096)["Rows"]);
        Assert.Empty(LeafPages.Read(new byte[100], Shapes, 4096)["Rows"]);
        var header = FileWithRows();
        // A page size of 3 in the header, and a free list that points at itself.
        BinaryPrimitives.WriteUInt16BigEndian(header.AsSpan(16), 3);
        Assert.Empty(Ids(header));
        header = FileWithRows();
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(32), 2);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4096), 2);
        Assert.Empty(Ids(header));
    }
}
