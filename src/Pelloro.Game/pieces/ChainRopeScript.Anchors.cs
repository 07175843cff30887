using System.Numerics;

namespace Pelloro;

public abstract partial class ChainRopeScript
{
    /// <summary>
    /// Fastens each anchored end to the obstacle or ball in front of it, or pins it in space when nothing is
    /// there. With <paramref name="testObstacle"/> (a half of a sliced obstacle) an end moves only onto that
    /// half and an end that finds nothing of it keeps its state. True when an end was fastened in this call.
    /// </summary>
    public bool Anchor(ObstacleScript? testObstacle)
    {
        startObject = null;
        endObject = null;
        bool fastened = false;

        if (firstAnchor && startBody && FindAnchor(startBody!, testObstacle, "1") is { } start)
        {
            anchorJoint1 = Fasten(startBody!, anchorJoint1, start);
            startObject = start.Holder;
            fastened = true;
        }
        else if (testObstacle is null && startBody)
        {
            startBody!.IsKinematic = true;
            anchorJoint1 = Release(anchorJoint1);
        }

        if (lastAnchor && endBody && FindAnchor(endBody!, testObstacle, "2") is { } end)
        {
            anchorJoint2 = Fasten(endBody!, anchorJoint2, end);
            endObject = end.Holder;
            fastened = true;
        }
        else if (testObstacle is null && endBody)
        {
            endBody!.IsKinematic = true;
            anchorJoint2 = Release(anchorJoint2);
        }
        return fastened;
    }

    /// <summary>Hangs the end bones on the anchor bodies of the anchored ends; an end that is not anchored hangs free.</summary>
    public void SetupAnchorsJoints()
    {
        if (firstAnchor && startJoint && firstBone)
            SetupConfigurableJoint(startJoint!, firstBone!);
        startBody?.SceneObject.SetActive(firstAnchor);
        if (lastAnchor && endJoint && lastBone)
            SetupConfigurableJoint(endJoint!, lastBone!);
        endBody?.SceneObject.SetActive(lastAnchor);
        if (cut)
            return;
        int hidden = Layers.NameToLayer("hidden");
        // A bone's collider spans the gap back to the bone before it, so the first gap is the second bone's:
        // it reaches into what the first end is fastened to as the last bone's does at the other end.
        if (startObject && firstBone)
        {
            firstBone!.SceneObject.Layer = hidden;
            if (bodies.Count > 1)
                bodies[1].SceneObject.Layer = hidden;
        }
        if (endObject && lastBone)
            lastBone!.SceneObject.Layer = hidden;
    }

    /// <summary>
    /// Holds the end bone at the anchor body's point; it may turn freely about it. The end bones lie on their
    /// anchor points to within a step along the curve and are held as they lie, so that the joint does not tug at
    /// them in its first steps.
    /// </summary>
    public void SetupConfigurableJoint(ConfigurableJoint joint, Rigidbody rigidbodyIn)
    {
        joint.ConnectedBody = rigidbodyIn;
        joint.ProjectionMode = JointProjectionMode.PositionAndRotation;
        joint.AutoConfigureConnectedAnchor = false;
        joint.Anchor = Vector3.Zero;
        joint.ConnectedAnchor = HeldPoint(rigidbodyIn.Transform, Vector3.Zero, joint.Transform.Position);
        joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
        joint.AngularXMotion = joint.AngularYMotion = joint.AngularZMotion = ConfigurableJointMotion.Free;
        joint.Axis = Vector3.UnitZ;
        joint.DriftCorrection = JointDriftCorrection;
    }

    private readonly record struct AnchorHit(SceneObject Holder, Rigidbody? Body, ObstacleScript? Obstacle, BallScript? Ball);

    // A sphere swept through the board at the anchor body's point; what it meets holds that end.
    private AnchorHit? FindAnchor(Rigidbody anchorBody, ObstacleScript? testObstacle, string end)
    {
        Vector3 p = anchorBody.Transform.Position;
        if (!Physics.SphereCast(new Vector3(p.X, p.Y, AnchorCastStart), AnchorCastRadius, Transform.Forward, out var hit, AnchorCastLength, LayerMaskInUse))
            return null;
        SceneObject hitObject = hit.Rigidbody?.SceneObject ?? hit.SceneObject;
        if (hitObject.GetComponent<ObstacleScript>() is { } obstacleHit)
        {
            if (testObstacle is not null && obstacleHit != testObstacle)
                return null;
            return new AnchorHit(hitObject, hit.Rigidbody, obstacleHit, null);
        }
        Log.Info(end + " - no obstacleScript in hit");
        if (hitObject.GetComponent<BallScript>() is { } ball)
        {
            Log.Info(end + " ball " + ball + ":" + ball);
            return new AnchorHit(hitObject, hit.Rigidbody, null, ball);
        }
        return null;
    }

    private FixedJoint Fasten(Rigidbody anchorBody, FixedJoint? joint, AnchorHit hit)
    {
        joint ??= anchorBody.SceneObject.AddComponent<FixedJoint>();
        if (!IsEditing)
            joint.ConnectedBody = hit.Body;
        var list = hit.Obstacle?.chainRopes ?? hit.Ball!.chainRopes;
        if (!list.Contains(this))
            list.Add(this);
        anchorBody.IsKinematic = false;
        return joint;
    }

    private static FixedJoint? Release(FixedJoint? joint)
    {
        if (joint)
            SceneObject.Destroy(joint);
        return null;
    }
}
