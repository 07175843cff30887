using System.Numerics;

namespace Pelloro;

/// <summary>
/// The in-game level editor: one window of the immediate-mode GUI over the running level. It owns no level data:
/// it edits the game core's current <see cref="LevelData"/> in place and has the game core rebuild the scene after
/// every change, storing the record in the local database as the designer goes.
/// </summary>
public partial class LevelEditor : Behaviour, IGuiHandler
{
    public enum EditorMode
    {
        Play = 0,
        Edit = 1,
        Publish = 2,
        InReview = 3,
        NotAllowed = 4,
        Ready = 5,
        Deleted = 6,
    }

    public enum Difficulty
    {
        Undefined = 0,
        Easy = 1,
        Medium = 2,
        Hard = 3,
    }

    public static LevelEditor? instance;

    /// <summary>Why a level whose stored text cannot be read is not opened for editing.</summary>
    public const string UnreadableReason = "This level cannot be edited: its saved text could not be read, so no edit could be saved.";

    /// <summary>The window in its own GUI units (before the GUI transform's scale); presses inside it are not the game's.</summary>
    public Rect windowRect = new(0, 0, 450, 150);
    private float _nativeWidth = 350;

    /// <summary>The window's first height; each pass then fits the window to its panel's rows.</summary>
    private float _nativeHeight = 200;

    /// <summary>The object every edit handle lives under.</summary>
    public SceneObject? handles;

    private int _level_id;
    private bool _isUploading;
    private bool _isRestoring;
    private bool _failedRestoring;
    private float _lastRestoreTime;
    public bool isTakingScreenshot;
    public string notAllowedReason = "";
    public Camera? mainCamera;
    private Vector3 _srcCamPos;
    private System.Text.Json.Nodes.JsonObject? _levelFeedback;
    public bool addObstacleMode;
    public bool addBallMode;
    public bool miscMode;
    public EditorMode editorMode = EditorMode.Play;
    public bool levelEditorEnabled;
    private float _zoomSpeed = 450.1f;
    public Obstacle? selectedObstacle;
    public BallItem? selectedBall;
    public BallItem? selectedBasket;
    public bool snapToGrid = true;
    private LevelData? _levelData;
    private float _windowY1;
    public EditorHandleScript? currentDragHandle;
    private bool _levelRunning;

    /// <summary>Whether the editor was on in the previous frame: a switch-off from outside still flushes a pending save.</summary>
    private bool _wasEnabled;

    protected override void OnCreate()
    {
        instance ??= this;
    }

    protected override void OnEnable() => GameHost.Current?.GetService<GuiService>()?.Pass.Register(this);

    protected override void OnDisable()
    {
        _shownRect = null;
        FlushPendingSave();
        GameHost.Current?.GetService<GuiService>()?.Pass.Unregister(this);
    }

    protected override void OnDestroy()
    {
        FlushPendingSave();
        if (instance == this)
            instance = null;
    }

    protected override void OnAppPause(bool paused)
    {
        if (paused)
            FlushPendingSave();
    }

    protected override void OnStart()
    {
        mainCamera ??= Camera.Main;
        if (mainCamera != null)
            _srcCamPos = mainCamera.Transform.Position;
        PlaceWindow();
    }

    public void Show()
    {
        levelEditorEnabled = true;
        _wasEnabled = true;
        selectedBall = null;
        selectedBasket = null;
        selectedObstacle = null;
        _selectionData = GameManager.instance?.levelData;
        snapToGrid = Preferences.GetInt("snap_to_grid", 1) == 1;
        _failedRestoring = false;
        _lastRestoreTime = -1000;
    }

