using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Pelloro.Game.Tests.Data;

/// <summary>Damage inside a database file, and a file that lacks one part: what can still be read stays the player's.</summary>
public partial class DamagedDatabaseTests : DataFixture
{
    private string ContentFile => Path.Combine(PersistentPath, LocalDB.ContentFileName);

    private string PlayerFile => Path.Combine(PersistentPath, LocalDB.PlayerFileName);

    // The files set aside under a name, without the log companions that went with them.
    private string[] Aside(string pattern) => Directory.GetFiles(PersistentPath, pattern, new EnumerationOptions { MatchType = MatchType.Simple })
        .Where(f => !f.EndsWith("-shm", StringComparison.Ordinal) && !f.EndsWith("-wal", StringComparison.Ordinal)).ToArray();

    private void Progress()
    {
        Db.DidSolveLevel(1009, 3);
        Db.DidSolveLevel(1010, 2);
        Db.UnlockLevel(1011);
        Db.UpdateVersion("levels", "2024-05-05 05:05:05");
    }

    private void AssertTheProgress()
    {
        Assert.True(Db.IsLevelSolved(1009));
        Assert.True(Db.IsLevelSolved(1010));
        Assert.Equal(1, Db.GetLevelStats(1011)!.unlocked);
        Assert.Equal("2024-05-05 05:05:05", Db.GetVersion("levels"));
    }

    private const int Filler = 400;

    private static IEnumerable<int> FillerIds => Enumerable.Range(100_000, Filler);

    // Rows enough for the progress to span pages; the damage falls on the last of them.
    private void FillerRows() =>
        Assert.True(LocalDB.InTransaction(Db.playerDB.connection, () => Enumerable.Range(100_000, Filler)
            .All(id => LocalDB.Insert(Db.playerDB.connection, "LevelStats", new LevelStats { level_id = id, unlocked = 1 }.Columns()))));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APlayerFileWithAGarbledPageKeepsEveryRowThatReadsInAFreshFileAndTellsThePlayerOnce(bool duringPlay)
    {
        Progress();
        FillerRows();
        PopupView popup;
        int lost;
        if (duringPlay)
        {
            // A start folds the log into the file, and nothing has read the filler rows' pages since.
            Restart();
            lost = DamagedFile.GarbleLastPage(PlayerFile, "LevelStats");
            popup = Create<PopupView>("Popup").WithLabels();
            Assert.Null(Db.GetLevelStats(100_000 + Filler - 1));
        }
        else
        {
            Db.Close();
            lost = DamagedFile.GarbleLastPage(PlayerFile, "LevelStats");
            Restart();
            popup = Create<PopupView>("Popup").WithLabels();
        }
        StepFrames(1);

        Assert.Equal(StorageFault.DamagedTitle, popup.titleText!.Value);
        var aside = Assert.Single(Aside(LocalDB.PlayerFileName + ".unreadable-*"));
        Assert.Contains(PersistentPath, popup.bodyText!.Value);
        Assert.False(DamagedFile.QuickCheckPasses(aside));
        Assert.True(DamagedFile.QuickCheckPasses(PlayerFile));
        AssertTheProgress();
        Assert.Equal(FillerIds.SkipLast(lost), StoredLevels(Db).Where(id => id >= 100_000));
        Assert.True(Db.DidSolveLevel(1012, 3));
        Assert.True(Db.IsLevelSolved(1012));

        // Told once: the fresh file is sound at the next start.
        popup.titleText!.Value = "";
        Restart();
        popup = Create<PopupView>("Popup").WithLabels();
        StepFrames(1);
        Assert.Equal("", popup.titleText!.Value);
        AssertTheProgress();
        Assert.True(Db.IsLevelSolved(1012));
        Assert.Single(Aside(LocalDB.PlayerFileName + ".unreadable-*"));
    }

    private List<int> StoredLevels(LocalDB db) =>
        LocalDB.Query(db.playerDB.connection, "SELECT level_id FROM LevelStats ORDER BY level_id", r => r.Int(0));

    // What the start told the player, on the first frame.
    private string Told()
    {
        var popup = Create<PopupView>("Popup").WithLabels();
        StepFrames(1);
        return popup.titleText!.Value;
    }

