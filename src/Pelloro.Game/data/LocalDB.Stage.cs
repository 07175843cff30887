/*
 * Holds one stage row, fills it from the database or from a backend reply, and decides whether the
 * stage is released. IsReleased joins three tests: the live state, the app version and the time
 * left. The last two take their limits from the JSON text in stagedata, which is parsed anew at
 * each call, so a changed text takes effect at once. Text that is not valid JSON is logged and
 * counts as no limit.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pelloro;

public partial class LocalDB
{
    /// <summary>The row of one stage, with the release tests it answers for itself.</summary>
    public class Stage
    {
        public int id { get; set; }
        public string title { get; set; } = "";
        public string last_change { get; set; } = "";
        public int state { get; set; }
        /// <summary>
        /// Position in ThemeList. It may lie outside the list, so it has to be checked before use,
        /// as HasIllustration does.
        /// </summary>
        public int theme_index { get; set; }
        /// <summary>
        /// Text of a JSON object. The tests below look for required_app_version and release_date in
        /// it; empty text means neither limit applies.
        /// </summary>
        public string stagedata { get; set; } = "";
        public int required_score_to_unlock { get; set; }
        public int picker_id { get; set; }
        public float sort_order { get; set; }

        // The database the row was read from: whose player's beta-tester flag the release test asks.
        internal LocalDB? owner;

        public override string ToString() => $"[stage id: Id={id}";

        /// <summary>
        /// Sets owner, which a row from FromReply lacks; the release test then falls back on
        /// GameCoreDB.
        /// </summary>
        internal static Stage Read(RowReader r, LocalDB owner) => new()
        {
            id = r.Int("id"),
            title = r.Text("title"),
            last_change = r.Text("last_change"),
            state = r.Int("state"),
            theme_index = r.Int("theme_index"),
            stagedata = r.Text("stagedata"),
            required_score_to_unlock = r.Int("required_score_to_unlock"),
            picker_id = r.Int("picker_id"),
            sort_order = r.Float("sort_order"),
            owner = owner,
        };

        /// <summary>A stage row of a backend reply; null (with the reason) when a value breaks its column's rule.</summary>
        internal static Stage? FromReply(ref Utf8JsonReader reader, out string refusal)
        {
            // Reads the row straight from the reply without building a tree. The reader is passed
            // by reference, so every branch has to consume its value, unknown names included, or
            // the next name would be read from the wrong place.
            if (!RowScan.Begin(ref reader, out refusal))
                return null;
            var row = new Stage();
            var scan = new RowScan("id");
            while (RowScan.Next(ref reader))
            {
                if (reader.ValueTextEquals("id"u8))
                    row.id = scan.Key(ref reader);
                else if (reader.ValueTextEquals("title"u8))
                    row.title = RowScan.Text(ref reader);
                else if (reader.ValueTextEquals("last_change"u8))
                    row.last_change = RowScan.Text(ref reader);
                else if (reader.ValueTextEquals("state"u8))
                    row.state = scan.Int(ref reader, "state");
                else if (reader.ValueTextEquals("theme_index"u8))
                    row.theme_index = scan.Int(ref reader, "theme_index");
                else if (reader.ValueTextEquals("stagedata"u8))
                    row.stagedata = RowScan.Text(ref reader);
                else if (reader.ValueTextEquals("required_score_to_unlock"u8))
                    row.required_score_to_unlock = scan.Int(ref reader, "required_score_to_unlock");
                else if (reader.ValueTextEquals("picker_id"u8))
                    row.picker_id = scan.Int(ref reader, "picker_id");
                else if (reader.ValueTextEquals("sort_order"u8))
                    row.sort_order = scan.Float(ref reader, "sort_order");
                else
                    RowScan.Skip(ref reader);
            }
            // The verdict falls after the whole row has been read, so one bad value discards the
            // row and a half-filled stage is not handed out.
            return scan.Accepted(out refusal) ? row : null;
        }

        /// <summary>
        /// True when the stage asks for a newer app than the one running. AllLevelsUnlocked lifts
        /// the demand altogether.
        /// </summary>
        public bool NeedToUpdateAppVersion()
        {
            if (AllLevelsUnlocked)
                return false;
            string required;
            try
            {
                // A missing entry becomes "" and means no demand. An entry that is a number and
                // not a text makes GetValue throw, which the catch below turns into no demand as
                // well.
                required = StageData()?["required_app_version"]?.GetValue<string>() ?? "";
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
            {
                Log.Info("required_app_version was not in json:" + e.Message);
                return false;
            }
            if (required.Length == 0)
                return false;
            // Version "1.0" is compared as "1.0.5", so a stage that requires "1.0.5" does not ask
            // such an app to update.
            var running = AppInfo.Version == "1.0" ? "1.0.5" : AppInfo.Version;
            if (AppVersions.IsOlder(running, required))
            {
                Log.Info("stage " + id + " requires app version:" + required);
                return true;
            }
            return false;
        }

        /// <summary>
        /// Zero or less means there is nothing to wait for: a beta tester with the bypass, a
        /// missing date and an unreadable one give 0, and a past date gives a negative number.
        /// </summary>
        public int SecondsTilRelease(bool betaTesterBypassed)
        {
            if (betaTesterBypassed && (owner ?? GameCoreDB)?.isBetaTester == true)
                return 0;
            string release;
            try
            {
                if (StageData()?["release_date"] is not JsonValue value)
                    return 0;
                release = value.ToString();
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException)
            {
                Log.Error("stage " + id + " has unreadable stage data: " + e.Message);
                return 0;
            }
            // A date without a zone is read as UTC and one with an offset is converted, so
            // 12:00+02:00 becomes 10:00. The release thus falls at the same moment on devices in
            // different time zones.
            if (!DateTime.TryParse(release, CultureInfo.InvariantCulture,
                    DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var date))
            {
                Log.Error("stage " + id + " has an unreadable release_date: " + release);
                return 0;
            }
            // Clamped before the cast because an int holds about 68 years of seconds. The cast
            // cuts the fraction, so 0.4 seconds left already counts as released.
            return (int)Math.Clamp((date - Time.UtcNow).TotalSeconds, int.MinValue, int.MaxValue);
        }

        /// <summary>
        /// The state must equal Live exactly. It is tested first, so the stage data of other stages
        /// is not parsed here.
        /// </summary>
        public bool IsReleased(bool betaTesterBypassed) =>
            state == (int)LevelState.Live && !NeedToUpdateAppVersion() && SecondsTilRelease(betaTesterBypassed) <= 0;

        /// <summary>Whether the stage's theme has an illustration picture under "Stage/".</summary>
        public bool HasIllustration()
        {
            // Without a theme list, or with an index outside it, there is no picture to look for.
            var themes = ThemeList;
            if (themes == null || theme_index < 0 || theme_index >= themes.Count)
                return false;
            string path = "Stage/" + themes[theme_index].illPath;
            // The picture may be available as either asset type, so the second is tried when the
            // first finds nothing.
            return Assets.Load<Sprite>(path) != null || Assets.Load<Texture2D>(path) != null;
        }

        /// <summary>
        /// Null for empty text and for valid JSON that is not an object, such as a list. Malformed
        /// text throws a JsonException, which callers have to catch.
        /// </summary>
        private JsonObject? StageData()
        {
            var text = stagedata.Trim();
            return text.Length == 0 ? null : JsonNode.Parse(text) as JsonObject;
        }
    }
}
