namespace Pelloro;

public partial class LocalDB
{
    public void SyncAppConfig()
    {
        var form = new WWWFormWithChecksum();
        form.AddField("last_sync", GetVersion("app_config"));
        form.AddField("user_id", user_id);
        Post("sync_app_config.php", form, "app_config", app_config.FromReply, (reply, _) => SyncAppConfigSucceeded(reply));
    }

    public void SyncStages(string last_sync)
    {
        var form = new WWWFormWithChecksum();
        form.AddField("last_sync", last_sync);
        form.AddField("user_id", user_id);
        if (AppInfo.IsEditor)
            form.AddField("unity_editor", 1);
        Post("sync_stages.php", form, "stages", Stage.FromReply, (reply, _) => SyncStagesSucceeded(reply));
    }

    public void SyncLevels(string last_sync)
    {
        var form = new WWWFormWithChecksum();
        form.AddField("user_id", user_id);
        if (AppInfo.IsEditor || isWizard)
            form.AddField("unity_editor", 1);
        form.AddField("last_sync", last_sync);
        Post("sync_levels.php", form, "levels", Level.FromReply, (reply, _) => SyncLevelsSucceeded(reply));
    }

    public void SyncSolutions(string last_sync, int limit)
    {
        var form = new WWWFormWithChecksum();
        if (isWizard)
            form.AddField("unity_editor", 1);
        form.AddField("last_sync", last_sync);
        form.AddField("user_id", user_id);
        form.AddField("limit", limit);
        Post("sync_solutions.php", form, "solutions", LevelSolution.FromReply, (reply, _) => SyncSolutionsSucceeded(reply));
    }

    internal void SyncAppConfigSucceeded(ReplyRows<app_config> reply)
    {
        if (reply.error != 0)
            return;
        var status = reply.status;
        if (status == 1)
        {
            reply.LogRefused("app_config");
            // The old configuration goes only together with the new one: one failure leaves both as they
            // were. The stamp follows once the new configuration is stored whole.
            var stored = false;
            InTransaction(content, () => stored = ExecuteNonQuery(content, "DELETE FROM app_config") && InsertConfig(reply.Rows));
            if (stored && reply.Refused.Count == 0)
                UpdateVersion("app_config", reply.last_sync);
            Log.Info("app_config was updated");
        }
        else
        {
            Log.Info("app_config was up to date");
        }
        TellAppConfigSynced(status);
    }

    private bool InsertConfig(List<app_config> pairs)
    {
        if (pairs.Count == 0)
            return true;
        var tuples = string.Join(", ", pairs.Select((_, i) => $"($p{i}, $v{i})"));
        var parameters = pairs.SelectMany((p, i) => new (string, object?)[] { ("$p" + i, p.prop), ("$v" + i, p.val) }).ToArray();
        return ExecuteNonQuery(content, "INSERT INTO app_config (prop, val) VALUES " + tuples, parameters);
    }

    internal void SyncStagesSucceeded(ReplyRows<Stage> reply)
    {
        if (reply.error != 0)
            return;
        if (reply.status == 1)
            StoreWithStamp(reply, "stages", UpdateStage, "stages");
        CheckUnlockStages();
        ScheduleReleaseNotices();
    }

    internal void SyncLevelsSucceeded(ReplyRows<Level> reply)
    {
        if (reply.error != 0 || reply.status != 1)
            return;
        Log.Info("levels downloaded:" + reply.Count);
        StoreWithStamp(reply, "levels", StoreLevel, "levels", AppInfo.IsDevelopmentBuild ? "levels_in_review" : null);
        CheckUnlockStages();
    }

    internal void SyncSolutionsSucceeded(ReplyRows<LevelSolution> reply)
    {
        if (reply.error != 0 || reply.status != 1)
            return;
        Log.Info("solutions downloaded:" + reply.Count);
        StoreWithStamp(reply, "solutions", StoreSolution, "solutions", AppInfo.IsDevelopmentBuild ? "solutions_in_review" : null);
    }

    // A level or solution that came from the backend is the backend's copy.
    /// <summary>
    /// Stores a level row of a reply. A local row whose changes the backend has not confirmed yet (a designer's
    /// edits, uploaded 0) is kept as it is and stays pending: the reply's older copy must not replace it.
    /// </summary>
    internal bool StoreLevel(Level row)
    {
        if (QueryInt(content, "SELECT count(*) FROM Level WHERE id = $id AND uploaded = 0", ("$id", row.id)) > 0)
        {
            Log.Info("level " + row.id + " has local changes not yet uploaded; the backend's copy is not stored");
            return true;
        }
        return UpdateLevel(row.id, row.stage_id, row.sort_order, row.creator, row.last_change, row.state, row.leveldata, row.difficulty, 1);
    }

    internal bool StoreSolution(LevelSolution row) => UpdateSolution(row.level_id, row.solution, row.last_change, 1);

    private bool UpdateStage(Stage row) => UpdateStage(row.id, row.title, row.last_change, row.state, row.theme_index, row.stagedata,
        row.required_score_to_unlock, row.picker_id, row.sort_order);

    // Replies with this many rows are copied from the log into the file on a worker.
    private const int LargeReplyRows = 500;

    // SQLite's own default of the log size at which a commit copies the log into the file.
    private const int AutoCheckpointPages = 1000;

    /// <summary>
    /// Stores a reply's rows in one transaction and, once they are all stored, its stamp. Rows refused for
    /// their values are logged and left out, and the rest is stored; a row the database refuses ends the
    /// reply there, the rows before it staying. Either way the stamp does not move, so it never passes a
    /// row that was not stored and the next sync asks again from the old stamp.
    /// </summary>
    private void StoreWithStamp<TRow>(ReplyRows<TRow> reply, string what, Func<TRow, bool> store, params string?[] versionNames)
        where TRow : class
    {
        reply.LogRefused(what);
        var all = false;
        // A first sync writes megabytes in one commit; copying them from the log into the file at once
        // would hold up the frame, so a worker does that part.
        var large = reply.Rows.Count >= LargeReplyRows;
        if (large)
            ExecuteNonQuery(content, "PRAGMA wal_autocheckpoint=0");
        InTransaction(content, () =>
        {
            all = reply.Rows.All(store);
            return true;
        });
        if (large)
        {
            ExecuteNonQuery(content, "PRAGMA wal_autocheckpoint=" + AutoCheckpointPages);
            localDB.CheckpointInBackground();
        }
        if (!all || reply.Refused.Count > 0)
            return;
        foreach (var name in versionNames)
            if (name != null)
                UpdateVersion(name, reply.last_sync);
    }
}
