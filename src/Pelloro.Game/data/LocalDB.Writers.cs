/*
 * Writes rows of both databases: levels, stages, solutions and localizations go to the content
 * database, version stamps and collected coins to the player database. The upserts put the whole
 * row in one INSERT whose ON CONFLICT branch updates the row already there, while the narrower
 * updates change a few columns and do nothing when the id is absent. A level's record alone goes
 * through WriteLevelData, run at once or handed to syncStore while a sync reply is being stored.
 * The two bulk clean-ups delete through subqueries on Level, so that table must still hold the
 * rows they look up.
 */
namespace Pelloro;

public partial class LocalDB
{
    /// <summary>
    /// Stores a stamp the caller supplies; UpdateDBVersion takes the database's own clock instead.
    /// </summary>
    public void UpdateVersion(string name, string last_change)
    {
        if (CheckDBVersion(name))
            ExecuteNonQuery(player, "UPDATE Version SET last_change = $change WHERE name = $name", ("$change", last_change), ("$name", name));
        else
            Insert(player, "Version", ("name", name), ("last_change", last_change));
    }

    // A key lookup that reads no row: upserts only need to know whether the row is there.
    private bool HasRow(string table, string keyColumn, int key) =>
        QueryInt(content, $"SELECT count(*) FROM {table} WHERE {keyColumn} = $key", ("$key", key)) > 0;

    /// <summary>
    /// Stamps the data set with SQLite's datetime('now'), which is UTC in the same pattern as
    /// StampFormat. A missing row is first inserted with an empty stamp, so that the update below
    /// has a row to match.
    /// </summary>
    public void UpdateDBVersion(string name)
    {
        if (!CheckDBVersion(name))
            Insert(player, "Version", ("name", name), ("last_change", ""));
        ExecuteNonQuery(player, "UPDATE Version SET last_change = datetime('now') WHERE name = $name", ("$name", name));
    }

    // The upserts insert the row or, when its key is already there, update the listed columns and
    // leave the others (a level's live_date) as they are. False when the database refused the row.

    public bool UpdateLevel(int level_id, int stage_id, float sort_order, int creator, string last_change, int state,
        string leveldata, int difficulty, int uploaded) =>
        WriteLevel(level_id, stage_id, sort_order, creator, last_change, state, leveldata, difficulty, uploaded);

    /// <summary>A level row of a reply, with its record as the reply carried it.</summary>
    internal bool UpdateLevel(Level row, int uploaded) =>
        row.WriteWithRecord(record => WriteLevel(row.id, row.stage_id, row.sort_order, row.creator, row.last_change, row.state, record, row.difficulty, uploaded));

    // The record comes as a text or as its UTF-8 bytes, which are bound as a blob: the cast stores either as the same text.
    private bool WriteLevel(int level_id, int stage_id, float sort_order, int creator, string last_change, int state,
        object leveldata, int difficulty, int uploaded) =>
        ExecuteNonQuery(content,
            "INSERT INTO Level (id, stage_id, sort_order, creator, last_change, state, leveldata, uploaded, difficulty, live_date) "
            + "VALUES ($id, $stage, $sort, $creator, $change, $state, CAST($data AS TEXT), $uploaded, $difficulty, '') "
            + "ON CONFLICT(id) DO UPDATE SET stage_id = excluded.stage_id, sort_order = excluded.sort_order, creator = excluded.creator, "
            + "last_change = excluded.last_change, state = excluded.state, leveldata = excluded.leveldata, "
            + "difficulty = excluded.difficulty, uploaded = excluded.uploaded",
            ("$id", level_id), ("$stage", stage_id), ("$sort", (double)sort_order), ("$creator", creator), ("$change", last_change),
            ("$state", state), ("$data", leveldata), ("$uploaded", uploaded), ("$difficulty", difficulty));

    /// <summary>
    /// On a known id the eight other columns are all overwritten, so a caller has to pass the
    /// complete stage and not just the values that changed.
    /// </summary>
    public bool UpdateStage(int stage_id, string title, string last_change, int state, int theme_index, string stagedata,
        int required_score_to_unlock, int picker_id, float sort_order) =>
        ExecuteNonQuery(content,
            "INSERT INTO Stage (id, title, last_change, state, theme_index, stagedata, required_score_to_unlock, picker_id, sort_order) "
            + "VALUES ($id, $title, $change, $state, $theme, $data, $required, $picker, $sort) "
            + "ON CONFLICT(id) DO UPDATE SET title = excluded.title, last_change = excluded.last_change, state = excluded.state, "
            + "theme_index = excluded.theme_index, picker_id = excluded.picker_id, sort_order = excluded.sort_order, "
            + "required_score_to_unlock = excluded.required_score_to_unlock, stagedata = excluded.stagedata",
            ("$id", stage_id), ("$title", title), ("$change", last_change), ("$state", state), ("$theme", theme_index),
            ("$data", stagedata), ("$required", required_score_to_unlock), ("$picker", picker_id), ("$sort", (double)sort_order));

