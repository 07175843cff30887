using Microsoft.Data.Sqlite;

namespace Pelloro;

public partial class LocalDB
{
    public LocalDB(string user_id, string server_url)
    {
        device_type = 2;
        username = "";
        this.user_id = user_id;
        this.server_url = server_url;
        localDB = new DBInfo(ContentFileName, "Level", "Stage", "LevelSolution", "app_config", "Localization");
        playerDB = new DBInfo(PlayerFileName, "LevelStats", "Version", "LevelFeedback", "CollectedCoin");
        isWizard = Preferences.GetInt("wizard", 0) == 1;
        ForgetLoggedFailures();

        var storedVersion = Preferences.GetString("last_app_version", AppInfo.Version);
        Log.Info("Last version:" + storedVersion + " this version:" + AppInfo.Version);
        var versionChanged = storedVersion != AppInfo.Version;

        // Nothing was installed before: the designers' stamps have nothing to bring back.
        _firstStart = !localDB.Exists && !playerDB.Exists;

        // A folder that cannot be written shows the progress it holds and keeps nothing new: its files are read as
        // they are, and the player is told why nothing is saved instead of a statement's error each time.
        var folderFault = StorageFault.CheckFolder(AppInfo.PersistentDataPath);
        if (folderFault != null)
        {
            Log.Error(AppInfo.PersistentDataPath + " cannot be written: the game's files are only read in this run");
            Notice(folderFault);
        }

        // A damaged file, or one that is not a database, is no installed file: the player file's readable rows go
        // into a fresh one, the content file is set aside and counts as missing. A content file that still holds
        // old progress stays for the move, whatever else is wrong with it.
        var installWaits = folderFault == null && MendPlayerFile();
        // The check reads the whole file (a few milliseconds a megabyte), so it is made once a start.
        var contentChecked = folderFault == null && localDB.Holds("LevelStats") == false;
        if (contentChecked)
            localDB.SetAsideIfDamaged();
        var contentExisted = localDB.Exists;
        var playerExisted = playerDB.Exists;

        if (installWaits)
        {
            Log.Error(playerDB.filename + " is not installed in this run: a file beside it that may hold its rows waits for the next start");
        }
        else if (contentExisted && !playerExisted && !playerDB.Blocked)
        {
            Log.Info("This user has an oldstyle localdb");
            InstallPlayerDBWithOldProgress();
        }
        else
        {
            playerDB.CopyToPersistent(false);
        }
        playerDB.Open(folderFault != null);
        Watch(playerDB.connection);

        // The old progress stays in the content file until a player file that holds it is in place;
        // the version is only recorded once the update has happened, so both are retried at the next start.
        var progressWaiting = contentExisted && !playerDB.Exists && localDB.Holds("LevelStats") != false;
        if (progressWaiting)
            Log.Error(localDB.filename + " is kept as it is: its progress is not in " + playerDB.filename + " yet");
        else if (folderFault == null && !contentChecked)
            localDB.SetAsideIfDamaged();
        var contentReady = !progressWaiting && folderFault == null && InstallContent(versionChanged);
        if (contentReady && player != null && CheckDBVersion(InstalledDuringPlay) && StampsBackToThePackage())
            ExecuteNonQuery(player, "DELETE FROM Version WHERE name = $name", ("$name", InstalledDuringPlay));
        if (folderFault == null && (!versionChanged || contentReady))
            Preferences.SetString("last_app_version", AppInfo.Version);

        OpenContentDatabase(progressWaiting, folderFault != null);

        if (versionChanged && contentReady)
            DBInfo.TryDelete(Path.Combine(AppInfo.PersistentDataPath, "LocalDBtemp.db"));
        _firstStart = false;
        // Without its content nothing can be played: the player is told what the game needs to install.
        if (localDB.fault is { Title: StorageFault.NoSpaceTitle } && !localDB.Exists)
            Notice(StorageFault.NoSpaceToInstall(AppInfo.PersistentDataPath, localDB.PackagedSize + playerDB.PackagedSize));
        else if ((localDB.fault ?? playerDB.fault) is { } fault)
            Notice(fault);
        TellOfTheRepair();
        RestorePlayerLevelAfterLostPreferences();
    }

