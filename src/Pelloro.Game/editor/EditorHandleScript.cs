/*
 * Lets the user move and reshape one level item through knobs built in code. OnCreate builds the
 * knobs, then one Init overload binds the handle to its item, places it there and leaves it
 * deselected. Pressing a knob calls StartGrab, which records the starting geometry and sets state.
 * From then on OnFrame reads state each frame: idle follows the item, move goes to MoveDrag, and
 * the rest go to ResizeDrag. Both finish by returning to idle and calling RefreshIfNeeded, which
 * acts only on what _needRefresh reports, apart from a cut hole's outline. UpdateStroke draws the
 * dotted outlines from size, which the drags keep up to date.
 */
using System.Numerics;

namespace Pelloro;

/// <summary>
/// The edit handle of one ball, basket or obstacle in Edit mode: a position knob at the item and, while selected,
/// the knobs its kind offers. A drag turns the pointer's travel into a snapped value, previews it on the item and
/// writes it into the item's record; when the drag changed something the level is rebuilt and stored.
/// </summary>
public partial class EditorHandleScript : Behaviour
{
    public bool selected;
    public EditorHandleType type;
    /// <summary>
    /// The knob being dragged. StartGrab sets it and the end of the drag returns it to idle;
    /// OnFrame chooses its path by it.
    /// </summary>
    public EditorHandleState state;
    /// <summary>
    /// Each Init overload fills one of these three item references, and the methods decide what to
    /// do by which one is not null.
    /// </summary>
    private ObstacleScript? _dragObject;
    private BallScript? _dragBall;
    private BasketScript? _dragBasket;
    /// <summary>
    /// The pointer's board point at the grab. Together with _originalDragPos, the handle's position
    /// at that time, it lets a move add the pointer's travel, so the item does not jump to the
    /// pointer when gripped off-centre.
    /// </summary>
    private Vector3 _startDragPos;
    private Vector3 _originalDragPos;
    private float _startDragTime;
    /// <summary>
    /// The obstacle's rotation at the grab, the fixed base for the rotation drag.
    /// </summary>
    private float _startRotation;

    public SceneObject widthHandle = null!, heightHandle = null!, rotationHandle = null!, radiusHandle = null!, offsetHandle = null!,
        scaleHandle = null!, positionHandle = null!, positionIcon = null!, arcLengthHandle = null!, warningIcon = null!, endPosHandle = null!;
    public SceneObject curve = null!;
    /// <summary>
    /// A hidden template that AddDot copies for each dot of the outline.
    /// </summary>
    public SceneObject linePoint = null!;
    public List<SceneObject> linePoints = new();
    /// <summary>
    /// Set once a drag or an arrow key has changed something. It makes RefreshIfNeeded act, and it
    /// also switches off the dead zones that keep a tap from counting as a drag.
    /// </summary>
    private bool _needRefresh;

    /// <summary>The move wrote a new place into the record, if only by snapping it under a tap: it is stored on release.</summary>
    private bool _recordMoved;
    /// <summary>
    /// Where the width knob sits as a share of the length: 0.5 puts it on the edge of a centred
    /// item, and Select uses 1 for a trapdoor. It also scales the radius of the outline circle.
    /// </summary>
    private float _scaleX = 0.5f;
    private float _scaleY = 0.5f;
    private float _bigStep = 1;
    private float _smallStep = 0.05f;
    /// <summary>
    /// The outline's measures for UpdateStroke: X width, Y height, Z radius, W a shift along the
    /// handle's up direction. Which of them are above zero decides the shape drawn.
    /// </summary>
    public Vector4 size;

    /// <summary>The knobs' height above the board, towards the camera, so they are drawn over the item.</summary>
    private const float KnobLift = -1.5f;

    /// <summary>
    /// Shared by all handles and created by the first one, so changing a colour here changes it on
    /// each of them.
    /// </summary>
    private static Material? _knobMaterial, _bodyMaterial, _iconMaterial, _warningMaterial, _dotMaterial;

