using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json.Nodes;

namespace Pelloro.TestSupport;

/// <summary>
/// The player-data and designer scripts of the backend double, over rows kept in memory. Rows carry
/// their "last_change" stamp; a sync answers the rows changed after the stamp it was sent. A test may
/// replace any script's answer on the double afterwards to inject a fault.
/// </summary>
public sealed partial class DataBackend
{
    public const string Stamp = "yyyy-MM-dd HH:mm:ss";

    private readonly object _gate = new();

    public DataBackend(BackendDouble backend)
    {
        Double = backend;
        RegisterContent();
        RegisterPlayer();
        RegisterDesigners();
    }

    public BackendDouble Double { get; }

    /// <summary>The stamp the next sync reply sends as its "last_sync".</summary>
    public string Now { get; set; } = "2024-06-01 12:00:00";

    public List<(string prop, string val)> Config { get; } = new();
    public string ConfigChanged { get; set; } = "2024-01-01 00:00:00";
    public List<JsonObject> Stages { get; } = new();
    public List<JsonObject> Levels { get; } = new();
    public List<JsonObject> Solutions { get; } = new();
    public List<JsonObject> Comments { get; } = new();

    /// <summary>Progress rows per user id, as the stats uploads left them.</summary>
    public ConcurrentDictionary<string, ConcurrentDictionary<int, JsonObject>> Progress { get; } = new();

    public ConcurrentQueue<BackendRequest> Skipped { get; } = new();
    public ConcurrentQueue<BackendRequest> Consumed { get; } = new();

    public static JsonObject Stage(int id, int picker, float sort, string changed, int state = 2, string stagedata = "{}", string title = "Stage") => new()
    {
        ["id"] = id,
        ["title"] = title,
        ["last_change"] = changed,
        ["state"] = state,
        ["theme_index"] = 0,
        ["stagedata"] = stagedata,
        ["required_score_to_unlock"] = 0,
        ["picker_id"] = picker,
        ["sort_order"] = sort,
    };

    public static JsonObject Level(int id, int stage, float sort, string changed, int state = 2, string leveldata = "", int creator = 7) => new()
    {
        ["id"] = id,
        ["stage_id"] = stage,
        ["sort_order"] = sort,
        ["creator"] = creator,
        ["last_change"] = changed,
        ["state"] = state,
        ["leveldata"] = leveldata.Length > 0 ? leveldata : "{\"level_id\":" + id + "}",
        ["difficulty"] = 1,
    };

    public static JsonObject Solution(int level_id, string solution, string changed) => new()
    {
        ["level_id"] = level_id,
        ["solution"] = solution,
        ["last_change"] = changed,
    };

    private readonly ConcurrentDictionary<string, Func<BackendRequest, BackendReply?>> _faults = new();

    /// <summary>Answers the script's requests that match <paramref name="when"/> with <paramref name="reply"/> instead.</summary>
    public void Fault(string script, BackendReply reply, Func<BackendRequest, bool>? when = null) =>
        _faults[script] = r => when == null || when(r) ? reply : null;

    public void ClearFaults() => _faults.Clear();

    private void Register(string script, Func<BackendRequest, BackendReply> handler) =>
        Double.Handle(script, r =>
        {
            var reply = _faults.TryGetValue(script, out var fault) ? fault(r) : null;
            return reply ?? handler(r);
        });

    private static bool After(JsonObject row, string stamp) =>
        string.CompareOrdinal((string?)row["last_change"] ?? "", stamp) > 0;

    private static JsonArray Copy(IEnumerable<JsonObject> rows) => new(rows.Select(r => (JsonNode)r.DeepClone()).ToArray());

    /// <summary>
    /// The "level_ids" list as the game sends it: "(" ids joined by "," ")". Only plain decimal integers
    /// pass; anything else is refused as a whole.
    /// </summary>
    public static List<int>? ParseLevelIds(string? text)
    {
        if (text == null || text.Length < 3 || text[0] != '(' || text[^1] != ')')
            return null;
        var ids = new List<int>();
        foreach (var part in text[1..^1].Split(','))
        {
            if (part.Length == 0 || part.Length > 10 || !part.All(c => c is >= '0' and <= '9' || c == '-')
                || !int.TryParse(part, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id))
                return null;
            ids.Add(id);
        }
        return ids;
    }
}
