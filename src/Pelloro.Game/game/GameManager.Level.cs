/*
 * Chooses, builds, restarts and finishes levels. A path into a level first sets `level` and
 * `levelData` (StartLevel, LoadLevelRecords or LevelUp), then SetupLevel prepares theme, camera
 * and cut tool and starts the BuildLevel routine, which fills the ball, basket and object lists.
 * During play OnPhysicsStep runs a requested skip, then one recording step and one hint step.
 * BallEnteredBasket counts `ballsLeft` down and, at zero, either closes a recording or stores the
 * solve with its stars. Restarts and skips come back through SetupLevel, so state that must not
 * outlive a level is reset there or in BuildLevel.
 */
using System.Collections;
using System.Numerics;

namespace Pelloro;

public partial class GameManager
{
    /// <summary>The row of the level being played, or null.</summary>
    public LocalDB.Level? level;

    /// <summary>The records of the current level; the level editor edits them in place.</summary>
    public LevelData? levelData;

    /// <summary>
    /// SetupLevel points this at the same object as `levelData`, not at a copy, so in-place edits
    /// show in both.
    /// </summary>
    public LevelData? lastLevelData;

    /// <summary>The stored solution of the current level, decoded, or null.</summary>
    public Solution? solution;

    /// <summary>
    /// Goes up with each accepted tap on restart and returns to 0 when SetupLevel meets another
    /// level id or after a skip. A hint's rebuild of the same level leaves it alone.
    /// </summary>
    public int restarts;
    public int lastLevel_id;
    public int totalBalls;
    /// <summary>
    /// Counts down from `totalBalls` with each ball that enters a basket of its colour; reaching
    /// exactly 0 ends the level.
    /// </summary>
    public int ballsLeft;
    public List<BallScript> ballList = new();
    public List<BasketScript> basketList = new();

    /// <summary>Everything built for the level that the clean-up destroys; null until a level was built.</summary>
    public List<SceneObject>? levelObjects;

    /// <summary>
    /// Starts in BuildLevel as a point at (20, 50, 4) and grows around each ball and basket placed.
    /// That point therefore stays inside: a ball at (10, 60) stretches the box over x 10 to 20 and
    /// y 50 to 60.
    /// </summary>
    public Bounds levelBounds;
    public Bounds cameraBounds;
    /// <summary>
    /// BuildLevel clears this with `updateInfo` before it places anything and reads both after the
    /// obstacles, so whatever sets them must do so during the build.
    /// </summary>
    public bool updateRequired;
    public string updateInfo = "";
    public float levelStartTime;
    public float lastActiveTime;
    public float timeSpent;
    public bool skipLevelInNextFrame;
    /// <summary>
    /// Set once the fail sound has played, so it plays at most once per setup; SetupLevel clears
    /// it.
    /// </summary>
    public bool ballIsLost;
    public CutToolScript? cutTool;
    public CutToolType cutToolType = CutToolType.line;
    public SceneObject? gameOverTrigger;
    public Animator? restartButtonAnim;
    public AudioSource? errorSource;

    /// <summary>
    /// Counts level builds and clean-ups. Work that finishes in a later frame (a slice) notes it when it starts
    /// and drops its result when the level it belonged to is gone.
    /// </summary>
    public int levelGeneration;

    /// <summary>The frame a level was last solved in (the frame counter of the engine); -1 before.</summary>
    public int solvedFrame = -1;

    /// <summary>
    /// Settles which level to resume before entering the game view. If even the replacement id has
    /// no row, `playerData.level_id` keeps its earlier value and that level opens.
    /// </summary>
    public void PlayButtonTapped()
    {
        if (!CanResume(playerData.next_level_id))
        {
            var open = localDB.FirstOpenUnsolvedLevel();
            Log.Info("level " + playerData.next_level_id + " cannot be resumed; play opens the first open, unsolved level " + open);
            playerData.next_level_id = open;
        }
        if (localDB.GetLevelForID(playerData.next_level_id) != null)
            playerData.level_id = playerData.next_level_id;
        Log.Info("level id:" + playerData.level_id);
        UIManager.StateDidChange(GameState.gameView);
    }

