using System.Numerics;

namespace Pelloro;

/// <summary>
/// A rope: up to ten bones from its record under one skinned cylinder. A cut splits it at the bone it hit
/// into two new ropes, each rebuilt straight from the bone positions of its side and flung along the cut.
/// </summary>
public partial class RopeScript : ChainRopeScript
{
    private const int Sides = 8;

    public float radius = 0.25f;
    public const float drag = 0.2f;
    public const float angularDrag = 0.2f;

    /// <summary>Empty for a rope from its record; a piece of a cut rope is rebuilt from these points.</summary>
    public List<Vector3> cutPos = new();

    /// <summary>The object "Bones" that holds the bones and the renderer.</summary>
    public SceneObject? ropeObj;

    private CylinderMeshGenerator? _generator;

    protected override float BoneRadius => radius;

    protected override string BoneTag => "Rope";

    protected override float BoneDrag => drag;

    protected override float BoneAngularDrag => angularDrag;

    protected override RigidbodyConstraints BoneConstraints => cut
        ? RigidbodyConstraints.FreezeRotationY
        : RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;

    protected override Transform? BoneParent => ropeObj?.Transform;

    protected override bool FitsEnds => !cut;

    public override void Setup()
    {
        base.Setup();
        Build();
    }

    public override void Setup(AnchorType forcedAnchorType)
    {
        cut = true;
        base.Setup(forcedAnchorType);
        Build();
    }

    private void Build()
    {
        if (obstacle is null)
            return;
        EnsureParts();
        if (materials.Count == 0)
            materials.Add(RopeMaterial.Shared);
        if (ropeObj)
            SceneObject.Destroy(ropeObj);
        _generator = new CylinderMeshGenerator(Sides, radius, radius);
        ropeObj = new SceneObject("Bones");
        ropeObj.Transform.SetParent(Transform, keepWorld: false);
        rend = ropeObj.AddComponent<SkinnedMeshRenderer>();
        rend.UpdateWhenOffscreen = true;
        rend.SharedMaterials = [.. materials];
        BuildShapeAndBones();
        Anchor(null);
        SetupAnchorsJoints();
    }

    protected override (Vector3 Start, Vector3 End, float Sag) CurveOfRecord(Obstacle record) =>
        cutPos.Count > 0 ? (cutPos[0], cutPos[^1], 0) : base.CurveOfRecord(record);

    protected override int FirstPointCount() => cutPos.Count > 0
        ? cutPos.Count
        : Math.Min(BuildMeasures.RopeBones, (int)MathF.Round(length / MathF.Max(0.5f, length / BuildMeasures.RopeBones)));

    protected override int FinalBoneCount(int firstPoints) => firstPoints;

    protected override float BoneSpacing(int bones) => ropeLength / (bones - 1);

    protected override (int Gap, bool StartCounts) BackwardWalkStart(int points, int forwardHitGap) => (points - 2, true);

    protected override RopeMeshResult BuildMesh(float meshLength, int bones) => _generator!.Build(radius, meshLength, bones, firstBoneUnrestricted: true);
}
