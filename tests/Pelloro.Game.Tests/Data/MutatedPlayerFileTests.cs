using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Pelloro.Game.Tests.Data;

/// <summary>
/// A played player file damaged on purpose, each damage set against what SQLite's own recovery reads back from the very
/// same damaged file: a reader that believes no field of the file's header. A start over the damaged file plays, and
/// every row of the progress that recovery reads is in play after it, with the values recovery reads (the current ones,
/// never an older copy left on a freed page). The played file's progress spans leaf pages under an interior one and
/// holds feedback comments longer than a page; it comes alone, with commits in its log that a kill kept from being
/// folded in, and with older copies of rows on the pages its history freed.
/// </summary>
public class MutatedPlayerFileTests : DataFixture
{
    private static readonly string[] ProgressTables = ["LevelStats", "LevelFeedback", "CollectedCoin"];

    // The rows of another game's database, whose log may lie beside the player file: none of them is the player's.
    private const int ForeignKeys = 900_000;

    private const int PageSize = 4096;

    private string PlayerFile => Path.Combine(PersistentPath, LocalDB.PlayerFileName);

    private static string Shell => MachineNeeds.SqliteRecover
        ?? throw new InvalidOperationException(MachineNeeds.SqliteRecoverVariable + " names no program: set it to the path tools/sqlite-recover/build.sh prints");

    public enum Played { Alone, WithCommits, WithOlderCopies }

    // The file as a kill leaves it and its log (null without one).
    private sealed record PlayedFile(Played Kind, byte[] File, byte[]? Log);

    private delegate byte[] Damaging(byte[] file);

    // A damage to a played file: the file it is done to, what it does, and the log of another database laid beside
    // the file instead of its own. SQLite lays any log beside a file over it, another database's too, so recovery reads
    // such a file without it. Where only the first page is damaged, which holds no row of the progress, every row
    // recovery reads from the file as it was played is on pages left whole. What the player is told: that the progress
    // was repaired, unless SQLite reads the file as sound (then nothing), or, where null, either.
    private sealed record Damage(Played On, Damaging Done, int ForeignLogPageSize = 0, bool OnlyTheFirstPage = false, string? Told = StorageFault.DamagedTitle);

    private static readonly Dictionary<string, Damage> Damages = new()
    {
        ["as played"] = new(Played.Alone, f => f, Told: ""),
        ["as played, with its log"] = new(Played.WithCommits, f => f, Told: ""),
        // Header fields past the magic, which SQLite finds its pages by; the magic itself left whole.
        ["the page size's lowest bit flipped (4097)"] = new(Played.Alone, f => With(f, 17, (byte)(f[17] ^ 1))),
        ["page size 0"] = new(Played.Alone, f => With(f, 16, 0, 0)),
        ["page size 3"] = new(Played.Alone, f => With(f, 16, 0, 3)),
        ["page size 513"] = new(Played.Alone, f => With(f, 16, 2, 1)),
        ["page size 1, read as 65536"] = new(Played.Alone, f => With(f, 16, 0, 1)),
        ["32 reserved bytes a page"] = new(Played.Alone, f => With(f, 20, 32)),
        ["200 reserved bytes a page"] = new(Played.Alone, f => With(f, 20, 200)),
        // SQLite reads text of an encoding it does not know as UTF-8, the only one these files are written in.
        ["text encoding 0"] = new(Played.Alone, f => With(f, 56, 0, 0, 0, 0), Told: null),
        ["text encoding 0 over a full leaf whose cell count reads 0xFFFF"] = new(Played.Alone, f => With(With(f, 56, 0, 0, 0, 0), FullLeaf(f) + 3, 0xFF, 0xFF)),
        ["a page count of 2, valid for the change counter"] = new(Played.Alone, f => With(With(f, 28, 0, 0, 0, 2), 92, f[24], f[25], f[26], f[27])),
        // Pages the header does not describe, read by the page reader (SQLite cannot open a file without its magic).
        ["a full leaf's cell count 0xFFFF, the magic zeroed"] = new(Played.Alone, f => Zeroed(With(f, FullLeaf(f) + 3, 0xFF, 0xFF), 0, 16)),
        ["the magic garbled over freed pages with older copies of rows"] = new(Played.WithOlderCopies, f => Garbled(f, 0, 16)),
        ["2.5 in an integer column, the magic zeroed"] = new(Played.Alone, f => Zeroed(Odd(f, "2.5"), 0, 16)),
        ["a blob in an integer column, the magic zeroed"] = new(Played.Alone, f => Zeroed(Odd(f, "X'00FF'"), 0, 16)),
        ["1e308 in an integer column, the magic zeroed"] = new(Played.Alone, f => Zeroed(Odd(f, "1e308"), 0, 16)),
        ["'abc' in an integer column, the magic zeroed"] = new(Played.Alone, f => Zeroed(Odd(f, "'abc'"), 0, 16)),
        // A log of another database beside a file whose first page is garbled.
        ["the first page garbled, another database's log of 4 KB pages beside it"] = new(Played.Alone, f => Garbled(f, 0, PageSize), 4096, true),
        ["the first page garbled, another database's log of 1 KB pages beside it"] = new(Played.Alone, f => Garbled(f, 0, PageSize), 1024, true),
        ["the first page garbled, another database's log of 64 KB pages beside it"] = new(Played.Alone, f => Garbled(f, 0, PageSize), 65536, true),
        ["the magic garbled, another database's log of 4 KB pages beside it"] = new(Played.Alone, f => Garbled(f, 0, 16), 4096, true),
    };

