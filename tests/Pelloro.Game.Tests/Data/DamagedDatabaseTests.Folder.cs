namespace Pelloro.Game.Tests.Data;

/// <summary>
/// Every folder a kill can leave, met by a real start that is killed at each of its steps: the next start has every row
/// of every sound source in play, a damaged source's rows in play or its file still kept, and the file in play holds
/// every row of the richest source.
/// </summary>
public partial class DamagedDatabaseTests
{
    // The rows that tell each source apart; the filler below them spans pages, and the damage falls on its last page.
    private static readonly int[] PlayerRows = [61001, 61002, 61003];
    private static readonly int[] OlderKeptRows = [62001, 62002, 62003];
    private static readonly int[] NewerKeptRows = [63001, 63002];
    private static readonly int[] FirstCopyRows = [64001];
    private static readonly int[] SecondCopyRows = [65001, 65002];

    private string Kept(string second) => PlayerFile + ".unreadable-20240601-" + second;

    private string Template => Path.Combine(PersistentPath, "template.db");

    // A file of the template's rows and its own, damaged or sound, and as a repaired copy the row naming what it was made from.
    private void Source(string path, IEnumerable<int> rows, bool damaged, string? madeFrom = null)
    {
        File.Copy(Template, path);
        Run(path, "INSERT INTO LevelStats (level_id, unlocked, solved) VALUES " + string.Join(", ", rows.Select(id => "(" + id + ", 1, 1)")));
        if (madeFrom != null)
            Run(path, "INSERT INTO Version (name, last_change) VALUES ('repaired_from', '" + LocalDB.DBInfo.Identity(madeFrom) + "')");
        if (damaged)
            DamagedFile.GarbleLastPage(path, "LevelStats");
    }

    // One folder: what it holds, the rows a start must put in play, and the damaged files that must stay if their rows do not.
    private sealed record Folder(string Name, HashSet<int> InPlay, List<(int[] Rows, byte[] Bytes)> Damaged);

    public static TheoryData<string> PlayerFileStates => new() { "sound", "damaged", "absent" };

    // The player file, two kept files (either, both in either order of age, or none), and two waiting copies: the first
    // made from the older kept file (sound or damaged), the second from the player file (which, with no player file in
    // place, is the newest kept file, as a kill after it was moved aside leaves it), in either order of age.
    private IEnumerable<Action<Folder>> Folders(string player)
    {
        foreach (var kept in new[] { "none", "older", "newer", "both", "both, the richer one newer" })
            foreach (var copies in new[] { "none", "first", "damaged first", "second", "first older than second", "second older than first", "damaged first and second" })
            {
                yield return folder =>
                {
                    var richerNewer = kept == "both, the richer one newer";
                    var (older, newer) = richerNewer ? (Kept("115959"), Kept("110000")) : (Kept("110000"), Kept("115959"));
                    if (kept is "older" or "both" || richerNewer)
                        AddSource(folder, older, OlderKeptRows, damaged: true, inPlay: player == "absent" && !copies.Contains("first", StringComparison.Ordinal) && !copies.Contains("second", StringComparison.Ordinal));
                    if (kept is "newer" or "both" || richerNewer)
                        AddSource(folder, newer, NewerKeptRows, damaged: true, inPlay: player == "absent" && kept == "newer" && copies == "none");
                    var second = copies.Contains("second", StringComparison.Ordinal);
                    var playerPath = player == "absent" ? (second ? Kept("120000") : null) : PlayerFile;
                    if (playerPath != null)
                        AddSource(folder, playerPath, PlayerRows, damaged: player != "sound", inPlay: player != "absent" || second);
                    if (copies.Contains("first", StringComparison.Ordinal))
                    {
                        // A copy made of a kept file that is not there was made of one a later repair set aside under another name.
                        var from = File.Exists(older) ? older : Template;
                        var damaged = copies.Contains("damaged", StringComparison.Ordinal);
                        AddSource(folder, PlayerFile + ".repaired-1001", FirstCopyRows.Concat(File.Exists(older) ? OlderKeptRows : []), damaged, !damaged, from);
                    }
                    if (second)
                        AddSource(folder, PlayerFile + ".repaired-1002", SecondCopyRows.Concat(PlayerRows), damaged: false, inPlay: true, playerPath);
                    if (copies.Contains("older than", StringComparison.Ordinal))
                    {
                        var (first, then) = copies.StartsWith("first", StringComparison.Ordinal) ? ("1001", "1002") : ("1002", "1001");
                        File.SetLastWriteTimeUtc(PlayerFile + ".repaired-" + first, new DateTime(2024, 6, 1, 11, 0, 0, DateTimeKind.Utc));
                        File.SetLastWriteTimeUtc(PlayerFile + ".repaired-" + then, new DateTime(2024, 6, 1, 12, 0, 0, DateTimeKind.Utc));
                    }
                    folder.Damaged.RemoveAll(d => d.Rows.All(folder.InPlay.Contains));
                };
            }
    }

    private void AddSource(Folder folder, string path, IEnumerable<int> rows, bool damaged, bool inPlay, string? madeFrom = null)
    {
        var own = rows.ToArray();
        Source(path, own, damaged, madeFrom);
        if (inPlay)
            folder.InPlay.UnionWith(own);
        if (damaged)
            folder.Damaged.Add((own, File.ReadAllBytes(path)));
    }

