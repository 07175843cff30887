using Microsoft.Data.Sqlite;

namespace Pelloro.Game.Tests.Data;

/// <summary>
/// A player file mutated a few thousand seeded ways. Both readers go over every mutated file without failing, and a
/// start on every fifth of them (a start takes tens of milliseconds) always plays and keeps every progress row that
/// SQLite or the page reader could still read in it.
/// </summary>
public class MutatedPlayerFileTests : DataFixture
{
    private string PlayerFile => Path.Combine(PersistentPath, LocalDB.PlayerFileName);

    private const int Mutations = 3_000;

    private const int StartedEvery = 5;

    private enum Mutation { BitFlips, RandomBytes, ZeroedPage, SwappedPages, RandomPage, LeafCellBytes, HiddenLeafWithHostileCell }

    [Fact]
    public void EveryStartOnAMutatedPlayerFilePlaysAndKeepsEveryRowThatStillReads()
    {
        Db.DidSolveLevel(1009, 3);
        Db.DidSolveLevel(1010, 2);
        Db.UnlockLevel(1011);
        // Rows enough for the progress to span leaf pages under an interior one.
        Assert.True(LocalDB.InTransaction(Db.playerDB.connection, () => Enumerable.Range(100_000, 600)
            .All(id => LocalDB.Insert(Db.playerDB.connection, "LevelStats", new LevelStats { level_id = id, unlocked = 1, stars = id % 4 }.Columns()))));
        Db.Close();
        var pristine = File.ReadAllBytes(PlayerFile);
        Dictionary<string, LeafPages.Column[]> shapes;
        using (var package = new SqliteConnection("Data Source=" + Path.Combine(PackagedAssets, LocalDB.PlayerFileName) + ";Mode=ReadOnly;Pooling=False"))
        {
            package.Open();
            shapes = Db.playerDB.tables.ToDictionary(t => t, t => LocalDB.DBInfo.Shape(package, t));
        }
        var pageSize = (pristine[16] << 8) | pristine[17];
        var pages = pristine.Length / pageSize;
        var scratch = Path.Combine(DataPath, "mutated.db");
        var kinds = Enum.GetValues<Mutation>().Length;
        var started = new int[kinds];

        for (var seed = 0; seed < Mutations; seed++)
        {
            var random = new Random(seed);
            var kind = (Mutation)(seed % kinds);
            var bytes = Mutate(pristine, kind, random, pageSize, pages);
            File.WriteAllBytes(scratch, bytes);
            var readable = ReadableLevels(scratch, bytes, shapes, pageSize);
            File.Delete(scratch);
            if (seed % StartedEvery != 0)
                continue;
            started[(int)kind]++;
            foreach (var file in Directory.GetFiles(PersistentPath, LocalDB.PlayerFileName + "*"))
                File.Delete(file);
            File.WriteAllBytes(PlayerFile, bytes);
            Log.Clear();

            var db = OpenDatabase();

            var what = kind + " #" + seed;
            Assert.True(db.playerDB.connection != null, what);
            var kept = LocalDB.Query(db.playerDB.connection, "SELECT level_id FROM LevelStats", r => r.Long(0)).ToHashSet();
            var lost = readable.Where(id => !kept.Contains(id)).ToList();
            Assert.True(lost.Count == 0, what + ": lost " + string.Join(", ", lost.Take(10)));
            Assert.NotNull(db.GetStageForID(1));
            Assert.True(db.DidSolveLevel(1012, 3), what);
            Assert.True(db.IsLevelSolved(1012), what);
            db.localDB.connection?.Dispose();
            db.playerDB.connection?.Dispose();
        }
        Assert.All(started, count => Assert.True(count >= Mutations / StartedEvery / kinds));
    }