    public static TheoryData<string> DamageNames => new(Damages.Keys);

    [NeedsTheory(MachineNeed.SqliteRecover)]
    [MemberData(nameof(DamageNames))]
    public void AStartOverTheDamagedFilePlaysEveryRowSqlitesRecoveryReadsWithItsCurrentValues(string name)
    {
        var damage = Damages[name];
        var played = Play(damage.On);
        var file = damage.Done(played.File);
        var log = damage.ForeignLogPageSize > 0 ? ForeignLog(damage.ForeignLogPageSize) : played.Log;
        var recovered = SqliteRecovery.Read(Shell, file, damage.ForeignLogPageSize > 0 ? null : log, ProgressTables);
        var expected = new Dictionary<(string Table, long Key), (string Column, object? Value)[]>(recovered.Rows);
        if (damage.OnlyTheFirstPage)
            foreach (var (key, row) in SqliteRecovery.Read(Shell, played.File, null, ProgressTables).Rows)
                expected.TryAdd(key, row);
        Assert.True(expected.Keys.Any(k => k.Table == "LevelStats"), "recovery reads no row of " + name + ": " + recovered.Said);

        var (inPlay, told) = Start(file, log);

        var missing = Missing(expected, inPlay);
        Assert.True(missing.Count == 0, missing.Count + " of the " + expected.Count + " rows recovery reads are not in play as it reads them (" + inPlay.Count
            + " in play, told \"" + told + "\"): " + string.Join("; ", missing.Take(3)));
        Assert.DoesNotContain(inPlay.Keys, k => k.Key >= ForeignKeys);
        // A start that kept every row tells of the repair it made, and never that the progress is lost.
        Assert.Contains(told, damage.Told is { } title ? [title] : new[] { "", StorageFault.DamagedTitle });
    }

