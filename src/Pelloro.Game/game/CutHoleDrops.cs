namespace Pelloro;

/// <summary>
/// How many water drops a cut hole's record fills it with. The level build makes them and the record limits count
/// them, the content build's check included, so the rule lives beside the records rather than in the hole's script.
/// </summary>
public static class CutHoleDrops
{
    /// <summary>
    /// The most drops one hole makes. A hole as large as the board would make thousands of bodies; this is a
    /// deep pool across half the board.
    /// </summary>
    public const int Most = 400;

    /// <summary>How many drops a record asks for before the cap: ceil((L + r)(h + r) + πr² − (2r)²), none below 1.</summary>
    public static int AskedFor(Obstacle hole, out float area)
    {
        float l = hole.length, r = hole.radius, h = hole.height;
        area = (l + r) * (h + r) + 3.1415927f * r * r - 2 * r * (2 * r);
        return Math.Max(0, (int)MathF.Ceiling(area));
    }
}
