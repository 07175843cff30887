using System.Text;
using System.Text.Json;

namespace Pelloro;

public partial class LocalDB
{
    public const string LevelUnreadableTitle = "Level cannot be played";
    public const string LevelUnreadableBody =
        "Level {0} on this device cannot be read, so it cannot be played now. The game asks the server for it again at its next sync.";

    // The levels the player has been told of in this run: a level may be opened again and again.
    private readonly HashSet<int> _toldDamagedLevels = [];

    /// <summary>
    /// The level's record to play, as <see cref="GetLevelDataForLevel"/> reads it. A stored record that does not read
    /// (bytes garbled inside it, which the file's own check does not see) is mended first: a packaged level's record
    /// comes back from the package the content file is installed from; any other is asked for again at the next sync,
    /// and the player is told, so no empty board is shown without a word.
    /// </summary>
    public LevelData GetPlayableLevelData(Level level)
    {
        var data = GetLevelDataForLevel(level);
        // A record that reads has a ball or an obstacle; only an empty one is read a second time for why.
        if (data.ballItems.Count > 0 || data.obstacles.Count > 0 || level.leveldata.Length == 0 || LevelRecordLimits.Read(level.leveldata, out _) != null)
            return data;
        if (RestoreRecordFromPackage(level))
            return GetLevelDataForLevel(level);
        if (!_toldDamagedLevels.Add(level.id))
            return data;
        FetchAgainAtNextSync(level);
        TellPlayer(LevelUnreadableTitle, string.Format(System.Globalization.CultureInfo.InvariantCulture, LevelUnreadableBody, level.id));
        return data;
    }

    // The package holds the level as it was installed: the same change of the row, with a record that reads.
    private bool RestoreRecordFromPackage(Level level)
    {
        Level? packaged;
        using (var package = DBInfo.OpenPackaged(localDB.streamingPath))
            packaged = package == null ? null : QueryFirst(package, "SELECT * FROM Level WHERE id = $id", Level.Read, ("$id", level.id));
        if (packaged == null || packaged.last_change != level.last_change || LevelRecordLimits.Read(packaged.leveldata, out _) == null)
            return false;
        level.leveldata = packaged.leveldata;
        var stored = ExecuteNonQuery(content, "UPDATE Level SET leveldata = $data WHERE id = $id AND last_change = $change",
            ("$data", packaged.leveldata), ("$id", level.id), ("$change", level.last_change));
        Log.Error("The record of level " + level.id + " in " + localDB.filename + " does not read; it was restored from the package"
            + (stored ? "" : " for this run only, as the file did not take it"));
        return true;
    }

    // The next sync asks for the levels changed since its stamp: the stamp goes back to before this row's change.
    private void FetchAgainAtNextSync(Level level)
    {
        var before = DateTime.TryParseExact(level.last_change, StampFormat, System.Globalization.CultureInfo.InvariantCulture,
            System.Globalization.DateTimeStyles.None, out var changed) ? Stamp(changed.AddSeconds(-1)) : NoStamp;
        if (string.CompareOrdinal(before, GetVersion("levels")) < 0)
            UpdateVersion("levels", before);
        Log.Error("The record of level " + level.id + " in " + localDB.filename + " does not read and the package holds no other of it; "
            + "the next sync asks for it again from " + before);
    }

    /// <summary>
    /// Whether the content holds a level of that id; null when the content file cannot be asked (it is not open, or it
    /// refused the question), which is no answer that the level is missing.
    /// </summary>
    public bool? HoldsLevel(int level_id) =>
        QueryOrNull(content, "SELECT count(*) FROM Level WHERE id = $id", r => r.Int(0), ("$id", level_id)) is [var count] ? count > 0 : null;

    /// <summary>The row of one level.</summary>
    public class Level : ICheckedRow
    {
        public int id { get; set; }
        public int stage_id { get; set; }
        public float sort_order { get; set; }
        public int creator { get; set; }
        public string last_change { get; set; } = "";
        public int state { get; set; }
        public string leveldata
        {
            // A record that cannot be taken reads empty but is not kept as the text: its check still refuses the row.
            get => _leveldata ?? _record.Use(utf8 => _leveldata = Encoding.UTF8.GetString(utf8.Span), _ => "");
            set
            {
                _leveldata = value;
                _record = ReplyText.Empty;
            }
        }

