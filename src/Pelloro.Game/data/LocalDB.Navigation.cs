/*
 * Works out where the player goes next and how levels and stages are numbered and named.
 * FindNextLevelInfo tries the next level of the stage, then the first level of the next stage, and
 * otherwise falls back on FindNextUnsolvedLevel, which searches the later stages before it starts
 * again from the first. Those searches share one SELECT that joins the content tables with
 * PlayerDB.LevelStats, so the player file must be attached to the content connection under that
 * name. When nothing better is found, the level passed in comes back.
 */
namespace Pelloro;

public partial class LocalDB
{
    /// <summary>
    /// The state alone is not enough: a live level whose stage_id is 0 or negative belongs to no
    /// playable stage and gives false.
    /// </summary>
    public bool IsLevelLive(int levelID)
    {
        var level = GetLevelForID(levelID);
        return level != null && level.state == (int)LevelState.Live && level.stage_id > 0;
    }

    /// <summary>
    /// Gives 0 when the level is missing or is neither live nor in review: a level in state Ready
    /// with stage_id 7 gives 0, not 7.
    /// </summary>
    public int GetStageIDforLevel(int level_id)
    {
        var level = GetLevelForID(level_id);
        return level != null && (level.state == (int)LevelState.Live || level.state == (int)LevelState.InReview) ? level.stage_id : 0;
    }

    public int GetPickerIDforStageID(int stage_id) => GetStageForID(stage_id)?.picker_id ?? 0;

    public int GetDiffcultyOfLevelID(int level_id) => GetLevelForID(level_id)?.difficulty ?? 0;

    /// <summary>
    /// The small margin keeps the stage from finding itself when its sort_order was rounded on
    /// reading: a stage at 3 looks for one above about 3.00001. Whether the stage found may be
    /// entered is left to the caller.
    /// </summary>
    public Stage? FindNextStage(Stage stage) =>
        QueryFirst(content, "SELECT * FROM Stage WHERE picker_id = $picker AND sort_order > $sort ORDER BY sort_order ASC LIMIT 1",
            ReadStage, ("$picker", stage.picker_id), ("$sort", (double)(stage.sort_order + 0.00001f)));

    public NextLevelInfo FindNextLevelInfo(int level_id)
    {
        var level = GetLevelForID(level_id);
        if (level == null)
            return new NextLevelInfo(level_id, 0, false);
        // The test on id keeps the level from being its own successor. Its sort_order is a float,
        // so a stored 1.3 reads as about 1.29999995, and the row would then count as lying after
        // itself.
        var next = QueryFirst(content,
            "SELECT * FROM Level WHERE stage_id = $stage AND state = 2 AND sort_order > $sort AND id != $id ORDER BY sort_order ASC LIMIT 1",
            Level.Read, ("$stage", level.stage_id), ("$sort", (double)level.sort_order), ("$id", level_id));
        if (next != null)
            return new NextLevelInfo(next.id, next.stage_id, false);

        Log.Info("solved last level in stage");
        var stage = GetStageForID(level.stage_id);
        if (stage == null)
            return new NextLevelInfo(level_id, level.stage_id, false);
        var nextStage = FindNextStage(stage);
        var solved = GetNumberOfSolvedLevels(stage.picker_id);
        // The next stage is entered only when this app version can play it, it is released and
        // enough levels are solved: with 30 required, 29 solved leads to the unsolved search and
        // 30 goes on.
        if (nextStage == null || nextStage.NeedToUpdateAppVersion() || !nextStage.IsReleased(true)
            || solved < nextStage.required_score_to_unlock)
            return NextUnsolvedInfo(level_id);

        var first = QueryFirst(content, "SELECT * FROM Level WHERE stage_id = $stage AND sort_order >= 0.0 ORDER BY sort_order ASC LIMIT 1",
            Level.Read, ("$stage", nextStage.id));
        if (first == null)
            return new NextLevelInfo(level_id, level.stage_id, false);
        var row = GetLevelStats(first.id);
        // A level without a progress row is unlocked first and its row read again. If there is
        // still none, the level counts as unsolved below and is offered all the same.
        if (row == null)
        {
            UnlockLevel(first.id, false);
            row = GetLevelStats(first.id);
        }
        return row?.solved != 1 ? new NextLevelInfo(first.id, first.stage_id, true) : NextUnsolvedInfo(level_id);
    }

