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
        if (status != 1)
        {
            Log.Info("app_config was up to date");
            syncStore.Store(null, _ => TellAppConfigSynced(status));
            return;
        }
        reply.LogRefused("app_config");
        // The old configuration goes only together with the new one: one failure leaves both as they
        // were. The stamp follows once the new configuration is stored; it passes pairs refused for their values,
        // which come back the same until the backend mends them, with a newer stamp.
        syncStore.Store(() => ExecuteNonQuery(content, "DELETE FROM app_config") && InsertConfig(reply.Rows), stored =>
        {
            if (stored)
                UpdateVersion("app_config", reply.last_sync);
            Log.Info("app_config was updated");
            TellAppConfigSynced(status);
        }, allOrNothing: true);
    }

    // One statement binds a bounded number of values (32,766, or 999 in older builds of the library): a long
    // configuration goes in parts, inside the store's one transaction.
    private const int ConfigPairsPerInsert = 400;

    private bool InsertConfig(List<app_config> pairs) =>
        pairs.Chunk(ConfigPairsPerInsert).All(part =>
        {
            var tuples = string.Join(", ", part.Select((_, i) => $"($p{i}, $v{i})"));
            var parameters = part.SelectMany((p, i) => new (string, object?)[] { ("$p" + i, p.prop), ("$v" + i, p.val) }).ToArray();
            return ExecuteNonQuery(content, "INSERT INTO app_config (prop, val) VALUES " + tuples, parameters);
        });

    internal void SyncStagesSucceeded(ReplyRows<Stage> reply)
    {
        if (reply.error != 0)
            return;
        var rows = reply.status == 1 ? reply : null;
        StoreWithStamp(rows, "stages", UpdateStage, () =>
        {
            CheckUnlockStages();
            ScheduleReleaseNotices();
        }, "stages");
    }

    internal void SyncLevelsSucceeded(ReplyRows<Level> reply)
    {
        if (reply.error != 0 || reply.status != 1)
            return;
        Log.Info("levels downloaded:" + reply.Count);
        StoreWithStamp(reply, "levels", LevelStore(), CheckUnlockStages, "levels", AppInfo.IsDevelopmentBuild ? "levels_in_review" : null);
    }

    internal void SyncSolutionsSucceeded(ReplyRows<LevelSolution> reply)
    {
        if (reply.error != 0 || reply.status != 1)
            return;
        Log.Info("solutions downloaded:" + reply.Count);
        StoreWithStamp(reply, "solutions", StoreSolution, null, "solutions", AppInfo.IsDevelopmentBuild ? "solutions_in_review" : null);
    }

    // A level or solution that came from the backend is the backend's copy.
    /// <summary>
    /// Stores the level rows of one reply. A local row whose changes the backend has not confirmed yet (a designer's
    /// edits, uploaded 0) is kept as it is and stays pending: the reply's older copy must not replace it. Which levels
    /// have such changes is asked once, at the first row, not once a row (a first sync stores thousands).
    /// </summary>
    private Func<Level, bool> LevelStore()
    {
        HashSet<int>? changed = null;
        return row =>
        {
            changed ??= Query(content, "SELECT id FROM Level WHERE uploaded = 0", r => r.Int("id")).ToHashSet();
            if (changed.Contains(row.id))
            {
                Log.Info("level " + row.id + " has local changes not yet uploaded; the backend's copy is not stored");
                return true;
            }
            return UpdateLevel(row, 1);
        };
    }

    internal bool StoreSolution(LevelSolution row) => UpdateSolution(row.level_id, row.solution, row.last_change, 1);

    private bool UpdateStage(Stage row) => UpdateStage(row.id, row.title, row.last_change, row.state, row.theme_index, row.stagedata,
        row.required_score_to_unlock, row.picker_id, row.sort_order);

    private SyncStore? _syncStore;

    private SyncStore syncStore => _syncStore ??= new SyncStore(localDB.persistentPath, () => _alone);

    /// <summary>A sync reply has been handed over whose rows are not yet stored or whose follow-up has not yet run.</summary>
    internal bool IsStoringSync => _syncStore?.IsStoring == true;

    // The sync's own connection while it stores a reply on its worker; the game's connection everywhere else.
    [ThreadStatic]
    private static Microsoft.Data.Sqlite.SqliteConnection? _storingOn;

    /// <summary>Runs <paramref name="store"/> with every content statement of this thread on <paramref name="connection"/>.</summary>
    internal static void StoreOn(Microsoft.Data.Sqlite.SqliteConnection connection, Action store)
    {
        _storingOn = connection;
        try
        {
            store();
        }
        finally
        {
            _storingOn = null;
        }
    }

    /// <summary>
    /// Stores a reply's rows in one transaction off the main thread and, once they are all stored, its stamp;
    /// then <paramref name="then"/> runs. Null rows (a reply without changes) store nothing and only keep their
    /// place in the order replies are applied in. Rows refused for their values are logged and left out, and
    /// the rest is stored; the stamp moves past them, since such a row comes back the same on every sync until
    /// the backend mends it, and a mended row carries a newer change. A row the database refuses ends the reply
    /// there, the rows before it staying, and the stamp does not move: the next sync asks again from the old one.
    /// </summary>
    private void StoreWithStamp<TRow>(ReplyRows<TRow>? reply, string what, Func<TRow, bool> store, Action? then, params string?[] versionNames)
        where TRow : class
    {
        if (reply == null)
        {
            syncStore.Store(null, _ => then?.Invoke());
            return;
        }
        reply.LogRefused(what);
        syncStore.Store(() => reply.Rows.All(store), all =>
        {
            if (all)
                foreach (var name in versionNames)
                    if (name != null)
                        UpdateVersion(name, reply.last_sync);
            then?.Invoke();
        });
    }
}
