using System.Globalization;
using System.Numerics;

namespace Pelloro.Content.Tests;

/// <summary>
/// How one play of a level ended, as a worker writes it on one line and the test reads it back: the level, which
/// play it was, whether and how well it solved, where the balls ended, bit for bit, and how far off its basket's
/// centre the ball that came down widest went in.
/// </summary>
public sealed record PlayResult(int LevelId, string Case, bool Solved, int Stars, int Cuts, string Ends, string Note)
{
    private const string Prefix = "level";
    private const int Fields = 9;

    /// <summary>The widest offset from its basket's centre at which a ball came down into it (see <see cref="RimWatch"/>).</summary>
    public float Widest { get; init; }

    public string ToLine() => string.Join('\t', Prefix, LevelId.ToString(CultureInfo.InvariantCulture), Case, Solved ? "solved" : "unsolved",
        Stars.ToString(CultureInfo.InvariantCulture), Cuts.ToString(CultureInfo.InvariantCulture), Ends,
        Widest.ToString("R", CultureInfo.InvariantCulture), Note.ReplaceLineEndings(" ").Replace('\t', ' '));

    public static PlayResult? Parse(string line)
    {
        var parts = line.Split('\t', Fields);
        return parts.Length == Fields && parts[0] == Prefix
            ? new PlayResult(int.Parse(parts[1], CultureInfo.InvariantCulture), parts[2], parts[3] == "solved",
                int.Parse(parts[4], CultureInfo.InvariantCulture), int.Parse(parts[5], CultureInfo.InvariantCulture), parts[6], parts[8])
            {
                Widest = float.Parse(parts[7], CultureInfo.InvariantCulture),
            }
            : null;
    }

    /// <summary>A play that could not run: unsolved, with what went wrong.</summary>
    public static PlayResult Failed(int levelId, string @case, string why) => new(levelId, @case, false, 0, 0, "-", why);

    /// <summary>The exact bits of each ball's end position, so two runs compare bit for bit.</summary>
    public static string Bits(IEnumerable<Vector3> ends) =>
        string.Join(' ', ends.Select(p => string.Join(',', new[] { p.X, p.Y, p.Z }.Select(v => BitConverter.SingleToInt32Bits(v).ToString("x8", CultureInfo.InvariantCulture)))));

    /// <summary>The balls' end positions for a reader.</summary>
    public static string Readable(IEnumerable<Vector3> ends) =>
        string.Join(" ", ends.Select(p => FormattableString.Invariant($"({p.X:0.##},{p.Y:0.##})")));
}