    /// <summary>Stores a level's solution; JSON is stored in the compressed form. False when refused.</summary>
    public bool UpdateSolution(int level_id, string? solution, string last_change, int uploaded)
    {
        // A null solution is stored as an empty text: the row stays, unlike with DeleteSolution.
        var text = solution ?? "";
        if (SolutionText.IsJson(text))
        {
            var json = text;
            text = SolutionText.Compress(json);
            // Lengths are in characters and the division drops the remainder, so 2047 characters
            // are logged as 1kB.
            Log.Info("Compress solution " + json.Length / 1024 + "kB --> " + text.Length / 1024 + "kB " + level_id + " " + last_change);
        }
        return ExecuteNonQuery(content,
            "INSERT INTO LevelSolution (level_id, solution, last_change, uploaded) VALUES ($id, $solution, $change, $uploaded) "
            + "ON CONFLICT(level_id) DO UPDATE SET last_change = excluded.last_change, solution = excluded.solution, uploaded = excluded.uploaded",
            ("$id", level_id), ("$solution", text), ("$change", last_change), ("$uploaded", uploaded));
    }

    /// <summary>
    /// The result code is dropped here: a missing level shows up only in the log. SaveLevelRecord
    /// is the way in for a caller that has to know.
    /// </summary>
    public void UpdateLevelData(int level_id, string leveldata, int uploaded) => WriteLevelData(level_id, leveldata, uploaded, null);

    /// <summary>
    /// Stores a designer's level record as not uploaded (and the level's state with it, when given), then tells
    /// <paramref name="written"/> on the main thread whether it was written: <see cref="Done"/>, the database's
    /// result code, or <see cref="NoRow"/>. While the sync's store is writing a reply the record is written right
    /// after it, in its turn on the store's connection: on the main thread it would wait for that commit, up to the
    /// busy time-out, and then fail.
    /// </summary>
    internal void SaveLevelRecord(int level_id, string leveldata, int? state, Action<int> written)
    {
        // With no sync being stored, the write runs on the calling thread and the callback is
        // called before this method returns.
        if (!IsStoringSync)
        {
            written(WriteLevelData(level_id, leveldata, 0, state));
            return;
        }
        // Both lambdas share this variable: the first sets it when the store runs the write, the
        // second hands it to the caller. It starts as NotRun so that a write that never ran is not
        // reported as Done.
        int result = NotRun;
        syncStore.Store(() => (result = WriteLevelData(level_id, leveldata, 0, state)) == Done, _ => written(result));
    }

    /// <summary>The level has no row to store its record in.</summary>
    internal const int NoRow = -2;

    /// <summary>
    /// Returns NoRow or the code of the UPDATE. The row is looked up first because an UPDATE that
    /// matches nothing still succeeds in SQLite and would pass for a stored record.
    /// </summary>
    private int WriteLevelData(int level_id, string leveldata, int uploaded, int? state)
    {
        if (!HasRow("Level", "id", level_id))
        {
            Log.Info("UpdateLevel " + level_id + " was not in db");
            return NoRow;
        }
        // A null state leaves the column as it is; any number, 0 included, is written.
        return state is { } s
            ? Execute(content, "UPDATE Level SET leveldata = $data, uploaded = $uploaded, state = $state WHERE id = $id",
                ("$data", leveldata), ("$uploaded", uploaded), ("$state", s), ("$id", level_id))
            : Execute(content, "UPDATE Level SET leveldata = $data, uploaded = $uploaded WHERE id = $id",
                ("$data", leveldata), ("$uploaded", uploaded), ("$id", level_id));
    }

    /// <summary>
    /// The new level's creator is the current user's id as a number, or 0 when user_id does not
    /// parse as one. Properties not set here keep the defaults of Level.
    /// </summary>
    public void InsertNewLevel(int level_id, int stage_id, float sort_order, int state)
    {
        Log.Info("insert new level:" + level_id);
        Insert(content, "Level", new Level
        {
            id = level_id,
            stage_id = stage_id,
            sort_order = sort_order,
            state = state,
            creator = UserIdNumber(user_id),
        }.Columns());
    }

    /// <summary>
    /// Leaves last_change alone; an id without a row changes nothing and is not reported.
    /// </summary>
    public void UpdateLevelState(int level_id, int state, int uploaded) =>
        ExecuteNonQuery(content, "UPDATE Level SET state = $state, uploaded = $uploaded WHERE id = $id",
            ("$state", state), ("$uploaded", uploaded), ("$id", level_id));

    /// <summary>
    /// The uploaded flag keeps its value, so changing the stamp does not by itself mark the level
    /// as pending.
    /// </summary>
    public void UpdateLevelLastChange(int level_id, string last_change) =>
        ExecuteNonQuery(content, "UPDATE Level SET last_change = $change WHERE id = $id", ("$change", last_change), ("$id", level_id));

    public void DeleteSolution(int level_id) =>
        ExecuteNonQuery(content, "DELETE FROM LevelSolution WHERE level_id = $id", ("$id", level_id));

