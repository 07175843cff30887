using System.Numerics;

namespace Pelloro;

/// <summary>
/// What ropes and chains share: a row of bones joined end to end, laid along a sagging curve between the
/// record's two points, covered by one skinned mesh and fastened at either end to the obstacle or ball there,
/// or pinned in space when nothing is there. <see cref="RopeScript"/> and <see cref="ChainScript"/> supply
/// their counts, mesh and look through the members they override.
/// </summary>
public abstract partial class ChainRopeScript : Behaviour
{
    /// <summary>Most bones a chain builds; a record whose ends lie far apart would otherwise ask for thousands.</summary>
    public const int MaxBones = BuildMeasures.ChainBones;

    private const int CurveSamples = 1000;
    private const float CurveStep = 0.001f;
    private const float AnchorCastRadius = 0.25f;
    private const float AnchorCastStart = -5f;
    private const float AnchorCastLength = 10f;
    private const float MeetingDistance = 1e-4f;

    private static readonly Vector3 Down = new(0, -1, 0);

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
    public List<Vector3> posList = new();
    public RopeMeshResult? result;
    public Mesh? mesh;

    /// <summary>The bones, first to last, and their bodies in the same order.</summary>
    public List<Transform> bonesT = new();
    public List<Rigidbody> bodies = new();
    public List<SavedRBody> savedBodies = new();
    public bool paused;

    // The curve of the build in progress: ends and sag.
    private Vector3 _curveStart;
    private Vector3 _curveEnd;
    private float _sag;

    /// <summary>Radius of the mesh and of the bone colliders.</summary>
    protected abstract float BoneRadius { get; }

    protected abstract string BoneTag { get; }

    protected abstract float BoneDrag { get; }

    protected abstract float BoneAngularDrag { get; }

    protected abstract RigidbodyConstraints BoneConstraints { get; }

    /// <summary>Where the bones of a build go.</summary>
    protected abstract Transform? BoneParent { get; }

    /// <summary>Whether the curve's ends are moved onto the objects they reach into (a rope piece keeps its points).</summary>
    protected virtual bool FitsEnds => true;

    /// <summary>How hard the joints between the bones, and those at the ends, pull drifted bones back together.</summary>
    protected virtual float JointDriftCorrection => ConfigurableJoint.LibraryDriftCorrection;

    /// <summary>The chain hands the second bone's heading to the first when it sets up the second bone.</summary>
    protected virtual bool AlignFirstBoneWhenBuilt => false;

    protected bool IsEditing => LevelEditor.instance is { editorMode: LevelEditor.EditorMode.Edit };

    private int LayerMaskInUse => IsEditing ? editMask : runMask;

    protected override void OnStart()
    {
        if (autoStart)
            Setup();
    }

    /// <summary>Takes the record from the obstacle on the same object; the subclass then builds.</summary>
    public virtual void Setup()
    {
        TakeRecord();
        if (obstacle is not null)
            anchorType = obstacle.anchorType;
        UpdateAnchor();
    }

    /// <summary>The set-up of a cut piece: no start hook, weightless bones, the given anchors.</summary>
    public virtual void Setup(AnchorType forcedAnchorType)
    {
        autoStart = false;
        TakeRecord();
        massOfBone = 0;
        anchorType = forcedAnchorType;
        UpdateAnchor();
    }

    public void UpdateAnchor()
    {
        firstAnchor = anchorType is AnchorType.both or AnchorType.first;
        lastAnchor = anchorType is AnchorType.both or AnchorType.last;
    }

    private void TakeRecord()
    {
        obstacleScript = GetComponent<ObstacleScript>();
        obstacle = obstacleScript?.obstacle;
        if (obstacle is null)
            Log.Error($"{Name}: no obstacle record on the object; the {BoneTag.ToLowerInvariant()} is not built");
    }

    /// <summary>How many points the first curve has (the rope's bone count, the chain's fitting points).</summary>
    protected abstract int FirstPointCount();

    /// <summary>The final bone count, once the curve's length is known.</summary>
    protected abstract int FinalBoneCount(int firstPoints);

    /// <summary>The arc length between neighbouring bones.</summary>
    protected abstract float BoneSpacing(int bones);

    /// <summary>
    /// Where the backward walk of the end fitting starts, given the gap where the forward walk hit (-1 for
    /// none), and whether a hit in that starting gap counts.
    /// </summary>
    protected abstract (int Gap, bool StartCounts) BackwardWalkStart(int points, int forwardHitGap);

