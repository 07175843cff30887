using System.Numerics;

namespace Pelloro;

// Turning vectors by degrees: in the board plane, or about the vertical axis for the x–z part of a 3-vector.
public static partial class VXMath
{
    /// <summary>The heading of the x–z part of <paramref name="v"/>, wrapped into (−180, 180].</summary>
    public static float GetAngleY(Vector3 v, bool upIsZero) => FixAngle(GetAngle(v.X, v.Z, upIsZero));

    public static Vector2 RotateVector(Vector2 v, float degrees)
    {
        float theta = degrees * Pi / 180f;
        float cos = MathF.Cos(theta);
        float sin = MathF.Sin(theta);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }

    /// <summary>Turns the x–z part of <paramref name="v"/>; the result lies in the plane y = 0.</summary>
    public static Vector3 RotateVector(Vector3 v, float degrees)
    {
        float theta = degrees * Pi / 180f;
        float cos = MathF.Cos(theta);
        float sin = MathF.Sin(theta);
        return new Vector3(v.X * cos - v.Z * sin, 0, v.X * sin + v.Z * cos);
    }

    public static Vector2 Perpendicular(Vector2 v) => RotateVector(v, 90);

    public static Vector3 Perpendicular(Vector3 v) => RotateVector(v, 90);

    /// <summary>The move bounced off a surface with that normal; the normal need not be of unit length.</summary>
    public static Vector2 ReflectVector2(Vector2 move, Vector2 normal)
    {
        Vector2 n = Unit(normal);
        return move - 2 * Vector2.Dot(move, n) * n;
    }
}
