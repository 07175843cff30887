using System.Numerics;

namespace Pelloro;

public partial class GameManager
{
    private const float IdleCap = 15;
    private static readonly Plane BoardPlane = new(Vector3.UnitZ, -4);
    private static readonly int EditorPickMask = (1 << 9) | (1 << 12) | (1 << 14) | (1 << 23);

    // The one touch the frame step builds from the primary pointer.
    private Touch _fakeTouch = new(10, Vector2.Zero, Vector2.Zero, 0, 1, TouchPhase.Ended);

    // A touch whose start was refused is ignored until it ends, so its release never cuts from an older start.
    private bool _touchRefused;

    // The press held now went down on the editor's window: none of it is a touch, up to and with its release.
    private bool _pressOnEditorWindow;

    public Vector2 fromTouchPos;
    public Vector3 touchBeganPos;

    /// <summary>The world point on the board plane z = 4 under a screen point.</summary>
    public Vector3 GetWorldPositionOnPlaneZ(Vector3 screenPosition)
    {
        if (Camera.Main is not { } camera)
            return new Vector3(screenPosition.X, screenPosition.Y, 4);
        var ray = camera.ScreenPointToRay(screenPosition);
        return BoardPlane.Raycast(ray, out float distance) ? ray.GetPoint(distance) : new Vector3(ray.Origin.X, ray.Origin.Y, 4);
    }

    /// <summary>A finger on the board: a press held on the editor's window is none, so a recording goes on under it.</summary>
    public int GetTouchCount() => !_pressOnEditorWindow && (Input.GetMouseButton(0) || Input.GetMouseButtonDown(0)) ? 1 : 0;

    protected override void OnFrame()
    {
        if (instance != this || GameView.instance?.active != true || SkinsView.instance?.active == true)
            return;
        var pointer = Input.MousePosition;
        var world = GetWorldPositionOnPlaneZ(pointer);
        bool pressed = Input.GetMouseButtonDown(0);
        var editor = LevelEditor.instance;
        // The editor's picking matters only in the frame of a press, so the ray is cast only then.
        if (pressed)
        {
            var hit = Physics2D.Raycast(new Vector2(world.X, world.Y), Vector2.Zero, 200, EditorPickMask);
            if (hit)
                Log.Info("mouse down:" + hit.Collider!.SceneObject.Name);
            // A press on the editor's window (its title bar, a control, any point of it) is the window's in every
            // mode: a drag of the window across a rope would cut it, and while recording become a solution's cut.
            _pressOnEditorWindow = editor is { levelEditorEnabled: true } && editor.WindowShowsAt(new Vector2(pointer.X, Screen.Height - pointer.Y));
            if (_pressOnEditorWindow)
            {
                Log.Info("mouse was over LevelEditor window");
                return;
            }
            if (!hit && editor is { levelEditorEnabled: true })
                editor.MouseDownOutside();
        }
        var position = new Vector2(pointer.X, pointer.Y);
        if (_pressOnEditorWindow)
        {
            _pressOnEditorWindow = Input.GetMouseButton(0);
            return;
        }
        if (Input.GetMouseButton(0) || pressed)
        {
            if (editor?.editorMode == LevelEditor.EditorMode.Edit)
                return;
            var delta = position - _fakeTouch.Position;
            var phase = pressed ? TouchPhase.Began : delta.LengthSquared() > 1 ? TouchPhase.Moved : TouchPhase.Stationary;
            _fakeTouch = _fakeTouch with { DeltaPosition = delta, Position = position, DeltaTime = Time.FrameTime, TapCount = 1, Phase = phase };
        }
        else
        {
            if (_fakeTouch.Phase == TouchPhase.Ended)
                return;
            // The touch ends where the finger came up: a stroke quicker than a frame has moved since its last frame.
            _fakeTouch = _fakeTouch with { DeltaPosition = position - _fakeTouch.Position, Position = position, DeltaTime = Time.FrameTime, Phase = TouchPhase.Ended };
        }
        HandleTouch(_fakeTouch);
    }

