namespace Pelloro.Game.Tests.Data;

/// <summary>
/// A small content layout for the progress rules. Normal stages 1 (levels 1001–1020), 2 (2001, 2002
/// live, 2003 in review; released long ago) and 3 (3001, 3002; released in a week); insane stages 101
/// (5001, 5002) and 102 (in review, 6001); a showroom level 9001 and a designer's level 9002.
/// </summary>
public static class ProgressLayout
{
    public const string Long = "2020-01-01 00:00:00";

    public static void Fill(LocalDB db, string stage3Release = "2024-06-08 12:00:00")
    {
        db.UpdateStage(1, "One", Long, 2, 0, "{}", 0, 1, 1f);
        db.UpdateStage(2, "Two", Long, 2, 1, "{\"release_date\":\"" + Long + "\"}", 18, 1, 2f);
        db.UpdateStage(3, "Three", Long, 2, 2, "{\"release_date\":\"" + stage3Release + "\"}", 36, 1, 3f);
        db.UpdateStage(101, "Insane", Long, 2, 3, "", 0, 2, 1.5f);
        db.UpdateStage(102, "Insane review", Long, 1, 3, "", 18, 2, 2f);
        for (var i = 1; i <= 20; i++)
            Level(db, 1000 + i, 1, i);
        Level(db, 2001, 2, 1);
        Level(db, 2002, 2, 2);
        Level(db, 2003, 2, 3, state: 1);
        Level(db, 3001, 3, 1);
        Level(db, 3002, 3, 2);
        Level(db, 5001, 101, 1);
        Level(db, 5002, 101, 2);
        Level(db, 6001, 102, 1, state: 1);
        Level(db, 9001, -1, 1, state: 1);
        Level(db, 9002, 0, 1, state: 0);
    }

    public static void Level(LocalDB db, int id, int stage, float sort, int state = 2) =>
        db.UpdateLevel(id, stage, sort, 7, Long, state, "{\"level_id\":" + id + ",\"star3\":2}", 1, 1);

    /// <summary>Solves the levels of stage 1 from its first, <paramref name="count"/> of them.</summary>
    public static void SolveStageOne(LocalDB db, int count, int stars = 3)
    {
        for (var i = 1; i <= count; i++)
            db.DidSolveLevel(1000 + i, stars);
    }
}