    private string[] Temporaries() => Directory.GetFiles(PersistentPath, "*.copying*").Concat(Directory.GetFiles(PersistentPath, "*.repaired*")).ToArray();

    // The levels of the progress that still read: all but those on the garbled page, the last of the filler's.
    private List<int> DamagedPlayerFile()
    {
        Progress();
        FillerRows();
        var levels = StoredLevels(Db);
        Db.Close();
        return levels.SkipLast(DamagedFile.GarbleLastPage(PlayerFile, "LevelStats")).ToList();
    }

    // A solve committed into the damaged file's own log (in place, so the page it changes is the only one the log holds),
    // which a kill kept from being folded back in: the file's pages are as they were before it, the last of them garbled.
    private List<int> DamagedPlayerFileWithALiveLog()
    {
        Progress();
        FillerRows();
        var levels = StoredLevels(Db);
        Db.Close();
        var before = File.ReadAllBytes(PlayerFile);
        CommitIntoItsLog(PlayerFile, "UPDATE LevelStats SET solved = 1 WHERE level_id = 1011");
        File.WriteAllBytes(PlayerFile, before);
        var lost = DamagedFile.GarbleLastPage(PlayerFile, "LevelStats");
        File.Delete(PlayerFile + "-shm");
        File.Move(PlayerFile + ".held-wal", PlayerFile + "-wal", overwrite: true);
        return levels.SkipLast(lost).ToList();
    }