    /// <summary>The curve's ends and sag; a rope piece overrides them with its stored points.</summary>
    protected virtual (Vector3 Start, Vector3 End, float Sag) CurveOfRecord(Obstacle record) =>
        (new Vector3(record.pos.X, record.pos.Y, 4), new Vector3(record.endPos.X, record.endPos.Y, 4),
            -(record.length * (record.offset - 0.5f) * slackScale));

    /// <summary>The generator that builds the mesh over the bones.</summary>
    protected abstract RopeMeshResult BuildMesh(float meshLength, int bones);

    /// <summary>The bend point of the curve at parameter <paramref name="t"/> (it carries on past 1).</summary>
    public Vector3 Sample(float t) => VXMath.SampleParabola(_curveStart, _curveEnd, _sag, t, Down);

    /// <summary>
    /// The shared build: place the object, fit the curve's ends, lay the bones along the curve, make the mesh
    /// and the bodies and joints, then fasten or pin the ends.
    /// </summary>
    protected void BuildShapeAndBones()
    {
        var record = obstacle!;
        Transform.Position = new Vector3(record.pos.X, record.pos.Y, 4);
        (_curveStart, _curveEnd, _sag) = CurveOfRecord(record);
        length = PlaneDistance(_curveStart, _curveEnd);

        int points = FirstPointCount();
        if (points < 2)
        {
            Log.Warning($"{Name}: ends {length} apart give {points} points; built with 2");
            points = 2;
        }
        var first = new Vector3[points];
        for (int i = 0; i < points; i++)
            first[i] = Sample(i / (float)(points - 1));
        if (FitsEnds)
            FitEnds(first);
        if (startBody)
            startBody!.Transform.Position = _curveStart;
        if (endBody)
            endBody!.Transform.Position = _curveEnd;

        MeasureCurve();
        boneCount = FinalBoneCount(points);
        if (boneCount < 2)
        {
            Log.Warning($"{Name}: a curve of length {ropeLength} gives {boneCount} bones; built with 2");
            boneCount = 2;
        }
        else if (boneCount > MaxBones)
        {
            Log.Warning($"{Name}: a curve of length {ropeLength} asks for {boneCount} bones; built with {MaxBones}");
            boneCount = MaxBones;
        }
        boneLength = BoneSpacing(boneCount);

        MakeBones();
        LayBonesOnCurve();
        MakeBodies();
        firstBone = bodies[0];
        lastBone = bodies[^1];
    }

    private void FitEnds(Vector3[] first)
    {
        int mask = LayerMaskInUse;
        int forwardHit = -1;
        for (int i = 0; i + 1 < first.Length; i++)
        {
            if (Cast(first[i], first[i + 1], mask, out var hit))
            {
                _curveEnd = hit.Point;
                forwardHit = i;
                break;
            }
        }
        (int gap, bool startCounts) = BackwardWalkStart(first.Length, forwardHit);
        for (int i = gap; i >= 0; i--)
        {
            if (Cast(first[i + 1], first[i], mask, out var hit) && (i != gap || startCounts))
            {
                _curveStart = hit.Point;
                break;
            }
        }
    }

    private static bool Cast(Vector3 from, Vector3 to, int mask, out RaycastHit hit)
    {
        Vector3 d = to - from;
        float distance = d.Length();
        if (distance <= 0)
        {
            hit = default;
            return false;
        }
        return Physics.Raycast(from, d / distance, out hit, distance, mask);
    }

    private void MeasureCurve()
    {
        posList = new List<Vector3>(CurveSamples);
        ropeLength = 0;
        Vector3 previous = _curveStart;
        for (int k = 0; k < CurveSamples; k++)
        {
            Vector3 p = Sample(k / (float)CurveSamples);
            posList.Add(p);
            ropeLength += Vector3.Distance(previous, p);
            previous = p;
        }
    }