    /// <summary>
    /// Must run before Init, because Init calls Deselect, which already uses the knobs.
    /// </summary>
    protected override void OnCreate()
    {
        _knobMaterial ??= new Material(name: "HandleKnob") { Color = new Color(1f, 0.85f, 0.1f) };
        _bodyMaterial ??= new Material(name: "HandleBody") { Color = new Color(0.2f, 0.75f, 1f, 0.5f) };
        _iconMaterial ??= new Material(name: "HandleIcon") { Color = new Color(1f, 1f, 1f) };
        _warningMaterial ??= new Material(name: "HandleWarning") { Color = new Color(1f, 0.15f, 0.1f) };
        _dotMaterial ??= new Material(name: "HandleDot") { Color = new Color(1f, 1f, 1f) };
        positionHandle = Knob("positionHandle", EditorHandleState.move, _bodyMaterial, 1, Primitives.Cylinder);
        positionHandle.Transform.LocalRotation = GameMath.FromEuler(new Vector3(90, 0, 0));
        // The body lies at positive Z, away from the camera, so the icon and the lifted knobs are
        // drawn in front of it.
        positionHandle.Transform.LocalPosition = new Vector3(0, 0, 0.5f);
        positionIcon = Part("positionIcon", _iconMaterial, 0.5f, new Vector3(0, 0, KnobLift));
        widthHandle = Knob("widthHandle", EditorHandleState.width, _knobMaterial, 1.1f);
        heightHandle = Knob("heightHandle", EditorHandleState.height, _knobMaterial, 1.1f);
        rotationHandle = Knob("rotationHandle", EditorHandleState.rotate, _knobMaterial, 1.1f);
        rotationHandle.Transform.LocalPosition = new Vector3(-2, 2, KnobLift);
        radiusHandle = Knob("radiusHandle", EditorHandleState.radius, _knobMaterial, 1.1f);
        offsetHandle = Knob("offsetHandle", EditorHandleState.offset, _knobMaterial, 1.1f);
        scaleHandle = Knob("scaleHandle", EditorHandleState.scale, _knobMaterial, 1.1f);
        arcLengthHandle = Knob("arcLengthHandle", EditorHandleState.arcLength, _knobMaterial, 1.1f);
        endPosHandle = Knob("endPosHandle", EditorHandleState.endPos, _knobMaterial, 1.3f);
        warningIcon = Part("warningIcon", _warningMaterial, 0.8f, new Vector3(1.2f, 1.2f, KnobLift));
        warningIcon.SetActive(false);
        curve = new SceneObject("curve");
        curve.Transform.SetParent(Transform, false);
        linePoint = Part("linePoint", _dotMaterial, 0.25f, Vector3.Zero);
        // Detached so that the template does not move or turn with the handle. It is then not
        // destroyed along with it either, so OnDestroy has to do that.
        linePoint.Transform.SetParent(null, false);
        linePoint.SetActive(false);
    }

    protected override void OnDestroy()
    {
        foreach (var dot in linePoints)
            SceneObject.Destroy(dot);
        linePoints.Clear();
        SceneObject.Destroy(linePoint);
        // Cleared only if this handle is still the current one; another may have been grabbed
        // since, and its entry must stay.
        if (LevelEditor.instance is { } editor && editor.currentDragHandle == this)
            editor.currentDragHandle = null;
    }

    /// <summary>
    /// Builds a part that can be pressed. The button carries the state its knob stands for, and the
    /// click hands that to StartGrab, so one listener serves them all.
    /// </summary>
    private SceneObject Knob(string name, EditorHandleState knobState, Material material, float scale, Mesh? mesh = null)
    {
        var knob = Part(name, material, scale, new Vector3(0, 0, KnobLift), mesh);
        var button = knob.AddComponent<HandleButton>();
        button.state = knobState;
        button.clickEvent.AddListener(StartGrab);
        return knob;
    }

