/*
 * Holds a setting as two texts and builds it from a reply's positional array, reading straight
 * from the caller's JSON reader. Either way FromReply leaves the reader on the element's last
 * token, so the caller can go on to the next one.
 */
using System.Text.Json;

namespace Pelloro;

public partial class LocalDB
{
    /// <summary>One backend-controlled setting.</summary>
    public class app_config
    {
        public string prop { get; set; } = "";
        public string val { get; set; } = "";

        /// <summary>A [prop, val] pair of a backend reply; null (with the reason) when the element is no array.</summary>
        internal static app_config? FromReply(ref Utf8JsonReader reader, out string refusal)
        {
            refusal = "";
            if (reader.TokenType != JsonTokenType.StartArray)
            {
                // Described before Skip, which moves the reader off an object's opening token to
                // its end.
                refusal = "the setting is " + ReplyValue.Describe(ref reader) + ", not a [prop, val] pair";
                reader.Skip();
                return null;
            }
            var row = new app_config();
            // Short arrays leave the missing texts empty, and values past the second are read but
            // dropped.
            for (var i = 0; reader.Read() && reader.TokenType != JsonTokenType.EndArray; i++)
            {
                var text = ReplyValue.Text(ref reader);
                if (i == 0)
                    row.prop = text;
                else if (i == 1)
                    row.val = text;
            }
            return row;
        }
    }
}
