using Microsoft.Data.Sqlite;

namespace Pelloro;

// The single rows of the counting queries: each field is filled from the result column of its own name. Counts
// and sums are taken in 64 bits and stop at the ends of the 32-bit range rather than wrapping.
public partial class LocalDB
{
    /// <summary>A count of levels or a sum of stars.</summary>
    public class LevelSum
    {
        public int levelSum { get; set; }

        internal static LevelSum Read(RowReader r) => new() { levelSum = Saturated(r.Long("levelSum")) };
    }

    /// <summary>The seconds spent over every level.</summary>
    public class SpentTimeSum
    {
        public float spentTimeSum { get; set; }

        internal static SpentTimeSum Read(RowReader r) => new() { spentTimeSum = r.Float("spentTimeSum") };
    }

    /// <summary>The number of hint solutions the player has unlocked.</summary>
    public class SolutionsUnlocked
    {
        public int solutionsUnlocked { get; set; }

        internal static SolutionsUnlocked Read(RowReader r) => new() { solutionsUnlocked = Saturated(r.Long("solutionsUnlocked")) };
    }

    /// <summary>A level's place in its stage, with the stage it belongs to.</summary>
    public class LevelNumberData
    {
        public int level_number { get; set; }
        public int stage_id { get; set; }

        internal static LevelNumberData Read(RowReader r) => new() { level_number = r.Int("level_number"), stage_id = r.Int("stage_id") };
    }

    /// <summary>A stage's place among the normal stages.</summary>
    public class StageNumberData
    {
        public int stage_number { get; set; }

        internal static StageNumberData Read(RowReader r) => new() { stage_number = r.Int("stage_number") };
    }

    /// <summary>The number of coins collected in a level.</summary>
    public class CoinSum
    {
        public int Coins { get; set; }

        internal static CoinSum Read(RowReader r) => new() { Coins = Saturated(r.Long("Coins")) };
    }

    /// <summary>A stage's position in its picker.</summary>
    public class StageIndex
    {
        public int stageIndex { get; set; }
    }

    /// <summary>The one row of a count or sum of levels or stars; 0 when the query gives none.</summary>
    private static int LevelSumOf(SqliteConnection? connection, string statement,
        params (string Name, object? Value)[] parameters) =>
        QueryFirst(connection, statement, LevelSum.Read, parameters)?.levelSum ?? 0;
}
