using Pelloro.Engine;

namespace Pelloro;

public partial class LocalDB
{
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

    public void UpdateDBVersion(string name)
    {
        if (!CheckDBVersion(name))
            Insert(player, "Version", ("name", name), ("last_change", ""));
        ExecuteNonQuery(player, "UPDATE Version SET last_change = datetime('now') WHERE name = $name", ("$name", name));
    }

    /// <summary>Upsert of a level row as the backend sends it; false when the database refused it.</summary>
    public bool UpdateLevel(int level_id, int stage_id, float sort_order, int creator, string last_change, int state,
        string leveldata, int difficulty, int uploaded)
    {
        if (HasRow("Level", "id", level_id))
            return ExecuteNonQuery(content,
                "UPDATE Level SET stage_id = $stage, sort_order = $sort, creator = $creator, last_change = $change, "
                + "state = $state, leveldata = $data, difficulty = $difficulty, uploaded = $uploaded WHERE id = $id",
                ("$stage", stage_id), ("$sort", (double)sort_order), ("$creator", creator), ("$change", last_change),
                ("$state", state), ("$data", leveldata), ("$difficulty", difficulty), ("$uploaded", uploaded), ("$id", level_id));
        return Insert(content, "Level", new Level
        {
            id = level_id,
            stage_id = stage_id,
            sort_order = sort_order,
            creator = creator,
            last_change = last_change,
            state = state,
            leveldata = leveldata,
            uploaded = uploaded,
            difficulty = difficulty,
        }.Columns());
    }

    public bool UpdateStage(int stage_id, string title, string last_change, int state, int theme_index, string stagedata,
        int required_score_to_unlock, int picker_id, float sort_order)
    {
        if (HasRow("Stage", "id", stage_id))
            return ExecuteNonQuery(content,
                "UPDATE Stage SET title = $title, last_change = $change, state = $state, theme_index = $theme, "
                + "picker_id = $picker, sort_order = $sort, required_score_to_unlock = $required, stagedata = $data WHERE id = $id",
                ("$title", title), ("$change", last_change), ("$state", state), ("$theme", theme_index), ("$picker", picker_id),
                ("$sort", (double)sort_order), ("$required", required_score_to_unlock), ("$data", stagedata), ("$id", stage_id));
        return Insert(content, "Stage", ("id", stage_id), ("title", title), ("last_change", last_change), ("state", state),
            ("theme_index", theme_index), ("stagedata", stagedata), ("required_score_to_unlock", required_score_to_unlock),
            ("picker_id", picker_id), ("sort_order", (double)sort_order));
    }

    /// <summary>Stores a level's solution; JSON is stored in the compressed form. False when refused.</summary>
    public bool UpdateSolution(int level_id, string? solution, string last_change, int uploaded)
    {
        var existed = HasRow("LevelSolution", "level_id", level_id);
        var text = solution ?? "";
        if (SolutionText.IsJson(text))
        {
            var json = text;
            text = SolutionText.Compress(json);
            Log.Info("Compress solution " + json.Length / 1024 + "kB --> " + text.Length / 1024 + "kB " + level_id + " " + last_change);
        }
        return existed
            ? ExecuteNonQuery(content, "UPDATE LevelSolution SET last_change = $change, solution = $solution, uploaded = $uploaded WHERE level_id = $id",
                ("$change", last_change), ("$solution", text), ("$uploaded", uploaded), ("$id", level_id))
            : Insert(content, "LevelSolution", ("level_id", level_id), ("solution", text), ("last_change", last_change), ("uploaded", uploaded));
    }

    public void UpdateLevelData(int level_id, string leveldata, int uploaded)
    {
        if (!HasRow("Level", "id", level_id))
        {
            Log.Info("UpdateLevel " + level_id + " was not in db");
            return;
        }
        ExecuteNonQuery(content, "UPDATE Level SET leveldata = $data, uploaded = $uploaded WHERE id = $id",
            ("$data", leveldata), ("$uploaded", uploaded), ("$id", level_id));
    }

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

    public void UpdateLevelState(int level_id, int state, int uploaded) =>
        ExecuteNonQuery(content, "UPDATE Level SET state = $state, uploaded = $uploaded WHERE id = $id",
            ("$state", state), ("$uploaded", uploaded), ("$id", level_id));

    public void UpdateLevelLastChange(int level_id, string last_change) =>
        ExecuteNonQuery(content, "UPDATE Level SET last_change = $change WHERE id = $id", ("$change", last_change), ("$id", level_id));

    public void DeleteSolution(int level_id) =>
        ExecuteNonQuery(content, "DELETE FROM LevelSolution WHERE level_id = $id", ("$id", level_id));

    public void UpdateLocalization(string key, string language, string val)
    {
        if (GetLocalizationForKey(key) == null)
        {
            var values = new List<(string, object?)> { ("key", key) };
            values.AddRange(Localization.LanguageColumns.Select(c => (c, (object?)"")));
            values.Add(("description", ""));
            values.Add(("used_num", 1));
            Insert(content, "Localization", values.ToArray());
        }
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
        Log.Info("query:" + statement);
        ExecuteNonQuery(content, statement, ("$val", val), ("$key", key));
    }

    public void RegisterCollectedCoin(int level_id, int index) =>
        ExecuteNonQuery(player, "INSERT OR REPLACE INTO CollectedCoin (level_id, coin_id) VALUES ($id, $coin)",
            ("$id", level_id), ("$coin", index));

    public void RemoveLevelsNotLive()
    {
        ExecuteNonQuery(content, "DELETE FROM LevelSolution WHERE level_id IN (SELECT id FROM Level WHERE stage_id <= 0)");
        ExecuteNonQuery(content, "DELETE FROM Level WHERE stage_id <= 0");
        ExecuteNonQuery(content, "DELETE FROM LevelSolution WHERE level_id IN (SELECT id FROM Level WHERE stage_id = 64)");
        ExecuteNonQuery(content, "DELETE FROM Level WHERE stage_id = 64");
        Preferences.SetString("recent_levels_1", Stamp(Time.Now.AddDays(-7)));
        ExecuteNonQuery(content, "VACUUM");
    }

    public void RemoveSomeSolutions()
    {
        var kept = new List<int>();
        var position = 0;
        foreach (var stage in GetStages(1))
        {
            position++;
            var seconds = stage.SecondsTilRelease(false);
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
        position = 0;
        foreach (var stage in GetStages(2))
        {
            position++;
            var seconds = stage.SecondsTilRelease(false);
            if (position == 1 || (seconds >= -2591999 && seconds <= 6047999))
                kept.Add(stage.id);
        }
        var (placeholders, parameters) = InList("stage", kept);
        var statement = kept.Count == 0
            ? "DELETE FROM LevelSolution WHERE level_id IN (SELECT id FROM Level)"
            : $"DELETE FROM LevelSolution WHERE level_id IN (SELECT id FROM Level WHERE stage_id NOT IN ({placeholders}))";
        Log.Info(statement);
        ExecuteNonQuery(content, statement, parameters);
        ExecuteNonQuery(content, "VACUUM");
    }
}
