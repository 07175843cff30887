using System.Numerics;

namespace Pelloro;

public abstract partial class ChainRopeScript
{
    private static readonly int DefaultRunMask = Layers.Mask("obstacle", "ball");
    private static readonly int DefaultEditMask = Layers.Mask("obstacle", "ball", "under_edit");

    /// <summary>
    /// Makes the parts a template left out: the two anchor bodies with their end joints, the bones' surface
    /// and the layers the end search sees. A rope or chain object then needs nothing but its behaviour and record.
    /// </summary>
    protected void EnsureParts()
    {
        if (!startBody || !startJoint)
            (startBody, startJoint) = AnchorBody("StartAnchor");
        if (!endBody || !endJoint)
            (endBody, endJoint) = AnchorBody("EndAnchor");
        phMaterial ??= new PhysicMaterial(BoneTag) { DynamicFriction = 0.6f };
        if (runMask == 0)
            runMask = DefaultRunMask;
        if (editMask == 0)
            editMask = DefaultEditMask;
    }

    // An anchor body rests switched off and pinned; the build switches on the ends it anchors.
    private (Rigidbody, ConfigurableJoint) AnchorBody(string name)
    {
        var anchor = new SceneObject(name) { Layer = SceneObject.Layer };
        anchor.SetActive(false);
        anchor.Transform.SetParent(Transform, keepWorld: false);
        anchor.Transform.LocalPosition = Vector3.Zero;
        var body = anchor.AddComponent<Rigidbody>();
        body.Mass = 0.1f;
        body.IsKinematic = true;
        return (body, anchor.AddComponent<ConfigurableJoint>());
    }
}