    // The place play resumes at must be a level of the content that the progress has opened: preferences outlive a
    // level the backend removed, a content file installed again and a player file set aside. A solved level is
    // resumed only when the preferences name it; the first level stands in for a place that could not be read.
    private bool CanResume(int level_id)
    {
        // Without a player database there is no progress to check the id against, so the id is
        // accepted as it is.
        if (localDB.playerDB.connection == null)
            return true;
        if (localDB.GetLevelForID(level_id) == null)
            return false;
        var stats = localDB.GetLevelStats(level_id);
        if (stats == null || stats.unlocked == 0)
            return false;
        return stats.solved == 0 || Preferences.HasKey("level_id");
    }

    /// <summary>
    /// Sets `solution` from the local store and asks for a download when there is nothing usable.
    /// An unreadable copy leaves `solution` null and is fetched again; a row with empty text is
    /// fetched for everyone; a missing row is fetched here unless a wizard or admin is playing,
    /// because StartLevel calls SyncSolution for them.
    /// </summary>
    private void TakeStoredSolution(int level_id)
    {
        var stored = localDB.GetLevelSolution(level_id);
        if (stored != null && !string.IsNullOrEmpty(stored.solution))
        {
            solution = DecodeSolutionFromJsonString(stored.solution);
            if (solution == null)
                localDB.GetSolutionQuietly(level_id);
        }
        else
        {
            solution = null;
            // A designer's solution sync asks for a level without a stored solution itself.
            if (stored != null || !(localDB.isWizard || localDB.isAdmin))
                localDB.GetSolutionQuietly(level_id);
        }
    }

    /// <summary>
    /// Loads records and solution, enters the level, then sets it up. An unknown id leaves `level`
    /// null: SetupLevel then returns at once and nothing is built, while the calls after it still
    /// run.
    /// </summary>
    public void StartLevel(int level_id)
    {
        level = localDB.GetLevelForID(level_id);
        levelData = level != null ? localDB.GetPlayableLevelData(level) : null;
        sliceNum = 0;
        // A recording's rebuild may enter the game view, which starts the level again: the solution being
        // recorded stays, as the build keeps it.
        if (!isRecordingSolution)
            TakeStoredSolution(level_id);
        if (localDB.isWizard || localDB.isAdmin)
            localDB.SyncSolution(level_id);
        if (level != null)
            playerData.EnterNewLevel(level);
        SetupLevel(-1);
        // Comes after SetupLevel, whose own TestTutorial may already have started the hint;
        // `isPlayingSolution` is then true and this call does nothing. Restarts go through
        // SetupLevel without this step.
        TestTutorialOnEntry();
        solutionArrow?.CleanUp(true);
        if (LevelEditor.instance?.levelEditorEnabled != true)
        {
            Varnex.LevelStart(localDB.GetLevelNumber(level_id));
            Varnex.HideCrossPromo();
        }
        if (!playerData.no_ads)
        {
            var row = localDB.GetLevelForID(level_id);
            // The banner is hidden only when all three hold: this app version, a level of stage 1,
            // and the config value set to 0. With the value absent the default of 1 shows the
            // banner.
            if (AppInfo.Version == "1.0.10" && row?.stage_id == 1 && localDB.GetAppConfigInt("Ads_d4", 1) == 0)
                Varnex.HideBanner();
            else
                ShowBannerAd();
        }
        CheckIfCohortChanged();
    }

