using System.Collections;
using System.Diagnostics;
using System.Numerics;

namespace Pelloro;

/// <summary>
/// A wooden object that a cut splits by a plane. The split itself finishes in a later frame; this decides
/// what happens around it: a guard against repeated slices, a 0.5-unit kerf cut out of free wood, motion
/// handed from a moving half to a resting one, hinges removed, chains re-anchored, and the object indices
/// that keep recorded solutions valid.
/// </summary>
public class SlicableObject : SliceableBase
{
    public const float delayBetweenSlices = 0.2f;

    private const float Kerf = 0.5f;
    private const float RestingSpeed = 0.01f;
    private const float MovingSpeed = 0.1f;

    /// <summary>The plane of the slice in progress.</summary>
    public Plane slicePlane;

    /// <summary>0 for the slice of a cut, 1 for the kerf slice that follows it.</summary>
    public int sliceIncrement;

    /// <summary>The chains attached to the object when the slice finished.</summary>
    public List<ChainRopeScript> chainList = new();

    /// <summary>The object index the positive piece takes.</summary>
    public int nextIndex;

    // Not template data, so the copy made for the positive piece starts without a recent slice.
    private float _lastSliceTime = float.MinValue;

    /// <summary>What a slice carries through to its result.</summary>
    public sealed class ResultData
    {
        /// <summary>Vertices of every mesh of the object when the slice began.</summary>
        public int vertexCount;

        /// <summary>The game core's level generation when the slice began: a result from an earlier level is dropped.</summary>
        public int? levelGeneration;

        /// <summary>Runs from the moment the data is prepared until the slice finishes.</summary>
        public Stopwatch stopwatch = new();
    }

    /// <summary>
    /// Slices the object by <paramref name="plane"/> unless it was sliced less than 0.2 s ago; the positive
    /// piece will take <paramref name="nextIndex"/>. <paramref name="sliceId"/> and <paramref name="callBack"/>
    /// are not used (every caller passes 0 and none).
    /// </summary>
    public void Slice(Plane plane, int sliceId, Action<SliceResult>? callBack, int sliceIncrementIn, int nextIndex)
    {
        float now = Time.GameTime;
        if (now < _lastSliceTime + delayBetweenSlices)
        {
            Log.Info("Too close to last slice: " + (now - _lastSliceTime));
            return;
        }
        _lastSliceTime = now;
        this.nextIndex = nextIndex;
        slicePlane = plane;
        sliceIncrement = sliceIncrementIn;
        StartSlice(plane);
    }

    protected override SliceData PrepareData(Plane plane)
    {
        int vertices = 0;
        foreach (var filter in GetComponentsInChildren<MeshFilter>(true))
            vertices += filter.SharedMesh?.VertexCount ?? 0;
        var data = new ResultData { vertexCount = vertices, levelGeneration = GameManager.instance?.levelGeneration };
        data.stopwatch.Start();
        return new SliceData(plane, new SliceComponentManager(SceneObject, plane, GetComponentsInChildren<Collider>(true)), data);
    }