    /// <summary>
    /// Copies every progress row of an old content file that reads into the player file, row by row in one
    /// transaction, so a row that does not read, or one the player file refuses (a second row of one level),
    /// costs only that row.
    /// Rows the player file already holds are kept. True when the rows are committed; a file that cannot
    /// be written rolls the whole copy back.
    /// </summary>
    public static bool CopyProgressFromLocalDBToPlayerDB(SqliteConnection fromConn, SqliteConnection? toConn) =>
        ReadableRows(fromConn, "LevelStats", LevelStats.Read, out _) is { } rows && CopyProgressRows(rows, toConn);

    private static bool CopyProgressRows(List<LevelStats> rows, SqliteConnection? toConn)
    {
        var held = Query(toConn, "SELECT level_id FROM LevelStats", r => r.Int("level_id")).ToHashSet();
        var copied = 0;
        var committed = InTransaction(toConn, () =>
        {
            foreach (var row in rows.Where(r => !held.Contains(r.level_id)))
            {
                var result = InsertRow(toConn, "LevelStats", row.Columns());
                if (result == Done)
                    copied++;
                else if (result != Refused)
                    return false;
            }
            return true;
        });
        if (committed)
            Log.Info("LevelStats copied: " + copied);
        else
            Log.Error("LevelStats were not copied; the move is tried again at the next start");
        return committed;
    }

    // The player file takes its name only once the old progress is committed in it, so a start cut
    // short anywhere before leaves no player file and the next start moves the progress again from
    // the old content file, which is not replaced until then. A row that cannot be read will not be
    // read at the next start either: it is logged, every other row is moved, and the old file is kept
    // aside with it while a fresh content file is installed.
    private void InstallPlayerDBWithOldProgress()
    {
        var unreadable = 0;
        var moved = playerDB.CopyToPersistent(false, player =>
        {
            using var old = DBInfo.OpenFile(localDB.persistentPath);
            if (old == null)
                return false;
            switch (DBInfo.HasTable(old, "LevelStats"))
            {
                case null:
                    return false;
                case false:
                    Log.Info(localDB.filename + " holds no progress to move");
                    return true;
            }
            var rows = ReadableRows(old, "LevelStats", LevelStats.Read, out unreadable);
            return rows != null && CopyProgressRows(rows, player);
        });
        if (moved && unreadable > 0)
            localDB.SetAside("progress", unreadable + " progress rows in " + localDB.filename + " cannot be read", "every other row moved into " + playerDB.filename);
    }

    // Which file holds the player's rows is decided from what stands in the folder (see RepairPlan): a damaged file is
    // repaired, a repaired copy that a kill left goes in place, a player file missing beside a kept one is repaired again
    // from it, never installed empty. True when no fresh player file may be installed in this run: a file that may hold
    // the rows waits for the next start.
    private bool MendPlayerFile()
    {
        localDB.DropUnfinished();
        var finished = playerDB.FinishLeftovers();
        if (finished.Told != null)
            Repaired(finished.Told);
        if (finished.Sound)
            playerDB.CreateMissingTables();
        return finished.InstallWaits;
    }

    // What the repair at this start tells the player, once every other fault of the start has had its turn: a disk
    // that the repair filled, say, matters more to the player than the repair.
    private StorageFault? _repairNotice;

    // A repair that failed says so at once, as it says why the progress is not kept; one that was made waits its turn.
    private void Repaired(StorageFault told)
    {
        if (told.Title == StorageFault.DamagedTitle)
            _repairNotice = told;
        else
            Notice(told);
    }

    // A repaired file says it was repaired until the player has seen the popup, so a run stopped before that tells it at
    // the next start. The popup follows what was done: a row that names no damaged file kept beside the file tells nothing, and a
    // repair is told only once the file takes the word that it was told: a disk the repair filled is told instead (the
    // progress waits in memory), and the repair at a later start.
    private void TellOfTheRepair()
    {
        var recorded = player == null ? null
            : QueryOrNull(player, "SELECT last_change FROM Version WHERE name = $name", r => r.Text("last_change"), ("$name", DBInfo.RepairedFrom)) is [var from] ? from : null;
        if (recorded != null && _repairNotice == null && !playerDB.WasRepairedFrom(recorded))
        {
            Log.Warning(playerDB.filename + " says it was repaired from a file that is not kept beside it; no repair is told");
            ForgetTheRepair();
            return;
        }
        if (recorded != null)
            _repairNotice ??= StorageFault.Damaged(playerDB.NewestKept() ?? playerDB.persistentPath);
        var repair = _repairNotice;
        _repairNotice = null;
        // A fault told first leaves the repair to be told at a later start.
        if (repair == null || _notice != null)
            return;
        // The repaired file is in place and could not be opened: the disk cannot hold the index of its log.
        if (player == null)
        {
            if (_alone || CannotHoldItsLog(playerDB))
                Notice(StorageFault.NoSpace(AppInfo.PersistentDataPath, playerDB.filename));
        }
        else if (DiskFault() is { } full)
            Notice(full);
        else if (recorded == null)
            Notice(repair);
        else if (TakesTheWord() || !IsStorageFailure(LastFailure))
            Notice(repair, () => ForgetTheRepair());
        else
            Notice(StorageFault.NoSpace(AppInfo.PersistentDataPath, playerDB.filename));
    }