    // Bones in a straight row along the parent's x axis, where the mesh's bind layout has them.
    private void MakeBones()
    {
        var parent = BoneParent;
        bonesT = new List<Transform>(boneCount);
        var bindPoses = new Matrix4x4[boneCount];
        int ropeLayer = Layers.NameToLayer("rope");
        for (int i = 0; i < boneCount; i++)
        {
            var bone = new SceneObject("Bone_" + (i + 1)) { Tag = BoneTag, Layer = ropeLayer };
            bone.Transform.SetParent(parent, keepWorld: false);
            bone.Transform.LocalRotation = Quaternion.Identity;
            bone.Transform.LocalPosition = new Vector3(i / (float)(boneCount - 1) * length, 0, 0);
            bindPoses[i] = Transform.LocalToWorld * bone.Transform.WorldToLocal;
            bonesT.Add(bone.Transform);
        }
        result = BuildMesh(length, boneCount);
        mesh = result.Mesh;
        mesh.BindPoses = bindPoses;
        if (rend)
        {
            rend!.Bones = [.. bonesT];
            rend.SharedMesh = mesh;
        }
    }

    // Each bone one bone length of arc after the one before; the curve parameter is shared and may pass 1.
    private void LayBonesOnCurve()
    {
        Vector3 previous = _curveStart;
        bonesT[0].Position = previous;
        float v = 0;
        bool walk = boneLength > 0 && ropeLength > 0;
        for (int b = 1; b < boneCount; b++)
        {
            Vector3 last = previous;
            float sum = 0;
            while (walk && sum < boneLength)
            {
                Vector3 p = Sample(v);
                sum += Vector3.Distance(last, p);
                last = p;
                v += CurveStep;
            }
            bonesT[b].Position = last;
            previous = last;
        }
    }

    private void MakeBodies()
    {
        bodies = new List<Rigidbody>(boneCount);
        for (int i = 0; i < boneCount; i++)
        {
            var bone = bonesT[i].SceneObject;
            var body = bone.AddComponent<Rigidbody>();
            body.Mass = massOfBone;
            body.Drag = BoneDrag;
            body.AngularDrag = BoneAngularDrag;
            body.Constraints = BoneConstraints;
            bodies.Add(body);
            if (i == 0)
                continue;

            Vector3 d = bonesT[i].Position - bonesT[i - 1].Position;
            float gap = d.Length();
            var heading = GameMath.FromEuler(new Vector3(0, 0, VXMath.GetAngle(d.X, d.Y, false)));
            bonesT[i].Rotation = heading;
            // The first bone turns here at most, never again each physics step: that turn fought the joints and made hanging ropes bounce.
            if (i == 1 && AlignFirstBoneWhenBuilt)
                bonesT[0].Rotation = heading;

            var capsule = bone.AddComponent<CapsuleCollider>();
            capsule.Direction = 0;
            capsule.Radius = BoneRadius;
            capsule.Height = gap;
            capsule.Center = new Vector3(-gap / 2, 0, 0);
            capsule.Material = phMaterial;

            // Configured while switched off, so the joint is made once, from its final settings.
            var joint = bone.AddComponent<ConfigurableJoint>();
            joint.Enabled = false;
            joint.ConnectedBody = bodies[i - 1];
            joint.ProjectionMode = JointProjectionMode.PositionAndRotation;
            joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
            joint.AngularXMotion = joint.AngularYMotion = joint.AngularZMotion = ConfigurableJointMotion.Free;
            joint.AngularXLimitSpring = new SoftJointLimitSpring(1000, 100);
            joint.AutoConfigureConnectedAnchor = false;
            joint.Anchor = new Vector3(-gap / 2, 0, 0);
            joint.ConnectedAnchor = HeldPoint(bonesT[i - 1], new Vector3(gap / 2, 0, 0), bonesT[i].TransformPoint(joint.Anchor));
            joint.Axis = Vector3.UnitZ;
            joint.SlerpDrive = new JointDrive(0, 0, 1000);
            joint.RotationDriveMode = RotationDriveMode.Slerp;
            joint.DriftCorrection = JointDriftCorrection;
            joint.Enabled = true;
        }
    }

    // The point of the connected bone that lies where the joint holds now. A joint made with its two points
    // apart (a bend in the curve, a first bone that was never turned, a rope's end bone a curve step off its anchor)
    // pulls them together in its first steps, and that pull flings a heavy load up the rope.
    // Where both points already meet, the joint keeps the point it was given (rounding would only shift it).
    private static Vector3 HeldPoint(Transform connected, Vector3 given, Vector3 world)
    {
        Vector3 held = connected.InverseTransformPoint(world);
        return Vector3.DistanceSquared(held, given) < MeetingDistance * MeetingDistance ? given : held;
    }

    private static float PlaneDistance(Vector3 a, Vector3 b) => new Vector2(b.X - a.X, b.Y - a.Y).Length();
}
