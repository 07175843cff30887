using System.Numerics;
using Jitter2.Dynamics.Constraints;

namespace Pelloro.Engine.Physics.Joints;

/// <summary>
/// A joint with a lock per axis of its frame (x along <see cref="Joint.Axis"/>, y along
/// <see cref="SecondaryAxis"/>): locked linear axes hold the anchors together along them, locked angular
/// axes hold the relative rotation. Limited axes move freely. Built from the library's point, line, plane,
/// hinge and fixed-angle constraints; a drive or limit spring acts only on a limited axis, so with every
/// angular axis free and all linear ones locked the joint is a ball socket at the anchors.
/// <see cref="DriftCorrection"/> sets how hard the locked linear axes pull drifted anchors back together.
/// </summary>
public sealed class ConfigurableJoint : Joint
{
    [TemplateField]
    private Vector3 _secondaryAxis = Vector3.UnitY;
    [TemplateField]
    private ConfigurableJointMotion _xMotion = ConfigurableJointMotion.Free;
    [TemplateField]
    private ConfigurableJointMotion _yMotion = ConfigurableJointMotion.Free;
    [TemplateField]
    private ConfigurableJointMotion _zMotion = ConfigurableJointMotion.Free;
    [TemplateField]
    private ConfigurableJointMotion _angularXMotion = ConfigurableJointMotion.Free;
    [TemplateField]
    private ConfigurableJointMotion _angularYMotion = ConfigurableJointMotion.Free;
    [TemplateField]
    private ConfigurableJointMotion _angularZMotion = ConfigurableJointMotion.Free;
    [TemplateField]
    private float _driftCorrection = LibraryDriftCorrection;

    public Vector3 SecondaryAxis
    {
        get => _secondaryAxis;
        set { _secondaryAxis = value; Rebind(); }
    }

    public ConfigurableJointMotion XMotion { get => _xMotion; set { _xMotion = value; Rebind(); } }
    public ConfigurableJointMotion YMotion { get => _yMotion; set { _yMotion = value; Rebind(); } }
    public ConfigurableJointMotion ZMotion { get => _zMotion; set { _zMotion = value; Rebind(); } }
    public ConfigurableJointMotion AngularXMotion { get => _angularXMotion; set { _angularXMotion = value; Rebind(); } }
    public ConfigurableJointMotion AngularYMotion { get => _angularYMotion; set { _angularYMotion = value; Rebind(); } }
    public ConfigurableJointMotion AngularZMotion { get => _angularZMotion; set { _angularZMotion = value; Rebind(); } }

    /// <summary>The drift correction of a joint that is given none: the library's own.</summary>
    public const float LibraryDriftCorrection = Constraint.DefaultLinearBias;

    /// <summary>
    /// Share of the locked linear axes' drift taken out in each step (<see cref="LibraryDriftCorrection"/> by default; 0 to 1). The pull
    /// back is a speed given to the bodies; where the solver cannot absorb it, as on a long row of light links
    /// carrying a heavy load, a smaller share keeps the row from springing.
    /// </summary>
    public float DriftCorrection
    {
        get => _driftCorrection;
        set
        {
            if (!float.IsFinite(value) || value < 0 || value > 1)
            {
                Log.Error($"ConfigurableJoint on {Name}: a drift correction of {value} is outside 0 to 1; kept at {_driftCorrection}");
                return;
            }
            _driftCorrection = value;
            Rebind();
        }
    }

    [field: TemplateField]
    public JointProjectionMode ProjectionMode { get; set; }
    [field: TemplateField]
    public SoftJointLimitSpring AngularXLimitSpring { get; set; }
    [field: TemplateField]
    public JointDrive SlerpDrive { get; set; }
    [field: TemplateField]
    public RotationDriveMode RotationDriveMode { get; set; }

    private protected override void Build(Made made)
    {
        var x = made.Axis;
        var y = _secondaryAxis.LengthSquared() > 0 ? Vector3.Normalize(Transform.TransformDirection(_secondaryAxis)) : Vector3.UnitY;
        y = Vector3.Normalize(y - Vector3.Dot(y, x) * x);
        if (!float.IsFinite(y.X))
            y = Vector3.Normalize(Vector3.Cross(x, MathF.Abs(x.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY));
        var z = Vector3.Cross(x, y);
        Vector3[] frame = [x, y, z];

        var linearLocked = Locked(_xMotion, _yMotion, _zMotion);
        switch (linearLocked.Count)
        {
            case 3:
                var socket = made.Add<BallSocket>();
                socket.Initialize(made.ConnectedAnchor.ToJ());
                socket.Anchor2 = made.Anchor.ToJ();
                socket.Bias = _driftCorrection;
                made.Socket = socket;
                break;
            case 2:
                var line = made.Add<PointOnLine>();
                line.Initialize(frame[3 - linearLocked[0] - linearLocked[1]].ToJ(), made.ConnectedAnchor.ToJ(), made.Anchor.ToJ());
                line.Bias = _driftCorrection;
                break;
            case 1:
                var plane = made.Add<PointOnPlane>();
                plane.Initialize(frame[linearLocked[0]].ToJ(), made.ConnectedAnchor.ToJ(), made.Anchor.ToJ());
                plane.Bias = _driftCorrection;
                break;
        }

        var angularLocked = Locked(_angularXMotion, _angularYMotion, _angularZMotion);
        switch (angularLocked.Count)
        {
            case 3:
                made.Add<FixedAngle>().Initialize();
                break;
            case 2:
                made.Add<HingeAngle>().Initialize(frame[3 - angularLocked[0] - angularLocked[1]].ToJ(), AngularLimit.Full);
                break;
            case 1:
                Log.Warning($"ConfigurableJoint on {Name}: one locked angular axis is not supported; that axis turns freely");
                break;
        }
    }

    private static List<int> Locked(ConfigurableJointMotion x, ConfigurableJointMotion y, ConfigurableJointMotion z)
    {
        var locked = new List<int>(3);
        if (x == ConfigurableJointMotion.Locked) locked.Add(0);
        if (y == ConfigurableJointMotion.Locked) locked.Add(1);
        if (z == ConfigurableJointMotion.Locked) locked.Add(2);
        return locked;
    }
}
