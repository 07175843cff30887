using System.Numerics;

namespace Pelloro;

/// <summary>A wooden object that a cut splits by a plane; the split finishes in a later frame.</summary>
public class SlicableObject : SliceableBase
{
    public const float delayBetweenSlices = 0.2f;

    public int nextIndex;
    public int sliceIncrement;
    public Plane slicePlane;

    public void Slice(Plane plane, int sliceId, Action<SliceResult>? callBack, int sliceIncrementIn, int nextIndex)
    {
    }
}