    /// <summary>
    /// Resets the per-level state and starts the build for the records already in `levelData`;
    /// callers must load those first. A negative `themeIndex` takes the theme of the level's stage,
    /// any other value is used as given. It runs again for the same level on restarts and hints.
    /// </summary>
    public void SetupLevel(int themeIndex)
    {
        if (level == null)
            return;
        OptimizeFPS.instance?.UpdateQualityBasedOnCurrentFPS();
        lastSectionIndex = -1;
        ballIsLost = false;
        HideTutorial();
        // Compares ids rather than counting setups, so rebuilding the same level keeps its restart
        // count.
        if (playerData.level_id != lastLevel_id)
        {
            restarts = 0;
            lastLevel_id = playerData.level_id;
        }
        if (LevelEditor.instance?.levelEditorEnabled == true)
            EditorViewScript.instance?.Show();
        else
            EditorViewScript.instance?.Hide();
        ResumeMusic();
        lastLevelData = levelData;
        if (themeIndex < 0)
        {
            if (level.stage_id <= 0)
                level.stage_id = 1;
            // An unknown stage borrows the theme of stage 1, and if that is missing too the theme
            // is 0.
            var stage = localDB.GetStageForID(level.stage_id) ?? localDB.GetStageForID(1);
            themeIndex = stage?.theme_index ?? 0;
        }
        SetTheme(themeIndex);
        if (levelData != null)
        {
            // The default is written into the records themselves because BuildLevel reads the zoom
            // from there again for the camera bounds; it has to be set before the routine starts.
            if (levelData.zoomToFitWidth == 0)
                levelData.zoomToFitWidth = 40;
            CameraScript.instance?.UpdateCameraAspect(levelData.zoomToFitWidth, true);
            // A build still waiting at one of its yields is stopped first, or it would resume and
            // add its obstacles to the new level. Levels with extra rows build their obstacles a
            // frame later.
            StopRoutine("BuildLevel");
            StartRoutine("BuildLevel", levelData.extraRows > 0);
        }
        // Each setup replaces the cut tool, so a changed tool setting takes effect at the next
        // setup and a half-made cut does not carry over.
        if (cutTool)
            SceneObject.Destroy(cutTool!.SceneObject);
        cutTool = null;
        cutToolType = CutToolFromSettings();
        if (Template("CutTools/" + cutToolType, "CutTools/" + CutToolType.line) is { } toolTemplate)
            cutTool = SceneObject.Instantiate(toolTemplate).GetComponent<CutToolScript>();
        else
            Log.Error("prefab not found: CutTools/" + CutToolType.line);
        // Kept last because it can re-enter this method: on a tutorial level it may call
        // HintButtonTapped, which calls RestartLevel and so SetupLevel again. `_startingHint`
        // makes the inner call's test return, which ends the recursion after one round.
        TestTutorial();
    }

