using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Pelloro;

/// <summary>
/// Reads the current row of a query by column name: a column the result lacks, or a NULL, reads as
/// 0 or empty text, so row types fill what the query gives and leave the rest at their defaults.
/// </summary>
internal sealed class RowReader
{
    private readonly SqliteDataReader reader;
    private readonly Dictionary<string, int> ordinals = new(StringComparer.OrdinalIgnoreCase);

    public RowReader(SqliteDataReader reader)
    {
        this.reader = reader;
        for (var i = 0; i < reader.FieldCount; i++)
            ordinals.TryAdd(reader.GetName(i), i);
    }

    public int Int(string column) => ordinals.TryGetValue(column, out var i) ? Int(i) : 0;

    public int Int(int ordinal) =>
        reader.IsDBNull(ordinal) ? 0 : Convert.ToInt32(reader.GetValue(ordinal), CultureInfo.InvariantCulture);

    /// <summary>A whole number of any size the database holds, a sum of floats cut toward zero.</summary>
    public long Long(int ordinal) =>
        reader.IsDBNull(ordinal) ? 0
        : reader.GetValue(ordinal) is double real ? (long)Math.Clamp(Math.Truncate(real), long.MinValue, long.MaxValue)
        : Convert.ToInt64(reader.GetValue(ordinal), CultureInfo.InvariantCulture);

    public float Float(string column) =>
        ordinals.TryGetValue(column, out var i) && !reader.IsDBNull(i)
            ? Convert.ToSingle(reader.GetValue(i), CultureInfo.InvariantCulture)
            : 0f;

    public string Text(string column) =>
        ordinals.TryGetValue(column, out var i) && !reader.IsDBNull(i)
            ? Convert.ToString(reader.GetValue(i), CultureInfo.InvariantCulture) ?? ""
            : "";

    public bool IsNull(string column) => !ordinals.TryGetValue(column, out var i) || reader.IsDBNull(i);
}
