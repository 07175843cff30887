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
        WaitLevel = 0,
        Still = 1,
        ScrollToTarget = 2,
        ContinuesScroll = 3,
    }

    public static CameraScript? instance;

    public float fWidth = 40;
    public float aspect;
    public float angle = 20;
    public bool scrollOn;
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

    public void UpdateCameraAspect(float desiredWidth, bool force)
    {
    }

    public void SetupScroll(bool scrollOn)
    {
    }

    public void BuildLevelCompleted(LevelData levelData, Vector3 startPos)
    {
    }

    public void SetTargetPos(Vector2 scrollPos)
    {
    }

    public void ScrollToTarget()
    {
    }

    public void RegisterBallPosition(BallScript ball)
    {
    }

    public void ScrollDrag(Vector3 relDrag)
    {
    }
}
