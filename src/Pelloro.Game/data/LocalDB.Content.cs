/*
 * Answers the game's lookups of levels, stages, solutions, settings and texts, and of the player's
 * versions and coins. Each lookup picks a connection, content or player, and hands SQL with bound
 * parameters and a row reader to Query or QueryFirst. A lookup of one row gives null when nothing
 * matches, while the settings, version and count lookups turn that into a default. Level records
 * take a further step, in which the stored leveldata is checked and its gaps are filled before
 * use.
 */
using System.Globalization;

namespace Pelloro;

public partial class LocalDB
{
    /// <summary>
    /// Evaluated at each use: while _storingOn is set, content lookups go to that connection, and
    /// otherwise to localDB's own.
    /// </summary>
    private Microsoft.Data.Sqlite.SqliteConnection? content => _storingOn ?? localDB.connection;
    private Microsoft.Data.Sqlite.SqliteConnection? player => playerDB.connection;

    /// <summary>
    /// A stage's reader needs this database as well as the row, so it is wrapped to fit where
    /// Level.Read can be passed directly.
    /// </summary>
    private Stage ReadStage(RowReader r) => Stage.Read(r, this);

    public Level? GetLevelForID(int level_id) =>
        QueryFirst(content, "SELECT * FROM Level WHERE id = $id", Level.Read, ("$id", level_id));

    /// <summary>
    /// The same query as GetLevelForID, but an unknown id gives an empty list here instead of null.
    /// </summary>
    public List<Level> GetLevelsForID(int level_id) =>
        Query(content, "SELECT * FROM Level WHERE id = $id", Level.Read, ("$id", level_id));

    public Stage? GetStageForID(int stage_id) =>
        QueryFirst(content, "SELECT * FROM Stage WHERE id = $id", ReadStage, ("$id", stage_id));

    /// <summary>
    /// The lowest state shown comes from minState, whereas a stage's levels are held to state 2
    /// whatever minState is.
    /// </summary>
    public List<Stage> GetStages(int picker_id) =>
        Query(content, "SELECT * FROM Stage WHERE state >= $min AND picker_id = $picker ORDER BY sort_order ASC",
            ReadStage, ("$min", minState), ("$picker", picker_id));

    public List<Level> GetStageLevels(int stage_id) => GetStageLevels(stage_id, Level.All);

    /// <summary>A stage's live levels by sort order, with the <paramref name="columns"/> given.</summary>
    internal List<Level> GetStageLevels(int stage_id, Level.ColumnSet columns) =>
        Query(content, "SELECT " + columns.Names + " " + LiveLevelsOfStage, columns.Read, ("$stage", stage_id));

    /// <summary>The ids of a stage's live levels in the order <see cref="GetStageLevels(int)"/> gives them.</summary>
    internal List<int> GetStageLevelIds(int stage_id) => Query(content, "SELECT id " + LiveLevelsOfStage, r => r.Int("id"), ("$stage", stage_id));

    /// <summary>
    /// Shared by the level and the id queries, so that both give the same levels by the same sort;
    /// each puts its own SELECT list in front.
    /// </summary>
    private const string LiveLevelsOfStage = "FROM Level WHERE stage_id = $stage AND state = 2 ORDER BY sort_order ASC";

    /// <summary>How many of a stage's live levels have a stored solution, none of them read.</summary>
    internal int CountStageSolutions(int stage_id) =>
        QueryInt(content, "SELECT count(*) FROM LevelSolution WHERE level_id IN (SELECT id FROM Level WHERE stage_id = $stage AND state = 2)",
            ("$stage", stage_id));

    public LevelSolution? GetLevelSolution(int level_id) =>
        QueryFirst(content, "SELECT * FROM LevelSolution WHERE level_id = $id", LevelSolution.Read, ("$id", level_id));

    public Level? GetMostRecentLevelChanged() =>
        QueryFirst(content, "SELECT * FROM Level ORDER BY last_change DESC LIMIT 1", Level.Read);

    public LevelSolution? GetMostRecentLevelSolutionChanged() =>
        QueryFirst(content, "SELECT * FROM LevelSolution ORDER BY last_change DESC LIMIT 1", LevelSolution.Read);

    public Stage? GetMostRecentStageChanged() =>
        QueryFirst(content, "SELECT * FROM Stage ORDER BY last_change DESC LIMIT 1", ReadStage);

