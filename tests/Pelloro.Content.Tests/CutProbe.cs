using System.Numerics;

namespace Pelloro.Content.Tests;

/// <summary>
/// What a stroke would cut if it were drawn on the board as it stands, found without drawing it: the cut tool's box
/// laid along the stroke and the same overlap the game's cut takes, so the board is left as it was.
/// </summary>
public static class CutProbe
{
    /// <summary>Frames from a stroke's touch-down to the step whose board its cut reads: the touch, then its drag.</summary>
    public const int FramesToCut = StrokePlay.DragFrames + 1;

    // The cut tool's box lies on the board and reaches from in front of every object to behind it.
    private const float Board = 4;

    /// <summary>The names of the ropes the stroke would split.</summary>
    public static IReadOnlyList<string> RopesUnder(GameManager manager, (Vector2 From, Vector2 To) stroke) =>
        [.. Hits(manager, stroke).Select(h => h.Transform.Parent?.Parent?.SceneObject.GetComponent<RopeScript>()).OfType<RopeScript>().Select(r => r.SceneObject.Name).Distinct()];

    /// <summary>
    /// What the stroke would cut, as a text that is the same for two strokes that cut the same ropes at the same
    /// bones, pop the same balloons and slice the same objects; null when it would cut nothing. The pieces of the
    /// ropes <paramref name="ignored"/> names (a rope split into pieces keeps its name before theirs) are left out.
    /// </summary>
    public static string? WouldCut(GameManager manager, (Vector2 From, Vector2 To) stroke, IReadOnlyList<string> ignored)
    {
        var (cut, slices, _, _) = Under(manager, stroke, ignored);
        return cut.Count > 0 || slices.Count > 0 ? string.Join(", ", cut.Concat(slices)) : null;
    }

    /// <summary>
    /// The objects the stroke would cut, as a text that is the same for two strokes that split the same ropes
    /// (wherever along them), pop the same balloons and slice the same objects; null when it would cut nothing.
    /// </summary>
    public static string? Parts(GameManager manager, (Vector2 From, Vector2 To) stroke)
    {
        var (cut, slices, _, ropes) = Under(manager, stroke, []);
        var parts = cut.Where(c => !c.StartsWith(RopePrefix, StringComparison.Ordinal)).Concat(ropes.Select(r => RopePrefix + r)).Concat(slices);
        return cut.Count > 0 || slices.Count > 0 ? string.Join(", ", parts) : null;
    }

    /// <summary>
    /// For a stroke that cuts ropes or pops balloons and slices nothing, a text that is the same for every stroke
    /// that would do the very same: the same bones and balloons, touching the same other objects (each touched
    /// object takes a piece index, so it counts too). Two such strokes drawn on the same board play out alike.
    /// Null for a stroke that slices something, whose pieces depend on the line itself, or that cuts nothing.
    /// </summary>
    public static string? SameCut(GameManager manager, (Vector2 From, Vector2 To) stroke)
    {
        var (cut, slices, touched, _) = Under(manager, stroke, []);
        return cut.Count > 0 && slices.Count == 0 ? string.Join(", ", cut.Concat(touched)) : null;
    }

    /// <summary>
    /// What the stroke alone would do on the board as it stands, as a text that is the same for two strokes that play
    /// out alike there: for a stroke that only splits ropes and pops balloons its <see cref="SameCut"/>; for one that
    /// slices, what it cuts and the line itself, whose pieces follow it. Null when it would cut nothing.
    /// </summary>
    public static string? Alone(GameManager manager, (Vector2 From, Vector2 To) stroke)
    {
        var (cut, slices, touched, _) = Under(manager, stroke, []);
        if (slices.Count > 0)
            return string.Join(", ", cut.Concat(slices)) + " along " + StrokePlay.Text(stroke);
        return cut.Count > 0 ? string.Join(", ", cut.Concat(touched)) : null;
    }

    private const string RopePrefix = "rope ";

    private static (SortedSet<string> Cut, SortedSet<string> Slices, SortedSet<string> Touched, SortedSet<string> Ropes) Under(
        GameManager manager, (Vector2 From, Vector2 To) stroke, IReadOnlyList<string> ignored)
    {
        var cut = new SortedSet<string>(StringComparer.Ordinal);
        var slices = new SortedSet<string>(StringComparer.Ordinal);
        var touched = new SortedSet<string>(StringComparer.Ordinal);
        var ropes = new Dictionary<RopeScript, (float Distance, string Bone)>();
        var centre = Centre(stroke);
        foreach (var hit in Hits(manager, stroke))
        {
            var obj = hit.SceneObject;
            var holder = obj.Transform.Parent?.Parent?.SceneObject;
            if (holder?.GetComponent<BalloonScript>() is { } balloon)
                cut.Add("balloon " + balloon.SceneObject.Name);
            else if (holder?.GetComponent<RopeScript>() is { } rope)
            {
                if (ignored.Any(name => rope.SceneObject.Name == name || rope.SceneObject.Name.StartsWith(name + "_", StringComparison.Ordinal)))
                    continue;
                // A rope is split at its hit bone nearest the cut's centre.
                float distance = Vector3.DistanceSquared(centre, obj.Transform.Position);
                if (!ropes.TryGetValue(rope, out var nearest) || distance < nearest.Distance)
                    ropes[rope] = (distance, rope.SceneObject.Name + " at " + obj.Name);
            }
            else if (obj.GetComponent<SlicableObject>() != null)
                slices.Add("slice " + obj.Name);
            else if (obj.GetComponent<ObstacleScript>() != null)
                touched.Add("touch " + obj.Name);
        }
        foreach (var (_, bone) in ropes.Values)
            cut.Add(RopePrefix + bone);
        return (cut, slices, touched, new SortedSet<string>(ropes.Keys.Select(r => r.SceneObject.Name), StringComparer.Ordinal));
    }

    private static Vector3 Centre((Vector2 From, Vector2 To) stroke) => new((stroke.From + stroke.To) / 2, Board);

    /// <summary>The colliders under the cut tool's box laid along the stroke, as the game's cut finds them.</summary>
    private static Collider[] Hits(GameManager manager, (Vector2 From, Vector2 To) stroke)
    {
        if (manager.cutTool?.box is not { } box)
            return [];
        var d = stroke.To - stroke.From;
        var half = new Vector3(d.Length() / 2, box.LocalScale.Y / 2, box.LocalScale.Z / 2);
        var turn = GameMath.FromEuler(new Vector3(0, 0, 90 - VXMath.GetAngle(d.Y, d.X, false)));
        return Physics.OverlapBox(Centre(stroke), half, turn, GameManager.CutMask);
    }
}
