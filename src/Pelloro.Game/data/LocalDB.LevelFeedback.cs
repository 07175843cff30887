namespace Pelloro;

public partial class LocalDB
{
    /// <summary>A comment a player left on a designer's level in review.</summary>
    public class LevelFeedback
    {
        public int id { get; set; }
        public int user_id { get; set; }
        public int level_id { get; set; }
        public string comment { get; set; } = "";
        public string date { get; set; } = "";
        public string from_username { get; set; } = "";
        public int unread { get; set; }

        public override string ToString() => $"[id: Id={id}, comment={comment}, unread={unread}]";

        internal static LevelFeedback Read(RowReader r) => new()
        {
            id = r.Int("id"),
            user_id = r.Int("user_id"),
            level_id = r.Int("level_id"),
            comment = r.Text("comment"),
            date = r.Text("date"),
            from_username = r.Text("from_username"),
            unread = r.Int("unread"),
        };
    }
}
