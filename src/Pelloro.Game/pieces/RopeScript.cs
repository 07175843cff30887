using System.Numerics;

namespace Pelloro;

/// <summary>A rope: a skinned cylinder over a row of bones that a cut splits in two.</summary>
public class RopeScript : ChainRopeScript
{
    public float radius = 0.25f;
    public List<Vector3> cutPos = new();
    public SceneObject? ropeObj;
    public List<Transform> bonesT = new();
    public List<Rigidbody> bodies = new();
    public bool paused;

    public override void Setup()
    {
    }

    public override void Setup(AnchorType forcedAnchorType)
    {
    }

    public void SliceRopeAtBone(SceneObject cutBone)
    {
    }
}