    /// <summary>
    /// Builds the level in order: clean-up, balls with their baskets, obstacles, camera and bounds,
    /// then the ad check. With `frameDelay` the obstacles wait for the end of the frame.
    /// `levelData` must not be null on entry.
    /// </summary>
    public IEnumerator BuildLevel(bool frameDelay)
    {
        // Reads the solution again because SwitchToLevel loads a level's records without its
        // solution. A recording in progress keeps its own.
        if (!isRecordingSolution)
        {
            var stored = localDB.GetLevelSolution(levelData!.level_id);
            solution = stored != null && !string.IsNullOrEmpty(stored.solution) ? DecodeSolutionFromJsonString(stored.solution) : null;
        }
        // The local reference keeps the whole routine on one set of records, even if `levelData`
        // is pointed elsewhere during a yield.
        var data = levelData!;
        // Seeding with the level id restarts the random sequence at the same place for each build
        // of this level.
        VXRandom.SetSeed(data.level_id);
        levelStartTime = lastActiveTime = Time.GameTime;
        timeSpent = 0;
        SetupTheme();
        obstaclesParent = SceneObject.FindByPath("GameLevel/Obstacles");
        ballsParent = SceneObject.FindByPath("GameLevel/Balls");
        basketsParent = SceneObject.FindByPath("GameLevel/Baskets");
        // Must run before `levelObjects` is replaced below, since the clean-up destroys what the
        // old list holds.
        CleanupLevel();
        Log.Info("BuildLevel");
        // Work begun on the previous level compares its noted number with this one and drops its
        // result.
        levelGeneration++;
        solvedFrame = -1;
        updateRequired = false;
        updateInfo = "";
        levelObjects = new List<SceneObject>();
        totalBalls = ballsLeft = 0;
        Skin skin = SkinForLevel();
        levelBounds = new Bounds(new Vector3(20, 50, 4), Vector3.Zero);
        Vector3 startPoint = levelBounds.Center;
        ballList.Clear();
        basketList.Clear();
        BalloonScript.list.Clear();
        for (int i = 0; i < data.ballItems.Count; i++)
        {
            var ballItem = data.ballItems[i];
            // The replacement colour is written back into the record, so later reads of this item
            // see green as well.
            if (!Enum.IsDefined(ballItem.ballColor))
            {
                Log.Warning("ball " + i + " has no colour " + (int)ballItem.ballColor + ", it plays green");
                ballItem.ballColor = BallColor.Green;
            }
            // A ball that could not be built gets no basket and is not counted, so the level can
            // still be finished with the others.
            if (BuildBall(ballItem, i, skin) is not { } ball)
                continue;
            // True for the first ball that was really built, whatever its index: if ball 0 fails,
            // ball 1 gives the camera its start. With no ball the start stays at the centre (20,
            // 50, 4).
            if (ballList.Count == 1)
                startPoint = ball.Transform.Position;
            BuildBasket(ball, ballItem, i, skin);
            totalBalls++;
            ballsLeft++;
        }
        if (CameraScript.instance != null)
            CameraScript.instance.SetupScroll(GameGlobals.scrollOn || data.longLevel);
        if (frameDelay)
            yield return Wait.EndOfFrame;

        for (int i = 0; i < data.obstacles.Count; i++)
            SetupObstacle(i, data.obstacles[i], 0, 0.1f, 0);
        // A pause sent while the obstacles waited for this frame (a hint, a rebuild while paused) reached none of them.
        if (frameDelay && physicsPaused)
            obstaclesParent?.Broadcast("Pause");
        // Balls and baskets do not push each other in the 2D simulation.
        Physics2D.IgnoreLayerCollision(Layers.NameToLayer("ball"), Layers.NameToLayer("basket"));
        if (SceneObject.Find("Directional Light")?.GetComponent<Light>() is { } light)
            light.Color = theme.lightColor;
        if (Camera.Main is { } camera)
            camera.BackgroundColor = backgroundColor1;
        if (updateRequired && localDB.GetAppConfigInt("obstacle_version_check", 1) == 1)
            PopupView.instance?.Setup("", LocalizationManager.GetLocalizedValue("NeedUpdate",
                "You need a newer version to play these levels. Please update the app in App Store. ") + updateInfo, "OK", null, UpdateButtonTapped);
        sliceNum = 0;
        cameraBounds = CameraBoundsFor(levelBounds, data.zoomToFitWidth);
        CameraScript.instance?.BuildLevelCompleted(data, startPoint);
        // Keeps the trigger 10 units under the lowest point of this level: with a lower edge at y
        // = 35 it moves to y = 25.
        if (gameOverTrigger)
        {
            var p = gameOverTrigger!.Transform.Position;
            gameOverTrigger.Transform.Position = new Vector3(p.X, levelBounds.Min.Y - 10, p.Z);
        }
        Log.Info("Build level completed,      bounds = " + levelBounds);
        Log.Info("Build level completed, camera bounds=" + cameraBounds);
        // The obstacles were set up with indices 0 to Count - 1, so with five of them the next
        // object gets 5 and no index is shared.
        nextFreeObjectIndex = data.obstacles.Count;
        // The wait lets the caller finish before the ad check: HintButtonTapped marks the build as
        // held for ads only after RestartLevel has returned, and an earlier check would miss that
        // mark.
        yield return Wait.EndOfFrame;
        ShowInterstitialIfItsTime();
    }