    // Commits the statement into the file's log and keeps the log as a kill leaves it, at the file's path + ".held-wal":
    // closing the connection folds it back into the file.
    private static void CommitIntoItsLog(string path, string statement)
    {
        using var write = new SqliteConnection("Data Source=" + path + ";Pooling=False");
        write.Open();
        using var command = write.CreateCommand();
        command.CommandText = "PRAGMA journal_mode=WAL; PRAGMA wal_autocheckpoint=0; " + statement;
        command.ExecuteNonQuery();
        File.Copy(path + "-wal", path + ".held-wal");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARepairKilledAtAnyStepHasEveryRowThatReadsAtTheNextStart(bool liveLog)
    {
        var readable = liveLog ? DamagedPlayerFileWithALiveLog() : DamagedPlayerFile();
        var killed = new KilledRun(PersistentPath);
        using (killed)
        {
            Restart();
            killed.Stop();
            Assert.Equal(readable, StoredLevels(Db));
            Assert.Equal(liveLog, Db.IsLevelSolved(1011));
            var player = LocalDB.PlayerFileName + ": ";
            Assert.Equal(new[] { "package written", "rows saved into the fresh copy", "copy closed", "repaired copy named", "log moved aside", "file moved aside", "in place" }
                .Select(s => player + s), killed.Steps.Select(s => s.Step).Where(s => !s.EndsWith("copied to be read without its log", StringComparison.Ordinal)));

            foreach (var (step, files) in killed.Steps)
            {
                Db.Close();
                killed.PutBack(files);
                Restart();
                var told = Told();

                Assert.True(readable.SequenceEqual(StoredLevels(Db)), step);
                AssertTheProgress();
                Assert.True(DamagedFile.QuickCheckPasses(PlayerFile), step);
                // A kill after the repaired file took its name and before the player was told: the next start tells.
                Assert.Equal(StorageFault.DamagedTitle, told);
                Assert.Contains(Aside(LocalDB.PlayerFileName + ".unreadable-*"), f => !DamagedFile.QuickCheckPasses(f));
                Assert.Empty(Temporaries());
                // The damaged file is kept with its log, so a later repair from it reads the log's commits too.
                Assert.Equal(liveLog, Db.IsLevelSolved(1011));
                Assert.All(Directory.GetFiles(PersistentPath, LocalDB.PlayerFileName + ".unreadable-*-wal"), log => Assert.True(File.Exists(log[..^"-wal".Length]), step));
                if (liveLog)
                    Assert.Contains(Aside(LocalDB.PlayerFileName + ".unreadable-*"), f => !DamagedFile.QuickCheckPasses(f) && new FileInfo(f + "-wal") is { Exists: true, Length: > 0 });
                Assert.True(Db.DidSolveLevel(1012, 3), step);
                Assert.True(Db.IsLevelSolved(1012));
            }
        }
    }

    [Theory]
    [InlineData("no space for the fresh copy")]
    [InlineData("a file takes the name while the damaged one is aside")]
    [InlineData("no space for the fresh copy of the kept file of a repair cut short")]
    [InlineData("the repaired file does not hold the rows once in place")]
    public void ARepairThatFailsKeepsEveryRowSaysSoAndIsFinishedAtTheNextStart(string fault)
    {
        var readable = DamagedPlayerFile();
        var popup = Create<PopupView>("Popup").WithLabels();
        var kept = PlayerFile + ".unreadable-20240601-115959";
        switch (fault)
        {
            case "no space for the fresh copy of the kept file of a repair cut short":
                // What a repair of an older version of the game left when it was killed.
                File.Move(PlayerFile, kept);
                goto case "no space for the fresh copy";
            case "no space for the fresh copy":
                // Space comes back right after: nothing else that is written in the run may take the repair's place.
                var written = 0;
                LocalDB.DBInfo.WriteFile = (path, data) =>
                {
                    if (written++ > 0)
                    {
                        File.WriteAllBytes(path, data);
                        return;
                    }
                    File.WriteAllBytes(path, data[..(data.Length / 3)]);
                    throw new IOException("No space left on device", 28);
                };
                break;
            case "the repaired file does not hold the rows once in place":
                LocalDB.DBInfo.Step = step =>
                {
                    if (step == LocalDB.PlayerFileName + ": in place")
                        Run(PlayerFile, "DELETE FROM LevelStats WHERE level_id >= 100000");
                };
                break;
            case "a file takes the name while the damaged one is aside":
                LocalDB.DBInfo.Step = step =>
                {
                    if (step.EndsWith("file moved aside", StringComparison.Ordinal))
                        File.WriteAllText(PlayerFile, "another program's file");
                };
                break;
        }
        LocalDB db;
        try
        {
            db = OpenDatabase();
        }
        finally
        {
            LocalDB.DBInfo.WriteFile = File.WriteAllBytes;
            LocalDB.DBInfo.Step = null;
        }

        Assert.Equal(LocalDB.DBInfo.RepairFailedTitle, popup.titleText!.Value);
        Assert.Contains(PersistentPath, popup.bodyText!.Value);
        if (fault is "no space for the fresh copy" or "the repaired file does not hold the rows once in place")
        {
            // The damaged file stays the player's, as told: what it still holds shows, and nothing was moved.
            Assert.Contains("It was kept as it is", popup.bodyText!.Value);
            Assert.False(DamagedFile.QuickCheckPasses(PlayerFile));
            Assert.True(db.IsLevelSolved(1009));
            Assert.Empty(Aside(LocalDB.PlayerFileName + ".unreadable-*"));
            Assert.Empty(Temporaries());
        }
        else if (fault == "no space for the fresh copy of the kept file of a repair cut short")
        {
            // No empty file takes the name, which would keep the next start from repairing again.
            Assert.False(File.Exists(PlayerFile));
            Assert.True(File.Exists(kept));
            Assert.Empty(Temporaries());
        }
        else
        {
            // The repaired file waits, whole, and nothing was installed in its place.
            Assert.Single(Directory.GetFiles(PersistentPath, LocalDB.PlayerFileName + ".repaired-*"));
            Assert.Equal("another program's file", File.ReadAllText(PlayerFile));
            Assert.Null(db.playerDB.connection);
        }
        Assert.NotNull(db.GetStageForID(1));
        db.localDB.connection?.Dispose();
        db.playerDB.connection?.Dispose();

        Restart();

        Assert.Equal(StorageFault.DamagedTitle, Told());
        AssertTheProgress();
        Assert.Equal(readable, StoredLevels(Db));
        Assert.True(DamagedFile.QuickCheckPasses(PlayerFile));
        Assert.Empty(Temporaries());
        Assert.True(Db.DidSolveLevel(1012, 3));
        Assert.True(Db.IsLevelSolved(1012));
    }

    [Fact]
    public void TwoFilesKeptInOneSecondKeepTheirOwnNames()
    {
        DamagedPlayerFile();
        Restart();
        Db.Close();
        // The repaired file is damaged in its turn within the same second.
        var second = File.ReadAllBytes(PlayerFile);
        second.AsSpan(0, 16).Fill((byte)'x');
        File.WriteAllBytes(PlayerFile, second);
        Restart();

        var kept = Aside(LocalDB.PlayerFileName + ".unreadable-*").Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(2, kept.Length);
        Assert.EndsWith("-2", kept[1]);
        Assert.Equal(second, File.ReadAllBytes(kept[1]));
        Assert.NotEqual(second, File.ReadAllBytes(kept[0]));
        Assert.False(DamagedFile.QuickCheckPasses(kept[0]));
        Assert.True(DamagedFile.QuickCheckPasses(PlayerFile));
    }

    [Theory]
    [InlineData("odd\"name")]
    [InlineData("a\"); DROP TABLE Version; --")]
    public void AnExtraColumnOfTheDamagedFileWhateverItsNameIsLeftBehindAndEveryRowSaved(string column)
    {
        Progress();
        FillerRows();
        LocalDB.ExecuteNonQuery(Db.playerDB.connection, "ALTER TABLE LevelStats ADD COLUMN \"" + column.Replace("\"", "\"\"", StringComparison.Ordinal) + "\" INTEGER DEFAULT 7");
        var readable = StoredLevels(Db);
        Db.Close();
        readable = readable.SkipLast(DamagedFile.GarbleLastPage(PlayerFile, "LevelStats")).ToList();

        Restart();

        Assert.Equal(StorageFault.DamagedTitle, Told());
        AssertTheProgress();
        Assert.Equal(readable, StoredLevels(Db));
        Assert.DoesNotContain(column, LocalDB.Query(Db.playerDB.connection, "PRAGMA table_info(LevelStats)", r => r.Text("name")));
        Assert.True(Db.DidSolveLevel(1012, 3));
        Assert.True(Db.IsLevelSolved(1012));
    }

    [Theory]
    [InlineData("an empty newest kept file", true)]
    [InlineData("a newest kept file that is no database", true)]
    [InlineData("a newer kept file with fewer rows", true)]
    [InlineData("only kept files without a row", false)]
    public void APlayerFileMissingBesideKeptFilesIsRepairedFromTheOneWithTheMostRows(string kept, bool repaired)
    {
        var readable = DamagedPlayerFile();
        var richest = PlayerFile + ".unreadable-20240601-110000";
        if (repaired)
            File.Move(PlayerFile, richest);
        else
            File.Delete(PlayerFile);
        switch (kept)
        {
            case "an empty newest kept file":
            case "only kept files without a row":
                File.WriteAllBytes(PlayerFile + ".unreadable-20240601-115959", []);
                break;
            case "a newest kept file that is no database":
                File.WriteAllText(PlayerFile + ".unreadable-20240601-115959", "no database at all");
                break;
            case "a newer kept file with fewer rows":
                File.Copy(Path.Combine(PackagedAssets, LocalDB.PlayerFileName), PlayerFile + ".unreadable-20240601-115959");
                break;
        }
        if (kept == "only kept files without a row")
            File.WriteAllText(PlayerFile + ".unreadable-20240601-100000", "no database either");

        Restart();
        var told = Told();

        Assert.Equal(repaired ? StorageFault.DamagedTitle : "", told);
        if (repaired)
        {
            AssertTheProgress();
            Assert.Equal(readable, StoredLevels(Db));
        }
        Assert.True(DamagedFile.QuickCheckPasses(PlayerFile));
        Assert.True(Db.DidSolveLevel(1012, 3));
        Assert.True(Db.IsLevelSolved(1012));
    }

    // A repaired copy as a repair writes it: the progress, and the row that names the damaged file it was made from.
    private void RepairedCopy(string path, string? madeFrom)
    {
        var identity = madeFrom == null ? "" : LocalDB.DBInfo.Identity(madeFrom);
        File.Copy(PlayerFile, path);
        using var copy = new SqliteConnection("Data Source=" + path + ";Pooling=False");
        copy.Open();
        using var write = copy.CreateCommand();
        write.CommandText = "INSERT INTO Version (name, last_change) VALUES ('repaired_from', $from)";
        write.Parameters.AddWithValue("$from", identity);
        write.ExecuteNonQuery();
    }

    [Theory]
    [InlineData("a copy of a program that is gone")]
    [InlineData("a copy of a program that still seems to run")]
    [InlineData("a copy of an older version of the game")]
    [InlineData("a repaired copy made from the damaged file in place")]
    [InlineData("a repaired copy of a program that still seems to run, made from the damaged file in place")]
    [InlineData("a repaired copy of an older version of the game beside a damaged file")]
    [InlineData("a repaired copy beside a newer sound file")]
    [InlineData("a repaired copy beside a sound file, of an older version of the game")]
    [InlineData("a repaired copy of a program that still seems to run, with no file beside it")]
    public void ALeftoverIsFinishedByTheProgramThatHoldsTheFolderAndNeverPutOverANewerFile(string leftover)
    {
        Progress();
        Db.Close();
        // This program holds the data folder's lock: a program id that is alive again belongs to another program.
        using var running = System.Diagnostics.Process.Start("sleep", "600");
        using var gone = System.Diagnostics.Process.Start("true");
        gone.WaitForExit();
        try
        {
            var owner = leftover.Contains("still seems to run", StringComparison.Ordinal) ? running.Id : gone.Id;
            var older = leftover.Contains("older version", StringComparison.Ordinal);
            var repaired = leftover.StartsWith("a repaired", StringComparison.Ordinal);
            var path = PlayerFile + (repaired ? ".repaired" : ".copying") + (older && !repaired ? "" : "-" + owner);
            var replaces = false;
            if (!repaired)
            {
                File.WriteAllText(path, "half a copy");
                File.WriteAllText(path + "-journal", "its journal");
            }
            else if (leftover.EndsWith("newer sound file", StringComparison.Ordinal) || leftover.EndsWith("sound file, of an older version of the game", StringComparison.Ordinal))
            {
                // The copy was made from a damaged file; the sound file in place since holds a solve more.
                File.WriteAllText(PlayerFile + ".was", "the damaged file");
                RepairedCopy(path, older ? null : PlayerFile + ".was");
                File.Delete(PlayerFile + ".was");
                using var newer = new SqliteConnection("Data Source=" + PlayerFile + ";Pooling=False");
                newer.Open();
                using var solve = newer.CreateCommand();
                solve.CommandText = "INSERT INTO LevelStats (level_id, unlocked, solved) VALUES (1012, 1, 1)";
                solve.ExecuteNonQuery();
            }
            else
            {
                File.WriteAllText(PlayerFile + ".was", "the damaged file");
                RepairedCopy(path, older ? null : PlayerFile + ".was");
                File.Move(PlayerFile + ".was", PlayerFile, overwrite: true);
                if (leftover.EndsWith("no file beside it", StringComparison.Ordinal))
                    File.Delete(PlayerFile);
                replaces = true;
            }
            Log.Clear();

            Restart();
            var told = Told();

            Assert.False(File.Exists(path));
            Assert.False(File.Exists(path + "-journal"));
            AssertTheProgress();
            Assert.Equal(replaces ? StorageFault.DamagedTitle : "", told);
            // The damaged file the copy went over is kept; with no file beside the copy there was none to keep.
            if (replaces && !leftover.EndsWith("no file beside it", StringComparison.Ordinal))
                Assert.Equal("the damaged file", File.ReadAllText(Assert.Single(Aside(LocalDB.PlayerFileName + ".unreadable-*"))));
            else
                Assert.Empty(Aside(LocalDB.PlayerFileName + ".unreadable-*"));
            if (repaired && !replaces)
            {
                // The newer file stays in place, with its solve; the copy is kept aside, not put over it.
                Assert.True(Db.IsLevelSolved(1012));
                Assert.Single(Aside(LocalDB.PlayerFileName + ".unused-*"));
                Assert.Empty(Aside(LocalDB.PlayerFileName + ".unreadable-*"));
            }
            Assert.True(Db.DidSolveLevel(1013, 3));
            Assert.True(Db.IsLevelSolved(1013));

            // Told once.
            Restart();
            Assert.Equal("", Told());
            Assert.True(Db.IsLevelSolved(1013));
        }
        finally
        {
            running.Kill();
        }
    }

    [Theory]
    [InlineData("the last page of the progress")]
    [InlineData("the root page of the progress")]
    [InlineData("the file's first page")]
    [InlineData("the row pointers of the last page")]
    public void AGarbledPageCostsOnlyTheRowsOnItAndIsToldInOneLine(string garbled)
    {
        const int rows = 3_004;
        Db.UpdateVersion("levels", "2024-05-05 05:05:05");
        Assert.True(LocalDB.InTransaction(Db.playerDB.connection, () => Enumerable.Range(1009, rows)
            .All(id => LocalDB.Insert(Db.playerDB.connection, "LevelStats", new LevelStats { level_id = id, unlocked = 1, solved = id % 2, stars = id % 4, p3 = id }.Columns()))));
        Db.Close();
        // The root page holds no rows, only the way to them.
        var lost = 0;
        if (garbled == "the root page of the progress")
            DamagedFile.GarbleRootPage(PlayerFile, "LevelStats");
        else if (garbled == "the file's first page")
            DamagedFile.GarbleFirstPage(PlayerFile);
        else
            lost = DamagedFile.GarbleLastPage(PlayerFile, "LevelStats", onlyItsRowPointers: garbled == "the row pointers of the last page");
        Log.Clear();

        Restart();

        var saved = LocalDB.Query(Db.playerDB.connection, "SELECT * FROM LevelStats", LevelStats.Read);
        Log.Info("Rows saved with " + garbled + " garbled: " + saved.Count + " of " + rows);
        Assert.All(saved, row => Assert.Equal((1, row.level_id % 2, row.level_id % 4, row.level_id), (row.unlocked, row.solved, row.stars, row.p3)));
        Assert.Equal("2024-05-05 05:05:05", Db.GetVersion("levels"));
        Assert.Equal(rows - lost, saved.Count);
        // The terminal shows one line for the damage; what SQLite's check found, line by line, is in the log file only.
        var told = Assert.Single(Log.Lines, l => l.Type != LogType.Log);
        Assert.StartsWith(LocalDB.PlayerFileName + " is damaged (", told.Text);
        Assert.DoesNotContain('\n', told.Text);
        // The progress and the sync stamp.
        Assert.Contains((rows - lost + 1) + " rows that could still be read saved", told.Text);
        if (garbled == "the row pointers of the last page")
        {
            Assert.Contains("more lines in the log", told.Text);
            Assert.Contains(Log.Lines, l => l.Type == LogType.Log && l.Text.StartsWith("The quick check of ", StringComparison.Ordinal) && l.Text.Count(c => c == '\n') >= lost);
        }
    }

    // A damaged file may hold more rows than memory does: the rows SQLite still reads are handed on one at a time as they
    // are read, never gathered first. A taker that stops at the first row ends the reading there, before the damage on
    // the table's last page is ever met; one that takes them all meets it and goes on past it.
    [Fact]
    public void TheRowsThatStillReadAreHandedOnAsTheyAreReadAndTheReadingEndsWhereTheTakerStops()
    {
        var levels = DamagedPlayerFile();
        using var file = new SqliteConnection("Data Source=" + PlayerFile + ";Mode=ReadOnly;Pooling=False");
        file.Open();
        static int Level((string Column, object? Value)[] row) => Convert.ToInt32(row.Single(v => v.Column == "level_id").Value, CultureInfo.InvariantCulture);
        bool MetTheDamage() => Log.Lines.Any(l => l.Text.StartsWith("LevelStats: the rows after ", StringComparison.Ordinal));
        Log.Clear();

        var taken = new List<int>();
        Assert.True(LocalDB.EachRawRow(file, "LevelStats", row =>
        {
            taken.Add(Level(row));
            return false;
        }));
        Assert.Equal([levels[0]], taken);
        Assert.False(MetTheDamage());

        taken.Clear();
        Assert.True(LocalDB.EachRawRow(file, "LevelStats", row =>
        {
            taken.Add(Level(row));
            return true;
        }));
        Assert.Equal(levels, taken);
        Assert.True(MetTheDamage());
        // Counted the same way, and a table that cannot be read for another reason than damage is no count of none.
        Assert.Equal(levels.Count, LocalDB.RawRowCount(file, "LevelStats"));
        Assert.Null(LocalDB.RawRowCount(file, "NoSuchTable"));
    }

    // Every row of the table as it reads, in one line each, by its key.
    private static List<string> Rows(SqliteConnection? connection, string table) =>
        LocalDB.RawRows(connection!, table)!.Select(row => string.Join(", ", row.Select(v => v.Column + "=" + v.Value))).Order(StringComparer.Ordinal).ToList();

    // Feedback comments of 5 KB, each spilling from its leaf onto a further page.
    private void LongRows()
    {
        for (var id = 1; id <= 20; id++)
            Assert.True(LocalDB.Insert(Db.playerDB.connection, "LevelFeedback", ("id", id), ("user_id", 7), ("level_id", 1009), ("comment", string.Concat(Enumerable.Repeat("comment " + id + "; ", 5_000 / 12))),
                ("date", "2024-05-05 05:05:05"), ("from_username", "player " + id), ("unread", 1)));
    }

    [Theory]
    [InlineData("bytes 0 to 99 of a file with 20 long rows garbled")]
    [InlineData("the file's first 16 bytes zeroed, with solves only in its log")]
    [InlineData("one bit flipped in one row's header on a full page the tree no longer leads to")]
    public void WhatTheDamagedFileAndItsLogStillHoldIsInPlayAfterTheRepair(string damage)
    {
        Progress();
        List<string> stats, feedback;
        switch (damage)
        {
            case "bytes 0 to 99 of a file with 20 long rows garbled":
                LongRows();
                (stats, feedback) = (Rows(Db.playerDB.connection, "LevelStats"), Rows(Db.playerDB.connection, "LevelFeedback"));
                Assert.Equal(20, feedback.Count);
                Db.Close();
                var garbled = File.ReadAllBytes(PlayerFile);
                garbled.AsSpan(0, 100).Fill(0x5A);
                File.WriteAllBytes(PlayerFile, garbled);
                break;
            case "the file's first 16 bytes zeroed, with solves only in its log":
                // A start folds the log into the file; the solves of the next run are in its log only when it is killed.
                Restart();
                Assert.True(Db.DidSolveLevel(1012, 3));
                for (var solve = 0; solve < 4; solve++)
                    Db.DidSolveLevel(1009, 3);
                (stats, feedback) = (Rows(Db.playerDB.connection, "LevelStats"), []);
                var (file, log) = (File.ReadAllBytes(PlayerFile), File.ReadAllBytes(PlayerFile + "-wal"));
                Assert.NotEmpty(log);
                Db.Close();
                file.AsSpan(0, 16).Clear();
                File.WriteAllBytes(PlayerFile, file);
                File.WriteAllBytes(PlayerFile + "-wal", log);
                File.Delete(PlayerFile + "-shm");
                Assert.Contains(stats, row => row.StartsWith("level_id=1009, ", StringComparison.Ordinal) && row.Contains("solved_times=5", StringComparison.Ordinal));
                break;
            default:
                FillerRows();
                (stats, feedback) = (Rows(Db.playerDB.connection, "LevelStats"), []);
                var levels = StoredLevels(Db);
                Db.Close();
                var broken = levels[DamagedFile.BreakOneRowOfTheFirstPage(PlayerFile, "LevelStats")];
                Assert.Equal(1, stats.RemoveAll(row => row.StartsWith("level_id=" + broken + ", ", StringComparison.Ordinal)));
                break;
        }
        // The file SQLite cannot open at all; the one whose tree is garbled it opens, and finds damaged.
        Assert.False(damage.StartsWith("one bit", StringComparison.Ordinal) ? DamagedFile.QuickCheckPasses(PlayerFile) : DamagedFile.SqliteOpens(PlayerFile));

        Restart();
        var told = Told();

        Assert.Equal(stats, Rows(Db.playerDB.connection, "LevelStats"));
        Assert.Equal(feedback, Rows(Db.playerDB.connection, "LevelFeedback"));
        AssertTheProgress();
        Assert.Equal(StorageFault.DamagedTitle, told);
        Assert.True(DamagedFile.QuickCheckPasses(PlayerFile));
        Assert.True(Db.DidSolveLevel(1013, 3));
        Assert.True(Db.IsLevelSolved(1013));
    }

    [Fact]
    public void ALogLeftWithoutItsFileIsKeptAsideAndNeverReadIntoTheFileInstalledInItsPlace()
    {
        Db.Close();
        File.Delete(PlayerFile);
        File.WriteAllText(PlayerFile + "-wal", "the log of a file that is gone");

        Restart();

        Assert.Equal("the log of a file that is gone", File.ReadAllText(Assert.Single(Directory.GetFiles(PersistentPath, LocalDB.PlayerFileName + ".stray-*-wal"))));
        Assert.True(DamagedFile.QuickCheckPasses(PlayerFile));
        Assert.True(Db.DidSolveLevel(1009, 3));
        Assert.True(Db.IsLevelSolved(1009));
    }

    [Fact]
    public void APlayerFileBesideTheLogOfAnotherDatabaseSetsTheLogAsideAndKeepsTheFile()
    {
        Progress();
        Db.Close();
        using (var content = new SqliteConnection("Data Source=" + ContentFile + ";Pooling=False"))
        {
            content.Open();
            using var write = content.CreateCommand();
            // The content file's log, kept from being folded back in, put beside the player file.
            write.CommandText = "PRAGMA journal_mode=WAL; PRAGMA wal_autocheckpoint=0; INSERT INTO app_config VALUES ('stray', 'log')";
            write.ExecuteNonQuery();
            File.Copy(ContentFile + "-wal", PlayerFile + "-wal", overwrite: true);
        }

        Restart();

        AssertTheProgress();
        Assert.Single(Directory.GetFiles(PersistentPath, LocalDB.PlayerFileName + ".stray-*-wal"));
        Assert.Empty(Aside(LocalDB.PlayerFileName + ".unreadable-*"));
        Assert.True(Logged("belongs to another database"));
        Assert.True(Db.DidSolveLevel(1012, 3));
        Assert.True(Db.IsLevelSolved(1012));
    }

    [Fact]
    public void ACheckOfTheLogKilledAtAnyStepKeepsTheSolveTheFilesOwnLogHolds()
    {
        DamagedPlayerFileWithALiveLog();

        var killed = new KilledRun(PersistentPath);
        using (killed)
        {
            Restart();
            killed.Stop();
            Assert.True(Db.IsLevelSolved(1011));
            Assert.Contains(killed.Steps, s => s.Step.EndsWith("copied to be read without its log", StringComparison.Ordinal));
            foreach (var (step, files) in killed.Steps)
            {
                Db.Close();
                killed.PutBack(files);
                Restart();
                var told = Told();

                Assert.True(Db.IsLevelSolved(1011), step);
                AssertTheProgress();
                Assert.True(DamagedFile.QuickCheckPasses(PlayerFile), step);
                Assert.Equal(StorageFault.DamagedTitle, told);
                Assert.Empty(Directory.GetFiles(PersistentPath, "*.stray-*"));
                Assert.Empty(Directory.GetFiles(PersistentPath, "*.checking*"));
            }
        }
    }

    [Theory]
    [InlineData("CollectedCoin")]
    [InlineData("LevelFeedback")]
    [InlineData("Version")]
    public void APlayerFileLackingOneTableGetsItBackAndKeepsTheRest(string table)
    {
        Progress();
        Db.RegisterCollectedCoin(1009, 1);
        LocalDB.ExecuteNonQuery(Db.playerDB.connection, "DROP TABLE " + table);
        Db.Close();

        Restart();

        Assert.Empty(Aside(LocalDB.PlayerFileName + ".*"));
        Assert.True(Db.IsLevelSolved(1009));
        Assert.True(Db.IsLevelSolved(1010));
        Assert.Equal(table == "CollectedCoin" ? 0 : 1, Db.GetNumberOfCollectedCoinsForLevelID(1009));
        Db.RegisterCollectedCoin(1010, 2);
        Assert.Equal(1, Db.GetNumberOfCollectedCoinsForLevelID(1010));
        Db.UpdateVersion("stages", "2024-05-06 06:06:06");
        Assert.Equal("2024-05-06 06:06:06", Db.GetVersion("stages"));
        Assert.True(Logged("lacked the table " + table));
        Assert.False(Logged("MySQL error"));
    }

    [Fact]
    public void AQuestionThatFailsIsNoMissingTable()
    {
        using var closed = new SqliteConnection("Data Source=" + PlayerFile);
        Assert.Null(LocalDB.DBInfo.HasTable(closed, "LevelStats"));
        Assert.False(LocalDB.DBInfo.HasTable(Db.playerDB.connection!, "NoSuchTable"));
        Assert.True(LocalDB.DBInfo.HasTable(Db.playerDB.connection!, "LevelStats"));
    }
}
