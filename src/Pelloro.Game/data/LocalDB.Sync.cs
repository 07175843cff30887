using System.Text.Json.Nodes;

namespace Pelloro;

public partial class LocalDB
{
    public void SyncAppConfig()
    {
        var form = new WWWFormWithChecksum();
        form.AddField("last_sync", GetVersion("app_config"));
        form.AddField("user_id", user_id);
        Post("sync_app_config.php", form, (reply, _) => SyncAppConfigSucceeded(reply));
    }

    public void SyncStages(string last_sync)
    {
        var form = new WWWFormWithChecksum();
        form.AddField("last_sync", last_sync);
        form.AddField("user_id", user_id);
        if (AppInfo.IsEditor)
            form.AddField("unity_editor", 1);
        Post("sync_stages.php", form, (reply, _) => SyncStagesSucceeded(reply));
    }

    public void SyncLevels(string last_sync)
    {
        var form = new WWWFormWithChecksum();
        form.AddField("user_id", user_id);
        if (AppInfo.IsEditor || isWizard)
            form.AddField("unity_editor", 1);
        form.AddField("last_sync", last_sync);
        Post("sync_levels.php", form, (reply, _) => SyncLevelsSucceeded(reply));
    }

    public void SyncSolutions(string last_sync, int limit)
    {
        var form = new WWWFormWithChecksum();
        if (isWizard)
            form.AddField("unity_editor", 1);
        form.AddField("last_sync", last_sync);
        form.AddField("user_id", user_id);
        form.AddField("limit", limit);
        Post("sync_solutions.php", form, (reply, _) => SyncSolutionsSucceeded(reply));
    }

    internal void SyncAppConfigSucceeded(JsonNode? reply)
    {
        if (ReplyJson.Int(reply, "error") != 0)
            return;
        var status = ReplyJson.Int(reply, "status");
        if (status == 1)
        {
            var pairs = ReplyJson.Array(reply, "app_config")
                .Select(p => (prop: ReplyJson.Text(p, 0), val: ReplyJson.Text(p, 1)))
                .ToList();
            var stamp = ReplyJson.Text(reply, "last_sync");
            // The old configuration goes only together with the new one: one failure leaves both as they
            // were. The stamp follows once the new configuration is stored.
            var stored = false;
            InTransaction(content, () => stored = ExecuteNonQuery(content, "DELETE FROM app_config") && InsertConfig(pairs));
            if (stored)
                UpdateVersion("app_config", stamp);
            Log.Info("app_config was updated");
        }
        else
        {
            Log.Info("app_config was up to date");
        }
        TellAppConfigSynced(status);
    }

    private bool InsertConfig(List<(string prop, string val)> pairs)
    {
        if (pairs.Count == 0)
            return true;
        var tuples = string.Join(", ", pairs.Select((_, i) => $"($p{i}, $v{i})"));
        var parameters = pairs.SelectMany((p, i) => new (string, object?)[] { ("$p" + i, p.prop), ("$v" + i, p.val) }).ToArray();
        return ExecuteNonQuery(content, "INSERT INTO app_config (prop, val) VALUES " + tuples, parameters);
    }

    internal void SyncStagesSucceeded(JsonNode? reply)
    {
        if (ReplyJson.Int(reply, "error") != 0)
            return;
        if (ReplyJson.Int(reply, "status") == 1)
            StoreWithStamp(ReplyJson.Array(reply, "stages"), s => UpdateStage(
                ReplyJson.Int(s, "id"), ReplyJson.Text(s, "title"), ReplyJson.Text(s, "last_change"), ReplyJson.Int(s, "state"),
                ReplyJson.Int(s, "theme_index"), ReplyJson.Text(s, "stagedata"), ReplyJson.Int(s, "required_score_to_unlock"),
                ReplyJson.Int(s, "picker_id"), ReplyJson.Float(s, "sort_order")),
                ReplyJson.Text(reply, "last_sync"), "stages");
        CheckUnlockStages();
        ScheduleReleaseNotices();
    }

    internal void SyncLevelsSucceeded(JsonNode? reply)
    {
        if (ReplyJson.Int(reply, "error") != 0 || ReplyJson.Int(reply, "status") != 1)
            return;
        var levels = ReplyJson.Array(reply, "levels");
        Log.Info("levels downloaded:" + levels.Count);
        StoreWithStamp(levels, StoreLevel, ReplyJson.Text(reply, "last_sync"), "levels",
            AppInfo.IsDevelopmentBuild ? "levels_in_review" : null);
        CheckUnlockStages();
    }

    internal void SyncSolutionsSucceeded(JsonNode? reply)
    {
        if (ReplyJson.Int(reply, "error") != 0 || ReplyJson.Int(reply, "status") != 1)
            return;
        var solutions = ReplyJson.Array(reply, "solutions");
        Log.Info("solutions downloaded:" + solutions.Count);
        StoreWithStamp(solutions, StoreSolution, ReplyJson.Text(reply, "last_sync"), "solutions",
            AppInfo.IsDevelopmentBuild ? "solutions_in_review" : null);
    }

    internal bool StoreLevel(JsonNode? l) => UpdateLevel(
        ReplyJson.Int(l, "id"), ReplyJson.Int(l, "stage_id"), ReplyJson.Float(l, "sort_order"), ReplyJson.Int(l, "creator"),
        ReplyJson.Text(l, "last_change"), ReplyJson.Int(l, "state"), ReplyJson.Text(l, "leveldata"), ReplyJson.Int(l, "difficulty"), 1);

    internal bool StoreSolution(JsonNode? s) =>
        UpdateSolution(ReplyJson.Int(s, "level_id"), ReplyJson.Text(s, "solution"), ReplyJson.Text(s, "last_change"), 1);

    /// <summary>
    /// Stores a reply's rows in one transaction and, once they are all stored, its stamp. A row the
    /// database refuses ends the reply there; the rows before it stay, but the stamp does not move,
    /// so the next sync asks again for everything from the old stamp.
    /// </summary>
    private void StoreWithStamp(JsonArray items, Func<JsonNode?, bool> store, string stamp, params string?[] versionNames)
    {
        var all = false;
        InTransaction(content, () =>
        {
            all = items.All(store);
            return true;
        });
        if (!all)
            return;
        foreach (var name in versionNames)
            if (name != null)
                UpdateVersion(name, stamp);
    }
}