    /// <summary>The level's record; an empty one (with the row's id) when the row holds no record within the limits.</summary>
    public LevelData GetLevelDataForLevel(Level level)
    {
        // A null result means the record was refused; it is logged and replaced by an empty one,
        // so callers always get an object.
        var data = LevelRecordLimits.Read(level.leveldata, out string refusal);
        if (data == null)
            Log.Error("leveldata of level " + level.id + " is refused: " + refusal);
        data ??= new LevelData();
        // An accepted record may still lack its lists or creator, and callers may rely on these
        // not being null.
        data.ballItems ??= new List<BallItem>();
        data.obstacles ??= new List<Obstacle>();
        data.creator ??= "";
        // A differing positive id is only logged and stays: for level 12, a record saying 7 keeps
        // 7, while one saying 0 becomes 12 below.
        if (data.level_id != level.id && data.level_id > 0)
            Log.Warning("level_id mismatch:" + level.id + " " + data.level_id);
        if (data.level_id == 0)
            data.level_id = level.id;
        return data;
    }

    /// <summary>
    /// A missing setting and one stored empty both give "", so a caller cannot tell them apart.
    /// </summary>
    public string GetAppConfigString(string prop) =>
        QueryFirst(content, "SELECT * FROM app_config WHERE prop = $prop",
            r => new app_config { prop = r.Text("prop"), val = r.Text("val") }, ("$prop", prop))?.val ?? "";

    public int GetAppConfigInt(string prop, int defaultValue)
    {
        // Queried here and not through GetAppConfigString, because a missing row takes the default
        // silently while an unreadable value is logged.
        var row = QueryFirst(content, "SELECT * FROM app_config WHERE prop = $prop",
            r => new app_config { prop = r.Text("prop"), val = r.Text("val") }, ("$prop", prop));
        if (row == null)
            return defaultValue;
        // " 42 " reads as 42 in any locale; "4.5", an empty text or a number beyond the int range
        // gives the default with a warning.
        if (int.TryParse(row.val.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
            return value;
        Log.Warning("app_config " + prop + " is not a whole number: " + row.val);
        return defaultValue;
    }

    public bool IsUpdateAvailable()
    {
        // No store version known (content from before the build packaged it) tells of no newer app.
        var store = GetAppConfigString(AppVersionNumber.StoreVersionKey);
        // The empty text has to be ruled out first, so that IsOlder is only asked about a version
        // that is there.
        if (store == "" || !AppVersions.IsOlder(AppInfo.Version, store))
            return false;
        Console.WriteLine("A new version is available in App Store:" + store);
        return true;
    }

    public Localization? GetLocalizationForKey(string key) =>
        QueryFirst(content, "SELECT * FROM Localization WHERE \"key\" = $key", Localization.Read, ("$key", key));

    public string GetVersion(string name) => GetVersion(player, name);

    public string GetVersion(Microsoft.Data.Sqlite.SqliteConnection? conn, string name)
    {
        var row = QueryFirst(conn, "SELECT * FROM Version WHERE name = $name",
            r => new Version { name = r.Text("name"), last_change = r.Text("last_change") }, ("$name", name));
        // No row, a null stamp and an empty stamp all come out as NoStamp.
        return string.IsNullOrEmpty(row?.last_change) ? NoStamp : row.last_change;
    }

    /// <summary>
    /// Asks only whether the row exists: one with an empty stamp counts here, though GetVersion
    /// gives NoStamp for it.
    /// </summary>
    public bool CheckDBVersion(string name) =>
        QueryInt(player, "SELECT count(*) FROM Version WHERE name = $name", ("$name", name)) > 0;

    public int GetNumberOfCollectedCoinsForLevelID(int level_id) =>
        QueryFirst(player, "SELECT count(*) AS Coins FROM CollectedCoin WHERE level_id = $id", CoinSum.Read, ("$id", level_id))?.Coins ?? 0;

    public List<CollectedCoin> GetCollectedCoins(int level_id) =>
        Query(player, "SELECT * FROM CollectedCoin WHERE level_id = $id", CollectedCoin.Read, ("$id", level_id));

    /// <summary>
    /// The index is matched against the stored coin_id, not against a position in the list from
    /// GetCollectedCoins.
    /// </summary>
    public CollectedCoin? GetCollectedCoin(int level_id, int index) =>
        QueryFirst(player, "SELECT * FROM CollectedCoin WHERE level_id = $id AND coin_id = $coin", CollectedCoin.Read,
            ("$id", level_id), ("$coin", index));
}
