using System.Numerics;

namespace Pelloro;

// A hint rebuilds the level frozen, moves every object as the recording did and lets the player make each cut.
public partial class GameManager
{
    /// <summary>The level's hint comes free on these tutorial levels until it has been unlocked once.</summary>
    public static readonly int[] TutorialLevels = [1009, 1012, 1019];

    public const string NoHintTitle = "No hint";
    public const string NoHintBody = "There is no hint for this level yet.";

    // Set while a downloaded solution re-enters the hint: a second broken or empty copy ends the tap there.
    private bool _hintFromDownload;

    // Set while a hint rebuilds its level: the tutorial test of that rebuild must not start the hint again (a level
    // without a stats row never reads as unlocked, and each start would rebuild and start it once more).
    private bool _startingHint;

    // The level generation of the rebuild that started a hint or a recording.
    private int _heldInterstitialGeneration = -1;

    /// <summary>
    /// The current build is the rebuild that started a hint or a recording: the ad pacing offers no
    /// interstitial after it. It lapses with the next build or clean-up.
    /// </summary>
    public bool InterstitialHeldForThisBuild => _heldInterstitialGeneration == levelGeneration;

    public void HintButtonTapped(bool free)
    {
        if (isRecordingSolution)
            return;
        Log.Info("Hint button tapped");
        if (level == null)
            return;
        int level_id = level.id;
        var stats = localDB.GetLevelStats(level_id);
        var stored = localDB.GetLevelSolution(level_id);
        if (stored == null || string.IsNullOrEmpty(stored.solution))
        {
            Log.Info("Level has no solution");
            if (level_id == 1402)
                VXAnalyticsManager.LogCustomEvent("L1402 BT Missing Solution", WhaleParameter());
            FetchSolution(level_id);
            return;
        }
        solution = DecodeSolutionFromJsonString(stored.solution);
        if (solution == null)
        {
            FetchSolution(level_id);
            Log.Info("Level has no solution");
            return;
        }
        bool unlocked = stats is { solution_unlocked: 1 };
        if (solution.sectionList.Count == 0)
        {
            Log.Info("Solution has no sections");
            FetchSolution(level_id);
            return;
        }
        if (level_id == 1402)
            VXAnalyticsManager.LogCustomEvent("L1402 BT Solution OK", WhaleParameter());
        bool pass = LevelEditor.instance?.levelEditorEnabled == true || AdminSettingsView.instance?.solutionsOn == true;
        if (!(pass || free || unlocked || playerData.solutions > 0))
            return;
        if (!unlocked)
        {
            if (!pass && !free)
            {
                playerData.AddSolutions(-1);
                localDB.consumeSolution(-1, playerData.solutions);
            }
            localDB.UnlockSolution(level_id);
        }
        UIManager.UpdateSolutions(playerData.solutions, true);
        _startingHint = true;
        try
        {
            RestartLevel();
        }
        finally
        {
            _startingHint = false;
        }
        HoldInterstitialForThisBuild();
        isPlayingSolution = true;
        solutionSectionIndex = 0;
        solutionPlaybackIndex = 0;
        solutionDragIndex = 0;
        var first = solution!.sectionList[0];
        dragList = HintDrag(first.dragList);
        playbackFrames = first.playbackFrames;
        PausePhysics();
    }

    /// <summary>
    /// A critical download stored the solution of <paramref name="level_id"/>: the hint starts when that level is
    /// still the one in play and the game view shows it. False when the reply came too late for it.
    /// </summary>
    private KeyValuePair<string, bool>[] WhaleParameter() => [new("whale", localDB.IsSolutionWhale())];

    public bool SolutionDownloaded(int level_id)
    {
        if ((level?.id ?? playerData.level_id) != level_id || UIManager.state != GameState.gameView || GameView.instance?.active != true)
            return false;
        _hintFromDownload = true;
        try
        {
            HintButtonTapped(freeSolutionsRV);
        }
        finally
        {
            _hintFromDownload = false;
        }
        return true;
    }