    /// <summary>The box the scrolling camera may move in: the level's bounds grown by 0.55 and 1.2 times the zoom.</summary>
    public static Bounds CameraBoundsFor(Bounds levelBounds, float zoom)
    {
        // Each axis adds its share of the zoom to the extents: extents of (10, 15) and a zoom of
        // 40 give (10 + 22, 15 + 48, 0) = (32, 63, 0), around the same centre.
        var e = levelBounds.Extents;
        return new Bounds(levelBounds.Center, new Vector3(e.X + 0.55f * zoom, e.Y + 1.2f * zoom, 0));
    }

    /// <summary>
    /// Later choices win: the player's skin, then an admin index above 0, then the BallFace cohort.
    /// A number that names no skin ends as the default ball.
    /// </summary>
    private Skin SkinForLevel()
    {
        int skinId = playerData.skinID;
        if (AdminSettingsView.instance is { skinIndex: > 0 } admin)
            skinId = admin.skinIndex;
        if (Varnex.GetPlayerCohort() == "BallFace")
            skinId = (int)Skin.BallFace;
        if (!Enum.IsDefined((Skin)skinId))
        {
            Log.Warning("skin " + skinId + " does not exist, the level plays the default ball");
            return Skin.Ball;
        }
        return (Skin)skinId;
    }

    /// <summary>
    /// Null means there is no prefab cache or the fallback is missing too, and the caller logs that
    /// error. The warning is left out when `path` is itself the fallback, as nothing was
    /// substituted.
    /// </summary>
    private SceneObject? Template(string path, string fallback)
    {
        var cache = PrefabManager.instance;
        if (cache == null)
            return null;
        if (cache.getPrefab(path) is { } template)
            return template;
        if (path != fallback)
            Log.Warning("template " + path + " is missing, using " + fallback);
        return cache.getPrefab(fallback);
    }

    /// <summary>
    /// Places a ball on the z = 4 plane and registers it in `ballList` and `levelObjects`; null
    /// when no usable template exists.
    /// </summary>
    private BallScript? BuildBall(BallItem ballItem, int i, Skin skin)
    {
        if (Template("Balls/" + skin, "Balls/Ball") is not { } template)
        {
            Log.Error("prefab not found: Balls/Ball");
            return null;
        }
        var obj = SceneObject.Instantiate(template);
        obj.Name = "Ball" + i;
        var ball = obj.GetComponent<BallScript>();
        if (ball == null)
        {
            Log.Error("ball template without BallScript: " + template.Name);
            // Destroyed here because the object is not in `levelObjects` yet, so the level's
            // clean-up would not find it.
            SceneObject.DestroyNow(obj);
            return null;
        }
        ballList.Add(ball);
        obj.Transform.SetParent(ballsParent?.Transform);
        obj.Transform.Position = new Vector3(ballItem.startPos.X, ballItem.startPos.Y, 4);
        levelBounds.Encapsulate(obj.Transform.Position);
        levelObjects!.Add(obj);
        ball.Setup(ballItem, i);
        if (LevelEditor.instance is { levelEditorEnabled: true } editor && editor.selectedBall == ballItem)
            ball.editorHandle?.Select();
        return ball;
    }

    /// <summary>
    /// Needs a ball that has been through BuildBall, since its `customBasket` decides between the
    /// skin's basket and the plain one.
    /// </summary>
    private void BuildBasket(BallScript ball, BallItem ballItem, int i, Skin skin)
    {
        string path = ball.customBasket ? "Baskets/" + skin + "Basket" : "Baskets/Basket";
        if (Template(path, "Baskets/Basket") is not { } template)
        {
            Log.Error("prefab not found: Baskets/Basket");
            return;
        }
        var obj = SceneObject.Instantiate(template);
        obj.Name = "Basket" + i;
        obj.Transform.SetParent(basketsParent?.Transform);
        obj.Transform.Position = new Vector3(ballItem.basketPos.X, ballItem.basketPos.Y, 4);
        levelBounds.Encapsulate(obj.Transform.Position);
        if (obj.GetComponent<BasketScript>() is { } basket)
        {
            basket.Setup(ball, i);
            basketList.Add(basket);
            if (LevelEditor.instance is { levelEditorEnabled: true } editor && editor.selectedBasket == ballItem)
                basket.editorHandle?.Select();
        }
        else
        {
            Log.Error("basket template without BasketScript: " + template.Name);
        }
        // Also reached by a basket without its script: it stays out of `basketList` but is still
        // destroyed with the level.
        levelObjects!.Add(obj);
    }

