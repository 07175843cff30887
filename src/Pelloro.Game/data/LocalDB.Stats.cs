namespace Pelloro;

public partial class LocalDB
{
    public LevelStats? GetLevelStats(int level_id) =>
        QueryFirst(player, "SELECT * FROM LevelStats WHERE level_id = $id", LevelStats.Read, ("$id", level_id));

    public LevelStats GetOrCreateLevelStats(int level_id)
    {
        var row = GetLevelStats(level_id);
        if (row != null)
            return row;
        row = new LevelStats { level_id = level_id };
        Stored(level_id, Insert(player, "LevelStats", row.Columns()));
        return row;
    }

    public bool IsLevelSolved(int levelID) => GetLevelStats(levelID)?.solved == 1;

    public bool TestSolutionUnlocked(int level_id) => GetLevelStats(level_id)?.solution_unlocked == 1;

    /// <summary>Stores a solve with its stars; true on the first solve of the level.</summary>
    public bool DidSolveLevel(int level_id, int stars)
    {
        var row = GetOrCreateLevelStats(level_id);
        bool firstSolve;
        if (row.solved != 0)
        {
            row.solved_times += 1;
            row.stars = Math.Max(row.stars, stars);
            Stored(level_id, ExecuteNonQuery(player, "UPDATE LevelStats SET solved_times = $times, stars = $stars, uploaded = 0 WHERE level_id = $id",
                ("$times", row.solved_times), ("$stars", row.stars), ("$id", level_id)));
            firstSolve = false;
        }
        else
        {
            row.solved = 1;
            row.solved_times = 1;
            row.unlocked = 1;
            row.stars = stars;
            var stored = Stored(level_id, ExecuteNonQuery(player,
                "UPDATE LevelStats SET solved = 1, solved_times = 1, unlocked = 1, stars = $stars, uploaded = 0 WHERE level_id = $id",
                ("$stars", stars), ("$id", level_id)));
            // The score counts stored solves only; one that was not stored is not claimed.
            if (stored && Query(content, "SELECT state FROM Level WHERE id = $id", r => r.Int("state"), ("$id", level_id)).FirstOrDefault() == (int)LevelState.Live)
                CountLiveSolve();
            firstSolve = true;
        }
        // The solve's own write has already marked the row pending.
        row.uploaded = 0;
        PostLevelStats(row, true, stars);
        CheckUnlockStages();
        return firstSolve;
    }

    public void AddTimeSpent(int level_id, float timeSpent)
    {
        var row = GetOrCreateLevelStats(level_id);
        if (row.solved != 0)
            return;
        row.time_spent += (int)timeSpent;
        Stored(level_id, ExecuteNonQuery(player, "UPDATE LevelStats SET time_spent = $time WHERE level_id = $id", ("$time", row.time_spent), ("$id", level_id)));
    }

    public void DidRestartLevel(int level_id)
    {
        var row = GetOrCreateLevelStats(level_id);
        if (row.solved != 0)
            return;
        row.restarts += 1;
        Stored(level_id, ExecuteNonQuery(player, "UPDATE LevelStats SET restarts = $restarts WHERE level_id = $id", ("$restarts", row.restarts), ("$id", level_id)));
    }

    /// <summary>Makes the level playable; every unlock that changes the row is uploaded.</summary>
    public void UnlockLevel(int level_id)
    {
        var row = GetOrCreateLevelStats(level_id);
        if (row.unlocked > 0)
            return;
        Log.Info("Unlock level:" + level_id);
        row.unlocked = 1;
        Stored(level_id, ExecuteNonQuery(player, "UPDATE LevelStats SET unlocked = 1 WHERE level_id = $id", ("$id", level_id)));
        UploadLevelStats(row, true, 0);
    }

    public void LockLevel(int level_id)
    {
        Log.Info("lock level:" + level_id);
        var row = GetOrCreateLevelStats(level_id);
        // Only a solve counted in the score can be taken back from it.
        if (row.solved != 0)
            LowerPlayerScore();
        row.unlocked = 0;
        row.solved = 0;
        row.time_spent = 0;
        row.restarts = 0;
        row.stars = 0;
        Stored(level_id, ExecuteNonQuery(player, "UPDATE LevelStats SET unlocked = 0, solved = 0, time_spent = 0, restarts = 0, stars = 0 WHERE level_id = $id",
            ("$id", level_id)));
        UploadLevelStats(row, true, 0);
    }

    public void UnlockSolution(int level_id)
    {
        var row = GetLevelStats(level_id);
        if (row != null)
            row.solution_unlocked = 1;
        Stored(level_id, ExecuteNonQuery(player, "UPDATE LevelStats SET solution_unlocked = 1 WHERE level_id = $id", ("$id", level_id)));
    }

    public void SetLevelStars(int level_id, int stars)
    {
        var row = GetOrCreateLevelStats(level_id);
        row.stars = stars;
        Stored(level_id, ExecuteNonQuery(player, "UPDATE LevelStats SET stars = $stars WHERE level_id = $id", ("$stars", stars), ("$id", level_id)));
        UploadLevelStats(row, true, stars);
    }

    public const string ProgressNotStoredTitle = "Progress not saved";
    public const string ProgressNotStoredBody = "Your progress could not be saved on this device. Please free up some storage space; the game keeps trying.";

    // Whether the player has been told in this run that progress is not being kept.
    private bool _toldProgressNotStored;

    /// <summary>
    /// Passes on whether a progress write was stored. The player is told once per run when one was not;
    /// nothing stops the next write from trying again.
    /// </summary>
    private bool Stored(int level_id, bool stored)
    {
        if (stored)
            return true;
        Log.Error("The progress of level " + level_id + " could not be stored in " + playerDB.filename);
        if (!_toldProgressNotStored)
            _toldProgressNotStored = TellPlayer(ProgressNotStoredTitle, ProgressNotStoredBody);
        return false;
    }

    public void UnlockAllLevels()
    {
        Log.Info("Unlock all levels");
        var ids = Query(content, "SELECT id FROM Level WHERE state = 2 OR state = 1", r => r.Int("id"));
        foreach (var id in ids)
        {
            var row = GetLevelStats(id);
            if (row != null && row.unlocked != 0 && row.solution_unlocked != 0)
                continue;
            UnlockLevel(id);
            UnlockSolution(id);
        }
    }
}
