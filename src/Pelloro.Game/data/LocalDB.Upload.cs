using System.Text.Json.Nodes;

namespace Pelloro;

public partial class LocalDB
{
    /// <summary>The values a progress upload sent, to tell whether the row changed before the reply came.</summary>
    private readonly record struct SentStats(int level_id, int unlocked, int solved, int solution_unlocked,
        int time_spent, int restarts, int solved_times, int stars)
    {
        public static SentStats Of(LevelStats row) => new(row.level_id, row.unlocked, row.solved, row.solution_unlocked,
            row.time_spent, row.restarts, row.solved_times, row.stars);
    }

    /// <summary>Marks the row pending and posts it; the backend's reply confirms it.</summary>
    public void UploadLevelStats(LevelStats lvl, bool important, int stars)
    {
        lvl.uploaded = 0;
        SaveStats(lvl, null, "uploaded");
        PostLevelStats(lvl, important, stars);
    }

    private void PostLevelStats(LevelStats lvl, bool important, int stars)
    {
        if (!GameGlobals.server_backend)
            return;
        if (GetAppConfigInt("logging", 0) == 2 && !isBetaTester && !PlayerHasNoAds && !AppInfo.IsDevelopmentBuild)
            return;
        var form = new WWWFormWithChecksum();
        form.AddField("user_id", user_id);
        form.AddField("level_id", lvl.level_id);
        form.AddField("unlocked", lvl.unlocked);
        form.AddField("solved", lvl.solved);
        form.AddField("solution_unlocked", lvl.solution_unlocked);
        form.AddField("time_spent", lvl.time_spent);
        form.AddField("restarts", lvl.restarts);
        form.AddField("solved_times", lvl.solved_times);
        form.AddField("stars", stars);
        form.AddField("first_app_version", Preferences.GetString("first_app_version", AppInfo.Version));
        form.AddField("solved_levels", PlayerScore);
        form.AddField("score", GetPlayerStarsInPicker(1));
        form.AddField("important", important ? 1 : 0);
        var sent = SentStats.Of(lvl);
        Post("set_levelstats.php", form, (reply, _) => DidUploadLevelStats(reply, sent));
    }

    // A reply confirms only what that post carried: when the row has changed since (a later solve whose
    // own post is still out), it stays pending.
    private void DidUploadLevelStats(JsonNode? reply, SentStats sent)
    {
        if (ReplyJson.Int(reply, "error") != 0)
            return;
        var level_id = ReplyJson.Int(reply, "level_id");
        var current = GetLevelStats(level_id);
        if (current != null && level_id == sent.level_id && SentStats.Of(current) == sent)
        {
            current.uploaded = 1;
            SaveStats(current, null, "uploaded");
        }
        Preferences.SetString("last_login", ReplyJson.Text(reply, "last_active"));
    }

    /// <summary>Sends again up to 21 rows whose upload the backend has not confirmed.</summary>
    public void CheckLevelStatsToUpload()
    {
        var pending = PendingUploads();
        foreach (var row in pending.Take(21))
            UploadLevelStats(row, false, row.stars);
    }

    public void ReportLevelSkipped(int level_id)
    {
        var form = new WWWFormWithChecksum();
        form.AddField("user_id", user_id);
        form.AddField("level_id", level_id);
        form.AddField("skipped", 1);
        Post("level_skipped.php", form);
    }

    public void consumeSolution(int amount, int solutions)
    {
        var form = new WWWFormWithChecksum();
        form.AddField("user_id", user_id);
        form.AddField("amount", amount);
        form.AddField("solutions", solutions);
        Post("consume_solutions.php", form);
    }

    public void AddToLog(string msg, string stackTrace)
    {
        var form = new WWWFormWithChecksum();
        form.AddField("user_id", user_id);
        form.AddField("msg", msg);
        form.AddField("stacktrace", stackTrace);
        Post("add_to_log.php", form);
    }

    /// <summary>Sends a level's solution in its compressed text form, as a plain form without the checksum; nothing reads the reply.</summary>
    public void UploadCompressedSolution(int level_id, string compressed)
    {
        var form = new WebForm();
        form.AddField("user_id", user_id);
        form.AddField("solution_zip", compressed);
        form.AddField("level_id", level_id);
        VXPostServerNoChksum.Post(server_url + "wizards/upload_compressed_solution.php", form);
    }
}
