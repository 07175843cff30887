/*
 * Fetches level solutions from the backend, either ahead of need or because a hint is waiting for
 * one. The ahead-of-need paths, a batch picked by a query and single quiet requests, first ask
 * ShouldDownloadSolutionsInAdvanceForWhales; the critical path skips that question. Replies are
 * read as LevelSolution rows and kept through StoreSolution, and the critical path then tries to
 * start the hint. Single requests also report their start, and the level_id in their form tells
 * the later handlers which level was meant.
 */
namespace Pelloro;

public partial class LocalDB
{
    /// <summary>
    /// Admins and wizards pass whatever the setting says. For others 1 allows it, 2 asks
    /// IsSolutionWhale, and any other number turns it off; with no setting the value is 2.
    /// </summary>
    public bool ShouldDownloadSolutionsInAdvanceForWhales()
    {
        if (isWizard || isAdmin)
            return true;
        return GetAppConfigInt("download_solutions_quietly", 2) switch
        {
            1 => true,
            2 => IsSolutionWhale(),
            _ => false,
        };
    }

    /// <summary>
    /// True for everybody, so settings 1 and 2 have the same effect.
    /// </summary>
    public bool IsSolutionWhale() => true;

    /// <summary>Asks for the solutions of reachable, unsolved levels that have none stored, in play order.</summary>
    public void DownloadMissingSolutionsForUnlockedUnsolvedLevels(int limit)
    {
        if (!ShouldDownloadSolutionsInAdvanceForWhales())
            return;
        Log.Info("DownloadMissingSolutionsForUnlockedUnsolvedLevels");
        // The inner join on LevelStats leaves out levels that have no progress row, and NOT EXISTS
        // leaves out those with a stored solution. A repeated call therefore moves on to the next
        // missing levels once the earlier ones have been stored.
        var statement =
            "SELECT Level.id AS id FROM PlayerDB.LevelStats JOIN Level ON Level.id = PlayerDB.LevelStats.level_id "
            + "JOIN Stage ON Stage.id = Level.stage_id "
            + "WHERE " + OpenAndUnsolved + " AND Level.state = 2 AND Stage.state = 2 "
            + "AND Stage.id >= 0 AND NOT EXISTS (SELECT 1 FROM LevelSolution WHERE LevelSolution.level_id = Level.id) "
            + "ORDER BY Stage.sort_order ASC, Level.sort_order ASC LIMIT $limit";
        var ids = Query(content, statement, r => r.Int("id"), ("$limit", limit));
        // Ids 4 and 9 become "(4,9)", brackets included, which is the form GetSolutions passes on
        // as level_ids.
        var list = ids.Count == 0 ? "" : "(" + string.Join(",", ids) + ")";
        Log.Info(ids.Count == 0 ? "no solutions missing" : "missing solutions " + list);
        if (ids.Count > 0)
            GetSolutions(list);
    }

    public void GetSolutions(string solutionList)
    {
        var form = new WWWFormWithChecksum();
        form.AddField("user_id", user_id);
        form.AddField("level_ids", solutionList);
        PostForSolutions("get_solutions.php", form, (reply, _) => GetSolutionsSucceeded(reply));
    }

    /// <summary>
    /// Ties the reply's "solutions" array to its row reader in one place, so the handlers receive
    /// rows that are already checked.
    /// </summary>
    private void PostForSolutions(string script, WWWFormWithChecksum form, Action<ReplyRows<LevelSolution>, WWWFormWithChecksum> succeeded,
        Action<WWWFormWithChecksum>? failed = null) =>
        Post(script, form, "solutions", LevelSolution.FromReply, succeeded, failed);

    /// <summary>
    /// The batch announces no start for its levels, so it reports no single arrivals either.
    /// </summary>
    internal void GetSolutionsSucceeded(ReplyRows<LevelSolution> reply) => StoreDownloadedSolutions(reply, reportEach: false);

