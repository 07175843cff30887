/*
 * Answers the content scripts: app configuration, stages, levels and solutions. The sync scripts
 * compare the client's "last_sync" stamp with the stored change stamps and send only what is
 * newer, while the two get scripts look solutions up by level id and ignore stamps. Handlers read
 * the shared lists under the gate.
 */
using System.Text.Json.Nodes;

namespace Pelloro.TestSupport;

public sealed partial class DataBackend
{
    private void RegisterContent()
    {
        Register("sync_app_config.php", r =>
        {
            lock (_gate)
            {
                // Stamps run from year to second at fixed width, so ordinal order is time order. A
                // missing stamp sorts before any date and fetches the configuration; an equal one
                // counts as up to date.
                if (string.CompareOrdinal(ConfigChanged, r.Field("last_sync") ?? "") <= 0)
                    return BackendReply.Json(new JsonObject { ["error"] = 0, ["status"] = 0, ["last_sync"] = Now });
                // Configuration goes out whole, as [prop, val] arrays, because its entries share
                // one change stamp.
                var pairs = new JsonArray(Config.Select(c => (JsonNode)new JsonArray(c.prop, c.val)).ToArray());
                return BackendReply.Json(new JsonObject { ["error"] = 0, ["status"] = 1, ["last_sync"] = Now, ["app_config"] = pairs });
            }
        });
        Register("sync_stages.php", r => Changed("stages", Stages, r.Field("last_sync")));
        Register("sync_levels.php", r => Changed("levels", Levels, r.Field("last_sync")));
        // An absent or unreadable limit reads as 0, which means no cap.
        Register("sync_solutions.php", r => Changed("solutions", Solutions, r.Field("last_sync"), r.IntField("limit")));
        Register("get_solutions.php", r =>
        {
            // "(3,5)" gives the ids 3 and 5; "3,5" gives null and so the error reply.
            var ids = ParseLevelIds(r.Field("level_ids"));
            if (ids == null)
                return BackendReply.Json(new JsonObject { ["error"] = 1, ["message"] = "level_ids must be integers in parentheses" });
            lock (_gate)
                return BackendReply.Json(new JsonObject
                {
                    ["error"] = 0,
                    ["solutions"] = Copy(Solutions.Where(s => ids.Contains((int)s["level_id"]!))),
                });
        });
        Register("get_solution.php", r =>
        {
            var id = r.IntField("level_id");
            lock (_gate)
                return BackendReply.Json(new JsonObject { ["error"] = 0, ["solutions"] = Copy(Solutions.Where(s => (int)s["level_id"]! == id)) });
        });
    }

    // Rows changed after the stamp, oldest first; with a limit, the reply's stamp is that of the last
    // row sent, so the next sync continues from there.
    private BackendReply Changed(string key, List<JsonObject> rows, string? stamp, int limit = 0)
    {
        lock (_gate)
        {
            var changed = rows.Where(row => After(row, stamp ?? "")).OrderBy(row => (string?)row["last_change"], StringComparer.Ordinal).ToList();
            var last = Now;
            // Sorting has to come before this cut: with rows stamped 10:00, 11:00 and 12:00 and a
            // limit of 2, the first two go out and the reply's stamp is 11:00.
            if (limit > 0 && changed.Count > limit)
            {
                changed = changed.Take(limit).ToList();
                last = (string)changed[^1]["last_change"]!;
            }
            // With nothing to send, the client gets its own stamp back rather than Now, so its
            // sync position stays put.
            if (changed.Count == 0)
                return BackendReply.Json(new JsonObject { ["error"] = 0, ["status"] = 0, ["last_sync"] = stamp });
            // The rows are written as they stand, under the lock, instead of copied into a reply tree first:
            // a first sync sends thousands of them.
            return BackendReply.Rows(new Dictionary<string, object?> { ["error"] = 0, ["status"] = 1, ["last_sync"] = last }, key, changed);
        }
    }
}
