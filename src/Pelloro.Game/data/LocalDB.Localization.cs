/*
 * Holds one text key with its wording in each supported language, as Read fills it from a query's
 * columns by name. LanguageColumns lists which of those columns are translations, so the key, the
 * description and the use count stay out of it.
 */
namespace Pelloro;

public partial class LocalDB
{
    /// <summary>The translations of one text key.</summary>
    public class Localization
    {
        public string key { get; set; } = "";
        public string en { get; set; } = "";
        public string zhHans { get; set; } = "";
        public string zhHant { get; set; } = "";
        public string fr { get; set; } = "";
        public string de { get; set; } = "";
        public string it { get; set; } = "";
        public string ja { get; set; } = "";
        public string ko { get; set; } = "";
        public string pt { get; set; } = "";
        public string ru { get; set; } = "";
        public string es { get; set; } = "";
        public string sv { get; set; } = "";
        /// <summary>
        /// A translation like its neighbours, as its place in LanguageColumns shows, and not a row
        /// number: the text is known by its key.
        /// </summary>
        public string id { get; set; } = "";
        public string description { get; set; } = "";
        public int used_num { get; set; }

        /// <summary>
        /// The names must match the columns that Read asks for; a new language needs a property, a
        /// name here and a line in Read.
        /// </summary>
        internal static readonly string[] LanguageColumns = ["en", "zhHans", "zhHant", "fr", "de", "it", "ja", "ko", "pt", "ru", "es", "sv", "id"];

        internal static Localization Read(RowReader r) => new()
        {
            key = r.Text("key"),
            en = r.Text("en"),
            zhHans = r.Text("zhHans"),
            zhHant = r.Text("zhHant"),
            fr = r.Text("fr"),
            de = r.Text("de"),
            it = r.Text("it"),
            ja = r.Text("ja"),
            ko = r.Text("ko"),
            pt = r.Text("pt"),
            ru = r.Text("ru"),
            es = r.Text("es"),
            sv = r.Text("sv"),
            id = r.Text("id"),
            description = r.Text("description"),
            used_num = r.Int("used_num"),
        };
    }
}
