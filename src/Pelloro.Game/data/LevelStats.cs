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

    internal static LevelStats Read(RowReader r) => new()
    {
        level_id = r.Int("level_id"),
        unlocked = r.Int("unlocked"),
        solved = r.Int("solved"),
        solution_unlocked = r.Int("solution_unlocked"),
        p1 = r.Int("p1"),
        p2 = r.Int("p2"),
        p3 = r.Int("p3"),
        time_spent = r.Int("time_spent"),
        restarts = r.Int("restarts"),
        solved_times = r.Int("solved_times"),
        stars = r.Int("stars"),
        uploaded = r.Int("uploaded"),
    };

    internal (string, object?)[] Columns() =>
    [
        ("level_id", level_id), ("unlocked", unlocked), ("solved", solved), ("solution_unlocked", solution_unlocked),
        ("p1", p1), ("p2", p2), ("p3", p3), ("time_spent", time_spent), ("restarts", restarts),
        ("solved_times", solved_times), ("stars", stars), ("uploaded", uploaded),
    ];
}
