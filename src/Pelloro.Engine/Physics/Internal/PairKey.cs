namespace Pelloro.Engine.Physics.Internal;

/// <summary>An unordered pair of colliders (3D or 2D), by their ids.</summary>
internal readonly record struct PairKey(int Low, int High) : IComparable<PairKey>
{
    public int CompareTo(PairKey other) => Low != other.Low ? Low.CompareTo(other.Low) : High.CompareTo(other.High);

    public static PairKey Of(int a, int b) => a < b ? new PairKey(a, b) : new PairKey(b, a);
}
