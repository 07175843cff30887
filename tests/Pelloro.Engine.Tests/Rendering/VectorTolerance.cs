/*
 * Lets assertions accept vectors whose X, Y and Z each differ by no more than the given amount.
 */
using System.Numerics;

namespace Pelloro.Engine.Tests.Rendering;

/// <summary>Compares vectors component by component within a tolerance.</summary>
internal sealed class VectorTolerance(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 x, Vector3 y) =>
        MathF.Abs(x.X - y.X) <= tolerance && MathF.Abs(x.Y - y.Y) <= tolerance && MathF.Abs(x.Z - y.Z) <= tolerance;

    /// <summary>
    /// Vectors that compare equal must share a hash, and a tolerance allows no finer one than a
    /// constant.
    /// </summary>
    public int GetHashCode(Vector3 obj) => 0;
}