    /// <summary>
    /// Sets one language's text for a key, creating the key's row when needed. The row is created
    /// before the language is checked, so an unknown language with a new key still leaves a row
    /// with empty texts.
    /// </summary>
    public void UpdateLocalization(string key, string language, string val)
    {
        if (GetLocalizationForKey(key) == null)
        {
            // Fills each language column and the description with empty text, so the new row holds
            // no nulls in them before the one value is set.
            var values = new List<(string, object?)> { ("key", key) };
            values.AddRange(Localization.LanguageColumns.Select(c => (c, (object?)"")));
            values.Add(("description", ""));
            values.Add(("used_num", 1));
            Insert(content, "Localization", values.ToArray());
        }
        // A column name cannot be bound as a parameter and has to go into the SQL text, so only
        // the names listed here get through. For example "zh-Hans" becomes zhHans, "fr" stays as
        // it is, and "nl" gives null and ends the method.
        var column = language switch
        {
            "zh-Hans" => "zhHans",
            "zh-Hant" => "zhHant",
            "en" or "fr" or "de" or "it" or "ja" or "ko" or "pt" or "ru" or "es" or "sv" or "id" or "description" => language,
            _ => null,
        };
        if (column == null)
            return;
        var statement = $"UPDATE Localization SET \"{column}\" = $val WHERE \"key\" = $key";
        ExecuteNonQuery(content, statement, ("$val", val), ("$key", key));
    }

    public void RegisterCollectedCoin(int level_id, int index)
    {
        // OR REPLACE lets a row that collides with a unique key take the old one's place instead
        // of being refused.
        bool Write() => ExecuteNonQuery(player, "INSERT OR REPLACE INTO CollectedCoin (level_id, coin_id) VALUES ($id, $coin)",
            ("$id", level_id), ("$coin", index));
        // The same local function is passed for both write arguments, so whichever one
        // SaveProgress runs stores the same coin.
        SaveProgress(level_id, "CollectedCoin " + level_id, new CollectedCoin { level_id = level_id, coin_id = index }, Write, Write);
    }

    /// <summary>
    /// Deletes the levels of stage 64 and of stages numbered 0 or below, with their solutions.
    /// Solutions go first in each pair: they are found through their level's row, and once that is
    /// gone the subquery would no longer match them.
    /// </summary>
    public void RemoveLevelsNotLive()
    {
        ExecuteNonQuery(content, "DELETE FROM LevelSolution WHERE level_id IN (SELECT id FROM Level WHERE stage_id <= 0)");
        ExecuteNonQuery(content, "DELETE FROM Level WHERE stage_id <= 0");
        ExecuteNonQuery(content, "DELETE FROM LevelSolution WHERE level_id IN (SELECT id FROM Level WHERE stage_id = 64)");
        ExecuteNonQuery(content, "DELETE FROM Level WHERE stage_id = 64");
        Preferences.SetString("recent_levels_1", Stamp(Time.Now.AddDays(-7)));
        // Deleting only frees pages inside the file; VACUUM rebuilds it smaller. SQLite refuses it
        // inside a transaction, so this must not be called within one.
        ExecuteNonQuery(content, "VACUUM");
    }

    /// <summary>
    /// Collects the stages whose solutions stay, then deletes the solutions of levels in other
    /// stages. The level rows themselves remain.
    /// </summary>
    public void RemoveSomeSolutions()
    {
        var kept = new List<int>();
        var position = 0;
        foreach (var stage in GetStages(1))
        {
            position++;
            var seconds = stage.SecondsTilRelease(false);
            // The first ten stages, in the order GetStages returns them, are kept whatever their
            // release time. Later ones are kept from one second short of 2 days past release
            // (-172799) to just under 45 days before it (3888000 is excluded).
            if (position <= 10)
            {
                kept.Add(stage.id);
            }
            else if (seconds >= -172799 && seconds < 3888000)
            {
                kept.Add(stage.id);
                Log.Info("keptStage:" + stage.id + " secs to release:" + seconds);
            }
            else
            {
                Log.Info("stage passed:" + stage.id);
            }
        }
        // The count starts again so that the second list has its own first stage.
        position = 0;
        foreach (var stage in GetStages(2))
        {
            position++;
            var seconds = stage.SecondsTilRelease(false);
            // Only the first stage is kept unconditionally here, but the window is wider: from one
            // second short of 30 days past release to one second short of 70 days before it.
            if (position == 1 || (seconds >= -2591999 && seconds <= 6047999))
                kept.Add(stage.id);
        }
        var (placeholders, parameters) = InList("stage", kept);
        // With no stage kept there is nothing to list after NOT IN, so the plain form clears the
        // solution of every level that has a row. Both forms select through Level, so a solution
        // whose level has no row is not touched.
        var statement = kept.Count == 0
            ? "DELETE FROM LevelSolution WHERE level_id IN (SELECT id FROM Level)"
            : $"DELETE FROM LevelSolution WHERE level_id IN (SELECT id FROM Level WHERE stage_id NOT IN ({placeholders}))";
        Log.Info(statement);
        ExecuteNonQuery(content, statement, parameters);
        ExecuteNonQuery(content, "VACUUM");
    }
}
