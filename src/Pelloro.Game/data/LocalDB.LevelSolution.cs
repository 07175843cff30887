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
    }
}
