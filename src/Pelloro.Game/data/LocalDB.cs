using System.Globalization;
using System.Text.Json.Nodes;

namespace Pelloro;

/// <summary>
/// The content and player databases, every query and progress rule over them, and their sync with the
/// backend. Built once at start-up; its two connections stay open until the program quits.
/// </summary>
public partial class LocalDB
{
    public const string ContentFileName = "Pelloro-LocalDB.db";
    public const string PlayerFileName = "PlayerDB.db";

    // Device-made stamps are written with one fixed pattern whatever the device's culture.
    internal const string StampFormat = "yyyy-MM-dd HH:mm:ss";
    internal const string DateFormat = "yyyy-MM-dd";
    internal const string NoStamp = "2019-01-01 00:00:00";

    public DBInfo localDB;
    public DBInfo playerDB;

    public string user_id;
    public string server_url;
    public int device_type;
    public string username = "";
    public bool isWizard;
    public bool isAdmin;
    public bool isBetaTester;

    public int getSolutionCounter;
    public int exceptionCount;
    public JsonObject? currentLoginMessage;

    /// <summary>The lowest level or stage state this player may see.</summary>
    internal int minState => isBetaTester ? 1 : 2;

    /// <summary>How long the quit waits for a sync reply still being stored; the largest reply takes a small part of it.</summary>
    internal static readonly TimeSpan StoreWaitAtQuit = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Closes both connections as the program quits, so the player file's log is folded back into it and
    /// its log files go; a statement after this logs that no database is open. A sync reply still being
    /// stored is waited for (at most <see cref="StoreWaitAtQuit"/>) and followed up first, and progress writes
    /// that wait for the player file are tried a last time.
    /// </summary>
    public void Close() => Close(StoreWaitAtQuit);

    internal void Close(TimeSpan storeWait)
    {
        syncStore.Finish(storeWait);
        WriteWaitingAtQuit();
        localDB.Close();
        playerDB.Close();
    }

    internal static string Stamp(DateTime time) => time.ToString(StampFormat, CultureInfo.InvariantCulture);

    internal static string Date(DateTime time) => time.ToString(DateFormat, CultureInfo.InvariantCulture);

    internal static int UserIdNumber(string user_id) =>
        int.TryParse(user_id, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) ? id : 0;
}
