namespace Pelloro;

/// <summary>What ropes and chains share: anchors, end joints, the sagging curve and the bones laid along it.</summary>
public class ChainRopeScript : Behaviour
{
    public bool autoStart = true;
    public float slackScale = 2;
    public float massOfBone = 0.1f;
    public Rigidbody? startBody;
    public Rigidbody? endBody;
    public ConfigurableJoint? startJoint;
    public ConfigurableJoint? endJoint;
    public PhysicMaterial? phMaterial;
    public int editMask;
    public int runMask;
    public List<Material> materials = new();
    public SkinnedMeshRenderer? rend;

    public ObstacleScript? obstacleScript;
    public Obstacle? obstacle;
    public AnchorType anchorType;
    public bool firstAnchor;
    public bool lastAnchor;
    public bool cut;
    public FixedJoint? anchorJoint1;
    public FixedJoint? anchorJoint2;
    public SceneObject? startObject;
    public SceneObject? endObject;
    public Rigidbody? firstBone;
    public Rigidbody? lastBone;
    public float length;
    public int boneCount;
    public float boneLength;
    public float ropeLength;

    public virtual void Setup()
    {
    }

    public virtual void Setup(AnchorType forcedAnchorType)
    {
    }

    public void UpdateAnchor()
    {
        firstAnchor = anchorType is AnchorType.both or AnchorType.first;
        lastAnchor = anchorType is AnchorType.both or AnchorType.last;
    }

    public bool Anchor(ObstacleScript? testObstacle) => false;

    public void SetupAnchorsJoints()
    {
    }
}
