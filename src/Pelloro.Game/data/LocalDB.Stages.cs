/*
 * Decides when stages open and opens them. IsStageLocked judges a stage by the progress row of its
 * first visible level, and opening a stage means unlocking that level. CheckUnlockStages does this
 * from the solved counts, while UnlockStage does it on demand. SneakPeakRelease instead moves one
 * stage forward in the content database and clears its release date. Queries run on the content
 * connection and reach the player's tables through the PlayerDB prefix.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace Pelloro;

public partial class LocalDB
{
    /// <summary>The stage's first visible level: lowest sort order at or above 0.</summary>
    internal Level? FirstLevelOfStage(int stage_id) =>
        QueryFirst(content, "SELECT * FROM Level WHERE stage_id = $stage AND sort_order >= 0.0 AND state >= $min ORDER BY sort_order ASC LIMIT 1",
            Level.Read, ("$stage", stage_id), ("$min", minState));

    /// <summary>Opens every stage whose position in its picker the picker's solved count has reached (18 per position).</summary>
    public void CheckUnlockStages()
    {
        // Both are read once before the loops. Unlocking a level solves nothing, so the counts
        // stay right while stages are being opened.
        var solvedByPicker = SolvedLevelsByPicker();
        var openings = StageOpenings();
        foreach (var picker in new[] { 1, 2 })
        {
            var stages = openings.Where(o => o.picker_id == picker).ToList();
            var solved = solvedByPicker.GetValueOrDefault(picker);
            // Position 1 needs 0 solved levels, position 2 needs 18 and position 3 needs 36. With
            // 40 solved the loop handles three stages and stops at the fourth, which needs 54.
            for (var d = 1; d <= stages.Count && solved >= 18 * (d - 1); d++)
            {
                var (_, stage_id, first_id, unlocked) = stages[d - 1];
                // Skips a stage without a usable first level and one that is already open, but
                // goes on to the next. A skipped stage still takes up its position, so the stages
                // behind it do not get cheaper.
                if (first_id == 0 || stage_id <= 0 || unlocked != 0)
                    continue;
                Log.Info("unlock first level in stage:" + stage_id);
                UnlockLevel(first_id, false);
                // Follows the unlock so that hints for the newly opened stage can be at hand
                // early; whether anything is fetched is decided in GetSolutionQuietly.
                DownloadSolutionsForStage(stage_id);
            }
        }
    }

    // Both pickers' visible stages in list order, each with its first level and whether the player has
    // that level open (read as the level's row reads it), in one query: the check runs after every solve.
    private List<(int picker_id, int stage_id, int first_id, int unlocked)> StageOpenings() =>
        Query(content,
            "WITH s AS MATERIALIZED (SELECT Stage.id AS id, Stage.picker_id AS picker_id, Stage.sort_order AS sort_order, "
            + "(SELECT Level.id FROM Level WHERE Level.stage_id = Stage.id AND Level.sort_order >= 0.0 AND Level.state >= $min "
            + "ORDER BY Level.sort_order ASC LIMIT 1) AS first_id "
            + "FROM Stage WHERE Stage.state >= $min AND Stage.picker_id IN (1, 2)) "
            + "SELECT s.picker_id AS picker_id, s.id AS stage_id, s.first_id AS first_id, " + ProgressColumn.Unlocked.Of("ls") + " AS unlocked FROM s "
            + "LEFT JOIN PlayerDB.LevelStats AS ls ON ls.level_id = s.first_id ORDER BY s.picker_id ASC, s.sort_order ASC",
            r => (r.Int("picker_id"), r.Int("stage_id"), r.Int("first_id"), r.Int("unlocked")), ("$min", minState));

    /// <summary>
    /// A stage with no visible level counts as locked, and so does one whose first level has no
    /// progress row yet.
    /// </summary>
    public bool IsStageLocked(int stage_id)
    {
        var first = FirstLevelOfStage(stage_id);
        if (first == null)
            return true;
        var row = GetLevelStats(first.id);
        return row == null || row.unlocked == 0;
    }

    /// <summary>
    /// Opens the stage without looking at solved counts or the release date.
    /// </summary>
    public void UnlockStage(int stage_id)
    {
        var first = FirstLevelOfStage(stage_id);
        if (first != null)
            UnlockLevel(first.id, false);
        else
            Log.Info("No levels found in stage:" + stage_id);
    }

    /// <summary>The id of the picker's first stage (id 1 or more) that is not released; 100000 when all are.</summary>
    internal int FirstUnreleasedStageID(int picker_id)
    {
        // Follows the order of GetStages, so the result is the first in that order and not
        // necessarily the lowest id. The true lets beta testers past the release date.
        foreach (var stage in GetStages(picker_id))
            if (stage.id >= 1 && !stage.IsReleased(true))
                return stage.id;
        return 100000;
    }

    /// <summary>The highest id of a released stage of the picker, at least 11.</summary>
    internal int LastReleasedStageID(int picker_id)
    {
        // Compares ids and not positions: released ids 3, 15 and 12 give 15, while 3 alone leaves
        // the starting value of 11.
        var last = 11;
        foreach (var stage in GetStages(picker_id))
            if (stage.IsReleased(true) && stage.id > last)
                last = stage.id;
        return last;
    }

    /// <summary>
    /// Brings a stage forward to the point the player has reached, opens it and makes its lowest
    /// level the current one.
    /// </summary>
    public void SneakPeakRelease(int stage_id)
    {
        // Used when the player has not yet solved the first level of the first live stage that has
        // one.
        var sortOrder = 1.15f;
        var live = Query(content, "SELECT * FROM Stage WHERE state = 2 AND picker_id = 1 AND id >= 1 ORDER BY sort_order ASC", ReadStage);
        foreach (var earlier in live)
        {
            var first = QueryFirst(content,
                "SELECT * FROM Level WHERE stage_id = $stage AND sort_order >= 0.0 AND state >= 2 ORDER BY sort_order ASC LIMIT 1",
                Level.Read, ("$stage", earlier.id));
            if (first == null)
                continue;
            var row = GetLevelStats(first.id);
            // The walk ends at the first stage whose opening level is not both unlocked and
            // solved. With sort orders 1, 2 and 3 and the first two solved, the new place is
            // 2.0001, just behind the second. A stage without a visible level was passed over
            // above and does not end the walk.
            if (row == null || row.unlocked == 0 || row.solved != 1)
                break;
            sortOrder = earlier.sort_order + 0.0001f;
        }
        var stage = GetStageForID(stage_id);
        if (stage == null)
            return;
        // Has no limit on state or sort order, unlike FirstLevelOfStage, so the two can pick
        // different levels.
        var lowest = QueryFirst(content, "SELECT * FROM Level WHERE stage_id = $stage ORDER BY sort_order ASC LIMIT 1",
            Level.Read, ("$stage", stage_id));
        if (lowest != null)
        {
            var row = GetLevelStats(lowest.id);
            if (row == null || row.unlocked == 0)
                UnlockLevel(lowest.id, false);
            SetPlayerLevel(lowest.id);
        }
        Log.Info("sort order changed from:" + stage.sort_order.ToString(CultureInfo.InvariantCulture) + " --> " + sortOrder.ToString(CultureInfo.InvariantCulture));
        var stagedata = stage.stagedata.Trim();
        try
        {
            // Without a release_date SecondsTilRelease gives 0, so the date no longer holds the
            // stage back; its state and required app version still count. Remove returns false
            // when there is no such entry, and the text is then not rewritten.
            if (stagedata.Length > 0 && JsonNode.Parse(stagedata) is JsonObject data && data.Remove("release_date"))
                stagedata = data.ToJsonString();
        }
        catch (System.Text.Json.JsonException)
        {
            Log.Warning("stage " + stage_id + " data is not JSON; kept as it is");
        }
        const string statement = "UPDATE Stage SET sort_order = $sort, stagedata = $data WHERE id = $id";
        // Changes the stored row and not the stage object read above, so a Stage loaded earlier
        // keeps its old order and date.
        ExecuteNonQuery(content, statement, ("$sort", (double)sortOrder), ("$data", stagedata), ("$id", stage_id));
    }
}
