/*
 * Handles the frames of a knob drag in which a value is resized or turned rather than the item
 * moved. OnFrame calls ResizeDrag with the pointer geometry, and the switch on state derives the
 * new value, clamps or wraps it where needed, snaps it and shows it on the item while the button
 * is held. Width, height, ball radius, radius and arc length are computed from the recorded value
 * every frame, so the record must stay untouched until release. Rotation and end position are
 * written during the drag, so they are computed from the grab rotation and from the pointer
 * instead. Release then ends the drag and triggers the refresh.
 */
using System.Numerics;

namespace Pelloro;

// The drags of the knobs other than the position knob: width, height, ball radius, rotation, radius, arc length
// and end position. Each previews its value on the item while held and writes it into the record on release.
public partial class EditorHandleScript
{
    /// <summary>
    /// P is the handle's position, M the pointer on the board, S and V run from the handle to the
    /// pointer at the grab and now, and W is the pointer's travel. The factor f is V measured along
    /// S: 1 at the grab, 1.5 when the pointer is half as far out again, negative once it crosses to
    /// the other side.
    /// </summary>
    private void ResizeDrag(Vector3 P, Vector3 M, Vector3 S, Vector3 V, Vector3 W, float f)
    {
        bool held = Input.GetMouseButton(0);
        // Null for a ball or a basket, which have no obstacle record. A record that is not null
        // also means that _dragObject is set, which is why the cases use it without a check.
        var o = Record;
        bool snap = SnapKey;
        // Degrees turned around the handle's centre since the grab, used by the rotation and arc
        // length cases.
        float a = VXMath.GetAngle(S.X, S.Y, true) - VXMath.GetAngle(V.X, V.Y, true);
        switch (state)
        {
            case EditorHandleState.width:
                {
                    if (o == null)
                    {
                        if (held)
                            Log.Info("null");
                        break;
                    }
                    // The base is the recorded length, unchanged while held: length 4 with f at
                    // 1.5 gives 6 in each frame. Writing the record here would multiply it again
                    // on the next frame. A negative f ends at 0.
                    float v = Math.Clamp(f * o.length, 0, 100);
                    v = EditorSnap.Snap(v, snap ? 0.5f : 0.01f);
                    if (held)
                    {
                        _needRefresh = true;
                        PreviewWidth(o, v);
                        var r = o.rotation;
                        // The knob goes where Select would put it, _scaleX times the length along
                        // the item's rotation, so it stays on the previewed edge. Only its Z is
                        // kept.
                        var at = _dragObject!.Transform.Position + _scaleX * v * new Vector3(VXMath.Cos(r), VXMath.Sin(r), 0);
                        widthHandle.Transform.Position = new Vector3(at.X, at.Y, widthHandle.Transform.Position.Z);
                    }
                    else
                    {
                        // An item of the PosRotWidth kind has no height knob, so its height
                        // follows the width. A cut hole is excepted and keeps its own height.
                        o.length = v;
                        if (type == EditorHandleType.PosRotWidth && o.type != ObstacleType.CutHole)
                            o.height = v;
                        Release();
                    }
                    break;
                }
            case EditorHandleState.height:
                {
                    if (o == null)
                    {
                        if (held)
                            Log.Info("null");
                        break;
                    }
                    // The lower bound of 0.5 keeps a drag through the centre, where f turns
                    // negative, from giving an empty or inverted item.
                    float v = Math.Clamp(f * o.height, 0.5f, 60);
                    v = EditorSnap.Snap(v, snap ? 1 : 0.01f);
                    if (held)
                    {
                        _needRefresh = true;
                        PreviewHeight(o, v);
                        // The height runs at right angles to the width, so its knob lies along the
                        // rotation plus 90 degrees.
                        var r = o.rotation + 90;
                        var at = _dragObject!.Transform.Position + _scaleY * v * new Vector3(VXMath.Cos(r), VXMath.Sin(r), 0);
                        heightHandle.Transform.Position = new Vector3(at.X, at.Y, heightHandle.Transform.Position.Z);
                    }
                    else
                    {
                        o.height = v;
                        Release();
                    }
                    break;
                }
            case EditorHandleState.scale:
                {
                    if (o == null)
                        break;
                    float v = Math.Clamp(f * o.ballRadius, 1, 9);
                    v = EditorSnap.Snap(v, snap ? 1 : 0.01f);
                    if (held)
                    {
                        // The scale is a diameter: radius 2 gives a scale of 4. The knob sits on
                        // the rim at 45 degrees to the lower right, about (1.41, -1.41) from the
                        // centre for that radius.
                        _dragObject!.Transform.LocalScale = new Vector3(2 * v);
                        _needRefresh = true;
                        var at = _dragObject.Transform.Position + new Vector3(0.70710677f * v, -0.70710677f * v, 0);
                        scaleHandle.Transform.Position = new Vector3(at.X, at.Y, scaleHandle.Transform.Position.Z);
                    }
                    else
                    {
                        o.ballRadius = v;
                        Release();
                    }
                    break;
                }
            case EditorHandleState.rotate:
                {
                    if (o == null)
                        break;
                    // Starts from the rotation saved by StartGrab, not from the record, because
                    // the record is rewritten below while the button is held and the turn would
                    // add up frame after frame.
                    float v = EditorSnap.Snap(_startRotation + a, snap ? 5 : 0.01f);
                    if (held)
                    {
                        // Turns under 0.2 degrees are ignored so that a tap does not rotate the
                        // item. Once _needRefresh is set the threshold no longer applies, and the
                        // item can be turned back to where it began.
                        if (_needRefresh || MathF.Abs(a) >= 0.2f)
                        {
                            _needRefresh = true;
                            _dragObject!.Transform.Rotation = GameMath.FromEuler(new Vector3(0, 0, v));
                            Transform.Rotation = _dragObject.Transform.Rotation;
                            o.rotation = v;
                        }
                    }
                    else
                    {
                        o.rotation = v;
                        o.pos = new Vector2(P.X, P.Y);
                        // A trapdoor's record holds a point half a length back from its centre
                        // along the rotation. With length 4, rotation 0 and the centre at X 5, the
                        // recorded X is 3. MoveDrag makes the same conversion.
                        if (o.type == ObstacleType.Trapdoor)
                            o.pos -= new Vector2(VXMath.Cos(v), VXMath.Sin(v)) * o.length * 0.5f;
                        Release();
                    }
                    break;
                }
            case EditorHandleState.radius:
                {
                    if (o == null)
                        break;
                    float v = Math.Clamp(f * o.radius, 0.3f, 30);
                    // With a snap step of 1, a small radius such as 0.3 could become 0, so the
                    // snapped value is clamped again to at least 1.
                    v = snap ? Math.Clamp(EditorSnap.Snap(v, 1), 1, 30) : EditorSnap.Snap(v, 0.01f);
                    if (held)
                    {
                        if (_needRefresh || W.Length() >= 0.2f)
                        {
                            _needRefresh = true;
                            PreviewRadius(o, v);
                        }
                    }
                    else
                    {
                        o.radius = v;
                        Release();
                    }
                    break;
                }
            case EditorHandleState.arcLength:
                {
                    if (o == null)
                        break;
                    // The arc's length is an angle in degrees, and a turn past either end wraps:
                    // 350 plus 20 becomes 10, and 10 minus 30 becomes 340. Exactly 360 is left as
                    // a full circle.
                    float v = o.length + a;
                    if (v < 0)
                        v += 360;
                    if (v > 360)
                        v -= 360;
                    v = EditorSnap.Snap(v, snap ? 5 : 0.01f);
                    if (held)
                    {
                        if (MathF.Abs(a) >= 0.2f)
                            _needRefresh = true;
                        if (o.type == ObstacleType.ArcWall && _dragObject!.GetComponent<ArcWallScript>() is { } arc)
                        {
                            arc.CleanUp();
                            // Setup takes radians while the record and VXMath.Cos and Sin use
                            // degrees, so only this argument is converted.
                            arc.Setup(o.radius, v * MathF.PI / 180);
                            SetLocalXY(arcLengthHandle, o.radius * VXMath.Cos(v), o.radius * VXMath.Sin(v));
                        }
                    }
                    else
                    {
                        o.length = v;
                        o.pos = new Vector2(P.X, P.Y);
                        Release();
                    }
                    break;
                }
            case EditorHandleState.endPos:
                {
                    if (o == null)
                        break;
                    // The end is the pointer's own board position, snapped per axis, not a travel
                    // added to the old end.
                    var v = new Vector2(EditorSnap.Snap(M.X, snap ? 1 : 0.01f), EditorSnap.Snap(M.Y, snap ? 1 : 0.01f));
                    if (held)
                    {
                        // Written while held because SetupRopeOrChain passes no end point along;
                        // the record has to carry it first. The release frame writes nothing, so
                        // the last held position stands.
                        o.endPos = v;
                        endPosHandle.Transform.Position = new Vector3(v.X, v.Y, endPosHandle.Transform.Position.Z);
                        SetupRopeOrChain();
                    }
                    else
                    {
                        _needRefresh = true;
                        Release();
                    }
                    break;
                }
            // A state without a case of its own changes no value here and is only ended when the
            // button comes up.
            default:
                if (!held)
                    Release();
                break;
        }
    }

