using System.Collections;
using System.Numerics;

namespace Pelloro;

public partial class GameManager
{
    /// <summary>Cuts of this attempt that hit at least one balloon, rope or sliceable object.</summary>
    public int sliceNum;

    /// <summary>The object index the next piece made by a cut takes.</summary>
    public int nextFreeObjectIndex;

    public CutToolScript? cutTutTool;

    public void DoSlice(Vector3 fromPos, Vector3 toPos)
    {
    }

    public IEnumerator CheckSliceAfterRopeWasCut()
    {
        yield return null;
    }
}
