using System.Collections.Concurrent;
using System.Text.Json.Nodes;

namespace Pelloro.TestSupport;

/// <summary>
/// The scripts the screens send: the report of a fully solved game, and the rating widget's stored rating
/// and discussion link. Ratings set through "wizards/set_level_rating.php" (the data scripts) are answered here.
/// </summary>
public sealed class ScreensBackend
{
    public ScreensBackend(BackendDouble backend, DataBackend? data = null)
    {
        Data = data;
        backend.Handle("report_levels_solved.php", r =>
        {
            Reports.Enqueue(r);
            return BackendReply.Json(new JsonObject { ["error"] = 0 });
        });
        // The widget asks with a leading slash after the base address, so its path carries a double slash.
        backend.Handle("/wizards/get_level_rating.php", r =>
        {
            int level = r.IntField("level_id");
            int rating = StoredRatings.TryGetValue(level, out int stored) ? stored : 0;
            if (Data != null)
                foreach (var (id, given) in Data.Ratings)
                    if (id == level)
                        rating = given;
            return BackendReply.Json(new JsonObject { ["error"] = 0, ["rating"] = rating });
        });
        backend.Handle("wizards/get_slack_link.php", r =>
            BackendReply.Json(new JsonObject { ["error"] = 0, ["permalink"] = Permalink }));
    }

    public DataBackend? Data { get; }

    public ConcurrentQueue<BackendRequest> Reports { get; } = new();

    /// <summary>Ratings the backend holds from earlier sessions, by level.</summary>
    public ConcurrentDictionary<int, int> StoredRatings { get; } = new();

    /// <summary>The discussion link the next reply carries.</summary>
    public string Permalink { get; set; } = "https://chat.pelloro.example/levels/1";
}
