using System.Text.Json;

namespace Pelloro;

public partial class LocalDB
{
    /// <summary>The stored solution of a level, in either text form.</summary>
    public class LevelSolution
    {
        public int level_id { get; set; }
        public string solution { get; set; } = "";
        public string last_change { get; set; } = "";
        public int uploaded { get; set; }

        internal static LevelSolution Read(RowReader r) => new()
        {
            level_id = r.Int("level_id"),
            solution = r.Text("solution"),
            last_change = r.Text("last_change"),
            uploaded = r.Int("uploaded"),
        };

        /// <summary>A solution row of a backend reply; null (with the reason) when its level id is not an integer in range.</summary>
        internal static LevelSolution? FromReply(ref Utf8JsonReader reader, out string refusal)
        {
            if (!RowScan.Begin(ref reader, out refusal))
                return null;
            var row = new LevelSolution();
            var scan = new RowScan("level_id");
            while (RowScan.Next(ref reader))
            {
                if (reader.ValueTextEquals("level_id"u8))
                    row.level_id = scan.Key(ref reader);
                else if (reader.ValueTextEquals("solution"u8))
                    row.solution = RowScan.Text(ref reader);
                else if (reader.ValueTextEquals("last_change"u8))
                    row.last_change = RowScan.Text(ref reader);
                else
                    RowScan.Skip(ref reader);
            }
            return scan.Accepted(out refusal) ? row : null;
        }
    }
}
