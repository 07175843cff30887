/*
 * Switches an obstacle in and out of level editing. EditModeBegan clones a drag handle from a
 * prefab, moves the obstacle to the UnderEdit layer and initialises the handle with the kind and
 * size that HandleFor derives from the obstacle's record. EditModeEnded destroys the handle object
 * and restores the Obstacle layer. The static helpers work only from the values passed to them, so
 * they need no scene object.
 */
using System.Globalization;
using System.Numerics;

namespace Pelloro;

public partial class ObstacleScript
{
    /// <summary>Makes (once) and initialises the drag handle and moves the object onto the editing layer.</summary>
    public void EditModeBegan()
    {
        if (!editorHandle)
        {
            // An existing handle object is reused. With no prefab manager or template there is no
            // handle, yet the layer change below still happens.
            if (!handleObj && PrefabManager.instance?.getPrefab("EditorHandle") is { } template)
            {
                handleObj = SceneObject.Instantiate(template);
                handleObj.Name = "Handle " + obstacle.type;
            }
            if (handleObj)
            {
                if (LevelEditor.instance?.handles is { } handles)
                    handleObj!.Transform.SetParent(handles.Transform);
                editorHandle = handleObj!.GetComponent<EditorHandleScript>();
            }
        }
        SceneObject.Layer = Layers.UnderEdit;
        if (obstacle.type == ObstacleType.CutHole)
            Log.Info("cuthole scale:" + CutHoleScale(obstacle).ToString(CultureInfo.InvariantCulture));
        // The pattern does not match null, so a kind that HandleFor does not list keeps its handle
        // object but skips Init.
        if (editorHandle && HandleFor(obstacle) is var (kind, size))
            editorHandle!.Init(this, kind, size);
    }

    /// <summary>Removes the drag handle and puts the object back on the obstacle layer; also runs when the object goes.</summary>
    public void EditModeEnded()
    {
        if (handleObj)
            SceneObject.Destroy(handleObj);
        // With the reference cleared, a second call finds nothing to destroy and only sets the
        // layer again.
        handleObj = null;
        SceneObject.Layer = Layers.Obstacle;
    }

    /// <summary>The handle of a record's kind, or null for the kinds whose handle stays uninitialised.</summary>
    internal static (EditorHandleType Kind, Vector4 Size)? HandleFor(Obstacle o)
    {
        float length = o.length, height = o.height;
        // In the size vector, X and Y carry length and height for box-like kinds and Z a radius
        // for round ones, often with a margin: a MetalBall of ballRadius 1 gives Z = 1.3. Chain
        // and Rope put their end point in X and Y instead. A WoodBox of 3 by 3 gets the width-only
        // handle, one of 3 by 2 the handle with separate height.
        return o.type switch
        {
            ObstacleType.Wall or ObstacleType.WoodBoard or ObstacleType.MetalBoard or ObstacleType.FireBoard =>
                (EditorHandleType.PosRotWidth, new Vector4(length, 1.4f, 0, 0)),
            ObstacleType.WoodBox or ObstacleType.TreeLog or ObstacleType.BigPack =>
                (length == height ? EditorHandleType.PosRotWidth : EditorHandleType.PosRotWidthHeight, new Vector4(length, height, 0, 0)),
            ObstacleType.MetalBall or ObstacleType.StoneBall or ObstacleType.WoodBall or ObstacleType.FireBall or ObstacleType.MiniBall =>
                (EditorHandleType.PosBallRadius, new Vector4(0, 0, o.ballRadius + 0.3f, 0)),
            ObstacleType.Trapdoor or ObstacleType.SeeSaw => (EditorHandleType.PosRotWidth, new Vector4(length, 1.6f, 0, 0)),
            ObstacleType.Peg or ObstacleType.Glue or ObstacleType.Shredder or ObstacleType.Helix or ObstacleType.Coin =>
                (EditorHandleType.Pos, new Vector4(0, 0, 0.8f, 0)),
            ObstacleType.CutHole => (CutHoleHandle(length, height), new Vector4(length, height, o.radius, 0)),
            ObstacleType.Bomb => (EditorHandleType.PosBallRadius, new Vector4(0, 0, o.ballRadius + 0.6f, 0)),
            ObstacleType.Turbine => (EditorHandleType.PosRot, new Vector4(0, 0, 3.6f, 0)),
            ObstacleType.Bumper => (EditorHandleType.PosRot, new Vector4(6, 2, 0, 0.5f)),
            ObstacleType.Cross or ObstacleType.Cog => (EditorHandleType.PosRotWidth, new Vector4(0, 0, length * 0.5f + 0.2f, 0)),
            ObstacleType.StoneBox => (EditorHandleType.PosRotWidth, new Vector4(length, length, 0, 0)),
            ObstacleType.ArcWall => (EditorHandleType.PosRotWidthRadius, new Vector4(0, 0, o.radius, 0)),
            ObstacleType.Balloon => (EditorHandleType.PosBallRadius, new Vector4(0, 0, o.ballRadius * 1.4f, 0)),
            ObstacleType.Chain or ObstacleType.Rope => (EditorHandleType.PosToPos, new Vector4(o.endPos.X, o.endPos.Y, 2, 0)),
            ObstacleType.MetalBox => (EditorHandleType.PosRotWidthHeight, new Vector4(length, height, 0, 0)),
            ObstacleType.Glass or ObstacleType.FlowerPot => (EditorHandleType.PosRotWidth, new Vector4(0, 0, 1, 0)),
            _ => null,
        };
    }

    /// <summary>
    /// The order of the tests matters: no length and no height means a pure circle, then any height
    /// above 0.01 selects the full handle. Length 6 with height 0 falls through to PosRotWidth.
    /// </summary>
    private static EditorHandleType CutHoleHandle(float length, float height) =>
        length == 0 && height == 0 ? EditorHandleType.PosRadius
        : height > 0.01f ? EditorHandleType.PosRotWidthHeightRadius
        : EditorHandleType.PosRotWidth;

    /// <summary>How far a large cut hole's handle is shrunk: every size above 5 pulls the factor down to 5 / size.</summary>
    internal static float CutHoleScale(Obstacle o)
    {
        // The largest size decides: height 10, length 4 and radius 20 give 0.5, then no change,
        // then 0.25. Sizes up to 5 leave the factor at 1.
        float factor = 1;
        foreach (float size in (ReadOnlySpan<float>)[o.height, o.length, o.radius])
            if (size > 5)
                factor = MathF.Min(factor, 5 / size);
        return factor;
    }
}
