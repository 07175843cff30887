using System.Numerics;

namespace Pelloro;

public partial class RopeScript
{
    private const string CloneSuffix = "_clone_pos";

    /// <summary>
    /// Cuts the rope at the bone whose object is <paramref name="cutBone"/>: the bones up to it become this
    /// rope again, the bones from it on a new rope beside it; both are rebuilt straight, let go of what their
    /// cut-off end held, and are flung along the cut line and out of the board.
    /// </summary>
    public void SliceRopeAtBone(SceneObject cutBone)
    {
        Log.Info("Slice rope");
        if (SettingsView.VibrateAllowed)
            Haptics.Impact(HapticImpact.Heavy);

        int cutIndex = bonesT.FindIndex(t => t && t.SceneObject == cutBone);
        var capsule = cutBone ? cutBone.GetComponent<CapsuleCollider>() : null;
        if (cutIndex < 0 || capsule is null)
        {
            Log.Warning($"{Name}: \"{cutBone?.Name}\" is no cuttable bone of this rope; not cut");
            return;
        }

        bool wasFirstAnchor = firstAnchor, wasLastAnchor = lastAnchor;
        bool startFastened = startObject, endFastened = endObject;
        Transform bone = bonesT[cutIndex];
        Vector3 cutPoint = bone.Position - bone.Right * (capsule.Height * 0.5f);

        var pointsA = new List<Vector3>(cutIndex + 2);
        for (int i = 0; i <= cutIndex; i++)
            pointsA.Add(bonesT[i].Position);
        pointsA.Add(cutPoint);
        var pointsB = new List<Vector3>(bonesT.Count - cutIndex + 1) { cutPoint };
        for (int i = cutIndex + 1; i < bonesT.Count; i++)
            pointsB.Add(bonesT[i].Position);
        if (cutIndex == bonesT.Count - 1)
            pointsB.Add(bone.Position);

        if (GameGlobals.splintersOn && PrefabManager.instance?.getPrefab("RopeSplinter") is { } splinter)
            SceneObject.Instantiate(splinter).GetComponent<SplinterParty>()?.Init(cutPoint);

        Vector3 kick = KickDirection();

        if (pointsB.Count > 1)
        {
            var piece = SceneObject.Instantiate(SceneObject, Transform.Position, Transform.Rotation, Transform.Parent).GetComponent<RopeScript>()!;
            piece.autoStart = false;
            piece.Name = Name + CloneSuffix;
            piece.cutPos = pointsB;
            piece.Setup(endFastened ? AnchorType.none : wasLastAnchor ? AnchorType.last : AnchorType.none);
            piece.Fling(kick, cutPoint);
        }

        if (pointsA.Count > 1)
        {
            cutPos = pointsA;
            Setup(wasFirstAnchor && !startFastened ? AnchorType.first : AnchorType.none);
            Fling(kick, cutPoint);
        }
        else
        {
            SceneObject.Destroy(SceneObject);
        }
    }

    // Along the drawn cut line, from where the finger went down to where it lifted.
    private static Vector3 KickDirection()
    {
        if (GameManager.instance?.cutTool is not { startTRN: { } start, endTRN: { } end })
            return Vector3.Zero;
        Vector3 d = end.Position - start.Position;
        return d.LengthSquared() > 0 ? Vector3.Normalize(d) : Vector3.Zero;
    }

    // The fling draws from the level's seeded stream: its pieces hit the balls, so a cut at the same frame must
    // give the same level on every run.
    private void Fling(Vector3 kick, Vector3 at)
    {
        float r = VXRandom.Range(2f, 10f);
        Vector3 change = Vector3.UnitZ * (r + 2) + kick * r;
        foreach (var body in bodies)
            body.AddForceAtPosition(change, at, ForceMode.VelocityChange);
    }
}