    /// <summary>
    /// Builds a visible child of the handle, a sphere unless a mesh is given. As a child it moves
    /// and turns with the handle, which is why knob places can be given in the item's own axes.
    /// </summary>
    private SceneObject Part(string name, Material material, float scale, Vector3 localPosition, Mesh? mesh = null)
    {
        var part = new SceneObject(name);
        part.Transform.SetParent(Transform, false);
        part.Transform.LocalPosition = localPosition;
        part.Transform.LocalScale = new Vector3(scale);
        part.AddComponent<MeshFilter>().SharedMesh = mesh ?? Primitives.Sphere;
        part.AddComponent<MeshRenderer>().SharedMaterial = material;
        return part;
    }

    /// <summary>
    /// Keeps the local Z, so a knob placed anew does not lose its lift above the item.
    /// </summary>
    private static void SetLocalXY(SceneObject knob, float x, float y)
    {
        var p = knob.Transform.LocalPosition;
        knob.Transform.LocalPosition = new Vector3(x, y, p.Z);
    }

    /// <summary>
    /// The item reference and size have to be set before the calls below: AttachToHandles places
    /// the handle at the item, and UpdateStroke reads both size and the handle's position and axes.
    /// A cut hole gets its outline at once, without waiting for a drag.
    /// </summary>
    public void Init(ObstacleScript obstacleScript, EditorHandleType type, Vector4 size)
    {
        Log.Info("Init EditorHandleScript with size:" + size);
        this.size = size;
        this.type = type;
        _dragObject = obstacleScript;
        AttachToHandles();
        Deselect();
        if (obstacleScript.obstacle.type == ObstacleType.CutHole)
            UpdateStroke(true);
    }

    public void Init(BallScript ballScript, EditorHandleType type, Vector4 size)
    {
        this.type = type;
        _dragBall = ballScript;
        this.size = size;
        AttachToHandles();
        Deselect();
    }

    public void Init(BasketScript basketScript, EditorHandleType type, Vector4 size)
    {
        this.type = type;
        _dragBasket = basketScript;
        this.size = size;
        AttachToHandles();
        Deselect();
    }

    /// <summary>
    /// Parents first and places afterwards, so the parent's own position does not shift the handle.
    /// Without an editor the handle keeps its parent and is still placed at the item.
    /// </summary>
    private void AttachToHandles()
    {
        if (LevelEditor.instance?.handles is { } handles)
            Transform.SetParent(handles.Transform);
        PlaceAtItem();
    }

    /// <summary>
    /// Null for balls and baskets, so code that needs an obstacle can test this alone.
    /// </summary>
    private Obstacle? Record => _dragObject?.obstacle;

    private static bool IsOutlined(ObstacleType t) => t is ObstacleType.Trapdoor or ObstacleType.CutHole or ObstacleType.SeeSaw or ObstacleType.Cross;