    private CutToolType CutToolFromSettings()
    {
        int index = AdminSettingsView.instance?.toolIndex ?? (int)CutToolType.line;
        if (Enum.IsDefined((CutToolType)index))
            return (CutToolType)index;
        Log.Warning("cut tool " + index + " does not exist, using the line");
        return CutToolType.line;
    }

    /// <summary>
    /// The editor switches at once. Otherwise the old level is cleaned up now and the new one is
    /// loaded a frame later by SwitchToLevelInNextFrame.
    /// </summary>
    public void SwitchToLevel(int level_id, bool levelEditor)
    {
        if (levelEditor)
        {
            LoadLevelRecords(level_id);
            if (UIManager.state == GameState.gameView)
                SetupLevel(-1);
            UIManager.StateDidChange(GameState.gameView);
            LevelEditor.instance?.Show();
            EditorViewScript.instance?.Show();
            solutionArrow?.CleanUp(true);
            return;
        }
        CleanupLevel();
        StartRoutine(SwitchToLevelInNextFrame(level_id, false));
    }

    public IEnumerator SwitchToLevelInNextFrame(int level_id, bool levelEditor)
    {
        yield return null;
        LoadLevelRecords(level_id);
        // When the game view is already the state, the state change below does not run its entry,
        // so the level has to be set up here. Coming from another state, that entry starts the
        // level instead.
        if (UIManager.state == GameState.gameView)
            SetupLevel(-1);
        UIManager.StateDidChange(GameState.gameView);
        if (LevelEditor.instance?.levelEditorEnabled == true)
            EditorViewScript.instance?.Show();
        else
            EditorViewScript.instance?.Hide();
        solutionArrow?.CleanUp(true);
    }

    private void LoadLevelRecords(int level_id)
    {
        level = localDB.GetLevelForID(level_id);
        levelData = level != null ? localDB.GetPlayableLevelData(level) : null;
        if (level != null)
            playerData.EnterNewLevel(level);
        else
            Log.Warning("no level with id " + level_id);
    }

    public void LevelUp()
    {
        localDB.FindNextLevelInfo(playerData.level_id);
        level = localDB.GetLevelForID(playerData.level_id);
        levelData = level != null ? localDB.GetPlayableLevelData(level) : null;
        if (level != null)
            playerData.EnterNewLevel(level);
    }

    /// <summary>
    /// Moves on when a skip is asked for or the level is both solved and live; otherwise the same
    /// level is loaded again. When no further level exists, the search returns the same id and
    /// nothing happens.
    /// </summary>
    public void LevelUp(bool showAd, bool skipLevel)
    {
        int id = playerData.level_id;
        if (skipLevel || (localDB.IsLevelSolved(id) && localDB.IsLevelLive(id)))
        {
            int next = localDB.FindNextLevelInfo(id).level_id;
            if (next == id)
                return;
            id = next;
        }
        SwitchToLevel(id, false);
    }

    /// <summary>
    /// Ignored while the level editor is in edit mode or recording. A running hint is ended first,
    /// so the physics are not left paused for the rebuilt level.
    /// </summary>
    public void RestartButtonTapped()
    {
        if (LevelEditor.instance is { levelEditorEnabled: true } editor
            && (editor.editorMode == LevelEditor.EditorMode.Edit || isRecordingSolution))
            return;
        if (isPlayingSolution)
        {
            isPlayingSolution = false;
            ResumePhysics();
        }
        if (isRecordingSolution)
        {
            // Abandoning a recording is not stored as a player's restart, unlike the branch below.
            EndRecordSolution(false);
        }
        else
        {
            localDB.DidRestartLevel(playerData.level_id);
        }
        // Sent before the rebuild, because BuildLevel sets `timeSpent` back to 0.
        VXAnalyticsManager.LevelRestart(timeSpent, playerData.level_id);
        restarts++;
        RestartLevelNow();
    }

