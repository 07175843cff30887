using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pelloro;

/// <summary>Reads one row element of a reply; null, with the reason, refuses the row.</summary>
internal delegate TRow? RowRead<TRow>(ref Utf8JsonReader reader, out string refusal) where TRow : class;

/// <summary>
/// A row whose content must also pass a check of its own once read, one that needs nothing but the row and may
/// be costly (a level's record is read whole): a reply checks its rows on other threads while it reads on.
/// </summary>
internal interface ICheckedRow
{
    /// <summary>Null when the row's content passes; otherwise why it is refused.</summary>
    string? ContentRefusal();
}

/// <summary>
/// A reply that carries rows under one key, with its "status" and "last_sync", read straight from the bytes
/// into the row types they are stored as. Rows whose values break their columns' rules are left out and
/// counted, the first few with the reason, so the rest can be stored and the refusals logged where the reply is
/// applied. A reply of nothing but refused rows (a million empty objects fit the cap of a reply) costs the log a few
/// lines and the heap nothing that stays.
/// </summary>
internal sealed class ReplyRows<TRow> : SyncReply where TRow : class
{
    internal ReplyRows()
    {
    }

    public List<TRow> Rows { get; } = new();

    /// <summary>How many refused rows are named, in reply order; the others are only counted.</summary>
    internal const int Named = 10;

    /// <summary>One line for each of the first <see cref="Named"/> refused rows: its position in the reply and why.</summary>
    public List<string> Refused { get; } = new();

    /// <summary>How many rows were refused, named or not.</summary>
    public int RefusedCount { get; private set; }

    /// <summary>How many row elements the reply carried, refused ones included.</summary>
    public int Count => Rows.Count + RefusedCount;

    public static ReplyRows<TRow> Read(ReadOnlyMemory<byte> body, string key, RowRead<TRow> readRow)
    {
        var reply = new ReplyRows<TRow>();
        var keyBytes = Encoding.UTF8.GetBytes(key);
        reply.ReadObject(body, (ref Utf8JsonReader reader) =>
        {
            if (reply.ReadSyncProperty(ref reader))
                return;
            if (reader.ValueTextEquals(keyBytes))
            {
                reader.Read();
                reply.ReadRows(ref reader, readRow);
            }
            else
            {
                reader.Read();
                reader.Skip();
            }
        });
        reply.CheckContents();
        return reply;
    }

    /// <summary>
    /// The rows of a list in a reply that was read into a tree, by the same rules. Each row is written out and read on
    /// its own: the tree keeps the reply's bytes and fails only when a text that cannot be taken is written, which
    /// refuses that row alone.
    /// </summary>
    public static ReplyRows<TRow> FromNode(JsonNode? list, RowRead<TRow> readRow)
    {
        var reply = new ReplyRows<TRow>();
        if (list is JsonArray rows)
        {
            for (var index = 0; index < rows.Count; index++)
            {
                if (ReplyValue.BytesOf(rows[index], out string why) is not { } bytes)
                {
                    reply.Add(null, index, "a text of the row " + why);
                    continue;
                }
                var reader = new Utf8JsonReader(bytes);
                reader.Read();
                var row = ReadRow(ref reader, readRow, out string refusal);
                reply.Add(row, index, refusal);
            }
        }
        reply.CheckContents();
        return reply;
    }

    /// <summary>Logs the named refused rows of the reply as errors, and how many more there were.</summary>
    public void LogRefused(string what)
    {
        foreach (var refused in Refused)
            Log.Error(what + ": refused " + refused);
        if (RefusedCount > Refused.Count)
            Log.Error(what + ": and " + (RefusedCount - Refused.Count) + " more rows refused");
    }

