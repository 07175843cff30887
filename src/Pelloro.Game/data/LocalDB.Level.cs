namespace Pelloro;

public partial class LocalDB
{
    /// <summary>The row of one level.</summary>
    public class Level
    {
        public int id { get; set; }
        public int stage_id { get; set; }
        public float sort_order { get; set; }
        public int creator { get; set; }
        public string last_change { get; set; } = "";
        public int state { get; set; }
        public string leveldata { get; set; } = "";
        public int uploaded { get; set; }
        public int difficulty { get; set; }
        public string live_date { get; set; } = "";

        public override string ToString() => $"[level id: Id={id}, creator={creator}]";

        internal static Level Read(RowReader r) => new()
        {
            id = r.Int("id"),
            stage_id = r.Int("stage_id"),
            sort_order = r.Float("sort_order"),
            creator = r.Int("creator"),
            last_change = r.Text("last_change"),
            state = r.Int("state"),
            leveldata = r.Text("leveldata"),
            uploaded = r.Int("uploaded"),
            difficulty = r.Int("difficulty"),
            live_date = r.Text("live_date"),
        };

        internal (string, object?)[] Columns() =>
        [
            ("id", id), ("stage_id", stage_id), ("sort_order", (double)sort_order), ("creator", creator),
            ("last_change", last_change), ("state", state), ("leveldata", leveldata), ("uploaded", uploaded),
            ("difficulty", difficulty), ("live_date", live_date),
        ];
    }
}