    /// <summary>
    /// Reloads the records from the database through SwitchToLevel and rebuilds a frame later,
    /// whereas RestartLevel sets up again at once from the `levelData` in memory.
    /// </summary>
    public void RestartLevelNow()
    {
        SwitchToLevel(playerData.level_id, false);
        GameView.instance?.RefreshSkipButton();
    }

    public void RestartLevel()
    {
        SetupLevel(-1);
        UIManager.StateDidChange(GameState.gameView);
        GameView.instance?.RefreshSkipButton();
        if (physicsPaused)
        {
            // The flag is cleared so that PausePhysics acts as if nothing were paused and reaches
            // the objects just built; the earlier pause went to the old ones.
            physicsPaused = false;
            PausePhysics();
        }
    }

    public void RestartLevelWithTheme(int themeIndex)
    {
        Log.Info("restart level with theme index:" + themeIndex);
        SetupLevel(themeIndex);
        GameView.instance?.RefreshSkipButton();
    }

    /// <summary>
    /// Only raises the flag; the next physics step that passes the checks in OnPhysicsStep does the
    /// skip, so the caller's own work is finished before the level goes.
    /// </summary>
    public void SkipLevel() => skipLevelInNextFrame = true;

    public void SkipLevelNow()
    {
        int skipped = playerData.level_id;
        // The next level is looked up and unlocked before LevelUp switches to it. On the last
        // level the result is the same id: LevelUp then returns without switching and no level
        // start is reported.
        var next = localDB.FindNextLevelInfo(skipped);
        localDB.ReportLevelSkipped(skipped);
        localDB.UnlockLevel(next.level_id);
        VXAnalyticsManager.LevelSkipped();
        LevelUp(false, true);
        UIManager.StateDidChange(GameState.gameView);
        // The game view stays the state, so its entry, which starts a level, does not run: the level the skip
        // opens starts here, or its restarts and its own skip would find no level started.
        if (next.level_id != skipped)
            Varnex.LevelStart(localDB.GetLevelNumber(next.level_id));
        // The restarts that earned the skip were the skipped level's; the next one offers it after three of its own.
        restarts = 0;
        GameView.instance?.RefreshSkipButton();
    }

    /// <summary>
    /// Steps do nothing outside the game view or under the skins view, so a recording or hint
    /// stands still there and continues at the same frame. A pending skip waits as well.
    /// </summary>
    protected override void OnPhysicsStep()
    {
        if (instance != this || UIManager.state != GameState.gameView || SkinsView.instance?.active == true)
            return;
        if (skipLevelInNextFrame)
        {
            skipLevelInNextFrame = false;
            SkipLevelNow();
        }
        RecordSolutionStep();
        PlaybackSolutionStep();
    }