    /// <summary>
    /// Call it after the final value is in the record, since the refresh it triggers works from the
    /// record.
    /// </summary>
    private void Release()
    {
        state = EditorHandleState.idle;
        RefreshIfNeeded();
    }

    /// <summary>
    /// Shows width v without touching the record; the height comes from the record or the present
    /// scale. Generated meshes are cleaned up and set up again, other items are scaled.
    /// </summary>
    private void PreviewWidth(Obstacle o, float v)
    {
        var obj = _dragObject!;
        var scale = obj.Transform.LocalScale;
        switch (o.type)
        {
            case ObstacleType.Trapdoor or ObstacleType.CutHole or ObstacleType.SeeSaw or ObstacleType.Cross:
                size.X = v;
                // With X and Y at 0 and Z above 0, UpdateStroke draws a circle. Its radius is
                // _scaleX times the width, so a seesaw 6 wide gets radius 3, and a trapdoor, whose
                // _scaleX is 1, gets its whole length.
                if (o.type != ObstacleType.CutHole)
                    size = new Vector4(0, 0, _scaleX * v, size.W);
                UpdateStroke(true);
                break;
            case ObstacleType.WoodBox or ObstacleType.StoneBox or ObstacleType.MetalBox:
                if (obj.GetComponent<BoxMeshScript>() is { } box)
                {
                    box.CleanUp();
                    box.Setup(v, o.height, 0);
                    Log.Info("Setup box:" + v + " h:" + o.height);
                }
                else
                {
                    // Without a generated mesh the box is scaled, and one recorded with equal
                    // sides stays square in the preview.
                    obj.Transform.LocalScale = o.length == o.height ? new Vector3(v, v, scale.Z) : new Vector3(v, scale.Y, scale.Z);
                }
                break;
            case ObstacleType.TreeLog:
                if (obj.GetComponent<TreeLogMeshScript>() is { } log)
                {
                    log.CleanUp();
                    log.Setup(v, o.length == o.height ? v : o.height, 7);
                }
                else
                {
                    Log.Info("TreeLogMeshScript not found");
                }
                break;
            case ObstacleType.BigPack:
                if (obj.GetComponent<BigPackScript>() is { } pack)
                {
                    pack.CleanUp();
                    pack.Setup(v, o.height, true, o.childType);
                }
                break;
            default:
                obj.UpdateScale(new Vector3(v, scale.Y, scale.Z));
                break;
        }
    }