    public void HandleTouch(Touch touch)
    {
        if (UIManager.state != GameState.gameView)
            return;
        bool began = touch.Phase == TouchPhase.Began;
        bool ending = touch.Phase is TouchPhase.Ended or TouchPhase.Canceled;
        if (began)
            _touchRefused = false;
        else if (_touchRefused)
        {
            if (ending)
                _touchRefused = false;
            return;
        }
        if ((isPlayingSolution && playbackFrames != null && solutionPlaybackIndex < playbackFrames.Count)
            || (physicsPaused && !isRecordingSolution && !isPlayingSolution))
        {
            _touchRefused = began;
            return;
        }
        if (began || Vector2.Distance(touch.Position, fromTouchPos) < 10)
        {
            if (began)
                fromTouchPos = touch.Position;
            if (EventSystem.Current?.IsPointerOverControl() == true)
            {
                _touchRefused = began;
                return;
            }
            StopRoutine("Tutorial_CR");
        }
        var world = GetWorldPositionOnPlaneZ(new Vector3(touch.Position, 0));
        var toPos = world;
        if (isPlayingSolution && dragList != null && dragList.Count > 0)
        {
            int index = solutionDragIndex < dragList.Count ? solutionDragIndex : dragList.Count - 1;
            toPos = DragPoint(dragList[index]);
        }
        var tutHandOption = AdminSettingsView.instance?.tutHand ?? TutHand.off;
        if (began)
        {
            fromTouchPos = touch.Position;
            touchBeganPos = toPos;
            if (tutHandOption != TutHand.off)
                tutHandObj?.MoveToPosDirectly(toPos);
            if (GetTouchCount() == 1 && isRecordingSolution)
                PausePhysics();
            if (GetTouchCount() == 1 && isPlayingSolution)
                PausePhysics();
            GameView.instance?.levelPlate?.Hide(0.2f);
            if (GameView.instance?.skipButton is { isShowing: true } skip)
                skip.Shrink();
        }
        else if (ending)
        {
            // A recorded stroke ends where the finger came up, so that its playback cuts the same line.
            var end = new DragPos(new Vector2(world.X, world.Y));
            if (isRecordingSolution && dragList is { Count: > 0 } && (dragList[^1].x != end.x || dragList[^1].y != end.y))
                dragList.Add(end);
            EndTouch(toPos);
            return;
        }
        if (isRecordingSolution)
            dragList?.Add(new DragPos(new Vector2(world.X, world.Y)));
        if (isPlayingSolution && dragList != null && dragList.Count > 0 && solutionDragIndex < dragList.Count)
            FollowHintDrag(world);
        if (tutHandOption != TutHand.off && tutHandObj != null)
        {
            tutHandObj.MoveToPosEaseIn(toPos, 0.15f);
            tutHandObj.GetComponent<Animator>()?.Play(tutHandOption.ToString());
        }
        UpdateCutTool(toPos);
    }

    private void EndTouch(Vector3 toPos)
    {
        float idle = Time.GameTime - lastActiveTime;
        if (idle > IdleCap)
        {
            Log.Info("too long idle, cap time");
            idle = 5;
        }
        localDB.AddTimeSpent(playerData.level_id, idle);
        lastActiveTime = Time.GameTime;
        if (tutHand != null)
        {
            tutHand.Play("Hidden");
            tutHand.SetBool("Pressed", false);
        }
        if (GetTouchCount() <= 1)
        {
            if (isRecordingSolution)
                StartNewRecordedSection();
            else if (isPlayingSolution && dragList != null)
            {
                Log.Info("endtouch, sdi:" + solutionDragIndex + " :" + dragList.Count);
                if (solutionDragIndex < dragList.Count / 2 || dragList.Count == 0)
                {
                    solutionDragIndex = 0;
                    if (solutionArrow != null)
                        solutionArrow.lastDragIndex = -1;
                    ShowSolution(true);
                    return;
                }
                toPos = DragPoint(dragList[^1]);
                UpdateCutTool(toPos);
                NextHintSection();
            }
        }
        // The cut tool reaches to where the finger came up before it cuts.
        UpdateCutTool(toPos);
        DoSlice(touchBeganPos, toPos);
        TestTutorial();
    }

    private void FollowHintDrag(Vector3 finger)
    {
        var first = dragList![0].ToVector2();
        var last = dragList[^1].ToVector2();
        var foot = VXMath.ClosestPointonLine(first, last, finger);
        for (int n = 0; n < 1000; n++)
        {
            var current = dragList[solutionDragIndex].ToVector2();
            var next = solutionDragIndex + 1 < dragList.Count ? dragList[solutionDragIndex + 1].ToVector2() : current;
            if (Vector2.Distance(next, foot) < Vector2.Distance(current, foot))
                solutionDragIndex++;
            else
                break;
        }
    }

    /// <summary>Stretches the cut tool from the touch-down point to <paramref name="toPos"/>.</summary>
    public void UpdateCutTool(Vector3 toPos)
    {
        if (cutTool == null)
            return;
        cutTool.Stretch(touchBeganPos, toPos);
        cutTool.Pressed(false);
    }
}
