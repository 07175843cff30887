/*
 * Damages the header or one leaf page of a closed player file and checks that the next start still
 * finds the stored rows. The test fills LevelStats, notes the level ids, closes the database so
 * that the file can be rewritten from outside, patches a few bytes and restarts. Afterwards it
 * compares the ids, reads two known rows and stores a new solve.
 */
using System.Buffers.Binary;

namespace Pelloro.Game.Tests.Data;

/// <summary>A start on a player file whose header or a leaf says what cannot be right keeps every row its pages hold.</summary>
public class PageReaderStartTests : DataFixture
{
    private string PlayerFile => Path.Combine(PersistentPath, LocalDB.PlayerFileName);

    private List<int> StoredLevels() => LocalDB.Query(Db.playerDB.connection, "SELECT level_id FROM LevelStats ORDER BY level_id", r => r.Int(0));

    [Theory]
    [InlineData("the page size's lowest bit flipped")]
    [InlineData("a page size of 3")]
    [InlineData("32 reserved bytes")]
    [InlineData("a leaf's cell count of 0xFFFF, the magic gone")]
    public void EveryRowThePagesHoldIsKept(string damage)
    {
        Db.DidSolveLevel(1009, 3);
        Db.DidSolveLevel(1010, 2);
        // Ids 100000 to 100599 go in as one transaction; All stops at the first insert that fails,
        // and the assertion then fails too.
        Assert.True(LocalDB.InTransaction(Db.playerDB.connection, () => Enumerable.Range(100_000, 600)
            .All(id => LocalDB.Insert(Db.playerDB.connection, "LevelStats", new LevelStats { level_id = id, unlocked = 1, stars = id % 4 }.Columns()))));
        var levels = StoredLevels();
        Db.Close();
        var bytes = File.ReadAllBytes(PlayerFile);
        // SQLite keeps its page size big-endian at offset 16, so byte 17 is the low half: 4096
        // would become 4097.
        var pageSize = BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(16));
        switch (damage)
        {
            case "the page size's lowest bit flipped":
                bytes[17] ^= 0x01;
                break;
            case "a page size of 3":
                BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(16), 3);
                break;
            case "32 reserved bytes":
                bytes[20] = 32;
                break;
            case "a leaf's cell count of 0xFFFF, the magic gone":
                // The search starts at the second page, because the first carries the file header
                // before its own page header. 0x0D marks a table leaf, and its cell count lies 3
                // bytes in.
                var leaf = Enumerable.Range(1, bytes.Length / pageSize - 1).Select(p => p * pageSize).Last(at => bytes[at] == 0x0D && BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(at + 3)) > 0);
                BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(leaf + 3), 0xFFFF);
                bytes.AsSpan(0, 16).Clear();
                break;
        }
        File.WriteAllBytes(PlayerFile, bytes);

        Restart();

        Assert.Equal(levels, StoredLevels());
        Assert.True(Db.IsLevelSolved(1009));
        Assert.Equal(2, Db.GetLevelStats(1010)!.stars);
        Assert.True(Db.DidSolveLevel(1012, 3));
        Assert.True(Db.IsLevelSolved(1012));
    }
}
