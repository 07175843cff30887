using System.Numerics;

namespace Pelloro;

// Recording keeps its state here; the touch gesture opens a new section at every release while recording.
public partial class GameManager
{
    /// <summary>Where the recording marker rests while nothing is recorded.</summary>
    public static readonly Vector3 MarkerRest = new(-1000, 0, 0);

    public bool isRecordingSolution;
    public bool isPlayingSolution;
    public bool isShowingSolution;

    /// <summary>The frames of the section being recorded or played.</summary>
    public List<SolutionPlaybackFrame>? playbackFrames;

    /// <summary>The drag of the section being recorded, or the straightened drag of the section being played.</summary>
    public List<DragPos>? dragList;

    /// <summary>Shows the pointer on the board while recording.</summary>
    public SceneObject? marker;
    public float zOffset = 6;
    public int solutionSectionIndex;
    public int solutionPlaybackIndex;
    public int solutionDragIndex;

    /// <summary>
    /// Rebuilds the level and records it from its first step. A hint that was waiting hands the 3D simulation back
    /// first: clearing its flag alone would leave the simulation stopped for the whole recording.
    /// </summary>
    public void BeginRecordSolution()
    {
        ShowSolution(false);
        isPlayingSolution = false;
        solution = new Solution();
        solutionSectionIndex = 0;
        solutionPlaybackIndex = 0;
        solutionDragIndex = 0;
        solution.sectionList.Add(new SolutionSection());
        UseSection(0);
        isRecordingSolution = true;
        RestartLevel();
        HoldInterstitialForThisBuild();
        ResumePhysics();
    }

    /// <summary>
    /// Ends a recording. An abandoned one restarts the level and stores nothing, so the level keeps the
    /// solution it had; a completed one becomes the level's stored solution and fills in an unset star target.
    /// </summary>
    public void EndRecordSolution(bool completed)
    {
        isRecordingSolution = false;
        if (marker)
            marker!.Transform.Position = MarkerRest;
        if (!completed)
        {
            ResumePhysics();
            RestartLevel();
            return;
        }
        if (solution != null)
        {
            string json = RecordJson.ToJson(solution);
            // One section more than cuts; a recording of no cut leaves the target unset (0), never below it.
            if (levelData != null && levelData.star3 == 0)
                levelData.star3 = Math.Max(0, solution.sectionList.Count - 1);
            int level_id = levelData?.level_id ?? playerData.level_id;
            if (!localDB.UpdateSolution(level_id, json, localDB.GetVersion("solutions"), 0))
                Log.Error("The recorded solution of level " + level_id + " could not be stored");
        }
        if (LevelEditor.instance?.levelEditorEnabled == true)
            LevelEditor.instance.FinishRecording();
        ResumePhysics();
    }

    public void DeleteSolution(int level_id)
    {
        localDB.UpdateSolution(level_id, "", "2019-01-01 00:00:00", 1);
        solution = null;
    }

    // The recording side of every physics step: the steps in which something moved, never while a finger is down.
    private void RecordSolutionStep()
    {
        if (!isRecordingSolution)
            return;
        if (GetTouchCount() == 0 && playbackFrames != null)
        {
            var frame = new SolutionPlaybackFrame();
            obstaclesParent?.Broadcast("RecordChanges", frame);
            ballsParent?.Broadcast("RecordChanges", frame, requireReceiver: true);
            if (frame.pList.Count > 0)
                playbackFrames.Add(frame);
        }
        if (marker)
            marker!.Transform.Position = GetWorldPositionOnPlaneZ(Input.MousePosition);
    }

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

    private void UseSection(int index)
    {
        var section = solution!.sectionList[index];
        dragList = section.dragList;
        playbackFrames = section.playbackFrames;
    }

    internal static Vector3 DragPoint(DragPos drag) => new(drag.ToVector2(), 0);
}