    public void TestTutorial()
    {
        if (_startingHint || level == null || Array.IndexOf(TutorialLevels, level.id) < 0 || localDB.TestSolutionUnlocked(level.id))
            return;
        HintButtonTapped(true);
        if (isPlayingSolution)
            Preferences.SetInt(TutorialHintLeftKey, level.id);
    }

    /// <summary>
    /// The preference that names the tutorial level whose free hint started by itself and was left before the
    /// player made its cut; absent once that cut is made.
    /// </summary>
    public const string TutorialHintLeftKey = "tutorial_hint_left";

    /// <summary>
    /// Entering a tutorial level (by play, continue, a level cell or a link) whose free hint was left before its cut
    /// starts that hint again while the level is not solved: its first showing unlocked it, and without this the next
    /// visit came without the tutorial (and with the interstitial that the hint's build would have held back).
    /// </summary>
    public void TestTutorialOnEntry()
    {
        if (isPlayingSolution || level == null || LevelEditor.instance?.levelEditorEnabled == true
            || Preferences.GetInt(TutorialHintLeftKey, 0) != level.id || localDB.IsLevelSolved(level.id))
            return;
        HintButtonTapped(true);
    }

    /// <summary>A hint's cut line waits for the player: the 3D simulation stops stepping on its own meanwhile.</summary>
    public void ShowSolution(bool on)
    {
        if (on == isShowingSolution)
            return;
        isShowingSolution = on;
        Log.Info("ShowSolution " + (on ? "True" : "False"));
        Physics.AutoSimulation = !on;
    }

    /// <summary>Evenly spaced points, about two per unit, on the straight line from the drag's first to its last point.</summary>
    public static List<DragPos> StraightenDragList(List<DragPos> dragList)
    {
        var result = new List<DragPos>();
        if (dragList.Count == 0)
            return result;
        var first = dragList[0].ToVector2();
        var last = dragList[^1].ToVector2();
        float length = Vector2.Distance(first, last);
        int n = (int)MathF.Floor(2 * length);
        if (n == 0)
            return result;
        if (n == 1)
        {
            result.Add(new DragPos(first));
            return result;
        }
        var direction = (last - first) / length;
        for (int i = 0; i < n; i++)
            result.Add(new DragPos(first + direction * (i * length / (n - 1))));
        return result;
    }

    /// <summary>The object an entry names and the burnable part it carries, or null.</summary>
    public FlamableScript? GetFlamable(SolutionPlayback entry)
    {
        switch (entry.item)
        {
            case PlaybackItem.ball:
                foreach (var ball in ballList)
                    if (ball && ball.index == entry.i)
                        return ball.GetComponent<FlamableScript>();
                return null;
            case PlaybackItem.obstacle:
                if (levelObjects == null)
                    return null;
                foreach (var obj in levelObjects)
                    if (obj && obj.GetComponent<ObstacleScript>() is { } script && script.index == entry.i)
                        return obj.GetComponent<FlamableScript>();
                return null;
            case PlaybackItem.basket:
                foreach (var basket in basketList)
                    if (basket && basket.index == entry.i)
                        return basket.GetComponent<FlamableScript>();
                return null;
            default:
                return null;
        }
    }

    // The playback side of every physics step: one recorded frame per step, then the wait for the player's cut.
    private void PlaybackSolutionStep()
    {
        if (!isPlayingSolution || solution == null || playbackFrames == null)
            return;
        if (solutionPlaybackIndex < playbackFrames.Count)
        {
            foreach (var entry in playbackFrames[solutionPlaybackIndex].pList)
                PlayEntry(entry);
            solutionPlaybackIndex++;
            return;
        }
        bool lastSection = solutionSectionIndex >= solution.sectionList.Count - 1;
        if (!lastSection || (dragList != null && dragList.Count > 0))
        {
            if (dragList != null)
                ShowSolutitonLine(dragList, solutionDragIndex);
            ShowSolution(true);
            return;
        }
        Log.Info("solution playback done!");
        isPlayingSolution = false;
        ShowSolution(false);
        ResumePhysics();
    }