    /// <summary>
    /// The id may be the very level passed in, when the search finds no other; the stage is 0 when
    /// that level has no row.
    /// </summary>
    private NextLevelInfo NextUnsolvedInfo(int level_id)
    {
        var id = FindNextUnsolvedLevel(level_id);
        return new NextLevelInfo(id, GetLevelForID(id)?.stage_id ?? 0, false);
    }

    public int FindNextUnsolvedLevel(int current_level_id)
    {
        Log.Info("FindNextUnsolvedLevel currentLevelID:" + current_level_id);
        var level = GetLevelForID(current_level_id);
        if (level == null)
            return current_level_id;
        var stage = GetStageForID(level.stage_id);
        var row = GetLevelStats(current_level_id);
        var picker = stage?.picker_id ?? 0;
        // An unsolved level with a progress row is its own answer, so the player stays on it. A
        // level without such a row goes on to the search.
        if (row != null && row.solved == 0 && level.stage_id >= 0)
            return current_level_id;

        var bound = FirstUnreleasedStageID(picker);
        Log.Info("FirstUnreleasedStageID:" + bound);
        if (stage == null)
        {
            Log.Info("keep same");
            return current_level_id;
        }
        // Looks only at stages after the current one; the margin keeps the current stage out
        // despite rounding.
        var ahead = QueryInt(content, OpenUnsolvedLevels + " AND Stage.sort_order > $sort" + InPlayOrder,
            ("$picker", picker), ("$bound", bound), ("$sort", (double)(stage.sort_order + 0.000001f)));
        if (ReleasedCandidate(ahead) is int aheadId)
            return aheadId;
        // Nothing lies ahead, so the search starts again from the first stage and picks up levels
        // left unsolved in earlier stages or in this one.
        if (FirstOpenUnsolvedLevel(picker, bound) is int startId)
            return startId;
        Log.Info("keep same");
        return current_level_id;
    }

    /// <summary>The first open, unsolved level of the normal stages in the order of play; the first level of the game when there is none.</summary>
    public int FirstOpenUnsolvedLevel() => FirstOpenUnsolvedLevel(1, FirstUnreleasedStageID(1)) ?? GameGlobals.first_level_id;

    // Declared before the statement that holds it: static fields are set in the order they are written.
    /// <summary>The test of a level open and unsolved, its progress read as the level's row reads it (see <see cref="ProgressColumn"/>).</summary>
    internal static readonly string OpenAndUnsolved =
        ProgressColumn.Solved.Of("PlayerDB.LevelStats") + " = 0 AND " + ProgressColumn.Unlocked.Of("PlayerDB.LevelStats") + " = 1";

    /// <summary>
    /// The text ends inside its WHERE clause so that a caller can add a further AND before the
    /// order. Stage ids run from 0 up to but not including $bound: with a bound of 12, stage 11 is
    /// searched and stage 12 is not.
    /// </summary>
    private static readonly string OpenUnsolvedLevels =
        "SELECT PlayerDB.LevelStats.level_id AS level_id FROM PlayerDB.LevelStats "
        + "JOIN Level ON Level.id = PlayerDB.LevelStats.level_id JOIN Stage ON Stage.id = Level.stage_id "
        + "WHERE " + OpenAndUnsolved + " AND Stage.picker_id = $picker "
        + "AND Level.state = 2 AND Stage.state = 2 AND Stage.id >= 0 AND Stage.id < $bound";

    private const string InPlayOrder = " ORDER BY Stage.sort_order ASC, Level.sort_order ASC LIMIT 1";

    private int? FirstOpenUnsolvedLevel(int picker, int bound) =>
        ReleasedCandidate(QueryInt(content, OpenUnsolvedLevels + InPlayOrder, ("$picker", picker), ("$bound", bound)));

