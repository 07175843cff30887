/*
 * Places the camera so that the level's width fits the screen, and moves the rig over long levels.
 * UpdateCameraAspect sets the distance and camOffset, and OnLateFrame calls it again when the
 * screen changes shape. Balls report through RegisterBallPosition, which sets targetPos; each
 * physics step then springs currentPos towards scrollTo, and PlaceRig turns currentPos into the
 * rig's position. Scrolling needs both SetupScroll(true) and the level data from
 * BuildLevelCompleted, and the state field decides what a step does.
 */
using System.Globalization;
using System.Numerics;

namespace Pelloro;

/// <summary>
/// The camera rig: fits the level's width across the screen (screens wider than 9:16 are fitted as 9:16) and
/// scrolls long levels after the fastest ball inside the level's camera box.
/// </summary>
public class CameraScript : Behaviour
{
    public enum CameraState
    {
        /// <summary>
        /// No physics step moves the camera in this state; ScrollToTarget has to be called to leave
        /// it.
        /// </summary>
        WaitLevel = 0,
        Still = 1,
        ScrollToTarget = 2,
        ContinuesScroll = 3,
    }

    /// <summary>The narrowest screen shape is fitted as it is; wider ones are fitted as this one.</summary>
    public const float MaxAspect = 0.5625f;

    public static CameraScript? instance;

    public float fWidth = 40;
    public float aspect;
    public float angle = 20;
    public bool scrollOn;
    /// <summary>
    /// The rig's place before camOffset is added. Exactly zero means not placed yet, which
    /// SetupScroll and UpdateCameraAspect both test.
    /// </summary>
    public Vector3 currentPos;
    public Vector3 targetPos;
    public Vector3 scrollTo;
    public Vector3 camVel;
    public Vector3 camOffset = new(0, 12.74f, 0);
    public Vector3 originalCameraPos;
    public CameraState state = CameraState.WaitLevel;
    public LevelData? levelData;
    public BallScript? focusOnBall;
    public Canvas? canvas;
    public SceneObject? cameraGRP;

    /// <summary>The perspective camera below the rig.</summary>
    public Camera? cam;

    /// <summary>
    /// Only written to the log; the spring does not use it.
    /// </summary>
    private float _scrollStartTime;

    // The screen's shape at the last fit: a window given a new shape is fitted again at once.
    private (int Width, int Height) _fittedShape;

    protected override void OnCreate()
    {
        cam ??= GetComponentInChildren<Camera>();
        UpdateCameraAspect(fWidth, false);
        instance = this;
        originalCameraPos = Transform.Position;
    }

    protected override void OnStart() => UpdateCameraAspect(fWidth, false);

    protected override void OnLateFrame()
    {
        // Passing 0 keeps the present width and refits for the new shape only.
        if (cam != null && cam.PixelWidth > 1 && cam.PixelHeight > 1 && (cam.PixelWidth, cam.PixelHeight) != _fittedShape)
            UpdateCameraAspect(0, false);
    }

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    /// <summary>The camera's distance from the board at which <paramref name="width"/> world units fill a screen of that shape.</summary>
    public static float FitDistance(float width, float aspect, float verticalFieldOfView) =>
        width / aspect / (2 * MathF.Tan(verticalFieldOfView * MathF.PI / 360));

