using System.Numerics;

namespace Pelloro;

public partial class GameManager
{
    public void CleanupLevel()
    {
    }

    /// <summary>The first ball, else the first level object, closer than 5 units to the point (list order, not nearest).</summary>
    public SceneObject? FindNearestObject(Vector3 pos, SceneObject? excudeObj)
    {
        return null;
    }
}
