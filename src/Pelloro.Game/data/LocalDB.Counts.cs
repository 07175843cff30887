namespace Pelloro;

public partial class LocalDB
{
    // Every sum and test of a progress column reads its values as the level's row does (see ProgressColumn).
    private static readonly string SolvedInStages =
        "FROM PlayerDB.LevelStats JOIN Level ON Level.id = PlayerDB.LevelStats.level_id "
        + "WHERE " + ProgressColumn.Solved.Of("PlayerDB.LevelStats") + " = 1 AND Level.stage_id > 0";

    private static readonly string SolvedLevels =
        "FROM PlayerDB.LevelStats JOIN Level ON Level.id = PlayerDB.LevelStats.level_id JOIN Stage ON Stage.id = Level.stage_id "
        + "WHERE " + ProgressColumn.Solved.Of("PlayerDB.LevelStats") + " = 1 AND Level.stage_id > 0";

    private static readonly string StarsOfLiveLevels =
        "SELECT total(" + ProgressColumn.Stars.Of("PlayerDB.LevelStats") + ") AS levelSum FROM PlayerDB.LevelStats "
        + "JOIN Level ON Level.id = PlayerDB.LevelStats.level_id ";

    public int GetNumberOfSolvedLevels(int picker_id)
    {
        if (picker_id < 0)
            return LevelSumOf(content, "SELECT count(*) AS levelSum " + SolvedInStages);
        return LevelSumOf(content, "SELECT count(*) AS levelSum " + SolvedLevels + " AND Stage.picker_id = $picker", ("$picker", picker_id));
    }

    // Counted per stage first, in the order of the level index, so only each stage's sum meets the
    // Stage table, not every solved level: the stage check runs after every solve.
    /// <summary>The solved counts of every picker at once, for the stage check.</summary>
    private Dictionary<int, int> SolvedLevelsByPicker() =>
        Query(content,
            "SELECT Stage.picker_id AS picker_id, sum(n.levelSum) AS levelSum FROM (SELECT Level.stage_id AS stage_id, count(*) AS levelSum "
            + SolvedInStages + " GROUP BY Level.stage_id) AS n "
            + "JOIN Stage ON Stage.id = n.stage_id GROUP BY Stage.picker_id",
            r => (picker: r.Int("picker_id"), count: r.Int("levelSum"))).ToDictionary(p => p.picker, p => p.count);

    /// <summary>Live levels of live stages with ids up to the picker's last released stage; the picker does not restrict the count itself.</summary>
    public int GetNumberOfStageLevels(int picker_id)
    {
        var bound = LastReleasedStageID(picker_id);
        Log.Info("LastReleasedStage:" + bound);
        return LevelSumOf(content,
            "SELECT count(*) AS levelSum FROM Level JOIN Stage ON Stage.id = Level.stage_id "
            + "WHERE Level.state = 2 AND Stage.state = 2 AND Stage.id > 0 AND Stage.id <= $bound",
            ("$bound", bound));
    }

    public int GetPlayerStarsInPicker(int pickerID) =>
        LevelSumOf(content, StarsOfLiveLevels + "JOIN Stage ON Stage.id = Level.stage_id WHERE Level.state = 2 AND Stage.picker_id = $picker",
            ("$picker", pickerID));

    public int GetPlayerStarsInStage(int stage_id) =>
        LevelSumOf(content, StarsOfLiveLevels + "WHERE Level.state = 2 AND Level.stage_id = $stage",
            ("$stage", stage_id));

    public int GetTotalSolutionsUnlocked() =>
        QueryFirst(player, "SELECT count(*) AS solutionsUnlocked FROM LevelStats WHERE " + ProgressColumn.SolutionUnlocked.Of("LevelStats") + " = 1",
            SolutionsUnlocked.Read)?.solutionsUnlocked ?? 0;

    /// <summary>The seconds spent over every level, summed as a float and cut toward zero.</summary>
    public int GetTotalTimeSpent()
    {
        float sum = QueryFirst(player, "SELECT total(" + ProgressColumn.TimeSpent.Of("LevelStats") + ") AS spentTimeSum FROM LevelStats",
            SpentTimeSum.Read)?.spentTimeSum ?? 0;
        return (int)Math.Clamp(MathF.Truncate(sum), int.MinValue, int.MaxValue);
    }
}
