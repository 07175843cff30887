using System.Numerics;

namespace Pelloro;

// Recording and hint playback keep their state here; the touch gesture and the level road drive it.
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
        ShowSolution(false);
        isPlayingSolution = false;
        solution = new Solution();
        solution.sectionList.Add(new SolutionSection());
        solutionSectionIndex = 0;
        UseSection(0);
        localDB.UpdateSolution(playerData.level_id, "", Time.Now.ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.GetCultureInfo("sv-SE")), 0);
        isRecordingSolution = true;
        RestartLevel();
        ResumePhysics();
    }

    public void EndRecordSolution(bool completed)
    {
        isRecordingSolution = false;
        if (!completed)
        {
            ResumePhysics();
            RestartLevel();
            return;
        }
        if (solution != null)
            localDB.UpdateSolution(playerData.level_id, RecordJson.ToJson(solution),
                Time.Now.ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.GetCultureInfo("sv-SE")), 0);
        if (levelData != null && levelData.star3 == 0 && solution != null)
            levelData.star3 = solution.sectionList.Count - 1;
        if (LevelEditor.instance?.levelEditorEnabled == true)
            LevelEditor.instance.FinishRecording();
        ResumePhysics();
    }

    public void DeleteSolution(int level_id)
    {
        localDB.UpdateSolution(level_id, "", "2019-01-01 00:00:00", 1);
        solution = null;
    }

    /// <summary>A hint's cut line waits for the player: the 3D simulation stops stepping on its own meanwhile.</summary>
    public void ShowSolution(bool show)
    {
        isShowingSolution = show;
        Physics.AutoSimulation = !show;
    }

    public void TestTutorial()
    {
        if (level is { id: 1009 or 1012 or 1019 } && !localDB.TestSolutionUnlocked(level.id))
            HintButtonTapped(true);
    }

    public void HideTutorial()
    {
        StopRoutine("Tutorial_CR");
        tutHand?.Play("Hidden");
        cutTutTool?.Released(false);
    }

    internal static Vector3 DragPoint(DragPos drag) => new(drag.ToVector2(), 0);

    private void AddRecordedFrame(SolutionPlayback entry)
    {
        var frame = new SolutionPlaybackFrame();
        frame.pList.Add(entry);
        playbackFrames?.Add(frame);
    }

    // Each release while recording closes the cut's section; the steps after it go into a fresh one.
    private void StartNewRecordedSection()
    {
        ResumePhysics();
        solutionSectionIndex++;
        solutionPlaybackIndex = 0;
        solutionDragIndex = 0;
        if (solution != null)
        {
            solution.sectionList.Add(new SolutionSection());
            UseSection(solution.sectionList.Count - 1);
        }
        if (solutionArrow != null)
            solutionArrow.lastDragIndex = -1;
    }

    private void NextHintSection()
    {
        solutionSectionIndex++;
        solutionPlaybackIndex = 0;
        solutionDragIndex = 0;
        if (solution != null && solutionSectionIndex < solution.sectionList.Count)
            UseSection(solutionSectionIndex);
        else
            isPlayingSolution = false;
    }

    private void UseSection(int index)
    {
        var section = solution!.sectionList[index];
        dragList = section.dragList;
        playbackFrames = section.playbackFrames;
    }
}
