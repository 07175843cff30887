/*
 * Asks the backend for two things about a level: its saved copy, which overwrites the local row,
 * and its rating statistics. Each request posts a checksummed form through EditorPost and finishes
 * in a callback, so results reach the panels through fields rather than return values. A restore
 * ends by clearing _isRestoring, which the confirming panel sets, and leaves its outcome in
 * _failedRestoring and _restoreError. The statistics land in _levelFeedback, which the rating
 * label reads.
 */
using System.Text.Json.Nodes;

namespace Pelloro;

// The editor's own backend calls: the restore of a level from its backend copy and its rating statistics.
public partial class LevelEditor
{
    public void RestoreLevel(int restoreLevelId)
    {
        var manager = GameManager.instance!;
        var form = new WWWFormWithChecksum();
        form.AddField("user_id", manager.localDB.user_id);
        form.AddField("last_level_change", "2019-03-01 00:00:00");
        form.AddField("level_id", restoreLevelId);
        EditorPost.Post(manager.localDB.server_url + "wizards/get_specific_level.php", form,
            reply => RestoreLevelSucceeded(reply, restoreLevelId), why => RestoreFailed("Restore failed: " + why));
    }

    /// <summary>Why the last restore failed; null when it only found no usable level.</summary>
    private string? _restoreError;

    private void RestoreFailed(string why)
    {
        _isRestoring = false;
        _failedRestoring = true;
        _restoreError = why;
    }

    private void RestoreLevelSucceeded(JsonObject reply, int requested)
    {
        if (ReplyJson.Int(reply, "error") != 0)
        {
            RestoreFailed("Restore failed: the server refused it (error " + ReplyJson.Int(reply, "error") + ").");
            return;
        }
        // From here a failure means no usable row came back, so a null message lets the panel fall
        // back to "No saved level found."
        _restoreError = null;
        var manager = GameManager.instance!;
        var entries = reply["levels"] as JsonArray ?? [];
        Log.Info("levels downloaded:" + entries.Count);
        bool restored = false;
        foreach (var entry in entries)
        {
            if (entry is not JsonObject row || ReplyJson.Int(row, "id") != requested)
            {
                Log.Warning("restore of level " + requested + " skips a row of another level");
                continue;
            }
            string text = ReplyJson.Text(row, "leveldata");
            var data = LevelRecordLimits.Read(text, out string refusal);
            if (data == null)
                Log.Error("restore of level " + requested + " skips a row: " + refusal);
            // A null list fails these patterns just as an empty one does. The check comes before
            // UpdateLevel, so a copy without balls or obstacles leaves the local row as it was.
            if (data == null || data.ballItems is not { Count: > 0 } || data.obstacles is not { Count: > 0 })
            {
                // Provisional: if another row of the same reply is stored, the flag is cleared
                // after the loop.
                _failedRestoring = true;
                continue;
            }
            manager.localDB.UpdateLevel(requested, ReplyJson.Int(row, "stage_id"), FloatOf(row["sort_order"]),
                ReplyJson.Int(row, "creator"), ReplyJson.Text(row, "last_change"), ReplyJson.Int(row, "state"), text,
                ReplyJson.Int(row, "difficulty"), 1);
            restored = true;
        }
        if (restored)
        {
            // Reopening the level shows the editor afresh; the restore's moment is kept for the panel's notice.
            float restoredAt = _lastRestoreTime;
            manager.SwitchToLevel(_level_id, true);
            _failedRestoring = false;
            _lastRestoreTime = restoredAt;
        }
        else
        {
            _failedRestoring = true;
        }
        _isRestoring = false;
    }

    public void FetchLevelFeedback()
    {
        var manager = GameManager.instance!;
        // With no statistics held, ShowFeedbackStats draws nothing until a good reply arrives.
        _levelFeedback = null;
        var form = new WWWFormWithChecksum();
        // Sends the level creator's id, not the current player's, or 0 when no level row is
        // loaded.
        form.AddField("user_id", (manager.level?.creator ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture));
        form.AddField("level_id", _level_id);
        EditorPost.Post(manager.localDB.server_url + "wizards/get_level_feedback_stats.php", form,
            DidFetchLevelFeedback, _ => _deletedStatsAsked = false);
    }

    private void DidFetchLevelFeedback(JsonObject reply)
    {
        if (ReplyJson.Int(reply, "error") == 0)
            _levelFeedback = reply;
        else
            _deletedStatsAsked = false;
    }

    /// <summary>
    /// Takes a JSON number or numeric text, so 2.5 and "2.5" both give 2.5; null, an object or
    /// "abc" gives 0. The invariant culture keeps the point a decimal separator whatever the
    /// device's language.
    /// </summary>
    internal static float FloatOf(JsonNode? value) =>
        value is JsonValue v && (v.TryGetValue(out double d) || (v.TryGetValue(out string? s)
            && double.TryParse(s, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out d)))
            ? (float)d
            : 0;
}
