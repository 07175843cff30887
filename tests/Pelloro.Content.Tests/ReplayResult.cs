/*
 * Turns a replay's outcome into one tab-separated line and back, with numbers in the invariant
 * culture so that both processes agree on them.
 */
using System.Globalization;

namespace Pelloro.Content.Tests;

/// <summary>How one level's replay ended, as a worker writes it on one line and the test reads it back.</summary>
public sealed record ReplayResult(int LevelId, bool Solved, int Stars, int Cuts, string Note)
{
    /// <summary>
    /// Holds the tab so that a longer first word does not match; ToLine trims it because Join adds
    /// its own.
    /// </summary>
    private const string Prefix = "level\t";

    public string ToLine() => string.Join('\t', Prefix.TrimEnd('\t'), LevelId.ToString(CultureInfo.InvariantCulture), Solved ? "solved" : "unsolved",
        Stars.ToString(CultureInfo.InvariantCulture), Cuts.ToString(CultureInfo.InvariantCulture), Note);

    public static ReplayResult? Parse(string line)
    {
        if (!line.StartsWith(Prefix, StringComparison.Ordinal))
            return null;
        // The limit of six leaves any further tabs inside the note.
        var parts = line.Split('\t', 6);
        return parts.Length == 6
            ? new ReplayResult(int.Parse(parts[1], CultureInfo.InvariantCulture), parts[2] == "solved",
                int.Parse(parts[3], CultureInfo.InvariantCulture), int.Parse(parts[4], CultureInfo.InvariantCulture), parts[5])
            : null;
    }
}