    protected override void OnSliceFinished(SliceResult result)
    {
        (result.Data.UserData as ResultData)?.stopwatch.Stop();
        if (!result.Sliced || result.OutObjectPos is not { } positive)
            return;
        if (IsFromEarlierLevel(result))
        {
            Log.Warning($"{Name}: a slice finished after its level was cleaned up or rebuilt; dropped");
            SceneObject.Destroy(positive);
            return;
        }
        SceneObject negative = result.OutObjectNeg;
        HandOverMotion(negative.GetComponent<Rigidbody>(), positive.GetComponent<Rigidbody>());
        RemoveHinges(negative, positive);

        var negativeScript = negative.GetComponent<ObstacleScript>();
        var positiveScript = positive.GetComponent<ObstacleScript>();
        foreach (var piece in new[] { negativeScript, positiveScript })
        {
            if (piece is null)
                continue;
            piece.hasBeenSliced = true;
            if (piece.bigPackChild && piece.GetComponent<Rigidbody>() is { } body)
                body.Constraints = RigidbodyConstraints.None;
        }

        chainList = negativeScript is null ? new() : new List<ChainRopeScript>(negativeScript.chainRopes);
        if (chainList.Count > 0)
        {
            // A hanging object keeps its whole extent, so both halves can take over the chains.
            StartRoutine(CheckChains(result));
            SendHingeCheck(negative);
            SendHingeCheck(positive);
            if (positiveScript is not null)
                positiveScript.index = nextIndex;
            return;
        }

        var kerfPlane = new Plane(slicePlane.Normal, slicePlane.D - Kerf);
        if (sliceIncrement < 1)
        {
            if (positive.GetComponent<SlicableObject>() is { } far)
                StartRoutine(SliceAgain(far, kerfPlane));
            SendHingeCheck(negative);
            return;
        }
        SendHingeCheck(positive);
        Log.Info("Slice done o1 index:" + negativeScript?.index + " o2 index:" + positiveScript?.index);
        if (positiveScript is not null)
            positiveScript.index = nextIndex;
        SceneObject.Destroy(negative);
    }

    private static bool IsFromEarlierLevel(SliceResult result) =>
        result.Data.UserData is ResultData { levelGeneration: { } then } && then != GameManager.instance?.levelGeneration;

    // The copy made for the positive piece starts at rest: a half at rest takes the motion of a moving one.
    private static void HandOverMotion(Rigidbody? negative, Rigidbody? positive)
    {
        if (negative is null || positive is null)
            return;
        if (positive.Velocity.Length() <= RestingSpeed && negative.Velocity.Length() > MovingSpeed)
        {
            positive.Velocity = negative.Velocity;
            positive.AngularVelocity = negative.AngularVelocity;
        }
        if (negative.Velocity.Length() <= RestingSpeed && positive.Velocity.Length() > MovingSpeed)
        {
            negative.Velocity = positive.Velocity;
            negative.AngularVelocity = positive.AngularVelocity;
        }
    }

    // Both halves are copies of one object and carry the same hinges; neither keeps them.
    private static void RemoveHinges(SceneObject negative, SceneObject positive)
    {
        var negativeHinges = negative.GetComponents<HingeJoint>();
        var positiveHinges = positive.GetComponents<HingeJoint>();
        for (int i = 0; i < negativeHinges.Length; i++)
        {
            if (i < positiveHinges.Length)
                SceneObject.Destroy(positiveHinges[i]);
            SceneObject.Destroy(negativeHinges[i]);
        }
    }

    private static void SendHingeCheck(SceneObject piece) =>
        GameManager.instance?.obstaclesParent?.Broadcast("CheckAndSetupHingeJointsLate", piece);

    private IEnumerator SliceAgain(SlicableObject so, Plane plane)
    {
        yield return null;
        if (so)
            so.Slice(plane, 0, null, sliceIncrement + 1, nextIndex);
    }

    private IEnumerator CheckChains(SliceResult result)
    {
        yield return null;
        Log.Info("chains.count:" + chainList.Count);
        if (chainList.Count == 0)
            yield break;
        var pieces = new[] { result.OutObjectPos, result.OutObjectNeg };
        foreach (var piece in pieces)
        {
            if (piece?.GetComponent<ObstacleScript>() is { } script)
                script.chainRopes = new List<ChainRopeScript>();
        }
        foreach (var piece in pieces)
        {
            if (piece?.GetComponent<ObstacleScript>() is { } script)
                AnchorChain(chainList, script, piece.Name);
        }
    }

    /// <summary>Hands every chain's anchored ends to the piece where their anchoring cast now meets it.</summary>
    public void AnchorChain(List<ChainRopeScript> chainList, ObstacleScript obstacleScript, string debugName)
    {
        foreach (var chain in chainList)
        {
            if (!chain)
                continue;
            Log.Info((chain.Anchor(obstacleScript) ? "Chain anchored: " : "Chain released: ") + debugName);
        }
    }
}
