using System.Numerics;

namespace Pelloro;

/// <summary>
/// A chain: rigid links at most 2.5 apart hung between two points, drawn as copies of one link model. The cut line
/// leaves it whole; when what it hangs from is sliced, the slicing hands its ends to the halves.
/// </summary>
public class ChainScript : ChainRopeScript
{
    private const float Spacing = BuildMeasures.ChainSpacing;
    private const int LinksPerBone = 3;

    /// <summary>The link model the mesh repeats, and the parent of the bones.</summary>
    public SceneObject? chainObj;
    public float scale = 0.25f;
    public float radius = 0.25f;
    public const float drag = 0;
    public const float angularDrag = 0;

    private ChainMeshGenerator? _generator;

    protected override float BoneRadius => radius;

    protected override string BoneTag => "Chain";

    protected override float BoneDrag => drag;

    protected override float BoneAngularDrag => angularDrag;

    protected override RigidbodyConstraints BoneConstraints => RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;

    protected override Transform? BoneParent => chainObj?.Transform;

    protected override bool AlignFirstBoneWhenBuilt => true;

    // A chain's links have no drag, so the speed its joints give drifted links to pull them back stays in the chain.
    // Hung with a load many times as heavy as its links, a chain drifts in the steps the solver needs to carry the
    // load's weight up to its top, and pulled back at the usual share the load springs on it: at 5 a second on a chain
    // of 15 links, which sets a bomb blinking on a floor just under it. A quarter of that share keeps the load under
    // 1.5 a second on chains of up to 24 links.
    private const float LinkDriftCorrection = 0.05f;

    protected override float JointDriftCorrection => LinkDriftCorrection;

    public override void Setup()
    {
        base.Setup();
        if (obstacle is null)
            return;
        EnsureParts();
        EnsureLinks();
        foreach (var child in chainObj!.Transform.Children)
            SceneObject.Destroy(child.SceneObject);
        _generator = new ChainMeshGenerator
        {
            SourceObject = chainObj,
            Scale = scale,
            LinksPerBone = LinksPerBone,
            LinkRotation = Quaternion.CreateFromAxisAngle(-Vector3.UnitX, MathF.PI / 2),
        };
        chainObj.Transform.Position = Transform.Position;
        BuildShapeAndBones();
        Anchor(null);
        SetupAnchorsJoints();
    }

    // A template without its own link model or renderer gets the shared steel link.
    private void EnsureLinks()
    {
        if (!chainObj)
        {
            chainObj = new SceneObject("ChainObj") { Layer = SceneObject.Layer };
            chainObj.Transform.SetParent(Transform, keepWorld: false);
            chainObj.AddComponent<MeshFilter>().SharedMesh = ChainLinkMesh.Mesh;
        }
        if (!rend)
        {
            var meshObject = new SceneObject("ChainMesh") { Layer = SceneObject.Layer };
            meshObject.Transform.SetParent(Transform, keepWorld: false);
            rend = meshObject.AddComponent<SkinnedMeshRenderer>();
            rend.UpdateWhenOffscreen = true;
            rend.SharedMaterial = ChainMaterial.Shared;
        }
    }

    protected override int FirstPointCount() => (int)MathF.Round(length / Spacing);

    protected override int FinalBoneCount(int firstPoints) => (int)MathF.Ceiling(ropeLength / Spacing) + 1;

    // The links share the fitted curve evenly, at most 2.5 apart, so the last one lies on the far end: links a fixed
    // 2.5 apart would lay it up to a link past the end, and its end joint would yank the load that link's length.
    protected override float BoneSpacing(int bones) => ropeLength / (bones - 1);

    // The walk back starts in the gap where the walk forward met the far end (the first gap when it met
    // nothing), and a hit in that starting gap does not count.
    protected override (int Gap, bool StartCounts) BackwardWalkStart(int points, int forwardHitGap) =>
        (Math.Max(0, forwardHitGap), false);

    protected override RopeMeshResult BuildMesh(float meshLength, int bones) => _generator!.Build(radius, meshLength, bones, firstBoneUnrestricted: true);
}
