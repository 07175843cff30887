/*
 * Answers the player scripts: progress uploads, skipped levels, consumed solutions and sign-in.
 * Uploads land in Progress by user and level, and a later sign-in for that user returns them as
 * "levelstats"; SetProgress seeds the same rows directly from a test. Handlers here take no lock
 * and rely on concurrent collections and an atomic counter instead.
 */
using System.Collections.Concurrent;
using System.Text.Json.Nodes;

namespace Pelloro.TestSupport;

public sealed partial class DataBackend
{
    /// <summary>
    /// Fields copied from a progress upload, each read as an integer with 0 for a missing one. "p1"
    /// and "p2" are not among them, so WithCarried supplies them at sign-in.
    /// </summary>
    private static readonly string[] StatsFields = ["unlocked", "solved", "solution_unlocked", "time_spent", "restarts", "solved_times", "stars"];

    /// <summary>
    /// Incremented before use, so the first new player gets "5001".
    /// </summary>
    private int _nextUserId = 5000;

    /// <summary>The user record fields a sign-in answers, besides "user_id" and "levelstats".</summary>
    public JsonObject UserRecord { get; set; } = new() { ["admin_level"] = 0, ["last_active"] = "2024-06-01 11:00:00", ["no_ads"] = 0, ["username"] = "player", ["redeem_solutions"] = 0 };

    /// <summary>A login message sent with every sign-in reply, when set.</summary>
    public JsonObject? LoginMessage { get; set; }

    private void RegisterPlayer()
    {
        Register("set_levelstats.php", r =>
        {
            var user = r.Field("user_id") ?? "0";
            var row = new JsonObject { ["level_id"] = r.IntField("level_id") };
            foreach (var field in StatsFields)
                row[field] = r.IntField(field);
            // The new row replaces the stored one outright; nothing is merged from the earlier
            // row.
            Progress.GetOrAdd(user, _ => new ConcurrentDictionary<int, JsonObject>())[r.IntField("level_id")] = row;
            return BackendReply.Json(new JsonObject { ["error"] = 0, ["level_id"] = r.IntField("level_id"), ["last_active"] = Now });
        });
        Register("level_skipped.php", r =>
        {
            // The whole request is kept, so a test can check its fields, headers and checksum.
            Skipped.Enqueue(r);
            return BackendReply.Json(new JsonObject { ["error"] = 0 });
        });
        Register("consume_solutions.php", r =>
        {
            Consumed.Enqueue(r);
            return BackendReply.Json(new JsonObject { ["error"] = 0 });
        });
        Register("signin.php", r =>
        {
            var user = r.Field("user_id");
            // A client without an id, or with "0", is treated as new. The atomic increment gives
            // simultaneous sign-ins different ids.
            if (string.IsNullOrEmpty(user) || user == "0")
                user = Interlocked.Increment(ref _nextUserId).ToString();
            var record = (JsonObject)UserRecord.DeepClone();
            record["user_id"] = user;
            // Without stored progress "levelstats" is left out altogether, not sent empty. Sorting
            // by level id makes the reply's order predictable.
            if (Progress.TryGetValue(user, out var rows))
                record["levelstats"] = new JsonArray(rows.OrderBy(row => row.Key)
                    .Select(row => (JsonNode)WithCarried(row.Value)).ToArray());
            var reply = new JsonObject { ["error"] = 0, ["userinfo"] = record };
            // The clone is needed because a node that already has a parent cannot be attached
            // again, so a second sign-in would throw.
            if (LoginMessage != null)
                reply["login_message"] = LoginMessage.DeepClone();
            return BackendReply.Json(reply);
        });
    }

    /// <summary>
    /// Fills in only what is missing: an uploaded row gets "p1" 0, while a row seeded with p1 = 3
    /// keeps 3. The stored row stays unchanged.
    /// </summary>
    private static JsonObject WithCarried(JsonObject row)
    {
        var copy = (JsonObject)row.DeepClone();
        copy["p1"] ??= 0;
        copy["p2"] ??= 0;
        return copy;
    }

    /// <summary>Sets the backend's copy of one progress row of a user.</summary>
    public void SetProgress(string user, int level_id, int unlocked = 1, int solved = 0, int stars = 0, int solved_times = 0,
        int time_spent = 0, int restarts = 0, int solution_unlocked = 0, int p1 = 0, int p2 = 0) =>
        Progress.GetOrAdd(user, _ => new ConcurrentDictionary<int, JsonObject>())[level_id] = new JsonObject
        {
            ["level_id"] = level_id,
            ["unlocked"] = unlocked,
            ["solved"] = solved,
            ["solution_unlocked"] = solution_unlocked,
            ["time_spent"] = time_spent,
            ["restarts"] = restarts,
            ["solved_times"] = solved_times,
            ["p1"] = p1,
            ["p2"] = p2,
            ["stars"] = stars,
        };
}
