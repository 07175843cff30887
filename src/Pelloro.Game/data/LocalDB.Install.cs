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

        var storedVersion = Preferences.GetString("last_app_version", AppInfo.Version);
        Log.Info("Last version:" + storedVersion + " this version:" + AppInfo.Version);
        var versionChanged = storedVersion != AppInfo.Version;

        // A file that is not a database, or lacks its tables, is no installed file: set aside, it counts as
        // missing. A content file that still holds old progress stays for the move, whatever else it lacks.
        playerDB.SetAsideIfDamaged();
        if (!localDB.Holds("LevelStats"))
            localDB.SetAsideIfDamaged();
        var contentExisted = localDB.Exists;
        var playerExisted = playerDB.Exists;

        if (contentExisted && !playerExisted)
        {
            Log.Info("This user has an oldstyle localdb");
            InstallPlayerDBWithOldProgress();
        }
        else
        {
            playerDB.CopyToPersistent(false);
        }
        playerDB.Open();

        // The old progress stays in the content file until a player file that holds it is in place;
        // the version is only recorded once the update has happened, so both are retried at the next start.
        var progressWaiting = contentExisted && !playerDB.Exists;
        if (progressWaiting)
            Log.Error(localDB.filename + " is kept as it is: its progress is not in " + playerDB.filename + " yet");
        else
            localDB.SetAsideIfDamaged();
        var contentReady = !progressWaiting && localDB.CopyToPersistent(versionChanged);
        if (!versionChanged || contentReady)
            Preferences.SetString("last_app_version", AppInfo.Version);

        OpenContentDatabase(progressWaiting);

        if (versionChanged && contentReady)
        {
            DBInfo.TryDelete(Path.Combine(AppInfo.PersistentDataPath, "LocalDBtemp.db"));
            Preferences.SetString("recent_levels_1", Stamp(Time.Now.AddDays(-365)));
            Preferences.SetString("my_levels", Stamp(Time.Now.AddDays(-14)));
        }
        RestorePlayerLevelAfterLostPreferences();
    }

    /// <summary>
    /// Copies every progress row of an old content file into the player file, row by row in one
    /// transaction, so a row the player file refuses (a second row of one level) costs only that row.
    /// Rows the player file already holds are kept. True when the rows are committed; a file that cannot
    /// be written rolls the whole copy back.
    /// </summary>
    public static bool CopyProgressFromLocalDBToPlayerDB(SqliteConnection fromConn, SqliteConnection? toConn) =>
        QueryOrNull(fromConn, "SELECT * FROM LevelStats", LevelStats.Read) is { } rows && CopyProgressRows(rows, toConn);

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
            Log.Info("••• LevelStats copied: " + copied + "\n");
        else
            Log.Error("••• LevelStats were not copied; the move is tried again at the next start");
        return committed;
    }

    // The player file takes its name only once the old progress is committed in it, so a start cut
    // short anywhere before leaves no player file and the next start moves the progress again from
    // the old content file, which is not replaced until then. Progress that cannot be read at all
    // will not be read at the next start either: its file is kept aside and a fresh player file installed.
    private void InstallPlayerDBWithOldProgress()
    {
        var unreadable = false;
        playerDB.CopyToPersistent(false, player =>
        {
            using var old = DBInfo.OpenFile(localDB.persistentPath);
            if (old == null)
                return false;
            if (!DBInfo.HasTable(old, "LevelStats"))
            {
                Log.Info(localDB.filename + " holds no progress to move");
                return true;
            }
            var rows = QueryOrNull(old, "SELECT * FROM LevelStats", LevelStats.Read);
            unreadable = rows == null;
            return rows != null && CopyProgressRows(rows, player);
        });
        if (unreadable && localDB.SetAside("progress", "The progress in " + localDB.filename + " cannot be read", "a fresh player file installed"))
            playerDB.CopyToPersistent(false);
    }

    // Preferences rebuilt from a damaged file have lost the player's place in the game; the progress still knows it.
    private void RestorePlayerLevelAfterLostPreferences()
    {
        if (Preferences.Rebuilt && !Preferences.HasKey("level_id") && playerDB.connection != null)
            Player?.RestoreLevel(FirstOpenUnsolvedLevel());
    }

    // The content file is the package's to give: one that does not open is copied again, unless it
    // still holds progress that has not been moved.
    private void OpenContentDatabase(bool progressWaiting)
    {
        if (localDB.Open() == null)
        {
            if (progressWaiting)
                return;
            Log.Error(localDB.filename + " could not be opened; copying it again from the package");
            localDB.CopyToPersistent(true);
            if (localDB.Open() == null)
                return;
        }
        if (playerDB.connection == null)
            return;
        ExecuteNonQuery(localDB.connection, "ATTACH DATABASE $path AS PlayerDB", ("$path", playerDB.persistentPath));
        ExecuteNonQuery(localDB.connection, "PRAGMA PlayerDB.synchronous=NORMAL");
    }
}