    /// <summary>
    /// Places the knobs from the record while they are hidden, then shows those that belong to
    /// type. StartGrab calls it too, so grabbing a knob also selects the item.
    /// </summary>
    public void Select()
    {
        if (Record is { } o)
            curve.SetActive(IsOutlined(o.type));
        selected = true;
        positionHandle.Transform.LocalScale = new Vector3(4, 4, 4) * PositionScale;
        positionIcon.SetActive(true);
        foreach (var knob in new[] { widthHandle, heightHandle, rotationHandle, radiusHandle, offsetHandle, arcLengthHandle })
            knob.SetActive(false);
        if (Record is { } r)
        {
            _scaleX = _scaleY = 0.5f;
            if (r.type == ObstacleType.Trapdoor)
                _scaleX = 1;
            // Local coordinates in the item's axes: a length of 6 puts the width knob at X 3, or
            // at 6 for a trapdoor. The radius knob goes to the left side, away from the width
            // knob.
            SetLocalXY(widthHandle, _scaleX * r.length, 0);
            SetLocalXY(heightHandle, 0, _scaleY * r.height);
            SetLocalXY(scaleHandle, 0.70710677f * r.ballRadius, -0.70710677f * r.ballRadius);
            SetLocalXY(radiusHandle, -r.radius, 0);
        }
        var record = Record;
        switch (type)
        {
            case EditorHandleType.PosRot:
                rotationHandle.SetActive(true);
                break;
            case EditorHandleType.PosRotWidth or EditorHandleType.PosRotWidthOffset:
                rotationHandle.SetActive(true);
                widthHandle.SetActive(true);
                offsetHandle.SetActive(type == EditorHandleType.PosRotWidthOffset);
                break;
            case EditorHandleType.PosRotWidthHeight:
                rotationHandle.SetActive(true);
                widthHandle.SetActive(true);
                heightHandle.SetActive(true);
                break;
            case EditorHandleType.PosRotWidthRadius:
                rotationHandle.SetActive(true);
                radiusHandle.SetActive(true);
                arcLengthHandle.SetActive(true);
                // For an arc the recorded length is its angle in degrees, so the knob lies at the
                // arc's end: radius 5 and length 90 give (0, 5).
                if (record != null)
                    SetLocalXY(arcLengthHandle, record.radius * VXMath.Cos(record.length), record.radius * VXMath.Sin(record.length));
                break;
            case EditorHandleType.PosRotWidthHeightRadius:
                rotationHandle.SetActive(true);
                widthHandle.SetActive(true);
                heightHandle.SetActive(true);
                radiusHandle.SetActive(true);
                break;
            case EditorHandleType.PosBallRadius:
                scaleHandle.SetActive(true);
                break;
            case EditorHandleType.PosRadius:
                radiusHandle.SetActive(true);
                break;
            case EditorHandleType.PosToPos:
                endPosHandle.SetActive(true);
                // The end position is recorded in board coordinates and the knob is placed
                // relative to the handle: from (2, 1) to (5, 1) gives (3, 0).
                if (record != null)
                    SetLocalXY(endPosHandle, record.endPos.X - record.pos.X, record.endPos.Y - record.pos.Y);
                break;
        }
    }

    /// <summary>
    /// Leaves only the position knob in view. The outline is not hidden here.
    /// </summary>
    public void Deselect()
    {
        foreach (var knob in new[] { widthHandle, heightHandle, rotationHandle, radiusHandle, offsetHandle, scaleHandle, arcLengthHandle, endPosHandle, positionIcon })
            knob.SetActive(false);
        // Gives 1.5 for an obstacle and 3 for a ball or basket; Select enlarges these to 2 and 4.
        positionHandle.Transform.LocalScale = new Vector3(3, 3, 3) * PositionScale;
        selected = false;
    }

    /// <summary>The position knob is scaled to the item's own size so a small item's neighbours stay reachable.</summary>
    private float PositionScale => _dragObject != null ? 0.5f : 1f;

    /// <summary>
    /// Starts a drag for the pressed knob. With the left Alt key held, an obstacle is copied first,
    /// whichever knob was pressed. The rotation is read after that step because _dragObject may by
    /// then be the copy.
    /// </summary>
    public void StartGrab(EditorHandleState newState)
    {
        Log.Info("Start Grab:" + Record);
        _startDragPos = PointerWorld();
        _startDragTime = Time.GameTime;
        Select();
        _originalDragPos = Transform.Position;
        if (LevelEditor.instance is { } editor)
            editor.currentDragHandle = this;
        Log.Info("DragHandle:" + SceneObject.Name);
        state = newState;
        _recordMoved = false;
        // A copy the record has no room for is not made, and the source is not dragged in its place.
        if (_dragObject != null && Input.GetKey(KeyCode.LeftAlt) && !DragACopy())
            state = EditorHandleState.idle;
        if (_dragObject != null)
        {
            _startRotation = _dragObject.obstacle.rotation;
            LevelEditor.instance?.StartDragObstacle(_dragObject, true);
        }
        else if (_dragBall != null)
        {
            LevelEditor.instance?.StartDragBall(_dragBall, true);
        }
        else if (_dragBasket != null)
        {
            LevelEditor.instance?.StartDragBasket(_dragBasket, true);
        }
    }