    /// <summary>
    /// An id of 0 stands for no level found. Only the one candidate is tested: if its stage is not
    /// released the result is null, and the next row is not tried.
    /// </summary>
    private int? ReleasedCandidate(int level_id)
    {
        if (level_id == 0)
            return null;
        Log.Info("FindFirstUnsolvedLevel: " + level_id);
        var stage = GetStageForID(GetStageIDforLevel(level_id));
        return stage != null && stage.IsReleased(true) ? level_id : null;
    }

    /// <summary>
    /// Counts the stages of the same picker that come before this one, so the first has index 0; an
    /// unknown stage gives -1. The margin keeps the stage from counting itself when its float lies
    /// just above the stored value.
    /// </summary>
    public int GetStageIndex(int stage_id)
    {
        var stage = GetStageForID(stage_id);
        if (stage == null)
            return -1;
        return QueryInt(content, "SELECT count(*) FROM Stage WHERE picker_id = $picker AND state >= $min AND sort_order < $sort",
            ("$picker", stage.picker_id), ("$min", minState), ("$sort", (double)(stage.sort_order - 0.00001f)));
    }

    public string GetNameOfLevel(int level_id) =>
        GetLevelForID(level_id) is { } level ? NameOfLevel(level, StageOrder) : "Level ID: " + level_id;

    /// <summary>
    /// The name of a level whose row is read, a stage's place and its live levels' order coming from
    /// <paramref name="stageOrder"/>: a list of many levels reads each stage's once, and no level's record.
    /// </summary>
    internal static string NameOfLevel(Level level, Func<int, (int Index, List<int> LevelIds)> stageOrder)
    {
        if (level.state != (int)LevelState.Live || level.stage_id <= 0)
            return "Level ID: " + level.id;
        var (index, ids) = stageOrder(level.stage_id);
        // Counts the ids before this level: with ids 7, 9, 12 and index 2, level 9 is named "3 -
        // 2". An id not in the list would get the place after the last.
        var position = 1 + ids.TakeWhile(id => id != level.id).Count();
        return Localized("Level", "Level") + " " + (index + 1) + " - " + position;
    }

    /// <summary>A stage's place in its list and its live levels' ids in the order <see cref="GetStageLevels"/> gives them.</summary>
    internal (int Index, List<int> LevelIds) StageOrder(int stage_id) =>
        (GetStageIndex(stage_id), GetStageLevelIds(stage_id));

    /// <summary>The running number of a normal-stage level, 20 per stage; 0 for any other level.</summary>
    public int GetLevelNumber(int level_id)
    {
        var level = GetLevelForID(level_id);
        if (level == null)
            return 0;
        var stage = GetStageForID(level.stage_id);
        if (stage == null || stage.picker_id != 1)
            return 0;
        // Counts the levels of the stage with a lower sort_order and adds 1, so levels of equal
        // sort_order share a number. Both values are compared inside the database, so no rounding
        // margin is needed.
        const string levelQuery =
            "SELECT (SELECT count(*) FROM Level AS other WHERE other.stage_id = Level.stage_id AND other.stage_id > 0 "
            + "AND other.sort_order < Level.sort_order) + 1 AS level_number, stage_id FROM Level WHERE id = $id AND stage_id > 0";
        var levelNumber = QueryFirst(content, levelQuery, LevelNumberData.Read, ("$id", level_id));
        const string stageQuery =
            "SELECT (SELECT count(*) FROM Stage AS other WHERE other.state = 2 AND other.picker_id = 1 AND other.id > 0 "
            + "AND other.sort_order < Stage.sort_order) + 1 AS stage_number FROM Stage WHERE id = $id AND state = 2 AND picker_id = 1";
        var stageNumber = QueryFirst(content, stageQuery, StageNumberData.Read, ("$id", level.stage_id));
        if (levelNumber == null || stageNumber == null)
            return 0;
        // Level 5 of stage 3 gives (3 - 1) * 20 + 5 = 45. Numbers of different stages stay apart
        // as long as no stage holds more than 20 levels.
        return (stageNumber.stage_number - 1) * 20 + levelNumber.level_number;
    }
}
