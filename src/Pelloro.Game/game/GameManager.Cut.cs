using System.Collections;
using System.Numerics;

namespace Pelloro;

public partial class GameManager
{
    /// <summary>The layers a cut reaches.</summary>
    public static readonly int CutMask = Layers.Mask("obstacle", "rope", "hidden");

    /// <summary>Cuts of this attempt that hit at least one balloon, rope or sliceable object.</summary>
    public int sliceNum;

    /// <summary>The object index the next piece made by a cut takes.</summary>
    public int nextFreeObjectIndex;

    public CutToolScript? cutTutTool;

    // Reused by every cut: the hits in cut order, and the ropes this cut has already split.
    private readonly List<(float distance, int order, Collider collider)> _cutHits = new();
    private readonly List<RopeScript> _cutRopes = new();

    /// <summary>Cuts everything cuttable under the cut tool's box, nearest the box's centre first.</summary>
    public void DoSlice(Vector3 fromPos, Vector3 toPos)
    {
        obstaclesParent?.Broadcast("SliceNow");
        if (cutTool?.box is { } box)
        {
            var centre = box.Position;
            var hits = Physics.OverlapBox(centre, box.LocalScale * 0.5f, box.Rotation, CutMask);
            _cutHits.Clear();
            for (int i = 0; i < hits.Length; i++)
                _cutHits.Add((Vector3.DistanceSquared(centre, hits[i].Transform.Position), i, hits[i]));
            _cutHits.Sort((a, b) => a.distance != b.distance ? a.distance.CompareTo(b.distance) : a.order.CompareTo(b.order));
            PickNearestBonePerRope();
            bool counted = false;
            foreach (var (_, _, collider) in _cutHits)
                counted |= CutOne(collider, fromPos, toPos);
            if (counted)
                sliceNum++;
            _cutHits.Clear();
            _cutRopes.Clear();
        }
        cutTool?.Released(true);
        cutTutTool?.Released(false);
    }

    // A rope is split once per cut, at the hit bone nearest the cut's centre; its other hit bones drop out.
    private void PickNearestBonePerRope()
    {
        _cutRopes.Clear();
        for (int i = 0; i < _cutHits.Count; i++)
        {
            if (Grandparent(_cutHits[i].collider.SceneObject)?.GetComponent<RopeScript>() is not { } rope)
                continue;
            if (_cutRopes.Contains(rope))
                _cutHits.RemoveAt(i--);
            else
                _cutRopes.Add(rope);
        }
    }

    private bool CutOne(Collider collider, Vector3 fromPos, Vector3 toPos)
    {
        var obj = collider.SceneObject;
        if (!obj)
            return false;
        var grandparent = Grandparent(obj);
        bool counts = false;
        if (grandparent?.GetComponent<BalloonScript>() is { } balloon)
        {
            balloon.Pop();
            counts = true;
        }
        else if (grandparent?.GetComponent<RopeScript>() is { } rope)
        {
            rope.SliceRopeAtBone(obj);
            counts = true;
        }
        else if (obj.GetComponent<SlicableObject>() != null)
        {
            counts = true;
            if (GameGlobals.splintersOn)
                Splinters("WoodSplinter", obj.Transform.Position);
        }
        else if (GameGlobals.splintersOn)
        {
            Splinters("MetalSplinter", obj.Transform.Position);
        }
        if (obj.GetComponent<ObstacleScript>() is { } script)
        {
            if (script.Slice(fromPos, toPos, nextFreeObjectIndex))
                nextFreeObjectIndex++;
            Log.Info("slice:" + obj.Name + " nextFreeObjectIndex:" + nextFreeObjectIndex);
        }
        return counts;
    }

    private static SceneObject? Grandparent(SceneObject obj) => obj.Transform.Parent?.Parent?.SceneObject;

    // The burst sits on the cut line, as far from its start as the hit object is.
    private void Splinters(string templateName, Vector3 objectPosition)
    {
        if (PrefabManager.instance?.getPrefab(templateName) is not { } template || cutTool?.startTRN is not { } start || cutTool.endTRN is not { } end)
            return;
        var s = start.Position;
        var direction = end.Position - s;
        var point = direction.LengthSquared() > 0 ? s + Vector3.Normalize(direction) * Vector3.Distance(objectPosition, s) : s;
        point.Z = 4;
        SceneObject.Instantiate(template).GetComponent<SplinterParty>()?.Init(point);
    }

    public IEnumerator CheckSliceAfterRopeWasCut()
    {
        yield return null;
    }
}