    /// <summary>Builds a copy of the dragged obstacle for the drag to move; false when the record's limits refused it.</summary>
    private bool DragACopy()
    {
        // Without an editor or a manager no copy can be made, and the drag goes on with the
        // source.
        if (LevelEditor.instance is not { } editor || GameManager.instance is not { } manager)
            return true;
        if (editor.DuplicateWithinLimits(_dragObject!.obstacle) is not { } copy)
            return false;
        // From here the handle drives the copy and the source stays where it is. If no obstacle
        // script comes back, _dragObject is left as it was and the drag still continues.
        if (manager.SetupObstacle(0, copy, 0, 0.1f, 0)?.GetComponent<ObstacleScript>() is { } copyScript)
        {
            _dragObject = copyScript;
            if (copy.type != ObstacleType.CutHole)
                copyScript.SceneObject.Layer = Layers.UnderEdit;
            copyScript.editable = true;
            copyScript.Pause();
        }
        manager.refreshLevelEditor = true;
        return true;
    }

    /// <summary>The board point under the pointer.</summary>
    private static Vector3 PointerWorld()
    {
        var m = Input.MousePosition;
        // Without an editor the raw screen coordinates are used, so the result is then in pixels
        // rather than board units.
        return LevelEditor.instance?.BoardPoint(new Vector2(m.X, m.Y)) ?? new Vector3(m.X, m.Y, 0);
    }

    private Vector3 ItemPosition =>
        _dragObject != null ? _dragObject.Transform.Position
        : _dragBall != null ? _dragBall.Transform.Position
        : _dragBasket != null ? _dragBasket.Transform.Position
        : Transform.Position;

    /// <summary>
    /// A selected handle is set 0.05 nearer the camera, which puts it in front of unselected ones
    /// at the same depth.
    /// </summary>
    private void PlaceAtItem()
    {
        var p = ItemPosition;
        Transform.Position = new Vector3(p.X, p.Y, p.Z + (selected ? -0.05f : 0));
        if (_dragObject != null)
            Transform.Rotation = _dragObject.Transform.Rotation;
    }

    /// <summary>
    /// Takes the geometry from the handle's position before anything moves in this frame, then lets
    /// state choose who computes the new one.
    /// </summary>
    protected override void OnFrame()
    {
        if (_dragObject == null && _dragBall == null && _dragBasket == null)
            return;
        var P = Transform.Position;
        var M = PointerWorld();
        var S = _startDragPos - P;
        var V = M - P;
        var W = M - _startDragPos;
        // Only distances in the board's plane count; a difference in depth would distort lengths
        // and ratios.
        S.Z = V.Z = W.Z = 0;
        // The pointer's distance along the grab direction, divided by the distance at the grab.
        // With S (2, 0) and V (3, 1) it is 1.5, the sideways part being dropped. Normalizing a
        // zero vector gives no number, so a zero length yields 0 instead.
        float f = S.Length() > 0 && V.Length() > 0 ? Vector3.Dot(Vector3.Normalize(V), Vector3.Normalize(S)) * V.Length() / S.Length() : 0;
        // Runs before the switch, so an idle handle picks up the moved item's position in the same
        // frame.
        if (selected)
            CheckArrowKeys();
        Vector3 T;
        switch (state)
        {
            case EditorHandleState.idle:
                T = ItemPosition;
                if (_dragObject != null)
                    Transform.Rotation = _dragObject.Transform.Rotation;
                break;
            case EditorHandleState.move:
                T = MoveDrag(P, W);
                break;
            default:
                // The handle stays in place during a resize; otherwise the centre from which S and
                // V are measured would shift under the drag.
                T = P;
                ResizeDrag(P, M, S, V, W, f);
                break;
        }
        // X and Y come from the drag, but the depth comes from the item each time, so a move
        // cannot change the handle's layer.
        Transform.Position = new Vector3(T.X, T.Y, ItemPosition.Z + (selected ? -0.05f : 0));
    }