    [NeedsFact(MachineNeed.SqliteRecover)]
    public void AFileOfPagesNoRowReadsFromIsNotToldAsRepairedAndStaysForALaterStartToRead()
    {
        var played = Play(Played.Alone);
        // Every page past the first garbled: the header and the list of tables read, and no row does.
        var file = Garbled(played.File, PageSize, played.File.Length - PageSize);
        Assert.Empty(SqliteRecovery.Read(Shell, file, null, ProgressTables).Rows);

        var (_, told) = Start(file, null);

        Assert.NotEqual(StorageFault.DamagedTitle, told);
        var kept = Directory.GetFiles(PersistentPath, LocalDB.PlayerFileName + "*").Where(at => File.ReadAllBytes(at).AsSpan().SequenceEqual(file)).ToList();
        Assert.NotEmpty(kept);
        // The file's pages become readable before a later start, as they do to a game that reads more of a damaged
        // file than this one: that start reads its rows.
        var readable = Zeroed(played.File, 0, 16);
        foreach (var at in kept)
            File.WriteAllBytes(at, readable);
        var (later, _) = StartAgain();
        var missing = Missing(SqliteRecovery.Read(Shell, readable, null, ProgressTables).Rows, later);
        Assert.True(missing.Count == 0, missing.Count + " rows of the kept file are not in play at a later start: " + string.Join("; ", missing.Take(3)));
    }

    private const int Mutations = 300;

    private enum Mutation { BitFlips, RandomBytes, HeaderBytes, ZeroedPage, SwappedPages, RandomPage, LeafCellBytes, HiddenLeafWithHostileCell, BadCellOnAFullPage, Truncated }

    [NeedsFact(MachineNeed.SqliteRecover)]
    public void EverySeededMutationStartsWithEveryRowSqlitesRecoveryReads()
    {
        var played = Enum.GetValues<Played>().Select(Play).ToArray();
        var kinds = Enum.GetValues<Mutation>();
        var losses = new List<string>();
        var lostRows = 0;
        for (var seed = 0; seed < Mutations; seed++)
        {
            var random = new Random(seed);
            var kind = kinds[seed % kinds.Length];
            var file = played[seed / kinds.Length % played.Length];
            var bytes = Mutate(file.File, kind, random);
            var recovered = SqliteRecovery.Read(Shell, bytes, file.Log, ProgressTables);

            var (inPlay, _) = Start(bytes, file.Log);

            var lost = Missing(recovered.Rows, inPlay);
            if (lost.Count > 0)
            {
                losses.Add(kind + " of the file " + file.Kind + " #" + seed + ": " + lost.Count + " of " + recovered.Rows.Count + " rows (" + string.Join("; ", lost.Take(3)) + ")");
                lostRows += lost.Count;
            }
        }
        Assert.True(losses.Count == 0, lostRows + " rows that SQLite's recovery reads are not in play after " + losses.Count + " of " + Mutations + " starts:\n"
            + string.Join("\n", losses));
    }

    // A start over the file and its log alone: the progress rows in play after it, and what the player was told.
    private (Dictionary<(string Table, long Key), (string Column, object? Value)[]> Rows, string Told) Start(byte[] file, byte[]? log)
    {
        foreach (var leftover in Directory.GetFiles(PersistentPath, LocalDB.PlayerFileName + "*"))
            File.Delete(leftover);
        File.WriteAllBytes(PlayerFile, file);
        if (log != null)
            File.WriteAllBytes(PlayerFile + "-wal", log);
        return StartAgain();
    }

    // A start over the files as the last one left them.
    private (Dictionary<(string Table, long Key), (string Column, object? Value)[]> Rows, string Told) StartAgain()
    {
        var popup = PopupView.instance ?? Create<PopupView>("Popup").WithLabels();
        popup.titleText!.Value = "";
        Log.Clear();

        var db = OpenDatabase();

        Assert.True(db.playerDB.connection != null, "no player file in play");
        var rows = ProgressTables.SelectMany(table => (LocalDB.RawRows(db.playerDB.connection, table) ?? []).Select(row => (Table: table, Row: row)))
            .Where(r => r.Row is [(_, long), ..]).ToDictionary(r => (r.Table, (long)r.Row[0].Value!), r => r.Row);
        // The board still plays, and a solve is kept.
        Assert.NotNull(db.GetStageForID(1));
        db.DidSolveLevel(1013, 3);
        Assert.True(db.IsLevelSolved(1013));
        db.localDB.connection?.Dispose();
        db.playerDB.connection?.Dispose();
        return (rows, popup.titleText.Value);
    }

