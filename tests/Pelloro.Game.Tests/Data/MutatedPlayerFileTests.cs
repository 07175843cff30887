using System.Buffers.Binary;
using Microsoft.Data.Sqlite;

namespace Pelloro.Game.Tests.Data;

/// <summary>
/// A played player file mutated a few thousand seeded ways: one whose progress spans leaf pages under an interior one
/// and holds feedback comments longer than a page, alone and with commits in its log that a kill kept from being
/// folded in. Both readers go over every mutated file without failing, and a start on every fifth of them (a start
/// takes tens of milliseconds) always plays and keeps every row that SQLite or the page reader can still read in it,
/// and every row whose own bytes (its cell, its pointer, its leaf's header, its overflow pages) the mutation left as
/// they were.
/// </summary>
public class MutatedPlayerFileTests : DataFixture
{
    private string PlayerFile => Path.Combine(PersistentPath, LocalDB.PlayerFileName);

    private const int Mutations = 3_000;

    private const int StartedEvery = 5;

    private enum Mutation { BitFlips, RandomBytes, ZeroedPage, SwappedPages, RandomPage, LeafCellBytes, HiddenLeafWithHostileCell, BadCellOnAFullPage, Truncated }

    // The file as a kill leaves it, its log (null without one), and the file as it reads with its log folded in.
    private sealed record Played(string Name, byte[] File, byte[]? Log, byte[] Folded, List<DamagedFile.RowPlace> Places);

    [Fact]
    public void EveryStartOnAMutatedPlayerFilePlaysAndKeepsEveryRowThatStillReads()
    {
        Db.DidSolveLevel(1009, 3);
        Db.DidSolveLevel(1010, 2);
        Db.UnlockLevel(1011);
        // Rows enough for the progress to span leaf pages under an interior one, and comments that spill off their leaf.
        Assert.True(LocalDB.InTransaction(Db.playerDB.connection, () => Enumerable.Range(100_000, 600)
            .All(id => LocalDB.Insert(Db.playerDB.connection, "LevelStats", new LevelStats { level_id = id, unlocked = 1, stars = id % 4 }.Columns()))
            && Enumerable.Range(1, 24).All(id => LocalDB.Insert(Db.playerDB.connection, "LevelFeedback", ("id", id), ("level_id", 1009),
                ("comment", string.Concat(Enumerable.Range(0, 400 + id * 40).Select(i => "c" + id + "." + i + " "))), ("unread", 1)))));
        Db.Close();
        var alone = File.ReadAllBytes(PlayerFile);
        var played = new[] { Layout(new("alone", alone, null, alone, [])), Layout(WithCommits()) };
        Dictionary<string, LeafPages.Column[]> shapes;
        using (var package = new SqliteConnection("Data Source=" + Path.Combine(PackagedAssets, LocalDB.PlayerFileName) + ";Mode=ReadOnly;Pooling=False"))
        {
            package.Open();
            shapes = Db.playerDB.tables.ToDictionary(t => t, t => LocalDB.DBInfo.Shape(package, t));
        }
        var pageSize = (alone[16] << 8) | alone[17];
        var scratch = Path.Combine(DataPath, "mutated.db");
        var kinds = Enum.GetValues<Mutation>().Length;
        var started = new int[kinds];
        var losses = new List<string>();
        var lostRows = 0;

        for (var seed = 0; seed < Mutations; seed++)
        {
            var random = new Random(seed);
            var kind = (Mutation)(seed % kinds);
            var file = played[seed / kinds % played.Length];
            var bytes = Mutate(file.File, kind, random, pageSize);
            var readable = ReadableRows(scratch, bytes, file.Log, shapes, pageSize);
            readable.UnionWith(Intact(file, bytes, pageSize));
            if (seed % StartedEvery != 0)
                continue;
            started[(int)kind]++;
            foreach (var leftover in Directory.GetFiles(PersistentPath, LocalDB.PlayerFileName + "*"))
                File.Delete(leftover);
            File.WriteAllBytes(PlayerFile, bytes);
            if (file.Log != null)
                File.WriteAllBytes(PlayerFile + "-wal", file.Log);
            Log.Clear();

            var db = OpenDatabase();

            var what = kind + " of the file " + file.Name + " #" + seed;
            Assert.True(db.playerDB.connection != null, what);
            var kept = Keys(db.playerDB.connection);
            var lost = readable.Where(row => !kept.Contains(row)).ToList();
            if (lost.Count > 0)
            {
                losses.Add(what + ": " + lost.Count + " rows lost (" + string.Join(", ", lost.Take(5)) + ")");
                lostRows += lost.Count;
            }
            Assert.NotNull(db.GetStageForID(1));
            Assert.True(db.DidSolveLevel(1013, 3), what);
            Assert.True(db.IsLevelSolved(1013), what);
            db.localDB.connection?.Dispose();
            db.playerDB.connection?.Dispose();
        }
        Assert.True(losses.Count == 0, lostRows + " rows lost in " + losses.Count + " of " + started.Sum() + " starts:\n" + string.Join("\n", losses));
        Assert.All(started, count => Assert.True(count >= Mutations / StartedEvery / kinds));
    }