    private static bool SnapKey => Input.GetKey(KeyCode.LeftShift) || LevelEditor.instance?.snapToGrid == true;

    /// <summary>
    /// Returns the handle's next position and moves the item and its record along with it. On the
    /// release frame it moves nothing and returns P.
    /// </summary>
    private Vector3 MoveDrag(Vector3 P, Vector3 W)
    {
        Vector3 T = P;
        if (Input.GetMouseButton(0))
        {
            // A press becomes a drag after 0.3 units of travel or 0.3 seconds. Until then T stays
            // at the handle's position but is still snapped below, so even a tap can shift an item
            // that was off the grid.
            if (_needRefresh || W.Length() >= 0.3f || Time.GameTime - _startDragTime >= 0.3f)
            {
                _needRefresh = true;
                T = _originalDragPos + W;
            }
            bool grid = LevelEditor.instance?.snapToGrid == true;
            bool shift = Input.GetKey(KeyCode.LeftShift);
            // The grid option or the left Shift key alone gives steps of 1, both together 0.5,
            // neither 0.01. This is why SnapKey, which merges the two, is not used here.
            float step = grid && shift ? 0.5f : grid || shift ? 1f : 0.01f;
            T.X = EditorSnap.Snap(T.X, step);
            T.Y = EditorSnap.Snap(T.Y, step);
            if (_dragObject != null)
            {
                var o = _dragObject.obstacle;
                if (o.type is ObstacleType.Trapdoor or ObstacleType.SeeSaw or ObstacleType.Cross)
                {
                    // The width is read from the record again so the circle has the right size.
                    // Its dots hang under the handle and move along when OnFrame sets the new
                    // position.
                    size = new Vector4(0, 0, _scaleX * o.length, size.W);
                    UpdateStroke(true);
                }
                var before = o.pos;
                o.pos = new Vector2(T.X, T.Y);
                if (o.type == ObstacleType.Trapdoor)
                    o.pos -= new Vector2(VXMath.Cos(o.rotation), VXMath.Sin(o.rotation)) * o.length * 0.5f;
                // Compared only after the trapdoor's half-length shift; compared earlier, a
                // trapdoor that had not moved would count as moved.
                _recordMoved |= o.pos != before;
                var z = _dragObject.Transform.Position.Z;
                _dragObject.Transform.Position = new Vector3(T.X, T.Y, z);
                var e = endPosHandle.Transform.LocalPosition;
                // The end stays fixed on the board while the start moves, so the knob's offset
                // from the handle is worked out again. The rope or chain is set up after both the
                // record and the transform have the new place.
                endPosHandle.Transform.LocalPosition = new Vector3(o.endPos.X - T.X, o.endPos.Y - T.Y, e.Z);
                SetupRopeOrChain();
            }
            else if (_dragBall != null)
            {
                _dragBall.Transform.Position = new Vector3(T.X, T.Y, _dragBall.Transform.Position.Z);
                // The comparison has to come before the assignment, or it would never find a
                // difference. The basket below follows the same order.
                _recordMoved |= _dragBall.ballItem.startPos != new Vector2(T.X, T.Y);
                _dragBall.ballItem.startPos = new Vector2(T.X, T.Y);
            }
            else if (_dragBasket?.ballItem is { } basketItem)
            {
                _dragBasket.Transform.Position = new Vector3(T.X, T.Y, _dragBasket.Transform.Position.Z);
                _recordMoved |= basketItem.basketPos != new Vector2(T.X, T.Y);
                basketItem.basketPos = new Vector2(T.X, T.Y);
            }
        }
        else
        {
            state = EditorHandleState.idle;
            // What the panel shows is the record: a place it took is stored like any other move.
            _needRefresh |= _recordMoved;
            RefreshIfNeeded();
            // In a long level the camera is sent to the place where the item was dropped.
            if (GameManager.instance?.levelData is { longLevel: true })
                CameraScript.instance?.SetTargetPos(new Vector2(P.X, P.Y));
        }
        UpdateWarning();
        return T;
    }

