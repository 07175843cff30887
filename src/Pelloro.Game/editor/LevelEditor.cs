namespace Pelloro;

/// <summary>The level editor: here only the state the rest of the game reads and the edit-mode decision.</summary>
public partial class LevelEditor : Behaviour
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

    public bool levelEditorEnabled;
    public EditorMode editorMode = EditorMode.Play;
    public BallItem? selectedBall;
    public BallItem? selectedBasket;
    public Obstacle? selectedObstacle;
    public bool snapToGrid;
    public bool isTakingScreenshot;

    /// <summary>The object every edit handle lives under.</summary>
    public SceneObject? handles;

    /// <summary>The editor window in screen coordinates, origin at the top left.</summary>
    public Rect windowRect = new(0, 0, 375, 600);

    /// <summary>Why the current level may not be edited, for the editor window.</summary>
    public string notAllowedReason = "";

    protected override void OnCreate()
    {
        instance ??= this;
    }

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    public void Show()
    {
        levelEditorEnabled = true;
        selectedBall = null;
        selectedBasket = null;
        selectedObstacle = null;
        snapToGrid = Preferences.GetInt("snap_to_grid", 0) == 1;
    }

    /// <summary>Edit mode for the creator of a level that is not live; otherwise not allowed, or play with <paramref name="fallback"/>.</summary>
    public void PrepareForEditModeAndCheckRestrictions(bool fallback, bool alsoUpdateScene)
    {
        var manager = GameManager.instance;
        var level = manager?.level;
        if (level != null && manager!.localDB != null && level.creator == LocalDB.UserIdNumber(manager.localDB.user_id)
            && level.state != (int)LocalDB.LevelState.Live)
        {
            editorMode = EditorMode.Edit;
            notAllowedReason = "";
            return;
        }
        notAllowedReason = level == null ? "No level is open" : "Only its creator can edit a level that is not live";
        editorMode = fallback ? EditorMode.Play : EditorMode.NotAllowed;
    }

    public void LevelCompleted()
    {
    }

    /// <summary>A completed recording of the editor's level; the level waits to be published.</summary>
    public void FinishRecording()
    {
        if (GameManager.instance?.level is { } level)
            level.state = (int)LocalDB.LevelState.Ready;
    }

    public void CleanUpLevelHandles()
    {
        if (handles == null)
            return;
        foreach (var child in handles.Transform.Children)
        {
            child.SetParent(null);
            SceneObject.Destroy(child.SceneObject);
        }
    }

    public void MouseDownOutside()
    {
    }

    /// <summary>The obstacle a designer drags; <paramref name="duplicate"/> when it is a fresh copy.</summary>
    public ObstacleScript? draggedObstacle;

    public void StartDragObstacle(ObstacleScript obstacle, bool duplicate) => draggedObstacle = obstacle;
}
