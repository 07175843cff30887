using Pelloro.TestSupport;

namespace Pelloro.Game.Tests.Data;

/// <summary>
/// A headless host with the game core's object, the backend double with its data scripts, and a
/// LocalDB installed from the packaged databases into a fresh persistent folder.
/// </summary>
public abstract class DataFixture : BackendFixture
{
    protected LocalDB Db { get; private set; } = null!;

    protected GameManager Manager { get; private set; } = null!;

    protected DataBackend Data { get; private set; } = null!;

    protected string PersistentPath => AppInfo.PersistentDataPath;

    private string _releaseUrl = "";

    public override async Task InitializeAsync()
    {
        await base.InitializeAsync();
        GameGlobals.server_backend = true;
        _releaseUrl = GameGlobals.server_url_release;
        GameGlobals.server_url_release = Backend.BaseUrl;
        NetworkReachability.Query = () => true;
        Data = new DataBackend(Backend);
        OnHostStarted();
    }

    protected static string PackagedAssets => Path.Combine(AppContext.BaseDirectory, "PackagedAssets");

    protected override void OnHostStarted()
    {
        Manager = new SceneObject("GameManager").AddComponent<GameManager>();
        // The tests drive every sync themselves: the game core's own start-up sync stays out of their posts.
        Manager.Enabled = false;
        // The game core's own database is set aside for the fixture's, closed so no file stays held open.
        Manager.localDB.Close();
        Db = OpenDatabase();
    }

    protected override void OnHostStopping()
    {
        Db?.localDB.connection?.Dispose();
        Db?.playerDB.connection?.Dispose();
    }

    protected override async Task OnDisposedAsync()
    {
        GameGlobals.server_backend = true;
        GameGlobals.server_url_release = _releaseUrl;
        NetworkReachability.Query = System.Net.NetworkInformation.NetworkInterface.GetIsNetworkAvailable;
        await base.OnDisposedAsync();
    }

    /// <summary>Builds a LocalDB as start-up does and hands it to the game core.</summary>
    protected LocalDB OpenDatabase(string user_id = "0")
    {
        var db = new LocalDB(user_id, Backend.BaseUrl);
        Manager.localDB = db;
        return db;
    }

    protected PlayerData Player => Manager.playerData;

    /// <summary>Empties the content tables so a test can lay out exactly the rows it needs.</summary>
    protected void ClearContent()
    {
        foreach (var table in new[] { "Level", "Stage", "LevelSolution", "app_config" })
            LocalDB.ExecuteNonQuery(Db.localDB.connection, "DELETE FROM " + table);
    }

    protected int Count(string table, string where = "1 = 1") =>
        LocalDB.Query(table.StartsWith("PlayerDB.", StringComparison.Ordinal) || table is "LevelStats" or "Version" or "LevelFeedback"
                ? Db.playerDB.connection
                : Db.localDB.connection,
            $"SELECT count(*) FROM {table} WHERE {where}", r => r.Int(0)).Single();

    protected void SetConfig(string prop, string val)
    {
        LocalDB.ExecuteNonQuery(Db.localDB.connection, "DELETE FROM app_config WHERE prop = $p", ("$p", prop));
        LocalDB.Insert(Db.localDB.connection, "app_config", ("prop", prop), ("val", val));
    }

    /// <summary>
    /// Steps frames until each script has been asked, no post to it is still waiting for its reply, and the
    /// sync has stored what the replies brought.
    /// </summary>
    protected bool PumpAnswered(params string[] scripts) =>
        Pump(() => scripts.All(s => Backend.RequestsTo(s).Count > 0 && SceneObject.Find("Post " + s.Split('/')[^1]) == null) && !Db.IsStoringSync);
}
