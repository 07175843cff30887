using System.Collections;

namespace Pelloro;

/// <summary>
/// A glue spot holds the obstacles behind it fast to its own body. It looks for them when it starts and again
/// one frame after every slice; a joint whose glued piece was cut away or destroyed is dropped with it.
/// </summary>
public class GlueScript : Behaviour
{
    private const float CastRadius = 0.5f;

    /// <summary>Template: layers whose objects a glue spot may hold.</summary>
    public int layerMask = Layers.Mask("obstacle");

    private readonly List<FixedJoint> _joints = new();

    protected override void OnStart() => CheckAndSetupHingeJoints(null);

    public void CheckAndSetupHingeJoints(SceneObject? sliceObj)
    {
        DropStaleJoints();
        foreach (var body in PegScript.ObstaclesBehind(this, CastRadius, layerMask, sliceObj))
        {
            var joint = SceneObject.AddComponent<FixedJoint>();
            joint.ConnectedBody = body;
            _joints.Add(joint);
        }
    }

    /// <summary>
    /// A slice made <paramref name="gameObj"/> one of two new halves: what held the piece before the cut (the slicer
    /// may keep the cut object as a half) no longer holds; one frame later the half is held only if it lies here.
    /// </summary>
    public void CheckAndSetupHingeJointsLate(SceneObject gameObj)
    {
        for (int i = _joints.Count - 1; i >= 0; i--)
        {
            if (_joints[i] && _joints[i].ConnectedBody is { } body && body.SceneObject != gameObj)
                continue;
            if (_joints[i])
                SceneObject.Destroy(_joints[i]);
            _joints.RemoveAt(i);
        }
        StartRoutine(nameof(CheckPegsLate), gameObj);
    }

    public IEnumerator CheckPegsLate(SceneObject gameObj)
    {
        yield return null;
        if (gameObj)
            CheckAndSetupHingeJoints(gameObj);
    }

    protected override void OnPhysicsStep() => DropStaleJoints();

    private void DropStaleJoints()
    {
        for (int i = _joints.Count - 1; i >= 0; i--)
        {
            if (_joints[i] && _joints[i].ConnectedBody)
                continue;
            if (_joints[i])
                SceneObject.Destroy(_joints[i]);
            _joints.RemoveAt(i);
        }
    }
}