    // The expected rows not in play, or in play with other values.
    private static List<string> Missing(Dictionary<(string Table, long Key), (string Column, object? Value)[]> expected,
        Dictionary<(string Table, long Key), (string Column, object? Value)[]> inPlay)
    {
        var missing = new List<string>();
        foreach (var (key, row) in expected.OrderBy(e => e.Key))
        {
            if (!inPlay.TryGetValue(key, out var played))
                missing.Add(key.Table + " " + key.Key + " is not in play, recovered as " + Text(row));
            else if (!Holds(key.Table, played, row))
                missing.Add(key.Table + " " + key.Key + " is in play as " + Text(played) + ", recovered as " + Text(row));
        }
        return missing;
    }

    // Whether a row in play holds what recovery read of it, value by value. Two readers of a damaged row may read it
    // apart where the game has a rule of its own, and there the game's rule compares:
    // - a long text whose chain of overflow pages the damage broke is read by recovery only up to the break, where
    //   SQLite (and so the game) reads on through what the broken chain still names: recovery's part must be the start
    //   of what is in play;
    // - a progress value that is no whole number of its column's range (2.5, a blob, text, or the empty blob or text
    //   that recovery reads where the damage changed a row's list of types) is held as the file holds it or not at
    //   all, and reads as 0 either way: the two must read the same.
    private static bool Holds(string table, (string Column, object? Value)[] played, (string Column, object? Value)[] recovered) =>
        recovered.All(r => played.FirstOrDefault(p => string.Equals(p.Column, r.Column, StringComparison.OrdinalIgnoreCase)) is var (column, value) && column != null
            && (Text(value) == Text(r.Value)
                || value is string text && r.Value is string part && text.StartsWith(part, StringComparison.Ordinal)
                || table == "LevelStats" && ProgressColumns.FirstOrDefault(c => c.Name == column) is { } rule && Read(rule, value) == Read(rule, r.Value)));

    private static readonly ProgressColumn[] ProgressColumns =
    [
        ProgressColumn.Unlocked, ProgressColumn.Solved, ProgressColumn.SolutionUnlocked, ProgressColumn.P1, ProgressColumn.P2, ProgressColumn.P3,
        ProgressColumn.TimeSpent, ProgressColumn.Restarts, ProgressColumn.SolvedTimes, ProgressColumn.Stars, ProgressColumn.Uploaded,
    ];

    private static int Read(ProgressColumn rule, object? value)
    {
        rule.TryRead(value ?? DBNull.Value, out var read);
        return read;
    }

    private static string Text((string Column, object? Value)[] row) =>
        string.Join(" ", row.OrderBy(v => v.Column, StringComparer.OrdinalIgnoreCase).Select(v => v.Column.ToLowerInvariant() + "=" + Text(v.Value)));

    // A value by its storage class and its bytes, as SQLite stores it, so 2 and 2.0 or 1 and '1' are not the same.
    private static string Text(object? value) => value switch
    {
        null => "null",
        long l => l.ToString(CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture) + "r",
        string s => "'" + (s.Length > 40 ? s[..20] + "…(" + s.Length + ")…" + s[^10..] : s) + "'#" + s.GetHashCode(StringComparison.Ordinal),
        byte[] b => "x'" + Convert.ToHexString(b) + "'",
        var other => other.GetType().Name + ":" + other,
    };

    private byte[]? _alone;

