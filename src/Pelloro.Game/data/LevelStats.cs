/*
 * Carries the twelve progress values of one level between the player's table, the backend's reply
 * and the code that writes rows. Read builds a row from the database, passing the progress columns
 * through the ProgressColumn rules, while FromReply builds one from JSON and may refuse it.
 * Columns goes the other way and gives the values under the same names. A column added here has to
 * be added to Read and Columns alike, and to FromReply if the backend sends it.
 */
using System.Text.Json;

namespace Pelloro;

/// <summary>The player's progress on one level.</summary>
public class LevelStats
{
    public int level_id { get; set; }
    public int unlocked { get; set; }
    public int solved { get; set; }
    public int solution_unlocked { get; set; }
    public int p1 { get; set; }
    public int p2 { get; set; }
    public int p3 { get; set; }
    public int time_spent { get; set; }
    public int restarts { get; set; }
    public int solved_times { get; set; }
    public int stars { get; set; }
    public int uploaded { get; set; }

    public override string ToString() => $"[Level: Id={level_id}, unlocked={unlocked} solved={solved} ]";

    /// <summary>
    /// Only the id is read as a plain integer; the other values go through Progress, so that a row
    /// shows the same values that the sums and tests in SQL count.
    /// </summary>
    internal static LevelStats Read(RowReader r) => new()
    {
        level_id = r.Int("level_id"),
        unlocked = r.Progress(ProgressColumn.Unlocked),
        solved = r.Progress(ProgressColumn.Solved),
        solution_unlocked = r.Progress(ProgressColumn.SolutionUnlocked),
        p1 = r.Progress(ProgressColumn.P1),
        p2 = r.Progress(ProgressColumn.P2),
        p3 = r.Progress(ProgressColumn.P3),
        time_spent = r.Progress(ProgressColumn.TimeSpent),
        restarts = r.Progress(ProgressColumn.Restarts),
        solved_times = r.Progress(ProgressColumn.SolvedTimes),
        stars = r.Progress(ProgressColumn.Stars),
        uploaded = r.Progress(ProgressColumn.Uploaded),
    };

    /// <summary>
    /// A progress row restored from the backend (no p3, no uploaded); null (with the reason) when a value
    /// breaks its column's rule.
    /// </summary>
    internal static LevelStats? FromReply(ref Utf8JsonReader reader, out string refusal)
    {
        // Begin decides whether a row can be read here at all and gives the reason when it cannot.
        if (!RowScan.Begin(ref reader, out refusal))
            return null;
        // Properties the reply leaves out keep their 0, and so do p3 and uploaded, which have no
        // branch below.
        var row = new LevelStats();
        var scan = new RowScan("level_id");
        // At the top of each pass the reader stands on a property name, and the branch taken has
        // to consume its value too, or the next pass would start in the wrong place.
        while (RowScan.Next(ref reader))
        {
            // The name is compared as UTF-8 bytes, so no string is made for it.
            if (reader.ValueTextEquals("level_id"u8))
                row.level_id = scan.Key(ref reader);
            else if (reader.ValueTextEquals("unlocked"u8))
                row.unlocked = scan.Int(ref reader, "unlocked");
            else if (reader.ValueTextEquals("solved"u8))
                row.solved = scan.Int(ref reader, "solved");
            else if (reader.ValueTextEquals("solution_unlocked"u8))
                row.solution_unlocked = scan.Int(ref reader, "solution_unlocked");
            else if (reader.ValueTextEquals("time_spent"u8))
                row.time_spent = scan.Int(ref reader, "time_spent");
            else if (reader.ValueTextEquals("restarts"u8))
                row.restarts = scan.Int(ref reader, "restarts");
            else if (reader.ValueTextEquals("solved_times"u8))
                row.solved_times = scan.Int(ref reader, "solved_times");
            else if (reader.ValueTextEquals("p1"u8))
                row.p1 = scan.Int(ref reader, "p1");
            else if (reader.ValueTextEquals("p2"u8))
                row.p2 = scan.Int(ref reader, "p2");
            else if (reader.ValueTextEquals("stars"u8))
                row.stars = scan.Int(ref reader, "stars");
            else
                RowScan.Skip(ref reader);
        }
        // The loop does not stop at a refused value; the scan is asked once at the end, and a
        // refusal drops the whole row, never just one value.
        return scan.Accepted(out refusal) ? row : null;
    }

    /// <summary>
    /// The names must match the table's columns as Read asks for them; p3 and uploaded are included
    /// although a reply does not fill them.
    /// </summary>
    internal (string, object?)[] Columns() =>
    [
        ("level_id", level_id), ("unlocked", unlocked), ("solved", solved), ("solution_unlocked", solution_unlocked),
        ("p1", p1), ("p2", p2), ("p3", p3), ("time_spent", time_spent), ("restarts", restarts),
        ("solved_times", solved_times), ("stars", stars), ("uploaded", uploaded),
    ];
}