    /// <summary>Picks the mode for the current level from its state, its creator and the player's rights.</summary>
    public void PrepareForEditModeAndCheckRestrictions(bool fallback, bool alsoUpdateScene)
    {
        KeepSelectionOnRecords();
        var manager = GameManager.instance;
        var db = manager?.localDB;
        var level = manager?.level;
        bool own = level != null && db != null && LocalDB.UserIdNumber(db.user_id) == level.creator;
        bool admin = db?.isAdmin == true;
        int state = level?.state ?? (int)LocalDB.LevelState.New;
        if (state == (int)LocalDB.LevelState.InReview && (own || admin))
            editorMode = fallback ? EditorMode.Play : EditorMode.InReview;
        else if (state == (int)LocalDB.LevelState.Removed && own)
            editorMode = EditorMode.Deleted;
        else if (state == (int)LocalDB.LevelState.Ready && own)
            editorMode = fallback ? EditorMode.Play : EditorMode.Ready;
        else if (own && state != (int)LocalDB.LevelState.Live && RecordIsUnreadable(level))
        {
            // Its edits could never be stored without writing over the only copy of that text.
            notAllowedReason = UnreadableReason;
            editorMode = fallback ? EditorMode.Play : EditorMode.NotAllowed;
        }
        else if (own && state != (int)LocalDB.LevelState.Live)
        {
            manager!.EditModeEnded();
            if (alsoUpdateScene)
                UpdateScene(false);
            editorMode = EditorMode.Edit;
            GrantEditing();
            manager.EditModeBegan();
        }
        else
        {
            notAllowedReason = own ? "You cannot edit your level since it is live." : "You can not edit someone else's levels";
            editorMode = fallback ? EditorMode.Play : EditorMode.NotAllowed;
        }
    }

    public void LeaveEditor()
    {
        FlushPendingSave();
        SayWhatStaysUnsent();
        if (editorMode == EditorMode.Edit)
            GameManager.instance?.EditModeEnded();
        levelEditorEnabled = false;
        _wasEnabled = false;
        editorMode = EditorMode.Play;
        addObstacleMode = false;
        addBallMode = false;
    }

    /// <summary>
    /// Tells the designer leaving the editor that the level's changes stay on this device, not sent: the level is
    /// listed as it was (its changes would otherwise seem lost, or sent), and a Save or a Submit sends them.
    /// </summary>
    private void SayWhatStaysUnsent()
    {
        if (GameManager.instance is not { level: { uploaded: 0 } row } manager || manager.isUploading || LevelEditorMenu.instance is not { } menu
            || !MayEdit(manager, row.id))
            return;
        string kept = "Level " + row.id + ": your changes are kept on this device but not sent";
        if (row.state != (int)LocalDB.LevelState.Ready)
            menu.leftLevelNotice = kept + ". Open it and tap Save in Publish to send them.";
        else if (HasSubmittableSolution(manager.localDB, row.id))
            menu.leftLevelNotice = kept + ". Open it and tap Submit in Publish to send them.";
        else
            // Publish then shows the solution as missing and offers no Submit: the way on is to record one again.
            menu.leftLevelNotice = kept + ", and it has no solution to submit. Open it, tap Edit anyway in Edit, record a solution in"
                + " Publish and tap Submit to send them.";
        Log.Info("level " + row.id + " was left with changes not sent; they are kept on this device");
    }

    /// <summary>
    /// Whether the level's stored solution has a section, as the Publish panel of a Ready level needs to offer Submit:
    /// the level's build holds the stored one when it is opened.
    /// </summary>
    private static bool HasSubmittableSolution(LocalDB db, int levelId) =>
        db.GetLevelSolution(levelId) is { solution.Length: > 0 } stored
        && GameManager.DecodeSolutionFromJsonString(stored.solution) is { sectionList.Count: > 0 };

    /// <summary>Rebuilds the level's scene from the record after a change; <paramref name="levelChanged"/> when the record changed.</summary>
    public void UpdateScene(bool levelChanged)
    {
        Log.Info("LevelEditor.UpdateScene()");
        // Every change rebuilds the scene, and why the last add was refused goes with the next one. A refused add
        // rebuilds nothing, so its own reason stays.
        _addRefusal = null;
        var manager = GameManager.instance;
        if (manager == null)
            return;
        manager.restarts = 0;
        manager.RestartLevel();
        var data = manager.levelData;
        EditorViewScript.instance?.UpdateGUI(data?.bannerAd ?? false);
        if (data != null)
            CameraScript.instance?.UpdateCameraAspect(data.zoomToFitWidth, false);
        if (editorMode != EditorMode.Edit)
            return;
        manager.PausePhysics();
        if (levelChanged)
        {
            if (manager.level != null)
                manager.level.uploaded = 0;
            _lastRestoreTime = -10000;
            _failedRestoring = false;
        }
    }

    public void LevelCompleted()
    {
        if (!_levelRunning)
            return;
        StopRoutine("LevelCompletedDelay");
        StartRoutine("LevelCompletedDelay", 3f);
    }

