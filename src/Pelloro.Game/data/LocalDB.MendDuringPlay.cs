using System.Runtime.CompilerServices;
using Microsoft.Data.Sqlite;

namespace Pelloro;

public partial class LocalDB
{
    // The game's own connections, each with the database it belongs to, so a damaged answer on one reaches it.
    private static readonly ConditionalWeakTable<SqliteConnection, LocalDB> Watched = new();

    private void Watch(SqliteConnection? connection)
    {
        if (connection != null)
            Watched.AddOrUpdate(connection, this);
    }

    // Said on the thread the statement ran on; the mend waits for the next frame, when no statement or
    // transaction of the game's is under way.
    private static void DamageAnswered(SqliteConnection connection, SqliteException e)
    {
        if (IsDamage(e) && Watched.TryGetValue(connection, out var db))
            db.MendOnNextFrame();
    }

    private bool _mendWaiting;

    // A check reads the whole file: each file is checked once a run, whatever it finds, so answers the check
    // does not explain cost no frame after the first.
    private bool _playerChecked;
    private bool _contentChecked;

    private void MendOnNextFrame()
    {
        if (_mendWaiting || GameHost.Current is not { } host)
            return;
        _mendWaiting = true;
        host.Post(MendDamage);
    }

    /// <summary>
    /// Mends a file that answered as damaged during play, as a start would: the player file's readable rows go into
    /// a fresh one, the content file is installed again with the stamps sent back to the package's.
    /// </summary>
    private void MendDamage()
    {
        _mendWaiting = false;
        // Files held alone cannot be checked beside their connection.
        if ((playerDB.connection == null && localDB.connection == null) || _alone)
            return;
        // The content file is checked once no sync reply is being stored into it.
        var checkContent = !_contentChecked && !IsStoringSync;
        if (!_contentChecked && IsStoringSync)
            MendOnNextFrame();
        var playerDamage = _playerChecked ? null : playerDB.Damage(someTablesWillDo: true);
        var contentDamage = checkContent ? localDB.Damage() : null;
        _playerChecked = true;
        _contentChecked |= checkContent;
        if (playerDamage == null && contentDamage == null)
            return;
        Log.Error("Damage found during play: " + (playerDamage != null ? playerDB.filename + " (" + playerDamage + ") " : "")
            + (contentDamage != null ? localDB.filename + " (" + contentDamage + ")" : ""));
        localDB.Close();
        playerDB.Close();
        if (playerDamage != null)
            Repaired(playerDB.Repair(playerDB.persistentPath, playerDamage));
        playerDB.Open();
        Watch(playerDB.connection);
        TellOfTheRepair();
        if (contentDamage != null)
        {
            // A sync asked before the file was installed again may still bring its reply and move a stamp past
            // rows the new file lacks: the next start sends the stamps back to the package's once more.
            UpdateVersion(InstalledDuringPlay, Stamp(Time.Now));
            if (localDB.SetAsideIfDamaged())
                InstallContent(false);
        }
        OpenContentDatabase(false, false);
    }

    /// <summary>
    /// Whether the player file may still be opened in this run: it is open, or it was blocked at start (a pipe, a link
    /// that leads nowhere, a file that may not be read stood under one of its names) and is opened once nothing stands
    /// in its way any more.
    /// </summary>
    private bool PlayerFileMayOpen => player != null || playerDB.fault?.Title == StorageFault.InTheWayTitle;

    // A file that stands in the way is named, so the player is not sent to free up space on a disk that has room.
    private string WhatProgressWaitsFor =>
        player == null && playerDB.InTheWayAt is { } blocked ? StorageFault.ProgressWaitsFor(blocked) : ProgressNotStoredBody;

    /// <summary>
    /// Opens a player file that was blocked at start once nothing stands in its way, so the progress made meanwhile is
    /// stored in it; a file that went away is not installed in this run, the next start does that. True when it is open.
    /// </summary>
    private bool OpenPlayerFileAgain()
    {
        if (player != null)
            return true;
        if (!PlayerFileMayOpen || _alone || localDB.connection == null || !playerDB.Exists || playerDB.Open() == null)
            return false;
        Watch(playerDB.connection);
        ExecuteNonQuery(localDB.connection, "ATTACH DATABASE $path AS PlayerDB", ("$path", playerDB.source));
        ExecuteNonQuery(localDB.connection, "PRAGMA PlayerDB.synchronous=NORMAL");
        Log.Info(playerDB.filename + " is no longer blocked: it is open, and the progress that waits is stored in it");
        return true;
    }
}
