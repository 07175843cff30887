using System.Numerics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Pelloro.Engine.Physics.Internal;

/// <summary>Conversions between System.Numerics and the 2D library's own vector.</summary>
internal static class AetherMath
{
    public static AVector2 ToA(this Vector2 v) => new(v.X, v.Y);

    public static Vector2 ToNumerics(this AVector2 v) => new(v.X, v.Y);

    public static AVector2 ToA2(this Vector3 v) => new(v.X, v.Y);

    /// <summary>Angle about z of a rotation, radians, for rotations that turn about z only or mostly.</summary>
    public static float AngleAboutZ(Quaternion q)
    {
        var right = Vector3.Transform(Vector3.UnitX, q);
        return MathF.Atan2(right.Y, right.X);
    }
}