    // Both download replies store every solution they carry; false when the reply reports an error.
    private bool StoreDownloadedSolutions(ReplyRows<LevelSolution> reply, bool reportEach)
    {
        // An error stores nothing. Refused rows are just logged, and the good ones beside them are
        // still stored.
        if (reply.error != 0)
            return false;
        Log.Info("solutions downloaded:" + reply.Count);
        reply.LogRefused("solutions");
        foreach (var solution in reply.Rows)
        {
            Log.Info("UpdateSolution =" + solution.level_id);
            StoreSolution(solution);
            if (reportEach)
                ReportSolutionStored();
        }
        return true;
    }

    public void GetSolutionQuietly(int level_id)
    {
        if (!ShouldDownloadSolutionsInAdvanceForWhales())
            return;
        Log.Info("Get solution for " + level_id);
        PostForSolutions("get_solution.php", SolutionForm(level_id), (reply, _) => GetSolutionQuietlySucceeded(reply), GetSolutionQuietlyFailed);
        ReportDownloadStarted(level_id);
    }

    /// <summary>
    /// The failure handlers and the critical reply read level_id back out of this form, so the
    /// field name must stay the same in those places.
    /// </summary>
    private WWWFormWithChecksum SolutionForm(int level_id)
    {
        var form = new WWWFormWithChecksum();
        form.AddField("user_id", user_id);
        form.AddField("level_id", level_id);
        return form;
    }

    private void GetSolutionQuietlySucceeded(ReplyRows<LevelSolution> reply)
    {
        if (!StoreDownloadedSolutions(reply, reportEach: true))
            return;
        if (isAdmin || isWizard)
            ForgetEditorMenuLevels();
    }

    /// <summary>
    /// The first flag is true on the critical path; the second is true when no request was sent
    /// because the device was offline. A quiet failure is neither.
    /// </summary>
    private void GetSolutionQuietlyFailed(WWWFormWithChecksum form)
    {
        Log.Info("get solution failed");
        ReportDownloadFailed(form.GetFieldIntValue("level_id"), false, false);
    }

    /// <summary>
    /// Sends one request per level without a solution. The permission is tested inside
    /// GetSolutionQuietly, so with advance downloads off this loop asks for nothing.
    /// </summary>
    public void DownloadSolutionsForStage(int stage_id)
    {
        foreach (var level in GetStageLevels(stage_id))
            if (GetLevelSolution(level.id) == null)
                GetSolutionQuietly(level.id);
    }

    /// <summary>Downloads the solution a hint needs now, and plays the hint when it arrives for the level still in play.</summary>
    public void GetSolutionCritical(int level_id)
    {
        // Offline, an odd count is refused at once and an even one is tried anyway. Starting from
        // 0, the first offline request fails straight away and the second is posted, so a wrong
        // reachability answer cannot block the player for good. Online requests raise the count
        // too.
        getSolutionCounter += 1;
        if (!CheckInternetConnection() && getSolutionCounter % 2 == 1)
        {
            ReportDownloadFailed(level_id, true, true);
            return;
        }
        Log.Info("Get solution for " + level_id);
        PostForSolutions("get_solution.php", SolutionForm(level_id), GetSolutionCriticalSucceeded,
            form => ReportDownloadFailed(form.GetFieldIntValue("level_id"), true, false));
        ReportDownloadStarted(level_id);
    }

    private void GetSolutionCriticalSucceeded(ReplyRows<LevelSolution> reply, WWWFormWithChecksum form)
    {
        if (reply.error != 0)
            return;
        var requested = form.GetFieldIntValue("level_id");
        Log.Info("solutions downloaded:" + reply.Count);
        reply.LogRefused("solutions");
        foreach (var solution in reply.Rows)
        {
            var id = solution.level_id;
            Log.Info("UpdateSolution =" + id);
            // Stored before the hint is started, because StartHintIfStillOn is given just the
            // level id and not the solution.
            StoreSolution(solution);
            // Rows for other levels are kept but start no hint.
            if (id != requested)
                continue;
            // The reply may come after the player has moved on; the hint is only for the level it was asked for.
            if (!StartHintIfStillOn(requested))
                Log.Info("solution of level " + requested + " arrived after the level was left; no hint started");
        }
    }

    public bool CheckInternetConnection() => NetworkReachability.IsReachable;
}
