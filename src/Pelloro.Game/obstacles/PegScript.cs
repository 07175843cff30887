using System.Collections;
using System.Numerics;

namespace Pelloro;

/// <summary>
/// A peg pins the obstacles behind it so that they can only turn about it. It looks for them when it starts
/// and again one frame after every slice, since a slice replaces the pinned piece with two new halves.
/// </summary>
public class PegScript : Behaviour
{
    private const float CastRadius = 0.3f;

    /// <summary>Template: layers whose objects a peg may pin.</summary>
    public int hingeLayerMask = Layers.Mask("obstacle");

    protected override void OnStart() => CheckAndSetupHingeJoints(null);

    /// <summary>Pins what lies behind the peg: anything, or only <paramref name="sliceObj"/> when given.</summary>
    public void CheckAndSetupHingeJoints(SceneObject? sliceObj)
    {
        var pin = GetComponent<MeshCollider>();
        if (sliceObj is null && pin)
            pin!.IsTrigger = false;
        foreach (var body in ObstaclesBehind(this, CastRadius, hingeLayerMask, sliceObj))
        {
            if (pin)
                pin!.IsTrigger = true;
            var joint = body.SceneObject.AddComponent<HingeJoint>();
            joint.Anchor = body.Transform.InverseTransformPoint(Transform.Position);
            joint.Axis = Vector3.UnitZ;
            joint.EnableCollision = false;
            body.Constraints = RigidbodyConstraints.None;
        }
    }

    public void CheckAndSetupHingeJointsLate(SceneObject gameObj) => StartRoutine(nameof(CheckPegsLate), gameObj);

    public IEnumerator CheckPegsLate(SceneObject gameObj)
    {
        yield return null;
        if (gameObj)
            CheckAndSetupHingeJoints(gameObj);
    }

    /// <summary>
    /// The bodies of the obstacles with a 3D body that a sphere cast straight through the board at
    /// <paramref name="spot"/> meets, in the order the cast returns them; only <paramref name="only"/>'s when given.
    /// </summary>
    internal static List<Rigidbody> ObstaclesBehind(Component spot, float radius, int layerMask, SceneObject? only)
    {
        var forward = spot.Transform.Forward;
        var hits = Physics.SphereCastAll(spot.Transform.Position - forward * 8, radius, forward, 16, layerMask);
        var found = new List<Rigidbody>();
        foreach (var hit in hits)
        {
            var owner = hit.Rigidbody?.SceneObject ?? hit.SceneObject;
            if (owner == spot.SceneObject)
                continue;
            if (owner.GetComponent<ObstacleScript>() is null || owner.GetComponent<Rigidbody>() is not { } body)
                continue;
            if (only is not null && owner != only)
                continue;
            if (found.Contains(body))
                continue;
            found.Add(body);
        }
        return found;
    }
}
