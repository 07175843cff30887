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
        localDB = new DBInfo(ContentFileName);
        playerDB = new DBInfo(PlayerFileName);
        isWizard = Preferences.GetInt("wizard", 0) == 1;

        var storedVersion = Preferences.GetString("last_app_version", AppInfo.Version);
        Log.Info("Last version:" + storedVersion + " this version:" + AppInfo.Version);
        var versionChanged = storedVersion != AppInfo.Version;

        var contentExisted = localDB.Exists;
        var playerExisted = playerDB.Exists;

        playerDB.CopyToPersistent(false);
        OpenPlayerDatabase();

        if (contentExisted && !playerExisted)
        {
            Log.Info("This user has an oldstyle localdb");
            using var old = DBInfo.OpenFile(localDB.persistentPath);
            if (old != null)
                CopyProgressFromLocalDBToPlayerDB(old, playerDB.connection);
        }

        // The old content file stays until a whole replacement is in place; the version is only
        // recorded once the update has happened, so a failed copy is retried at the next start.
        var contentReady = localDB.CopyToPersistent(versionChanged);
        if (!versionChanged || contentReady)
            Preferences.SetString("last_app_version", AppInfo.Version);

        OpenContentDatabase();

        if (versionChanged && contentReady)
        {
            DBInfo.TryDelete(Path.Combine(AppInfo.PersistentDataPath, "LocalDBtemp.db"));
            Preferences.SetString("recent_levels_1", Stamp(Time.Now.AddDays(-365)));
            Preferences.SetString("my_levels", Stamp(Time.Now.AddDays(-14)));
        }
    }

    /// <summary>
    /// Copies every progress row of an old content file into the player file, row by row in one
    /// transaction, so a row the player file refuses costs only that row.
    /// </summary>
    public static void CopyProgressFromLocalDBToPlayerDB(SqliteConnection fromConn, SqliteConnection? toConn)
    {
        var rows = Query(fromConn, "SELECT * FROM LevelStats", LevelStats.Read);
        var copied = 0;
        InTransaction(toConn, () =>
        {
            foreach (var row in rows)
                if (Insert(toConn, "LevelStats", row.Columns()))
                    copied++;
            return true;
        });
        Log.Info("••• LevelStats copied: " + copied + "\n");
    }

    // A player file that does not open is kept under a dated name (the progress may still be
    // recoverable) and a fresh one takes its place.
    private void OpenPlayerDatabase()
    {
        if (playerDB.Open() != null)
            return;
        var aside = playerDB.persistentPath + ".unreadable-" + Time.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            File.Move(playerDB.persistentPath, aside);
            foreach (var companion in DBInfo.Companions(playerDB.persistentPath))
                if (File.Exists(companion))
                    File.Move(companion, aside + companion[playerDB.persistentPath.Length..]);
            Log.Error(playerDB.filename + " could not be opened; it was moved to " + aside + " and a fresh one installed");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(playerDB.filename + " could not be opened nor moved aside: " + e.Message);
            return;
        }
        playerDB.CopyToPersistent(false);
        playerDB.Open();
    }

    // The content file is the package's to give: one that does not open is simply copied again.
    private void OpenContentDatabase()
    {
        if (localDB.Open() == null)
        {
            Log.Error(localDB.filename + " could not be opened; copying it again from the package");
            localDB.CopyToPersistent(true);
            if (localDB.Open() == null)
                return;
        }
        ExecuteNonQuery(localDB.connection, "ATTACH DATABASE $path AS PlayerDB", ("$path", playerDB.persistentPath));
        ExecuteNonQuery(localDB.connection, "PRAGMA PlayerDB.synchronous=NORMAL");
    }
}