    /// <summary>
    /// Run on each frame of a move, the release included. Only balls are tested, with radius 2 for
    /// a player's ball item and the recorded radius for wood, stone and metal balls; for anything
    /// else the icon is left as it is.
    /// </summary>
    private void UpdateWarning()
    {
        if (_dragBall != null)
            warningIcon.SetActive(CheckCircularIntersect(_dragBall.SceneObject, 2));
        else if (_dragObject?.obstacle is { type: ObstacleType.WoodBall or ObstacleType.StoneBall or ObstacleType.MetalBall } o)
            warningIcon.SetActive(CheckCircularIntersect(_dragObject.SceneObject, o.ballRadius));
    }

    /// <summary>
    /// Does nothing for a ball, a basket or another obstacle type, so callers need not check the
    /// type first.
    /// </summary>
    private void SetupRopeOrChain()
    {
        if (_dragObject == null)
            return;
        if (_dragObject.obstacle.type == ObstacleType.Chain)
            _dragObject.GetComponent<ChainScript>()?.Setup();
        else if (_dragObject.obstacle.type == ObstacleType.Rope)
            _dragObject.GetComponent<RopeScript>()?.Setup();
    }

    /// <summary>Whether anything but the object itself lies within the radius of its centre: the board's pieces have 2D or 3D colliders.</summary>
    public bool CheckCircularIntersect(SceneObject obj, float radius)
    {
        // The radius is cut by 0.01, 2 becoming 1.99, so that pieces which merely touch are not
        // reported. The 2D search ignores depth, while the 3D one uses a sphere around the
        // object's full position.
        var p = obj.Transform.Position;
        foreach (var hit in Physics2D.OverlapCircleAll(new Vector2(p.X, p.Y), radius - 0.01f, LevelEditor.OccupiedLayers))
            if (!IsPartOf(hit.SceneObject, obj))
                return true;
        foreach (var hit in Physics.OverlapSphere(p, radius - 0.01f, LevelEditor.OccupiedLayers))
            if (!IsPartOf(hit.SceneObject, obj))
                return true;
        return false;
    }

    /// <summary>
    /// Climbs from the collider's object through its parents, so colliders on the object's own
    /// children count as the object itself.
    /// </summary>
    private static bool IsPartOf(SceneObject candidate, SceneObject obj)
    {
        for (var t = candidate.Transform; t != null; t = t.Parent)
            if (t.SceneObject == obj)
                return true;
        return false;
    }

    /// <summary>
    /// Expects the record to hold the final values already. A cut hole's outline is redrawn even
    /// when nothing changed.
    /// </summary>
    public void RefreshIfNeeded()
    {
        if (_needRefresh)
        {
            if (GameManager.instance is { } manager)
                manager.refreshLevelEditor = true;
            LevelEditor.instance?.UpdateScene(true);
            if (Record?.type == ObstacleType.CutHole)
                UpdateStroke(true);
        }
        if (Record?.type == ObstacleType.CutHole)
            UpdateStroke(true);
    }