    /// <summary>
    /// The counterpart of PreviewWidth, with the width taken from the record or the present scale.
    /// A big pack has no case here, so its height is shown by scaling rather than by a new Setup.
    /// </summary>
    private void PreviewHeight(Obstacle o, float v)
    {
        var obj = _dragObject!;
        var scale = obj.Transform.LocalScale;
        switch (o.type)
        {
            case ObstacleType.CutHole:
                size.Y = v;
                UpdateStroke(true);
                break;
            case ObstacleType.WoodBox or ObstacleType.StoneBox or ObstacleType.MetalBox:
                if (obj.GetComponent<BoxMeshScript>() is { } box)
                {
                    box.CleanUp();
                    box.Setup(o.length, v, 0);
                    Log.Info("Setup box:" + o.length + " h:" + v);
                }
                else
                {
                    obj.Transform.LocalScale = new Vector3(scale.X, v, scale.Z);
                }
                break;
            case ObstacleType.TreeLog:
                if (obj.GetComponent<TreeLogMeshScript>() is { } log)
                {
                    log.CleanUp();
                    log.Setup(o.length, v, 7);
                }
                else
                {
                    obj.Transform.LocalScale = new Vector3(scale.X, v, scale.Z);
                }
                break;
            default:
                obj.UpdateScale(new Vector3(scale.X, v, scale.Z));
                break;
        }
    }

    /// <summary>
    /// Only cut holes and arc walls show the new radius during the drag; for other types it takes
    /// effect on release. The arc's recorded length is converted from degrees, 90 becoming about
    /// 1.57.
    /// </summary>
    private void PreviewRadius(Obstacle o, float v)
    {
        if (o.type == ObstacleType.CutHole)
        {
            size.Z = v;
            UpdateStroke(true);
        }
        else if (o.type == ObstacleType.ArcWall && _dragObject!.GetComponent<ArcWallScript>() is { } arc)
        {
            arc.CleanUp();
            arc.Setup(v, o.length * MathF.PI / 180);
        }
    }
}
