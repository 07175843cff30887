using System.Numerics;

namespace Pelloro;

/// <summary>
/// A spiral ramp around a vertical axis 4.8 in front of the object's origin (local (0, 0, −4.8)), with a rim on
/// its outer edge. The ramp starts at the origin, the point of the board plane where a ball comes on, and winds
/// down from there, so a ball that rides it at radius 4.8 leaves it lower down, again on the board plane.
/// </summary>
/// <remarks>
/// The ramp and its rim are one closed solid swept along the spiral, capped at both ends. The rim stands clear of
/// a ball riding at radius 4.8 and has a thickness of its own: a rim of two coincident faces turned opposite ways
/// pushed a ball touching it both ways at once and held it fast on the slope.
/// </remarks>
internal static class HelixMesh
{
    public const float AxisDepth = 4.8f;
    public const float Turns = 2;
    public const float DropPerTurn = 7;
    public const float Inner = 3.4f;
    public const float Outer = 6.8f;

    private const float RimInner = 6.5f;
    private const float Thickness = 0.4f;
    private const float RimHeight = 1.1f;

    private static Mesh? _shared;

    public static Mesh Shared => _shared ??= Build(Turns, DropPerTurn, 48);

    // The cross-section, (radius, lift), clockwise as drawn with the radius to the right: every face swept from it
    // faces out of the solid.
    private static readonly Vector2[] Profile =
    [
        new(Inner, 0), new(RimInner, 0), new(RimInner, RimHeight), new(Outer, RimHeight),
        new(Outer, -Thickness), new(RimInner, -Thickness), new(Inner, -Thickness),
    ];

    public static Mesh Build(float turns, float dropPerTurn, int stepsPerTurn)
    {
        var b = new ShapeMeshBuilder();
        int steps = (int)MathF.Ceiling(turns * stepsPerTurn);
        for (int k = 0; k < steps; k++)
        {
            float t0 = turns * k / steps, t1 = turns * (k + 1) / steps;
            for (int i = 0; i < Profile.Length; i++)
            {
                Vector2 p = Profile[i], q = Profile[(i + 1) % Profile.Length];
                float v0 = i / (float)Profile.Length, v1 = (i + 1) / (float)Profile.Length;
                b.AddQuad(At(t0, p), At(t0, q), At(t1, q), At(t1, p), new(t0, v0), new(t0, v1), new(t1, v1), new(t1, v0));
            }
        }
        Cap(b, 0, -Along(0));
        Cap(b, turns, Along(turns));
        return b.ToMesh("Helix");

        Vector3 At(float turn, Vector2 section)
        {
            float a = turn * 2 * MathF.PI;
            return new Vector3(MathF.Sin(a) * section.X, -turn * dropPerTurn + section.Y, -AxisDepth + MathF.Cos(a) * section.X);
        }

        Vector3 Along(float turn)
        {
            float a = turn * 2 * MathF.PI;
            return new Vector3(MathF.Cos(a), 0, -MathF.Sin(a));
        }

        // An end of the sweep, closed as the ramp's rectangle and the rim's, facing the way given.
        void Cap(ShapeMeshBuilder builder, float turn, Vector3 facing)
        {
            Facing(builder, facing, At(turn, Profile[6]), At(turn, Profile[0]), At(turn, Profile[1]), At(turn, Profile[5]));
            Facing(builder, facing, At(turn, Profile[5]), At(turn, Profile[2]), At(turn, Profile[3]), At(turn, Profile[4]));
        }
    }

    private static void Facing(ShapeMeshBuilder b, Vector3 facing, Vector3 p, Vector3 q, Vector3 r, Vector3 s)
    {
        Vector2 u0 = new(0, 0), u1 = new(0, 1), u2 = new(1, 1), u3 = new(1, 0);
        if (Vector3.Dot(Vector3.Cross(q - p, r - p), facing) >= 0)
            b.AddQuad(p, q, r, s, u0, u1, u2, u3);
        else
            b.AddQuad(p, s, r, q, u0, u3, u2, u1);
    }
}