    private bool ForgetTheRepair() => ExecuteNonQuery(player, "DELETE FROM Version WHERE name = $name", ("$name", DBInfo.RepairedFrom));

    // Whether the file takes the write that will forget the repair once it is told: the row is written as it stands.
    private bool TakesTheWord() => ExecuteNonQuery(player, "UPDATE Version SET last_change = last_change WHERE name = $name", ("$name", DBInfo.RepairedFrom));

    // The data sets whose rows the content file holds; their sync stamps live in the player file.
    private static readonly string[] ContentStamps = ["app_config", "stages", "levels", "solutions", "levels_in_review", "solutions_in_review"];

    /// <summary>
    /// Installs the packaged content file where none is, or over the old one. The synced rows live in the content
    /// file and their stamps in the player file, so before a content file is installed the stamps go back to those
    /// the package was built with (the packaged player file's): the next sync asks the backend for everything the
    /// installed file lacks. A start cut short between the two only asks for more than it needs.
    /// </summary>
    private bool InstallContent(bool replaceExisting)
    {
        if (!replaceExisting && localDB.Exists)
            return localDB.CopyToPersistent(false);
        // Without a player file there are no stamps to send back: a fresh one comes with the package's.
        if (!localDB.Blocked && (player != null || playerDB.Exists))
            StampsBackToThePackage();
        // The designers' own levels and the showroom's rows live in the content file too, their stamps in the
        // preferences: they go back as well, so the designers' syncs bring those rows again.
        if (!localDB.Blocked && !_firstStart)
        {
            Preferences.SetString("recent_levels_1", Stamp(Time.Now.AddDays(-365)));
            Preferences.SetString("my_levels", Stamp(Time.Now.AddDays(-14)));
        }
        return localDB.CopyToPersistent(replaceExisting);
    }

    private bool _firstStart;

    /// <summary>The stamp that says the content file was installed again during play.</summary>
    private const string InstalledDuringPlay = "content_installed_during_play";

    private bool StampsBackToThePackage()
    {
        var packaged = new Dictionary<string, string>();
        using (var package = DBInfo.OpenPackaged(playerDB.streamingPath))
            if (package != null)
                foreach (var stamp in Query(package, "SELECT * FROM Version", r => new Version { name = r.Text("name"), last_change = r.Text("last_change") }))
                    packaged[stamp.name] = stamp.last_change;
        var reset = InTransaction(player, () => ContentStamps.All(name => packaged.TryGetValue(name, out var stamp)
            ? ExecuteNonQuery(player, "INSERT INTO Version (name, last_change) VALUES ($name, $change) ON CONFLICT(name) DO UPDATE SET last_change = excluded.last_change",
                ("$name", name), ("$change", stamp))
            : ExecuteNonQuery(player, "DELETE FROM Version WHERE name = $name", ("$name", name))));
        if (reset)
            Log.Info("The sync stamps of " + string.Join(", ", ContentStamps) + " went back to the package's: " + localDB.filename + " is installed again");
        else
            Log.Error("The sync stamps could not go back to the package's before " + localDB.filename + " is installed again");
        return reset;
    }

    // The first thing found wrong with the files is told once, on the first frame, when the screens are there.
    private StorageFault? _notice;

    // What is done once the popup shows comes after it, never before: a run stopped in between tells it again.
    private void Notice(StorageFault fault, Action? told = null)
    {
        if (_notice != null)
            return;
        _notice = fault;
        // Told instead: the progress popup's advice to free up space would be wrong here. A blocked file leaves the
        // progress popup to say what the progress waits for.
        if (fault.Title is StorageFault.NotWritableTitle)
            _toldProgressNotStored = true;
        if (TellPlayer(fault.Title, fault.Body))
            told?.Invoke();
        else if (GameHost.Current is { } host)
            host.Post(() => TellOrSay(fault, told));
        else
            TellOrSay(fault, told);
    }