        // A row read from a reply keeps its record as the reply's bytes (see ReplyText) until something asks for the
        // text: the record is checked and stored from those bytes, and no text or copy of it is made on the way.
        private string? _leveldata = "";
        private ReplyText _record;

        /// <summary>Writes the row with <paramref name="write"/>, given the record as its column takes it: the text, or its UTF-8.</summary>
        internal bool WriteWithRecord(Func<object, bool> write) =>
            _leveldata != null ? write(_leveldata) : _record.Use(utf8 => write(utf8), _ => false);
        public int uploaded { get; set; }
        public int difficulty { get; set; }
        public string live_date { get; set; } = "";

        public override string ToString() => $"[level id: Id={id}, creator={creator}]";

        internal static Level Read(RowReader r)
        {
            var row = ReadWithoutRecord(r);
            row.leveldata = r.Text("leveldata");
            return row;
        }

        /// <summary>A query's columns of a level row and how its rows are read: all, or all but the record.</summary>
        internal sealed record ColumnSet(string Names, Func<RowReader, Level> Read);

        internal static readonly ColumnSet All = new("*", Read);

        /// <summary>
        /// Every column but the record, which is not even read from the file: a list of a thousand levels would
        /// otherwise walk 24 MB of records to show none of them.
        /// </summary>
        internal static readonly ColumnSet AllButRecord =
            new("id, stage_id, sort_order, creator, last_change, state, uploaded, difficulty, live_date", ReadWithoutRecord);

        /// <summary>
        /// The row as <see cref="Read"/> reads it but for its record, left empty: for a list of many rows that reads the
        /// record of only the few it draws, by their id.
        /// </summary>
        internal static Level ReadWithoutRecord(RowReader r) => new()
        {
            id = r.Int("id"),
            stage_id = r.Int("stage_id"),
            sort_order = r.Float("sort_order"),
            creator = r.Int("creator"),
            last_change = r.Text("last_change"),
            state = r.Int("state"),
            uploaded = r.Int("uploaded"),
            difficulty = r.Int("difficulty"),
            live_date = r.Text("live_date"),
        };

        /// <summary>A level row of a backend reply; null (with the reason) when a value breaks its column's rule.</summary>
        internal static Level? FromReply(ref Utf8JsonReader reader, out string refusal)
        {
            if (!RowScan.Begin(ref reader, out refusal))
                return null;
            var row = new Level();
            var scan = new RowScan("id", "leveldata");
            while (RowScan.Next(ref reader))
            {
                if (reader.ValueTextEquals("id"u8))
                    row.id = scan.Key(ref reader);
                else if (reader.ValueTextEquals("stage_id"u8))
                    row.stage_id = scan.Int(ref reader, "stage_id");
                else if (reader.ValueTextEquals("sort_order"u8))
                    row.sort_order = scan.Float(ref reader, "sort_order");
                else if (reader.ValueTextEquals("creator"u8))
                    row.creator = scan.Int(ref reader, "creator");
                else if (reader.ValueTextEquals("last_change"u8))
                    row.last_change = RowScan.Text(ref reader);
                else if (reader.ValueTextEquals("state"u8))
                    row.state = scan.Int(ref reader, "state");
                else if (reader.ValueTextEquals("leveldata"u8))
                {
                    row._record = scan.Record(ref reader);
                    row._leveldata = null;
                }
                else if (reader.ValueTextEquals("difficulty"u8))
                    row.difficulty = scan.Int(ref reader, "difficulty");
                else
                    RowScan.Skip(ref reader);
            }
            return scan.Accepted(out refusal) ? row : null;
        }

        /// <summary>A level row of a reply is refused also when its record is outside the limits of a record.</summary>
        string? ICheckedRow.ContentRefusal()
        {
            if (_leveldata != null)
                return LevelRecordLimits.Accepts(_leveldata, out string refusal) ? null : refusal;
            // A text that cannot be taken is found here, where the record is first unescaped, and refuses its row as
            // the reader refuses one.
            return _record.Use(utf8 => LevelRecordLimits.Accepts(utf8.Span, out string refusal) ? null : refusal, why => "a text of the row " + why);
        }

        internal (string, object?)[] Columns() =>
        [
            ("id", id), ("stage_id", stage_id), ("sort_order", (double)sort_order), ("creator", creator),
            ("last_change", last_change), ("state", state), ("leveldata", leveldata), ("uploaded", uploaded),
            ("difficulty", difficulty), ("live_date", live_date),
        ];
    }
}