    /// <summary>
    /// A width of 0 or less keeps the old one. A new width at an unchanged aspect is stored but
    /// moves the camera only when force is set.
    /// </summary>
    public void UpdateCameraAspect(float desiredWidth, bool force)
    {
        Log.Info("UpdateCameraAspect " + desiredWidth + " current:" + fWidth + " force:" + force);
        if (desiredWidth > 0)
            fWidth = desiredWidth;
        if (cam == null)
            return;
        // A minimised window has no height (the engine reports it as one pixel): the last fit stays until the
        // window has a shape again.
        if (cam.PixelHeight <= 1 || cam.PixelWidth <= 1)
        {
            Log.Warning("UpdateCameraAspect: the window has no size, the camera keeps its fit");
            return;
        }
        // Recorded before the early return, so a new shape with the same capped aspect is not
        // tried again every frame.
        _fittedShape = (cam.PixelWidth, cam.PixelHeight);
        float a = MathF.Min(cam.PixelWidth / (float)cam.PixelHeight, MaxAspect);
        if (a == aspect && !force)
            return;
        aspect = a;
        // With a 60 degree field of view, width 40 at aspect 0.5625 is 71.1 high and needs a
        // distance of about 61.6.
        float d = FitDistance(fWidth, a, cam.FieldOfView);
        float e = d;
        // The editor's value changes only the camera's height, and only while scrolling is on; the
        // depth stays −d.
        if (LevelEditor.instance?.levelEditorEnabled == true)
            e = a <= 0.5f ? 148 - 0.8f * d : 160 - d;
        cam.Transform.LocalPosition = new Vector3(cam.Transform.Position.X - Transform.Position.X, scrollOn ? e / 2.25f : 56, -d);
        if (canvas != null)
            canvas.PlaneDistance = MathF.Abs(d);
        Log.Info("camera fitted: aspect " + a.ToString("0.###", CultureInfo.InvariantCulture) + ", distance " + d.ToString("0.#", CultureInfo.InvariantCulture));
        // The home position keeps the rig's own depth: the camera already stands −d below the rig, and a home at −d too would double it.
        camOffset.Y = MathF.Abs(d) * 0.17279245f;
        // The offset has just changed, so a rig already placed must be placed again.
        if (scrollOn && currentPos != Vector3.Zero)
            PlaceRig();
        // The frame has scale 1 at width 40; a width of 50 makes it 1.25.
        if (GameManager.instance?.boardFrame is { } frame)
            frame.Transform.LocalScale = new Vector3(fWidth / 40);
    }

    public void SetupScroll(bool scrollOn)
    {
        Log.Info("SetUpScroll:" + scrollOn);
        this.scrollOn = scrollOn;
        if (!scrollOn)
        {
            if (cameraGRP != null)
                cameraGRP.Transform.Rotation = Quaternion.Identity;
            // With scrolling off the rig returns to its first position exactly, without camOffset.
            currentPos = targetPos = originalCameraPos;
            Transform.Position = originalCameraPos;
        }
        else if (AdminSettingsView.instance?.camTiltOn == true)
        {
            Transform.Rotation = GameMath.FromEuler(new Vector3(-angle, 0, 0));
        }
        if (currentPos == Vector3.Zero)
        {
            Log.Info("currentPos is zero");
            currentPos = originalCameraPos;
            if (scrollOn)
            {
                var nearest = NearestInBox(currentPos);
                // The box may also move z, so only x and y are taken from it.
                currentPos = new Vector3(nearest.X, nearest.Y, currentPos.Z);
            }
            Log.Info("currentPos:" + GameMath.VectorText(currentPos));
            targetPos = currentPos;
            PlaceRig();
        }
    }

    public void BuildLevelCompleted(LevelData levelData, Vector3 startPos)
    {
        this.levelData = levelData;
        if (levelData.longLevel && LevelEditor.instance?.editorMode != LevelEditor.EditorMode.Edit)
        {
            SetTargetPos(new Vector2(startPos.X, startPos.Y));
            ScrollToTarget();
        }
    }

    public void SetTargetPos(Vector2 scrollPos) => targetPos = NearestInBox(new Vector3(scrollPos, 0));

    public void ScrollToTarget()
    {
        if (levelData is not { longLevel: true } || LevelEditor.instance?.editorMode == LevelEditor.EditorMode.Edit)
            return;
        scrollTo = NearestInBox(targetPos);
        _scrollStartTime = Time.GameTime;
        // Any other camera type leaves the state as it was. camVel is not reset, so a new goal
        // carries on from the present speed.
        if (levelData.cameraType == 0)
            state = CameraState.ScrollToTarget;
        else if (levelData.cameraType == 1)
            state = CameraState.ContinuesScroll;
        Log.Info("ScrollToTarget from:" + GameMath.VectorText(currentPos) + " to:" + GameMath.VectorText(targetPos) + " at " + _scrollStartTime);
        Log.Info("still --> scroll");
    }