    private static void TellOrSay(StorageFault fault, Action? told)
    {
        if (TellPlayer(fault.Title, fault.Body))
            told?.Invoke();
        else
            Log.Warning("There was no popup to tell the player: " + fault.Title);
    }

    // Preferences rebuilt from a damaged file have lost the player's place in the game; the progress still knows it.
    private void RestorePlayerLevelAfterLostPreferences()
    {
        if (Preferences.Rebuilt && !Preferences.HasKey("level_id") && playerDB.connection != null)
            Player?.RestoreLevel(FirstOpenUnsolvedLevel());
    }

    // A file that is there and would not open for a reason of its storage, not of what it holds.
    private static bool CannotHoldItsLog(DBInfo file) =>
        file.Exists && file.connection == null && file.openFailure is { } code && StorageFault.IsStorage(code);

    /// <summary>
    /// Opens both files through one connection that holds them alone (see <see cref="DBInfo.OpenAlone"/>). The player's
    /// tables are reached on it by their bare names, as on a connection of their own, so reads on workers fall back to
    /// the main thread. Writes the disk refuses wait, as on a disk that fills during play, and are stored once space is
    /// back. False when even so the content file cannot be opened.
    /// </summary>
    private bool OpenAlone()
    {
        localDB.Close();
        playerDB.Close();
        if (DBInfo.OpenAlone(localDB.persistentPath) is not { } alone)
        {
            Watch(playerDB.Open());
            localDB.Open();
            return false;
        }
        // A content file of an old installation keeps a progress table of its own, which the bare names would reach.
        var shared = playerDB.Exists && DBInfo.HasTable(alone, "LevelStats") == false
            && ExecuteNonQuery(alone, "ATTACH DATABASE $path AS PlayerDB", ("$path", playerDB.persistentPath))
            && QueryOrNull(alone, "SELECT count(*) FROM PlayerDB.sqlite_master", r => r.Int(0)) != null;
        foreach (var pragma in DBInfo.ConnectionPragmas.Append("PRAGMA PlayerDB.synchronous=NORMAL"))
            ExecuteNonQuery(alone, pragma);
        localDB.connection = alone;
        localDB.source = "";
        playerDB.connection = shared ? alone : null;
        playerDB.source = "";
        Watch(alone);
        _alone = true;
        Log.Error("The game's files are opened on one connection that holds them alone: the disk cannot hold the index of their logs");
        if (DiskFault() is { } fault)
        {
            // Told once: the progress popup would only say the same again.
            Notice(fault);
            _toldProgressNotStored = true;
        }
        return true;
    }

    /// <summary>Whether this run holds its files on one connection alone: nothing else may open them meanwhile.</summary>
    private bool _alone;

    // Whether the data folder's disk is full: a file the size of a log's index cannot be written there.
    private static StorageFault? DiskFault()
    {
        var probe = Path.Combine(AppInfo.PersistentDataPath, ".space-probe-" + Environment.ProcessId);
        try
        {
            using var file = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            file.Write(new byte[32 * 1024]);
            file.Flush(flushToDisk: true);
            return null;
        }
        catch (IOException e)
        {
            return StorageFault.Of(e, probe) is { Title: StorageFault.NoSpaceTitle } ? StorageFault.NoSpace(AppInfo.PersistentDataPath, null) : null;
        }
        finally
        {
            DBInfo.TryDelete(probe);
        }
    }

    // The content file is the package's to give: one that does not open is copied again, unless it
    // still holds progress that has not been moved.
    private void OpenContentDatabase(bool progressWaiting, bool readOnly)
    {
        var opened = localDB.Open(readOnly) != null;
        // A full disk cannot hold the index of a file's log: the files are read as they are, and written once space is back.
        if (!readOnly && (CannotHoldItsLog(localDB) || CannotHoldItsLog(playerDB)) && OpenAlone())
            return;
        if (!opened)
        {
            if (CannotHoldItsLog(localDB))
                return;
            // A file that could not be installed has said why; copying it again meets the same fault.
            if (progressWaiting || readOnly || localDB.fault != null)
                return;
            Log.Error(localDB.filename + " could not be opened; copying it again from the package");
            InstallContent(true);
            if (localDB.Open() == null)
                return;
        }
        Watch(localDB.connection);
        if (playerDB.connection == null)
            return;
        ExecuteNonQuery(localDB.connection, "ATTACH DATABASE $path AS PlayerDB", ("$path", playerDB.source));
        ExecuteNonQuery(localDB.connection, "PRAGMA PlayerDB.synchronous=NORMAL");
    }
}