    /// <summary>Reads the rows of the list the reader stands on; anything but an array carries no rows, as an absent key does.</summary>
    internal void ReadRows(ref Utf8JsonReader reader, RowRead<TRow> readRow)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            reader.Skip();
            return;
        }
        for (var index = 0; reader.Read() && reader.TokenType != JsonTokenType.EndArray; index++)
        {
            var row = ReadRow(ref reader, readRow, out string refusal);
            Add(row, index, refusal);
        }
    }

    // Keeps a read row at its place in the reply, or counts it refused.
    private void Add(TRow? row, int index, string refusal)
    {
        if (row != null)
        {
            Rows.Add(row);
            _positions.Add(index);
            if (Checked)
                CheckLater(row);
        }
        else if (_refusedInRead++ < Named)
            _refusals.Add((index, refusal));
    }

    // A text that cannot be taken (see ReplyValue.UnreadableText) throws only once it is asked for, so the reader stands
    // on it somewhere inside the row: it moves on to the row's end, and only that row is refused.
    private static TRow? ReadRow(ref Utf8JsonReader reader, RowRead<TRow> readRow, out string refusal)
    {
        var depth = reader.CurrentDepth;
        var container = reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray;
        try
        {
            return readRow(ref reader, out refusal);
        }
        catch (InvalidOperationException) when (ReplyValue.UnreadableText(ref reader) is { } why)
        {
            refusal = "a text of the row " + why;
            while (container && !(reader.CurrentDepth == depth && reader.TokenType is JsonTokenType.EndObject or JsonTokenType.EndArray))
                reader.Read();
            return null;
        }
    }

    private static readonly bool Checked = typeof(ICheckedRow).IsAssignableFrom(typeof(TRow));

    // Rows are checked a run at a time while the rest of the reply is read, so a large reply (a first sync of thousands
    // of levels) is checked on other threads by the time it is read; the checks share nothing but their own run of rows.
    private const int CheckRun = 64;

    // The checks of every reply share half the machine's cores: a reply of thousands of rows would otherwise take them
    // all, and the main thread would wait its turn for a core in the middle of its frames.
    private static readonly TaskScheduler Checks =
        new ConcurrentExclusiveSchedulerPair(TaskScheduler.Default, Math.Max(1, Environment.ProcessorCount / 2)).ConcurrentScheduler;

    // Where each read row stood in the reply, and the first rows refused with the reason, until the contents are
    // checked. The first refusals in reply order are among the first of the read's and the first of the checks'.
    private readonly List<int> _positions = new();
    private readonly List<(int Position, string Reason)> _refusals = new();
    private int _refusedInRead;
    private readonly List<Task<string?[]>> _checks = new();
    private List<TRow>? _unchecked;

    private void CheckLater(TRow row)
    {
        (_unchecked ??= new List<TRow>(CheckRun)).Add(row);
        if (_unchecked.Count == CheckRun)
            StartCheck();
    }

    private void StartCheck()
    {
        if (_unchecked is not { } run)
            return;
        _unchecked = null;
        _checks.Add(Task.Factory.StartNew(() => run.ConvertAll(r => ((ICheckedRow)r).ContentRefusal()).ToArray(),
            CancellationToken.None, TaskCreationOptions.None, Checks));
    }

    /// <summary>Refuses the rows whose content fails its check, keeping the rest and all refusals in reply order.</summary>
    internal void CheckContents()
    {
        StartCheck();
        var refusedInCheck = 0;
        if (_checks.Count > 0)
        {
            // The runs cover the read rows in order, so their reasons line up with the rows.
            var kept = 0;
            var i = 0;
            foreach (var check in _checks)
                foreach (var reason in check.Result)
                {
                    if (reason == null)
                        Rows[kept++] = Rows[i];
                    else if (refusedInCheck++ < Named)
                        _refusals.Add((_positions[i], reason));
                    i++;
                }
            Rows.RemoveRange(kept, Rows.Count - kept);
            _checks.Clear();
        }
        RefusedCount += _refusedInRead + refusedInCheck;
        _refusals.Sort((a, b) => a.Position.CompareTo(b.Position));
        foreach (var (position, reason) in _refusals.Take(Named))
            Refused.Add("row " + position + ": " + reason);
        _positions.Clear();
        _refusals.Clear();
        _refusedInRead = 0;
    }
}
