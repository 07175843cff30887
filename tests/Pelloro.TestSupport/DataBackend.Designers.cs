/*
 * Answers the level designers' scripts from the same in-memory rows as the content scripts: a
 * creator's own levels, the showroom, single levels and solutions, and rating uploads. Row reads
 * happen under the gate and replies carry clones, because a JSON node can have only one parent.
 */
using System.Collections.Concurrent;
using System.Text.Json.Nodes;

namespace Pelloro.TestSupport;

public sealed partial class DataBackend
{
    /// <summary>
    /// Uploaded ratings in order of arrival. They are added outside the gate, so the queue itself
    /// has to be thread-safe.
    /// </summary>
    public ConcurrentQueue<(int level_id, int rating)> Ratings { get; } = new();

    private void RegisterDesigners()
    {
        Register("wizards/sync_my_levels.php", r =>
        {
            var creator = r.IntField("user_id");
            var stamp = r.Field("last_sync") ?? "";
            lock (_gate)
            {
                var levels = Levels.Where(l => (int)l["creator"]! == creator && After(l, stamp)).ToList();
                // Solutions are chosen by the levels being sent, not by their own change stamps.
                var ids = levels.Select(l => (int)l["id"]!).ToHashSet();
                // Status is 1 even when no level changed; the lists are then empty.
                return BackendReply.Json(new JsonObject
                {
                    ["error"] = 0,
                    ["status"] = 1,
                    ["last_sync"] = Now,
                    ["levels"] = Copy(levels),
                    ["solutions"] = Copy(Solutions.Where(s => ids.Contains((int)s["level_id"]!))),
                });
            }
        });
        Register("wizards/sync_showroom.php", r =>
        {
            var stamp = r.Field("last_sync") ?? "";
            // The stamp and the stage and state conditions narrow the levels only; comments are
            // sent in full each time.
            lock (_gate)
                return BackendReply.Json(new JsonObject
                {
                    ["error"] = 0,
                    ["status"] = 1,
                    ["last_sync"] = Now,
                    ["levels"] = Copy(Levels.Where(l => (int)l["stage_id"]! == -1 && (int)l["state"]! == 1 && After(l, stamp))),
                    ["comments"] = Copy(Comments),
                });
        });
        Register("wizards/get_specific_level.php", r =>
        {
            var id = r.IntField("level_id");
            lock (_gate)
                return BackendReply.Json(new JsonObject { ["error"] = 0, ["levels"] = Copy(Levels.Where(l => (int)l["id"]! == id)) });
        });
        Register("wizards/sync_solution.php", r =>
        {
            var id = r.IntField("level_id");
            // Here the client's stamp arrives as "last_change", the solution's own stamp, and an
            // equal one gives status 0.
            var stamp = r.Field("last_change") ?? "";
            lock (_gate)
            {
                var solution = Solutions.FirstOrDefault(s => (int)s["level_id"]! == id && After(s, stamp));
                if (solution == null)
                    return BackendReply.Json(new JsonObject { ["error"] = 0, ["status"] = 0 });
                // The solution's fields sit at the top level of this reply, next to "error" and
                // "status". Cloning first keeps those two out of the stored row.
                var reply = (JsonObject)solution.DeepClone();
                reply["error"] = 0;
                reply["status"] = 1;
                return BackendReply.Json(reply);
            }
        });
        Register("wizards/set_level_rating.php", r =>
        {
            Ratings.Enqueue((r.IntField("level_id"), r.IntField("rating")));
            return BackendReply.Json(new JsonObject { ["error"] = 0 });
        });
    }
}
