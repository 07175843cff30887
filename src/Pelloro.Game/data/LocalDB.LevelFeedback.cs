/*
 * Carries one comment on a level from either of two sources into the same plain object. Read takes
 * it from a database query by column name, while FromReply walks a backend reply's JSON object
 * property by property. FromReply asks for the scan's verdict only after the loop, so a
 * half-filled row is never handed out.
 */
using System.Text.Json;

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
        /// <summary>
        /// Filled from the column of the same name in a query, but from the property "username" in
        /// a reply.
        /// </summary>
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

        /// <summary>A comment of a backend reply; null (with the reason) when one of its ids is not an integer in range.</summary>
        internal static LevelFeedback? FromReply(ref Utf8JsonReader reader, out string refusal)
        {
            if (!RowScan.Begin(ref reader, out refusal))
                return null;
            var row = new LevelFeedback();
            var scan = new RowScan("id");
            // Properties may come in any order, and one that is missing leaves its field at 0 or
            // "". The reply's names tested here do not include unread, so a row from a reply has
            // unread = 0.
            while (RowScan.Next(ref reader))
            {
                if (reader.ValueTextEquals("id"u8))
                    row.id = scan.Key(ref reader);
                else if (reader.ValueTextEquals("user_id"u8))
                    row.user_id = scan.Int(ref reader, "user_id");
                else if (reader.ValueTextEquals("level_id"u8))
                    row.level_id = scan.Id(ref reader, "level_id");
                else if (reader.ValueTextEquals("comment"u8))
                    row.comment = RowScan.Text(ref reader);
                else if (reader.ValueTextEquals("date"u8))
                    row.date = RowScan.Text(ref reader);
                else if (reader.ValueTextEquals("username"u8))
                    row.from_username = RowScan.Text(ref reader);
                else
                    RowScan.Skip(ref reader);
            }
            return scan.Accepted(out refusal) ? row : null;
        }
    }
}