    private static byte[] Mutate(byte[] pristine, Mutation kind, Random random, int pageSize, int pages)
    {
        var bytes = (byte[])pristine.Clone();
        Span<byte> Page(int page) => bytes.AsSpan((page - 1) * pageSize, pageSize);
        // Every page is hit by every kind in turn, the header's page among them.
        var target = random.Next(1, pages + 1);
        switch (kind)
        {
            case Mutation.BitFlips:
                for (var i = random.Next(1, 9); i > 0; i--)
                    bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
                break;
            case Mutation.RandomBytes:
                random.NextBytes(bytes.AsSpan(random.Next(bytes.Length - 64), random.Next(1, 65)));
                break;
            case Mutation.ZeroedPage:
                Page(target).Clear();
                break;
            case Mutation.SwappedPages:
                var other = random.Next(1, pages + 1);
                var held = Page(target).ToArray();
                Page(other).CopyTo(Page(target));
                held.CopyTo(Page(other));
                break;
            case Mutation.RandomPage:
                random.NextBytes(Page(target));
                break;
            case Mutation.LeafCellBytes:
                // Bytes of the cells themselves, where the lengths and types of the rows are.
                var page = Page(target);
                var cells = page.Length - random.Next(1, page.Length / 2);
                for (var i = random.Next(1, 17); i > 0; i--)
                    page[cells + random.Next(page.Length - cells)] = (byte)random.Next(256);
                break;
            case Mutation.HiddenLeafWithHostileCell:
                // An interior page garbled, so only the page reader finds the leaves below it, and on one of them a
                // cell whose header reads as nine bytes of 0xC0 up.
                var interior = Enumerable.Range(1, pages).FirstOrDefault(p => Page(p)[0] == 0x05);
                var leaves = Enumerable.Range(2, pages - 1).Where(p => Page(p)[0] == 0x0D).ToList();
                if (interior == 0 || leaves.Count == 0)
                    break;
                random.NextBytes(Page(interior));
                var leaf = Page(leaves[random.Next(leaves.Count)]);
                var count = (leaf[3] << 8) | leaf[4];
                if (count == 0)
                    break;
                var pointer = 8 + random.Next(count) * 2;
                var cell = (leaf[pointer] << 8) | leaf[pointer + 1];
                if (cell + 9 <= leaf.Length)
                    leaf.Slice(cell, 9).Fill((byte)random.Next(0xC0, 0x100));
                break;
        }
        return bytes;
    }

    // The progress rows a reader can still find in the mutated file: SQLite's own, row after row past damage, and
    // those the page reader finds on the leaves. A file SQLite finds sound stays as it is: what it reads there is what
    // it holds, even where pages were swapped between two tables in a way its check cannot see.
    private static HashSet<long> ReadableLevels(string path, byte[] bytes, Dictionary<string, LeafPages.Column[]> shapes, int pageSize)
    {
        var levels = new HashSet<long>();
        var sound = false;
        using (var file = new SqliteConnection("Data Source=" + path + ";Mode=ReadOnly;Pooling=False"))
        {
            try
            {
                file.Open();
                if (LocalDB.DBInfo.HasTable(file, "LevelStats") == true)
                    foreach (var row in LocalDB.RawRows(file, "LevelStats") ?? [])
                        if (row.FirstOrDefault(v => v.Column == "level_id").Value is long id)
                            levels.Add(id);
                sound = LocalDB.Query(file, "PRAGMA quick_check", r => r.Text("quick_check")) is ["ok"]
                    && shapes.All(t => LocalDB.Query(file, $"PRAGMA table_info(\"{t.Key}\")", r => r.Text("name")).Count == t.Value.Length);
            }
            catch (SqliteException)
            {
                // A file SQLite cannot open at all still has its pages.
            }
        }
        if (!sound)
        {
            using var pages = new FilePages(new MemoryStream(bytes), null, pageSize);
            foreach (var (table, row) in LeafPages.Read(pages, shapes))
                if (table == "LevelStats" && row.FirstOrDefault(v => v.Column == "level_id").Value is long id)
                    levels.Add(id);
        }
        return levels;
    }
}
