using System.Numerics;

namespace Pelloro;

/// <summary>
/// How hard and which way an exploding bomb pushes what it reaches. Balls, obstacles, ice and doors all take this
/// one rule, so a blast treats them alike and differs only by the factor each is given.
/// </summary>
public static class BombPush
{
    /// <summary>Nearer than this many bomb scales a point is pushed as at that distance, so a push stays finite.</summary>
    private const float ReachPerScale = 6;

    /// <summary>The distance a push is divided by for a point <paramref name="distance"/> from a bomb of <paramref name="scale"/>.</summary>
    public static float Reach(float distance, float scale) => MathF.Max(distance, ReachPerScale * scale);

    /// <summary>
    /// The impulse of a bomb of <paramref name="scale"/> on a point at <paramref name="offset"/> from it, in the plane
    /// of the level. Doors are thrown harder by <paramref name="factor"/>; another bomb counts as
    /// <paramref name="reachFactor"/> times as far, which pushes it half as hard at 2.
    /// </summary>
    public static Vector3 Force(Vector3 offset, float scale, float factor = 1, float reachFactor = 1)
    {
        var force = GameMath.Normalized(offset) * GameGlobals.bombForce * factor * scale / (Reach(offset.Length(), scale) * reachFactor);
        force.Z = 0;
        return force;
    }
}
