using System.Numerics;
using Jitter2.LinearMath;

namespace Pelloro.Engine.Physics.Internal;

/// <summary>Conversions between System.Numerics and the 3D library's own math types.</summary>
internal static class JitterMath
{
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToNumerics(this JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToNumerics(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>The library's (column-vector) matrix of a rotation.</summary>
    public static JMatrix Rotation(Quaternion rotation) => JMatrix.CreateFromQuaternion(rotation.ToJ());
}
