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

    public RowReader(SqliteDataReader reader)
    {
        _reader = reader;
        for (var i = 0; i < reader.FieldCount; i++)
            _ordinals.TryAdd(reader.GetName(i), i);
    }

    public int Int(string column) => _ordinals.TryGetValue(column, out var i) ? Int(i) : 0;

    public int Int(int ordinal) =>
        _reader.IsDBNull(ordinal) ? 0 : Convert.ToInt32(_reader.GetValue(ordinal), CultureInfo.InvariantCulture);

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