    private void PlayEntry(SolutionPlayback entry)
    {
        switch (entry.action)
        {
            case PlaybackAction.Default:
                obstaclesParent?.Broadcast("Playback", entry);
                ballsParent?.Broadcast("Playback", entry, requireReceiver: true);
                break;
            case PlaybackAction.Explode:
                FirstWithIndex<BombScript>(entry.i)?.ExplodeNow();
                break;
            case PlaybackAction.Bump:
                FirstWithIndex<BumperScript>(entry.i)?.BumpNow();
                break;
            case PlaybackAction.EnterBasket:
                foreach (var ball in ballList)
                    if (ball && ball.index == entry.i)
                        Log.Info("CheckBallInBasket C");
                break;
            case PlaybackAction.FireOn:
                GetFlamable(entry)?.FireOn();
                break;
            case PlaybackAction.FireOff:
                GetFlamable(entry)?.FireOff();
                break;
            case PlaybackAction.FireDone:
                GetFlamable(entry)?.FireDone();
                break;
        }
    }

    // The first level object of that obstacle index that carries the component; the search stops there.
    private T? FirstWithIndex<T>(int index) where T : Component
    {
        if (levelObjects == null)
            return null;
        foreach (var obj in levelObjects)
            if (obj && obj.GetComponent<T>() is { } found && obj.GetComponent<ObstacleScript>()?.index == index)
                return found;
        return null;
    }

    // A valid release while following a hint: the next section's frames play, then its cut waits.
    private void NextHintSection()
    {
        if (level != null && Preferences.GetInt(TutorialHintLeftKey, 0) == level.id)
            Preferences.DeleteKey(TutorialHintLeftKey);
        solutionSectionIndex++;
        if (solution != null && solutionSectionIndex < solution.sectionList.Count)
        {
            solutionPlaybackIndex = 0;
            solutionDragIndex = 0;
            var section = solution.sectionList[solutionSectionIndex];
            dragList = HintDrag(section.dragList);
            if (dragList.Count == 0)
                solutionArrow?.CleanUp(true);
            playbackFrames = section.playbackFrames;
            if (solutionArrow != null)
                solutionArrow.lastDragIndex = -1;
            Log.Info("section index:" + solutionSectionIndex + " of " + solution.sectionList.Count);
        }
        else
        {
            Log.Info("solution playback done?");
        }
        ShowSolution(false);
        solutionArrow?.CleanUp(true);
    }

    /// <summary>
    /// The drag a hint asks the player to follow. A recorded cut too short to straighten is followed from its
    /// own first to its last point (one point for a one-point drag), so the hint never waits for a cut it cannot take.
    /// </summary>
    internal static List<DragPos> HintDrag(List<DragPos> recorded)
    {
        var straight = StraightenDragList(recorded);
        if (straight.Count > 0 || recorded.Count == 0)
            return straight;
        straight.Add(recorded[0]);
        if (recorded.Count > 1)
            straight.Add(recorded[^1]);
        return straight;
    }

    // A second broken or empty copy after a download does not fetch again: the player hears there is no hint.
    private void FetchSolution(int level_id)
    {
        if (!_hintFromDownload)
        {
            localDB.GetSolutionCritical(level_id);
            return;
        }
        Log.Warning("The downloaded solution of level " + level_id + " is empty or unreadable; no hint");
        PopupView.instance?.Setup(NoHintTitle, NoHintBody, "OK", null, null);
    }

    // A hint cut short with its level gives the objects back, so the level that follows is not left frozen.
    private void StopHint()
    {
        bool wasPlaying = isPlayingSolution;
        isPlayingSolution = false;
        ShowSolution(false);
        if (wasPlaying)
            ResumePhysics();
    }

    private void HoldInterstitialForThisBuild() => _heldInterstitialGeneration = levelGeneration;
}
