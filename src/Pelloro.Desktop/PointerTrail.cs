using System.Numerics;

namespace Pelloro.Desktop;

/// <summary>
/// Where the pointer was at each button event of a poll, from the X server's raw events of the poll in their order
/// and where the pointer is at the poll's end. A raw motion carries either the device's move (a mouse, a touchpad)
/// or the place it moved to (a device that points at the screen): the poll's last motion tells which, since a place
/// is where the pointer now is. Moves are walked back from the pointer's place; places are read as they came.
/// </summary>
internal static class PointerTrail
{
    /// <summary>One raw event: a motion of the pointer (across, down; either may be missing) or a button event.</summary>
    public readonly record struct Step(float? X, float? Y, bool IsMotion);

    /// <summary>
    /// The pointer's place at each button event among <paramref name="steps"/>, in their order, in the server's
    /// screen pixels; <paramref name="now"/> is its place after the last step, <paramref name="before"/> its place
    /// before the first (at the last poll's end).
    /// </summary>
    public static List<Vector2> AtButtons(IReadOnlyList<Step> steps, Vector2 now, Vector2 before)
    {
        var places = new List<Vector2>();
        var motions = steps.Where(s => s.IsMotion).ToList();
        bool givesPlaces = motions.Count > 0 && motions.All(m => m.X is not null && m.Y is not null)
            && Vector2.Distance(new Vector2(motions[^1].X!.Value, motions[^1].Y!.Value), now) < 0.5f;
        if (givesPlaces)
        {
            var at = before;
            foreach (var step in steps)
            {
                if (step.IsMotion)
                    at = new Vector2(step.X!.Value, step.Y!.Value);
                else
                    places.Add(at);
            }
            return places;
        }
        // Walked back from where the pointer is now: each button event lies before the moves that follow it.
        var place = now;
        for (int i = steps.Count - 1; i >= 0; i--)
        {
            if (steps[i].IsMotion)
                place -= new Vector2(steps[i].X ?? 0, steps[i].Y ?? 0);
            else
                places.Add(place);
        }
        places.Reverse();
        return places;
    }
}