    /// <summary>
    /// Counts a ball of the right colour and finishes the level on the last one. A wrong colour
    /// only alerts the restart button and leaves the count as it was.
    /// </summary>
    public void BallEnteredBasket(BallScript ball, BallItem basketItem, bool correctColor)
    {
        if (UIManager.state != GameState.gameView)
            return;
        if (!correctColor)
        {
            Log.Info("wrong ball in wrong basket");
            restartButtonAnim?.Play("Alert");
            return;
        }
        ballsLeft--;
        Log.Info("BallEnteredBasket balls left:" + ballsLeft);
        StartRoutine(StartGoalPartyDelayed(ball.Transform.Position, 0.1f));
        if (SettingsView.VibrateAllowed)
            StartRoutine(PartyVibration(0.08f, 6));
        basketsParent?.Broadcast("BallEnteredBasket", basketItem);
        // Recorded before the count is tested, so the last ball's entry is in the solution when
        // EndRecordSolution closes it.
        if (isRecordingSolution)
            AddRecordedFrame(new SolutionPlayback(PlaybackItem.ball, ball.index, ball.Transform.Position, ball.Transform.EulerAngles, PlaybackAction.EnterBasket));
        if (ballsLeft != 0)
            return;
        // Finishing a recording returns here, so it stores no solve, stars or time for the player.
        if (isRecordingSolution)
        {
            EndRecordSolution(true);
            return;
        }
        int level_id = playerData.level_id;
        float sinceActive = Time.GameTime - lastActiveTime;
        // A remainder of 6 seconds is added to the level's time; one of 40 seconds is dropped as a
        // whole, not cut to 15.
        if (sinceActive < 15)
            localDB.AddTimeSpent(level_id, sinceActive);
        if (levelData != null && levelData.star3 == 0)
            levelData.star3 = 1;
        int star3 = levelData?.star3 ?? 1;
        int stars = StarsFor(sliceNum, star3);
        Log.Info("slicenum:" + sliceNum + " star3:" + star3);
        Log.Info("level completed, STARS: " + stars);
        solvedFrame = Time.FrameCount;
        bool firstTime = localDB.DidSolveLevel(level_id, stars);
        if (level?.state == (int)LocalDB.LevelState.Live)
            VXAnalyticsManager.LevelCompleted(localDB.GetLevelNumber(level_id));
        UIManager.LevelCompleted(level_id, firstTime, stars);
        LevelEditor.instance?.LevelCompleted();
        // A hint plays with the objects paused, so they are released once the level is solved.
        if (isPlayingSolution)
            ResumePhysics();
    }

    /// <summary>The stars a solve earns: 3 within the three-star target (0 counts as 1), 2 one cut over, 1 beyond.</summary>
    public static int StarsFor(int sliceNum, int star3)
    {
        // With a target of 2, two cuts give 3 stars, three give 2 and four give 1. A stored 0 is
        // raised to 1, so one cut still earns 3.
        int target = Math.Max(1, star3);
        return sliceNum <= target ? 3 : sliceNum == target + 1 ? 2 : 1;
    }

    /// <summary>
    /// Alerts the restart button on stage 1, or on any stage with `force`; the level editor gets no
    /// alert. The animation plays on each call, the sound once per setup and only with a clip index
    /// inside the array.
    /// </summary>
    public void BallIsLost(bool force)
    {
        if (LevelEditor.instance?.levelEditorEnabled == true)
            return;
        if (level?.stage_id != 1 && !force)
            return;
        Log.Info("Animate Restart Button");
        restartButtonAnim?.Play("Alert");
        var settings = SettingsView.instance;
        if (GameGlobals.failSoundOn && settings is { soundOn: true } && !ballIsLost && errorSource != null
            && settings.failIndex >= 0 && settings.failIndex < settings.failClips.Length)
        {
            ballIsLost = true;
            errorSource.Clip = settings.failClips[settings.failIndex];
            errorSource.Play();
        }
    }

    public void IronBallEnteredCup()
    {
        if (level?.stage_id != 1)
            return;
        Log.Info("Animate Restart Button");
        restartButtonAnim?.Play("Alert");
    }

    /// <summary>
    /// Shows the party effect alone: no ball is counted and no progress stored.
    /// </summary>
    public void StartGoalPartyFake(Vector3 pos) => StartRoutine(StartGoalPartyDelayed(pos, 0.1f));

    public IEnumerator StartGoalPartyDelayed(Vector3 pos, float delay)
    {
        yield return new WaitSeconds(delay);
        if (PrefabManager.instance?.getPrefab("GoalParty") is { } party)
            SceneObject.Instantiate(party, pos, Quaternion.Identity);
    }

    /// <summary>
    /// Gives `num` light taps with `delay` seconds after each; the solve path's 6 taps at 0.08 last
    /// about half a second.
    /// </summary>
    public IEnumerator PartyVibration(float delay, int num)
    {
        for (int i = 0; i < num; i++)
        {
            Haptics.Impact(HapticImpact.Light);
            yield return new WaitSeconds(delay);
        }
    }

    public void UpdateButtonTapped() => AppInfo.OpenUrl(GameGlobals.appStoreUrl);
}
