using System.Numerics;

namespace Pelloro;

/// <summary>
/// A spiral ramp around a vertical axis 4.8 in front of the object's origin (local (0, 0, −4.8)), with a rim on
/// its outer edge. The ramp starts at the origin, the point of the board plane where a ball comes on, and winds
/// down from there, so a ball that rides it at radius 4.8 leaves it lower down, again on the board plane.
/// </summary>
internal static class HelixMesh
{
    public const float AxisDepth = 4.8f;

    private static Mesh? _shared;

    public static Mesh Shared => _shared ??= Build(2, 7, 48);

    public static Mesh Build(float turns, float dropPerTurn, int stepsPerTurn)
    {
        const float inner = 3.4f, outer = 6.2f, thickness = 0.4f, rim = 1.1f;
        var b = new ShapeMeshBuilder();
        int steps = (int)MathF.Ceiling(turns * stepsPerTurn);
        for (int k = 0; k < steps; k++)
        {
            float t0 = turns * k / steps, t1 = turns * (k + 1) / steps;
            Vector3 In0 = At(t0, inner, 0), In1 = At(t1, inner, 0), Out0 = At(t0, outer, 0), Out1 = At(t1, outer, 0);
            Vector3 down = new(0, -thickness, 0), up = new(0, rim, 0);
            Vector2 u0 = new(t0, 0), u1 = new(t1, 0), v0 = new(t0, 1), v1 = new(t1, 1);
            b.AddQuad(In0, Out0, Out1, In1, u0, v0, v1, u1);
            b.AddQuad(In0 + down, In1 + down, Out1 + down, Out0 + down, u0, u1, v1, v0);
            b.AddQuad(Out0 + down, Out1 + down, Out1 + up, Out0 + up, u0, u1, v1, v0);
            b.AddQuad(In0 + down, In0, In1, In1 + down, u0, v0, v1, u1);
            b.AddQuad(Out0, Out0 + up, Out1 + up, Out1, u0, v0, v1, u1);
        }
        return b.ToMesh("Helix");

        Vector3 At(float turn, float radius, float lift)
        {
            float a = turn * 2 * MathF.PI;
            return new Vector3(MathF.Sin(a) * radius, -turn * dropPerTurn + lift, -AxisDepth + MathF.Cos(a) * radius);
        }
    }
}