    // The played file with commits in its log, as a kill leaves them: solves, a row on a page past the file's end, and a
    // long comment more.
    private Played WithCommits()
    {
        using var write = new SqliteConnection("Data Source=" + PlayerFile + ";Pooling=False");
        write.Open();
        using var command = write.CreateCommand();
        command.CommandText = "PRAGMA journal_mode=WAL; PRAGMA wal_autocheckpoint=0;"
            + "UPDATE LevelStats SET solved = 1, solved_times = 5 WHERE level_id = 1009;"
            + "INSERT INTO LevelStats (level_id, unlocked, solved, solved_times) VALUES (1012, 1, 1, 1);"
            + "BEGIN;" + string.Concat(Enumerable.Range(200_000, 300).Select(id => $"INSERT INTO LevelStats (level_id, unlocked) VALUES ({id}, 1);")) + "COMMIT;"
            + "INSERT INTO LevelFeedback (id, level_id, comment, unread) VALUES (99, 1010, '" + string.Concat(Enumerable.Range(0, 2_000).Select(i => "l" + i + " ")) + "', 1);";
        command.ExecuteNonQuery();
        var (file, log) = (File.ReadAllBytes(PlayerFile), File.ReadAllBytes(PlayerFile + "-wal"));
        write.Close();
        return new("with commits in its log", file, log, File.ReadAllBytes(PlayerFile), []);
    }

    private static Played Layout(Played played) => played with { Places = DamagedFile.Places(played.Folded, "LevelStats", "LevelFeedback") };

    private static HashSet<(string, long)> Keys(SqliteConnection? connection) =>
        LocalDB.Query(connection, "SELECT level_id FROM LevelStats", r => ("LevelStats", r.Long(0)))
            .Concat(LocalDB.Query(connection, "SELECT id FROM LevelFeedback", r => ("LevelFeedback", r.Long(0)))).ToHashSet();

