using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Pelloro;

/// <summary>
/// Reads the current row of a query by column name: a column the result lacks, or a NULL, reads as
/// 0 or empty text, so row types fill what the query gives and leave the rest at their defaults.
/// </summary>
internal sealed class RowReader
{
    private readonly SqliteDataReader _reader;
    private readonly Dictionary<string, int> _ordinals = new(StringComparer.OrdinalIgnoreCase);
    private readonly Action<string, string>? _unreadable;

    /// <summary>
    /// With <paramref name="unreadable"/>, a progress value that does not read (see <see cref="ProgressColumn"/>) reads as
    /// 0 and is told to it with its column and the value as the file holds it; without, it fails the read.
    /// </summary>
    public RowReader(SqliteDataReader reader, Action<string, string>? unreadable = null)
    {
        _reader = reader;
        _unreadable = unreadable;
        for (var i = 0; i < reader.FieldCount; i++)
            _ordinals.TryAdd(reader.GetName(i), i);
    }

    public int Int(string column) => _ordinals.TryGetValue(column, out var i) ? Int(i) : 0;

    /// <summary>A progress value as <see cref="ProgressColumn"/> reads it; a column the result lacks reads as 0.</summary>
    public int Progress(ProgressColumn column)
    {
        if (!_ordinals.TryGetValue(column.Name, out var i))
            return 0;
        var value = _reader.GetValue(i);
        if (column.TryRead(value, out var read))
            return read;
        if (_unreadable == null)
            throw new InvalidCastException(column.Name + " holds " + ProgressColumn.Describe(value) + ", which is no value of its column");
        _unreadable(column.Name, ProgressColumn.Describe(value));
        return 0;
    }

    public int Int(int ordinal) =>
        _reader.IsDBNull(ordinal) ? 0 : Convert.ToInt32(_reader.GetValue(ordinal), CultureInfo.InvariantCulture);

    /// <summary>A whole number of any size the database holds, a sum of floats cut toward zero; a column the result lacks reads as 0.</summary>
    public long Long(string column) => _ordinals.TryGetValue(column, out var i) ? Long(i) : 0;

    /// <summary>A whole number of any size the database holds, a sum of floats cut toward zero.</summary>
    public long Long(int ordinal) =>
        _reader.IsDBNull(ordinal) ? 0
        : _reader.GetValue(ordinal) is double real ? (long)Math.Clamp(Math.Truncate(real), long.MinValue, long.MaxValue)
        : Convert.ToInt64(_reader.GetValue(ordinal), CultureInfo.InvariantCulture);

    public float Float(string column) =>
        _ordinals.TryGetValue(column, out var i) && !_reader.IsDBNull(i)
            ? Convert.ToSingle(_reader.GetValue(i), CultureInfo.InvariantCulture)
            : 0f;

    public string Text(string column) =>
        _ordinals.TryGetValue(column, out var i) && !_reader.IsDBNull(i)
            ? Convert.ToString(_reader.GetValue(i), CultureInfo.InvariantCulture) ?? ""
            : "";

    public bool IsNull(string column) => !_ordinals.TryGetValue(column, out var i) || _reader.IsDBNull(i);
}