    private System.Collections.IEnumerator LevelCompletedDelay(float seconds)
    {
        yield return new WaitSeconds(seconds);
        Log.Info("levelRunning = false");
        _levelRunning = false;
    }

    public void CleanUpLevelHandles()
    {
        if (handles == null)
            return;
        while (handles.Transform.ChildCount > 0)
        {
            var child = handles.Transform.GetChild(0);
            child.SetParent(null);
            SceneObject.Destroy(child.SceneObject);
        }
    }

    /// <summary>A hook for presses on the board outside the window and every collider; nothing needs it.</summary>
    public void MouseDownOutside()
    {
    }

    public void StartDragObstacle(ObstacleScript obstacleInstance, bool isDragging)
    {
        // A new selection is a change that is not an add: why the last add was refused goes with it.
        if (!ReferenceEquals(selectedObstacle, obstacleInstance.obstacle))
            _addRefusal = null;
        DeselectSelectedObject(obstacleInstance.obstacle);
        DeselectSelectedBall(null);
        DeselectSelectedBasket(null);
        selectedObstacle = obstacleInstance.obstacle;
        selectedBall = null;
        selectedBasket = null;
    }

    public void StartDragBall(BallScript ballInstance, bool isDragging)
    {
        if (isDragging && !ReferenceEquals(selectedBall, ballInstance.ballItem))
            _addRefusal = null;
        DeselectSelectedObject(null);
        DeselectSelectedBall(ballInstance.ballItem);
        DeselectSelectedBasket(null);
        if (isDragging)
        {
            selectedBall = ballInstance.ballItem;
            selectedObstacle = null;
            selectedBasket = null;
        }
        else
        {
            selectedBall = null;
        }
    }

    public void StartDragBasket(BasketScript basketInstance, bool isDragging)
    {
        if (isDragging && !ReferenceEquals(selectedBasket, basketInstance.ballItem))
            _addRefusal = null;
        DeselectSelectedObject(null);
        DeselectSelectedBall(null);
        DeselectSelectedBasket(basketInstance.ballItem);
        if (isDragging)
        {
            selectedBasket = basketInstance.ballItem;
            selectedObstacle = null;
            selectedBall = null;
        }
        else
        {
            selectedBasket = null;
        }
    }

    /// <summary>The level record whose lists the selection was last found in.</summary>
    private LevelData? _selectionData;

    /// <summary>
    /// A level built again from its row (after a full-screen ad, a restore) holds new records: the selection moves
    /// to the record at the same place of the new lists when that one holds the same values, and is dropped
    /// otherwise, so the panel never shows or removes a record the level no longer holds.
    /// </summary>
    private void KeepSelectionOnRecords()
    {
        var data = GameManager.instance?.levelData;
        if (ReferenceEquals(data, _selectionData))
            return;
        var old = _selectionData;
        _selectionData = data;
        selectedObstacle = SameRecordIn(old?.obstacles, data?.obstacles, selectedObstacle);
        selectedBall = SameRecordIn(old?.ballItems, data?.ballItems, selectedBall);
        selectedBasket = SameRecordIn(old?.ballItems, data?.ballItems, selectedBasket);
    }

    private static T? SameRecordIn<T>(List<T>? old, List<T>? now, T? selected) where T : class
    {
        if (selected == null || now == null || now.Contains(selected))
            return now != null ? selected : null;
        int i = old?.IndexOf(selected) ?? -1;
        return i >= 0 && i < now.Count && RecordJson.ToJson(now[i]) == RecordJson.ToJson(selected) ? now[i] : null;
    }

    public void DeselectSelectedObject(Obstacle? exclude)
    {
        if (selectedObstacle != null && selectedObstacle != exclude
            && GameManager.instance?.FindObstacleInstance(selectedObstacle) is { } found)
            found.editorHandle?.Deselect();
    }

    public void DeselectSelectedBall(BallItem? excludeBall)
    {
        if (selectedBall != null && selectedBall != excludeBall && GameManager.instance?.FindBallInstance(selectedBall) is { } found)
            found.editorHandle?.Deselect();
    }

    public void DeselectSelectedBasket(BallItem? excludeBasket)
    {
        if (selectedBasket == null || selectedBasket == excludeBasket)
            return;
        var found = GameManager.instance?.FindBasketInstance(selectedBasket);
        Log.Info("current basket:" + found);
        found?.editorHandle?.Deselect();
    }
}
