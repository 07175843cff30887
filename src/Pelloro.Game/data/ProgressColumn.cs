using System.Globalization;

namespace Pelloro;

/// <summary>
/// One column of a progress row and the one way its value is read, by a row's reader and by every query that sums or
/// tests it: a whole number the file holds as one, within the column's range (a flag 0 or 1, stars or a count not below
/// 0). Anything else the file may hold (text, a real such as 2.5, a blob, a number out of range) reads as 0, and
/// so does null. A value is never judged one way by a query and another by the row the level reads.
/// </summary>
internal sealed record ProgressColumn(string Name, int Min, int Max)
{
    public static readonly ProgressColumn Unlocked = Flag("unlocked");
    public static readonly ProgressColumn Solved = Flag("solved");
    public static readonly ProgressColumn SolutionUnlocked = Flag("solution_unlocked");
    public static readonly ProgressColumn P1 = Carried("p1");
    public static readonly ProgressColumn P2 = Carried("p2");
    public static readonly ProgressColumn P3 = Carried("p3");
    public static readonly ProgressColumn TimeSpent = Count("time_spent");
    public static readonly ProgressColumn Restarts = Count("restarts");
    public static readonly ProgressColumn SolvedTimes = Count("solved_times");
    public static readonly ProgressColumn Stars = Count("stars");
    public static readonly ProgressColumn Uploaded = Flag("uploaded");

    private static ProgressColumn Flag(string name) => new(name, 0, 1);

    private static ProgressColumn Count(string name) => new(name, 0, int.MaxValue);

    // Carried for the backend: any whole number of the column's 32 bits.
    private static ProgressColumn Carried(string name) => new(name, int.MinValue, int.MaxValue);

    /// <summary>The value as read; false when the file holds something else than a whole number in range (null is no odd value).</summary>
    public bool TryRead(object value, out int read)
    {
        var fits = value is long whole && whole >= Min && whole <= Max;
        read = fits ? (int)(long)value : 0;
        return fits || value is DBNull;
    }

    /// <summary>The column of the table (or alias) <paramref name="table"/> as SQL reading it the same way, for a query's sum or test.</summary>
    public string Of(string table)
    {
        var column = table + "." + Name;
        return string.Create(CultureInfo.InvariantCulture,
            $"(CASE WHEN typeof({column}) = 'integer' AND {column} BETWEEN {Min} AND {Max} THEN {column} ELSE 0 END)");
    }

    /// <summary>How a value that does not read is named in the log: as the file holds it.</summary>
    public static string Describe(object value) => value is byte[] blob
        ? "a blob of " + blob.Length + " bytes"
        : Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
}