    // The played file of the kind asked, made by the game's own writes; the file alone is played once, and each other
    // kind is made from it.
    private PlayedFile Play(Played kind)
    {
        if (_alone == null)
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
            _alone = File.ReadAllBytes(PlayerFile);
            Assert.Equal(PageSize, (_alone[16] << 8) | _alone[17]);
        }
        foreach (var leftover in Directory.GetFiles(PersistentPath, LocalDB.PlayerFileName + "*"))
            File.Delete(leftover);
        File.WriteAllBytes(PlayerFile, _alone);
        return kind switch
        {
            Played.Alone => new(kind, _alone, null),
            Played.WithCommits => WithCommits(),
            _ => WithOlderCopies(),
        };
    }

    // The played file with commits in its log, as a kill leaves them: solves, a row on a page past the file's end, and a
    // long comment more.
    private PlayedFile WithCommits()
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
        return new(Played.WithCommits, file, log);
    }

    // The played file after rows were written wide, deleted and written again narrow with other values: the pages the
    // wide ones took and the narrow ones did not need stay free with the older copies on them, as the game's SQLite
    // leaves freed pages.
    private PlayedFile WithOlderCopies()
    {
        var wide = string.Join(", ", Enumerable.Repeat("1111111111111", 11));
        using (var write = new SqliteConnection("Data Source=" + PlayerFile + ";Pooling=False"))
        {
            write.Open();
            using var command = write.CreateCommand();
            command.CommandText = "PRAGMA secure_delete = 0; BEGIN;"
                + string.Concat(Enumerable.Range(300_000, 400).Select(id => $"INSERT INTO LevelStats VALUES ({id}, {wide});")) + "COMMIT;"
                + "DELETE FROM LevelStats WHERE level_id >= 300000; BEGIN;"
                + string.Concat(Enumerable.Range(300_000, 400).Select(id => $"INSERT INTO LevelStats (level_id, unlocked, stars) VALUES ({id}, 1, 2);")) + "COMMIT;";
            command.ExecuteNonQuery();
            command.CommandText = "PRAGMA freelist_count";
            Assert.True((long)command.ExecuteScalar()! > 4, "no pages were freed");
        }
        return new(Played.WithOlderCopies, File.ReadAllBytes(PlayerFile), null);
    }

    // The log of another database that a kill left, of pages of the size given, committing rows the player never had.
    private static byte[] ForeignLog(int pageSize)
    {
        var path = Path.Combine(Path.GetTempPath(), "pelloro-tests", "foreign-" + Guid.NewGuid().ToString("N") + ".db");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        try
        {
            using var write = new SqliteConnection("Data Source=" + path + ";Pooling=False");
            write.Open();
            using var command = write.CreateCommand();
            command.CommandText = $"PRAGMA page_size = {pageSize}; PRAGMA journal_mode=WAL; PRAGMA wal_autocheckpoint=0;"
                + "CREATE TABLE LevelStats (level_id INTEGER PRIMARY KEY NOT NULL, unlocked INTEGER, solved INTEGER, solution_unlocked INTEGER, p1 INTEGER, p2 INTEGER,"
                + " p3 INTEGER, time_spent INTEGER, restarts INTEGER, solved_times INTEGER, stars INTEGER, uploaded INTEGER);"
                + string.Concat(Enumerable.Range(ForeignKeys, 20).Select(id => $"INSERT INTO LevelStats (level_id, unlocked, solved, stars) VALUES ({id}, 1, 1, 3);"));
            command.ExecuteNonQuery();
            var log = File.ReadAllBytes(path + "-wal");
            write.Close();
            return log;
        }
        finally
        {
            foreach (var made in LocalDB.DBInfo.Companions(path).Prepend(path).Where(File.Exists))
                File.Delete(made);
        }
    }

    private static byte[] With(byte[] file, int at, params byte[] values)
    {
        var bytes = (byte[])file.Clone();
        values.CopyTo(bytes, at);
        return bytes;
    }

    private static byte[] Zeroed(byte[] file, int at, int length) => With(file, at, new byte[length]);

    private static byte[] Garbled(byte[] file, int at, int length) =>
        With(file, at, Enumerable.Range(0, length).Select(i => (byte)(i * 31 + 7)).ToArray());

    // Where the first leaf of the progress that holds a hundred rows or more starts in the file.
    private static int FullLeaf(byte[] file) => Enumerable.Range(1, file.Length / PageSize - 1).Select(page => page * PageSize)
        .First(at => file[at] == 0x0D && ((file[at + 3] << 8) | file[at + 4]) >= 100);

    // The played file with one value of a row written as SQLite stores it in a column of integers that cannot hold it.
    private static byte[] Odd(byte[] file, string value)
    {
        var path = Path.Combine(Path.GetTempPath(), "pelloro-tests", "odd-" + Guid.NewGuid().ToString("N") + ".db");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        try
        {
            File.WriteAllBytes(path, file);
            using (var write = new SqliteConnection("Data Source=" + path + ";Pooling=False"))
            {
                write.Open();
                using var command = write.CreateCommand();
                command.CommandText = "UPDATE LevelStats SET p1 = " + value + " WHERE level_id = 100300";
                Assert.Equal(1, command.ExecuteNonQuery());
            }
            return File.ReadAllBytes(path);
        }
        finally
        {
            foreach (var made in LocalDB.DBInfo.Companions(path).Prepend(path).Where(File.Exists))
                File.Delete(made);
        }
    }

    private static byte[] Mutate(byte[] pristine, Mutation kind, Random random)
    {
        var bytes = (byte[])pristine.Clone();
        var pages = bytes.Length / PageSize;
        Span<byte> Page(int page) => bytes.AsSpan((page - 1) * PageSize, PageSize);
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
            case Mutation.HeaderBytes:
                // The header's fields past its magic, which a reader may take or leave.
                for (var i = random.Next(1, 4); i > 0; i--)
                    bytes[random.Next(16, 100)] = (byte)random.Next(256);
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
                // An interior page garbled, so only a reader of pages finds the leaves below it, and on one of them a
                // cell whose header reads as nine bytes of 0xC0 up.
                if (HideTheLeaves(bytes, random) && OneCell(bytes, leaves, random) is (int leaf, int cell) && cell + 9 <= PageSize)
                    Page(leaf).Slice(cell, 9).Fill((byte)random.Next(0xC0, 0x100));
                break;
            case Mutation.BadCellOnAFullPage:
                // One bit of one row's record header on a full leaf, past the payload's length and the row id; the
                // leaves hidden from SQLite every other time.
                var full = leaves.Where(p => ((Page(p)[3] << 8) | Page(p)[4]) >= 100).ToList();
                if (OneCell(bytes, full, random) is not (int fullLeaf, int at))
                    break;
                var row = Page(fullLeaf);
                for (var varints = 0; varints < 2; varints++)
                    while ((row[at++] & 0x80) != 0) { }
                row[at + random.Next(Math.Min((int)row[at], 16))] ^= (byte)(1 << random.Next(8));
                if (random.Next(2) == 0)
                    HideTheLeaves(bytes, random);
                break;
            case Mutation.Truncated:
                Array.Resize(ref bytes, random.Next(bytes.Length));
                break;
        }
        return bytes;
    }

    // Garbles an interior page; false when the file has none.
    private static bool HideTheLeaves(byte[] bytes, Random random)
    {
        var interior = Enumerable.Range(1, bytes.Length / PageSize).Where(p => bytes[(p - 1) * PageSize] == 0x05).ToList();
        if (interior.Count == 0)
            return false;
        random.NextBytes(bytes.AsSpan((interior[random.Next(interior.Count)] - 1) * PageSize, PageSize));
        return true;
    }

    // One cell of one of the leaves, by where it starts on its page; null when there is none.
    private static (int Leaf, int Cell)? OneCell(byte[] bytes, List<int> leaves, Random random)
    {
        if (leaves.Count == 0)
            return null;
        var leaf = leaves[random.Next(leaves.Count)];
        var page = bytes.AsSpan((leaf - 1) * PageSize, PageSize);
        var count = (page[3] << 8) | page[4];
        if (count == 0)
            return null;
        var pointer = 8 + random.Next(count) * 2;
        return (leaf, (page[pointer] << 8) | page[pointer + 1]);
    }
}