    private static byte[] Mutate(byte[] pristine, Mutation kind, Random random, int pageSize)
    {
        var bytes = (byte[])pristine.Clone();
        var pages = bytes.Length / pageSize;
        Span<byte> Page(int page) => bytes.AsSpan((page - 1) * pageSize, pageSize);
        // Every page is hit by every kind in turn, the header's page among them.
        var target = random.Next(1, pages + 1);
        var leaves = Enumerable.Range(2, pages - 1).Where(p => Page(p)[0] == 0x0D).ToList();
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
                if (HideTheLeaves(bytes, random, pageSize) && OneCell(bytes, leaves, random, pageSize) is (int leaf, int cell) && cell + 9 <= pageSize)
                    Page(leaf).Slice(cell, 9).Fill((byte)random.Next(0xC0, 0x100));
                break;
            case Mutation.BadCellOnAFullPage:
                // One bit of one row's record header on a full leaf, past the payload's length and the row id; the
                // leaves hidden from SQLite every other time.
                var full = leaves.Where(p => ((Page(p)[3] << 8) | Page(p)[4]) >= 100).ToList();
                if (OneCell(bytes, full, random, pageSize) is not (int fullLeaf, int at))
                    break;
                var row = Page(fullLeaf);
                for (var varints = 0; varints < 2; varints++)
                    while ((row[at++] & 0x80) != 0) { }
                row[at + random.Next(Math.Min((int)row[at], 16))] ^= (byte)(1 << random.Next(8));
                if (random.Next(2) == 0)
                    HideTheLeaves(bytes, random, pageSize);
                break;
            case Mutation.Truncated:
                Array.Resize(ref bytes, random.Next(bytes.Length));
                break;
        }
        return bytes;
    }

    // Garbles an interior page; false when the file has none.
    private static bool HideTheLeaves(byte[] bytes, Random random, int pageSize)
    {
        var interior = Enumerable.Range(1, bytes.Length / pageSize).Where(p => bytes[(p - 1) * pageSize] == 0x05).ToList();
        if (interior.Count == 0)
            return false;
        random.NextBytes(bytes.AsSpan((interior[random.Next(interior.Count)] - 1) * pageSize, pageSize));
        return true;
    }

    // One cell of one of the leaves, by where it starts on its page; null when there is none.
    private static (int Leaf, int Cell)? OneCell(byte[] bytes, List<int> leaves, Random random, int pageSize)
    {
        if (leaves.Count == 0)
            return null;
        var leaf = leaves[random.Next(leaves.Count)];
        var page = bytes.AsSpan((leaf - 1) * pageSize, pageSize);
        var count = (page[3] << 8) | page[4];
        if (count == 0)
            return null;
        var pointer = 8 + random.Next(count) * 2;
        return (leaf, (page[pointer] << 8) | page[pointer + 1]);
    }

    // The rows a reader can still find in the mutated file with its log: SQLite's own, row after row past damage, and
    // those the page reader finds on the leaves. A file SQLite finds sound stays as it is: what it reads there is what
    // it holds, even where pages were swapped between two tables in a way its check cannot see.
    private static HashSet<(string, long)> ReadableRows(string path, byte[] bytes, byte[]? log, Dictionary<string, LeafPages.Column[]> shapes, int pageSize)
    {
        var rows = new HashSet<(string, long)>();
        var sound = false;
        foreach (var leftover in LocalDB.DBInfo.Companions(path).Where(File.Exists))
            File.Delete(leftover);
        File.WriteAllBytes(path, bytes);
        if (log != null)
            File.WriteAllBytes(path + "-wal", log);
        using (var file = new SqliteConnection("Data Source=" + path + ";Mode=ReadOnly;Pooling=False"))
        {
            try
            {
                file.Open();
                foreach (var (table, key) in new[] { ("LevelStats", "level_id"), ("LevelFeedback", "id") })
                    if (LocalDB.DBInfo.HasTable(file, table) == true)
                        foreach (var row in LocalDB.RawRows(file, table) ?? [])
                            if (row.FirstOrDefault(v => v.Column == key).Value is long id)
                                rows.Add((table, id));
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
            using var pages = new FilePages(new MemoryStream(bytes), log == null ? null : new MemoryStream(log), pageSize);
            foreach (var (table, row) in LeafPages.Read(pages, shapes))
                if (row[0].Value is long id && table is "LevelStats" or "LevelFeedback")
                    rows.Add((table, id));
        }
        foreach (var made in LocalDB.DBInfo.Companions(path).Prepend(path).Where(File.Exists))
            File.Delete(made);
        return rows;
    }

    // The rows whose own bytes read as they were, each page as the mutated file gives it or as the log does: those any
    // reader of pages can read. None when the mutation left a header that names other pages than the file's.
    private static IEnumerable<(string, long)> Intact(Played played, byte[] mutated, int pageSize)
    {
        ReadOnlySpan<byte> Folded(int page) => played.Folded.AsSpan((page - 1) * pageSize, pageSize);
        // A page the log holds reads from the log, whatever the file's copy became; one the log may not hold, from the file.
        ReadOnlySpan<byte> Read(int page) =>
            played.Log != null && (page * pageSize > played.File.Length || !Folded(page).SequenceEqual(played.File.AsSpan((page - 1) * pageSize, pageSize))) ? Folded(page)
            : page * pageSize <= mutated.Length ? mutated.AsSpan((page - 1) * pageSize, pageSize) : [];
        bool Same(int page, int at, int length) => Read(page) is { Length: > 0 } now && now.Slice(at, length).SequenceEqual(Folded(page).Slice(at, length));
        var header = Read(1);
        if (header.Length > 0 && header[..16].SequenceEqual(Folded(1)[..16]) && !header[..100].SequenceEqual(Folded(1)[..100]))
            return [];
        return played.Places.Where(p => Same(p.Page, 0, 8) && Same(p.Page, p.Pointer, 2) && Same(p.Page, p.Cell, p.Length)
            && p.Overflow.All(page => Same(page, 0, pageSize))).Select(p => (p.Table, p.Key)).ToList();
    }
}