    protected override void OnPhysicsStep()
    {
        if (!scrollOn || levelData == null)
            return;
        switch (state)
        {
            case CameraState.Still:
                TestStill();
                break;
            case CameraState.ScrollToTarget:
                Spring(0.0016f, 0.97f);
                // The goal stays fixed during this scroll until the target strays far enough for
                // TestStill to set a new one.
                TestStill();
                break;
            case CameraState.ContinuesScroll:
                Spring(0.025f, 0.95f);
                // Refreshed after the spring, so each step heads for the target as the step before
                // left it.
                scrollTo = NearestInBox(targetPos);
                break;
        }
    }

    // The spring aims at where the rig would be 19 steps ahead at its present speed, so it slows before the goal.
    private void Spring(float gain, float damping)
    {
        // From rest, a goal 100 units away gives a first step of 100 × 0.0016 × 0.97, about 0.155.
        camVel += (scrollTo - (currentPos + 19 * camVel)) * gain;
        camVel *= damping;
        currentPos += camVel;
        PlaceRig();
        // The speed is kept on stopping, so a slow start can read as Still and still build up when
        // TestStill restarts it.
        if (camVel.Length() < 0.01f)
            state = CameraState.Still;
    }

    private void TestStill()
    {
        float zoom = levelData!.zoomToFitWidth;
        // Each axis is tested alone: a zoom width of 40 lets the target drift 16 units before the
        // camera moves. levelData is not null here because OnPhysicsStep checked it.
        if (MathF.Abs(targetPos.X - currentPos.X) > 0.4f * zoom || MathF.Abs(targetPos.Y - currentPos.Y) > 0.4f * zoom)
            ScrollToTarget();
    }

    public void RegisterBallPosition(BallScript ball)
    {
        if (!scrollOn)
            return;
        if (focusOnBall == null)
            focusOnBall = ball;
        if (ball == focusOnBall)
        {
            var velocity = ball.rigidBody?.Velocity ?? Vector3.Zero;
            // Aims slightly ahead of the ball: at speed 20 the target leads by 1 unit.
            var p = ball.Transform.Position + 0.05f * velocity;
            SetTargetPos(new Vector2(p.X, p.Y));
            return;
        }
        float speed = ball.rigidBody?.Velocity.LengthSquared() ?? 0;
        float focusSpeed = focusOnBall.rigidBody?.Velocity.LengthSquared() ?? 0;
        // Speeds are compared squared, so against a resting focus a ball must pass 30, and against
        // one at 40 it must pass 50. Once the focus is in its basket, the next other ball to
        // report takes over at any speed.
        if (speed - focusSpeed > 900 || focusOnBall.inBasket)
        {
            Log.Info("change focus on ball: " + ball.index + " sqrmag:" + speed);
            focusOnBall = ball;
        }
    }

    public void ScrollDrag(Vector3 relDrag)
    {
        if (cam == null)
            return;
        // The camera's distance to the plane z = 0, so the drag is measured where the board lies.
        float depth = -cam.Transform.Position.Z;
        var a = cam.ScreenToWorldPoint(new Vector3(0, 0, depth));
        var b = cam.ScreenToWorldPoint(new Vector3(relDrag.X, relDrag.Y, depth));
        // Moves against the drag, so the board follows the finger; the result is not held inside
        // the camera box.
        currentPos.X += a.X - b.X;
        currentPos.Y += a.Y - b.Y;
        PlaceRig();
        // Stops the spring from pulling the view back after a drag.
        state = CameraState.WaitLevel;
    }

    /// <summary>
    /// Takes the depth from the rig, not from currentPos. camOffset.Z must stay 0, since each call
    /// would add it again and the rig would drift.
    /// </summary>
    private void PlaceRig() => Transform.Position = new Vector3(currentPos.X, currentPos.Y, Transform.Position.Z) + camOffset;

    /// <summary>
    /// Without a game manager the point passes through unbounded.
    /// </summary>
    private static Vector3 NearestInBox(Vector3 p) => GameManager.instance?.cameraBounds.ClosestPoint(p) ?? p;
}
