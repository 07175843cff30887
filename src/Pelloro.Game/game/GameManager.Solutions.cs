using System.Numerics;

namespace Pelloro;

public partial class GameManager
{
    public bool isRecordingSolution;
    public bool isPlayingSolution;
    public bool isShowingSolution;
    public List<SolutionPlaybackFrame>? playbackFrames;
    public List<DragPos>? dragList;
    public SceneObject? marker;
    public float zOffset = 6;
    public int lastSectionIndex = -1;
    public int solutionSectionIndex;
    public int solutionPlaybackIndex;
    public int solutionDragIndex;
    public SolutionScript? solutionArrow;
    public TutHandScript? tutHandObj;
    public Animator? tutHand;

    public void HintButtonTapped(bool free)
    {
    }

    public void BeginRecordSolution()
    {
    }

    public void EndRecordSolution(bool completed)
    {
    }

    public void DeleteSolution(int level_id)
    {
    }

    /// <summary>A hint's cut line waits for the player: the 3D simulation stops stepping on its own meanwhile.</summary>
    public void ShowSolution(bool show)
    {
    }

    public void TestTutorial()
    {
    }

    public void HideTutorial()
    {
    }

    internal static Vector3 DragPoint(DragPos drag) => new(drag.ToVector2(), 0);
}
