/*
 * Stores a box as centre and size and derives the half-size and corners on each read, so they
 * follow any change. Growing the box goes through SetMinMax, which turns corners back into centre
 * and size, while the containment and overlap tests compare corners axis by axis. Sizes should be
 * zero or more: a negative one puts Min above Max on that axis.
 */
using System.Numerics;

namespace Pelloro.Engine.Core;

/// <summary>An axis-aligned box given by its centre and size.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Bounds(Vector3 center, Vector3 size)
    {
        Center = center;
        Size = size;
    }

    public Vector3 Center { get; set; }

    public Vector3 Size { get; set; }

    public Vector3 Extents
    {
        readonly get => Size * 0.5f;
        set => Size = value * 2f;
    }

    public readonly Vector3 Min => Center - Extents;

    public readonly Vector3 Max => Center + Extents;

    /// <summary>Sets the box from its two corners.</summary>
    public void SetMinMax(Vector3 min, Vector3 max)
    {
        Size = max - min;
        // Reads the Size just set, so it must come second: corners at 2 and 6 give size 4, then
        // centre 4.
        Center = min + Size * 0.5f;
    }

    /// <summary>
    /// The old box stays covered, so a default box grows from the origin: adding x = 5 gives 0 … 5.
    /// </summary>
    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(Min, point), Vector3.Max(Max, point));

    public void Encapsulate(Bounds other)
    {
        Encapsulate(other.Min);
        Encapsulate(other.Max);
    }

    public readonly bool Contains(Vector3 point)
    {
        Vector3 min = Min, max = Max;
        return point.X >= min.X && point.X <= max.X
            && point.Y >= min.Y && point.Y <= max.Y
            && point.Z >= min.Z && point.Z <= max.Z;
    }

    /// <summary>The point of the box nearest to <paramref name="point"/> (the point itself when inside).</summary>
    public readonly Vector3 ClosestPoint(Vector3 point) => Vector3.Clamp(point, Min, Max);

    public readonly bool Intersects(Bounds other)
    {
        Vector3 min = Min, max = Max, omin = other.Min, omax = other.Max;
        // Boxes meet only when their ranges overlap on all three axes; touching faces count.
        return min.X <= omax.X && max.X >= omin.X
            && min.Y <= omax.Y && max.Y >= omin.Y
            && min.Z <= omax.Z && max.Z >= omin.Z;
    }

    public readonly bool Equals(Bounds other) => Center == other.Center && Size == other.Size;

    public override readonly bool Equals(object? obj) => obj is Bounds other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(Center, Size);

    public static bool operator ==(Bounds x, Bounds y) => x.Equals(y);

    public static bool operator !=(Bounds x, Bounds y) => !x.Equals(y);

    public override readonly string ToString() => $"Center: {GameMath.VectorText(Center)}, Extents: {GameMath.VectorText(Extents)}";
}
