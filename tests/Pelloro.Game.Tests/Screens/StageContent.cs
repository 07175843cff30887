using System.Globalization;

namespace Pelloro.Game.Tests.Screens;

/// <summary>Lays out exactly the stages and levels a picker test needs in the installed content database.</summary>
internal static class StageContent
{
    public static void Clear(LocalDB db)
    {
        foreach (var table in new[] { "Level", "Stage", "LevelSolution" })
            LocalDB.ExecuteNonQuery(db.localDB.connection, "DELETE FROM " + table);
        LocalDB.ExecuteNonQuery(db.playerDB.connection, "DELETE FROM LevelStats");
    }

    public static void Stage(LocalDB db, int id, float sort, string stagedata = "{}", int picker = 1, int state = 2) =>
        LocalDB.Insert(db.localDB.connection, "Stage", ("id", id), ("title", "Stage " + id), ("last_change", "2020-01-10 10:30:00"),
            ("state", state), ("theme_index", 0), ("stagedata", stagedata), ("required_score_to_unlock", 0), ("picker_id", picker),
            ("sort_order", sort));

    /// <summary>Live levels of a stage, ids first … first + count − 1 in that order.</summary>
    public static void Levels(LocalDB db, int stage, int first, int count)
    {
        for (int i = 0; i < count; i++)
            db.UpdateLevel(first + i, stage, i + 1, 7, "2020-01-10 10:30:00", (int)LocalDB.LevelState.Live, "{\"level_id\":" + (first + i) + "}", 1, 1);
    }

    /// <summary>
    /// Only two live stages: the first of two levels (7001, 7002) with its first open, the second of
    /// <paramref name="secondStageLevels"/> locked levels from 7101.
    /// </summary>
    public static void TwoStages(LocalDB db, int secondStageLevels)
    {
        Clear(db);
        Stage(db, 1, 1);
        Stage(db, 2, 2);
        Levels(db, 1, 7001, 2);
        Levels(db, 2, 7101, secondStageLevels);
        db.UnlockLevel(7001);
    }

    public static string ReleasedIn(TimeSpan span) =>
        "{\"release_date\":\"" + (Time.Now + span).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + "\"}";
}