    /// <summary>
    /// Reads held keys every frame, so the item moves one step per frame: 1 unit, or 0.05 with
    /// either Shift key. Two keys together are applied one after the other, which gives a diagonal
    /// move, and each step is refreshed by itself.
    /// </summary>
    public void CheckArrowKeys()
    {
        float step = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift) ? _smallStep : _bigStep;
        foreach (var (key, direction) in ArrowKeys)
        {
            if (!Input.GetKey(key))
                continue;
            var d = direction * step;
            if (_dragBall != null)
            {
                _dragBall.Transform.Position += new Vector3(d, 0);
                _dragBall.ballItem.startPos = new Vector2(_dragBall.Transform.Position.X, _dragBall.Transform.Position.Y);
            }
            else if (_dragBasket?.ballItem is { } item)
            {
                _dragBasket.Transform.Position += new Vector3(d, 0);
                item.basketPos = new Vector2(_dragBasket.Transform.Position.X, _dragBasket.Transform.Position.Y);
            }
            else if (_dragObject != null)
            {
                _dragObject.Transform.Position += new Vector3(d, 0);
                // The step is added to the record instead of copying the transform's position,
                // because a trapdoor's recorded point lies half a length from its centre and must
                // keep that distance.
                _dragObject.obstacle.pos += d;
            }
            _needRefresh = true;
            RefreshIfNeeded();
        }
    }

    /// <summary>
    /// Unit directions, scaled by the step in CheckArrowKeys, with up as positive Y.
    /// </summary>
    private static readonly (KeyCode Key, Vector2 Direction)[] ArrowKeys =
    [
        (KeyCode.UpArrow, new Vector2(0, 1)), (KeyCode.DownArrow, new Vector2(0, -1)),
        (KeyCode.LeftArrow, new Vector2(-1, 0)), (KeyCode.RightArrow, new Vector2(1, 0)),
    ];

    /// <summary>Rebuilds the dotted outline of a trapdoor, cut hole, seesaw or cross from <see cref="size"/>.</summary>
    public void UpdateStroke(bool reset)
    {
        // Each call starts from nothing: the old dots are destroyed and the list emptied before
        // new ones are added, so repeated calls during a drag do not pile up dots.
        foreach (var dot in linePoints)
            SceneObject.Destroy(dot);
        linePoints.Clear();
        var C = Transform.Position;
        var R = Transform.Right;
        var U = Transform.Up;
        float x = size.X, y = size.Y, z = size.Z, w = size.W;
        // A rounded rectangle. X and Y span the distance between the corner centres and the radius
        // is added outside: X 4 with radius 1 is 6 wide.
        if (z > 0 && x > 0)
        {
            ReadOnlySpan<(float, float)> corners = [(1, 1), (-1, 1), (-1, -1), (1, -1)];
            for (int i = 1; i <= 35; i++)
            {
                float a = 10 * i;
                // Picks the corner by quarter turn: steps 1 to 8 belong to the first corner, 9 to
                // 17 to the second, 18 to 26 to the third and the rest to the fourth. Step 20
                // stands for 200 degrees and the lower left corner. The dots lie on the corner
                // arcs, so the straight sides stay open.
                var (kx, ky) = corners[Math.Min(3, 4 * i / 36)];
                AddDot(C + R * (z * VXMath.Cos(a) + kx * x * 0.5f) + U * (z * VXMath.Sin(a) + ky * y * 0.5f));
            }
        }
        else if (z > 0)
        {
            for (int i = 1; i <= 35; i++)
                AddDot(C + R * z * VXMath.Cos(10 * i) + U * z * VXMath.Sin(10 * i) + U * w);
        }
        else
        {
            // A plain rectangle of 16 dots given in half sizes: with X 4 and Y 2, the point (1, 1)
            // lands 2 to the right and 1 up from the centre.
            ReadOnlySpan<(float, float)> points =
            [
                (0.5f, 1), (0, 1), (-0.5f, 1), (-1, 1), (-1, 0.5f), (-1, 0), (-1, -0.5f), (-1, -1),
                (-0.5f, -1), (0, -1), (0.5f, -1), (1, -1), (1, -0.5f), (1, 0), (1, 0.5f), (1, 1),
            ];
            foreach (var (px, py) in points)
                AddDot(C + R * px * x * 0.5f + U * py * y * 0.5f + U * w);
        }
    }

    /// <summary>
    /// The copy inherits the template's inactive state and has to be switched on. Its world
    /// position is set after parenting, and the lift is along the world's Z axis, independent of
    /// the handle's rotation.
    /// </summary>
    private void AddDot(Vector3 at)
    {
        var dot = SceneObject.Instantiate(linePoint, curve.Transform);
        dot.SetActive(true);
        dot.Transform.Position = at + new Vector3(0, 0, KnobLift);
        linePoints.Add(dot);
    }
}