    [Theory]
    [MemberData(nameof(PlayerFileStates))]
    public void EveryFolderAKillCanLeaveKeepsEveryRowWhereverTheNextStartIsKilled(string player)
    {
        Progress();
        FillerRows();
        Db.Close();
        File.Copy(PlayerFile, Template);
        var template = File.ReadAllBytes(Template);
        var scenario = 0;
        foreach (var lay in Folders(player))
        {
            foreach (var file in Directory.GetFiles(PersistentPath, LocalDB.PlayerFileName + "*"))
                File.Delete(file);
            var folder = new Folder(player + " #" + scenario++, [], []);
            lay(folder);
            File.Delete(Template);
            File.WriteAllBytes(Template, template);

            using var killed = new KilledRun(PersistentPath);
            AssertTheRowsAfterAStart(folder, "not killed");
            killed.Stop();
            foreach (var (step, files) in killed.Steps)
            {
                killed.PutBack(files);
                AssertTheRowsAfterAStart(folder, "killed at " + step);
            }
        }
    }

    // One start on the folder as it stands: every row it must put in play is there, and every damaged file whose rows are
    // not stays, byte for byte, under a name a start reads.
    private void AssertTheRowsAfterAStart(Folder folder, string when)
    {
        var db = OpenDatabase();
        var what = folder.Name + ", " + when;
        try
        {
            Assert.True(db.playerDB.connection != null, what);
            var inPlay = LocalDB.Query(db.playerDB.connection, "SELECT level_id FROM LevelStats", r => r.Int(0)).ToHashSet();
            Assert.True(folder.InPlay.IsSubsetOf(inPlay), what + ": lacks " + string.Join(", ", folder.InPlay.Except(inPlay)));
            var standing = Directory.GetFiles(PersistentPath, LocalDB.PlayerFileName + ".unreadable-*").Select(File.ReadAllBytes).ToList();
            foreach (var (rows, bytes) in folder.Damaged.Where(d => !d.Rows.All(inPlay.Contains)))
                Assert.True(standing.Any(s => s.AsSpan().SequenceEqual(bytes)), what + ": the damaged file of " + string.Join(", ", rows) + " is gone");
            Assert.Empty(Directory.GetFiles(PersistentPath, "*.copying*"));
        }
        finally
        {
            db.localDB.connection?.Dispose();
            db.playerDB.connection?.Dispose();
        }
    }

    [Fact]
    public void AKillAfterTheDamagedFileIsMovedAsideBesideAnOlderWaitingCopyKeepsTheNewestSolves()
    {
        Progress();
        FillerRows();
        Db.Close();
        File.Copy(PlayerFile, Template);
        // A repaired copy made from a kept file waits, and the damaged player file in place holds newer solves.
        var kept = Kept("110000");
        Source(kept, OlderKeptRows, damaged: true);
        var older = PlayerFile + ".repaired-1001";
        Source(older, OlderKeptRows, damaged: false, madeFrom: kept);
        File.SetLastWriteTimeUtc(older, new DateTime(2024, 6, 1, 11, 0, 0, DateTimeKind.Utc));
        File.Delete(PlayerFile);
        Source(PlayerFile, [1012, 1013], damaged: true);
        // The repair of it is killed just after the damaged file is moved aside, before the new copy is put in place.
        string? killedAt = null;
        using (var killed = new KilledRun(PersistentPath))
        {
            OpenDatabase().Close();
            killed.Stop();
            killedAt = killed.Steps.Where(s => s.Step == LocalDB.PlayerFileName + ": file moved aside").Select(s => s.Files).First();
            killed.PutBack(killedAt);
        }
        Assert.False(File.Exists(PlayerFile));
        Assert.Equal(2, Aside(LocalDB.PlayerFileName + ".repaired-*").Length);

        Restart();

        Assert.True(Db.IsLevelSolved(1012));
        Assert.True(Db.IsLevelSolved(1013));
        Assert.All(OlderKeptRows, id => Assert.NotNull(Db.GetLevelStats(id)));
        AssertTheProgress();
        Assert.Empty(Directory.GetFiles(PersistentPath, LocalDB.PlayerFileName + ".repaired-*"));
    }

    [Fact]
    public void AWaitingCopyPutInPlaceTakesItsLogWithIt()
    {
        Progress();
        FillerRows();
        Db.Close();
        File.Copy(PlayerFile, Template);
        var copy = PlayerFile + ".repaired-1001";
        Source(copy, FirstCopyRows, damaged: false, madeFrom: Template);
        // A solve committed into the copy's own log only, which a kill kept from being folded back in.
        CommitIntoItsLog(copy, "INSERT INTO LevelStats (level_id, unlocked, solved) VALUES (1014, 1, 1)");
        File.Move(copy + ".held-wal", copy + "-wal", overwrite: true);
        File.Delete(PlayerFile);

        Restart();

        Assert.True(Db.IsLevelSolved(1014));
        Assert.True(Db.IsLevelSolved(64001));
        Assert.Empty(Directory.GetFiles(PersistentPath, LocalDB.PlayerFileName + ".repaired-*"));
    }
}
