using System.Numerics;

namespace Pelloro;

// The editor's window: placement and scale, the title, the toolbar and the panels of the restricted modes.
public partial class LevelEditor
{
    private static readonly string[] ModeNames = ["Play", "Edit", "Publish"];

    /// <summary>The window's scale from GUI units to screen pixels in the last pass.</summary>
    public float windowScale { get; private set; } = 1;

    /// <summary>Where the GUI transform put the window's origin in the last pass, in pixels from the top left.</summary>
    private Vector2 _windowOrigin = new(EditorWindowPlace.OverBoardLeft, 0);

    public void OnGui()
    {
        _shownRect = null;
        if (!levelEditorEnabled)
            return;
        var manager = GameManager.instance;
        if (AdminSettingsView.instance is { UIOn: false } && editorMode == EditorMode.Play && manager is { ballIsLost: false } && _levelRunning)
            return;
        // Where the designer left the window means nothing at another shape: it starts at its place for that one.
        if (_placedFor != (Screen.Width, Screen.Height))
            PlaceWindow();
        float w = Screen.Width, h = Screen.Height;
        float s = 0.82f * w / _nativeWidth;
        if (w / h > 0.7425f)
            s *= 0.8f;
        s = MathF.Min(s, Screen.Dpi / 72f);
        // Beside the board where there is room for it, else over it and clear of the hint button.
        var place = EditorWindowPlace.For(_nativeWidth, s, w, h, HintButtonLeft());
        s = place.Scale;
        windowScale = s;
        float top = 0.05f * w / _nativeWidth;
        _windowOrigin = new Vector2(place.Left, top);
        // The whole window stays on the screen and clear of the banner, however far it was dragged and however high
        // its content made it: its rows would lie under the banner or past the screen's edge, out of reach. One larger
        // than the screen covers it, and a drag shows the rest.
        float banner = VXAdsManager.instance?.VisibleBannerHeight ?? 0;
        float placed = _placedY ?? windowRect.Y;
        var drawn = new Rect(EditorWindowPlace.Within(windowRect.X, windowRect.Width, -place.Left / s, (w - place.Left) / s),
            EditorWindowPlace.Within(placed, windowRect.Height, -top / s, (h - banner - top) / s), windowRect.Width, windowRect.Height);
        Gui.Matrix = Matrix4x4.CreateScale(s, s, 1) * Matrix4x4.CreateTranslation(place.Left, top, 0);
        string title = "Level ID: " + _level_id;
        if (isTakingScreenshot)
        {
            Gui.Window(0, new Rect(-1000, -1000, 400, 400), WindowContent, title);
            return;
        }
        windowRect = Gui.Window(0, drawn, WindowContent, title, fitHeight: true, foldable: true);
        _shownRect = ScreenRect();
        // The window lies on whole pixels: a move of less than one is that rounding, not the designer's drag.
        bool dragged = MathF.Abs(windowRect.X - drawn.X) * s >= 1 || MathF.Abs(windowRect.Y - drawn.Y) * s >= 1;
        _placedY = dragged ? windowRect.Y : placed;
    }

    /// <summary>The screen's size the window was placed for.</summary>
    private (int Width, int Height) _placedFor;

    /// <summary>Puts the window where it starts at the screen's shape: at the left of its place, lower on a taller screen.</summary>
    private void PlaceWindow()
    {
        _placedFor = (Screen.Width, Screen.Height);
        float a = Screen.Width / (float)Math.Max(1, Screen.Height);
        _windowY1 = (a < 0.5f ? 370 : 330) / a;
        if (a > 0.7425f)
            _windowY1 *= 1.15f;
        windowRect = new Rect(0, _windowY1, _nativeWidth, _nativeHeight);
        _placedY = null;
    }

    /// <summary>The left edge of the in-game view's hint button in pixels, while it shows.</summary>
    private static float? HintButtonLeft()
    {
        if (GameView.instance is not { active: true } view || view.solutionButton is not { } hint || !hint.SceneObject.ActiveInHierarchy)
            return null;
        var rect = RectTransform.Of(hint.SceneObject);
        if (rect.Canvas is not { } canvas)
            return null;
        var corners = rect.CanvasRect;
        return canvas.CanvasToScreenPoint(new Vector2(corners.XMin, corners.YMin)).X;
    }

    /// <summary>
    /// Where the designer left the window's top edge (at first where it starts). A higher panel lifts the window
    /// above the banner; once a lower one follows, the window goes back down to this edge.
    /// </summary>
    private float? _placedY;

    /// <summary>Where the window was drawn in the last pass, in pixels from the top left; null while it is not shown.</summary>
    private Rect? _shownRect;

    /// <summary>Whether the window was shown at this point (pixels from the top left) in the last pass: a press there is the window's.</summary>
    public bool WindowShowsAt(Vector2 point) => _shownRect is { } shown && shown.Contains(point);

    /// <summary>The window's rectangle on the screen in pixels from the top left, for the game's input to ignore.</summary>
    public Rect ScreenRect()
    {
        float s = windowScale;
        return new Rect(_windowOrigin.X + windowRect.X * s, _windowOrigin.Y + windowRect.Y * s, windowRect.Width * s, windowRect.Height * s);
    }

    private void WindowContent(int id)
    {
        GuiLayout.BeginVertical();
        if (UnsavedMessage is { } unsaved)
            GuiLayout.Label(unsaved, GuiOption.Width(300));
        Content();
        GuiLayout.EndVertical();
        Gui.DragWindow(new Rect(0, 0, 10000, 10000));
    }

    private void Content()
    {
        var manager = GameManager.instance;
        if (manager == null)
            return;
        _levelData = manager.levelData;
        while (addBallMode || addObstacleMode)
        {
            if (addBallMode)
                BallChooser();
            else
                ObstacleChooser();
            if (!addBallMode && !addObstacleMode)
                break;
            if (!GuiLayout.Button("Done"))
                return;
            addBallMode = false;
            addObstacleMode = false;
            _addRefusal = null;
        }
        if (miscMode)
        {
            MiscPanel();
            if (miscMode)
                return;
        }
        bool becamePlay = false;
        if (!manager.isRecordingSolution)
        {
            int current = editorMode <= EditorMode.Publish ? (int)editorMode : -1;
            int picked = GuiLayout.Toolbar(current, ModeNames);
            if (picked != current && picked >= 0)
                becamePlay = PickMode((EditorMode)picked);
        }
        switch (editorMode)
        {
            case EditorMode.Play:
                PlayPanel(becamePlay);
                break;
            case EditorMode.Edit:
                EditPanel();
                break;
            case EditorMode.Publish:
                PublishPanel();
                break;
            default:
                RestrictedPanel();
                break;
        }
    }

    /// <summary>Switches to the mode the designer picked; true when it is Play.</summary>
    private bool PickMode(EditorMode mode)
    {
        var manager = GameManager.instance!;
        if (editorMode == EditorMode.Edit)
            manager.EditModeEnded();
        switch (mode)
        {
            case EditorMode.Edit:
                PrepareForEditModeAndCheckRestrictions(false, true);
                return false;
            case EditorMode.Publish:
                // The mode is set first: the rebuild must not make the edit handles again.
                editorMode = EditorMode.Publish;
                UpdateScene(false);
                if (manager.level?.state is (int)LocalDB.LevelState.InReview or (int)LocalDB.LevelState.Live)
                    FetchLevelFeedback();
                return false;
            default:
                editorMode = EditorMode.Play;
                return true;
        }
    }

    private void PlayPanel(bool becamePlay)
    {
        GuiLayout.BeginHorizontal();
        GuiLayout.EndHorizontal();
        if (GameManager.instance?.level is { } level && level.state != (int)LocalDB.LevelState.New)
        {
            GuiLayout.Space(23);
            SetupFeedbackButton();
        }
        if (becamePlay)
        {
            UpdateScene(false);
            _levelRunning = true;
        }
    }

    private bool _deletedStatsAsked;

    private void RestrictedPanel()
    {
        var manager = GameManager.instance!;
        var db = manager.localDB;
        bool own = manager.level != null && LocalDB.UserIdNumber(db.user_id) == manager.level.creator;
        switch (editorMode)
        {
            case EditorMode.InReview:
                GuiLayout.Label(db.isAdmin && !own
                    ? "This is not your level – but since you are Admin, you can choose to edit it anyway"
                    : "Your level is in review, if you edit now you will need to publish it again.", GuiOption.Width(300));
                if (GuiLayout.Button("Edit anyway"))
                {
                    _levelFeedback = null;
                    ReopenForEditing();
                }
                break;
            case EditorMode.NotAllowed when db.isAdmin && notAllowedReason != UnreadableReason:
                GuiLayout.BeginHorizontal();
                // Narrower than the other panels' texts: beside it the button must still lie inside the window.
                GuiLayout.Label(own
                    ? "This level is LIVE – but since you are Admin, you can choose to edit it anyway"
                    : "This is not your level – but since you are Admin, you can choose to edit it anyway", GuiOption.Width(230));
                if (GuiLayout.Button("Edit anyway"))
                {
                    _levelFeedback = null;
                    ReopenForEditing();
                }
                GuiLayout.EndHorizontal();
                break;
            case EditorMode.NotAllowed:
                GuiLayout.Label(notAllowedReason, GuiOption.Width(300));
                break;
            case EditorMode.Ready:
                GuiLayout.Label("Your level is ready to publish, if you edit now you will need to make a new solution.", GuiOption.Width(300));
                if (GuiLayout.Button("Edit anyway"))
                    ReopenForEditing();
                break;
            case EditorMode.Deleted:
                GuiLayout.Label("Your level has been removed.", GuiOption.Width(300));
                if (_levelFeedback == null && !_deletedStatsAsked)
                {
                    _deletedStatsAsked = true;
                    FetchLevelFeedback();
                }
                ShowFeedbackStats();
                if (GuiLayout.Button("Makeover"))
                {
                    _levelFeedback = null;
                    ReopenForEditing();
                }
                break;
        }
    }

    /// <summary>Makes the level New again (here and on the backend), drops its solution and enters Edit.</summary>
    private void ReopenForEditing()
    {
        var manager = GameManager.instance!;
        if (RecordIsUnreadable(manager.level))
        {
            notAllowedReason = UnreadableReason;
            editorMode = EditorMode.NotAllowed;
            return;
        }
        if (manager.level != null)
            manager.level.state = (int)LocalDB.LevelState.New;
        manager.DeleteSolution(_level_id);
        manager.localDB.UpdateLevelState(_level_id, (int)LocalDB.LevelState.New, 0);
        UpdateScene(false);
        manager.EditModeBegan();
        editorMode = EditorMode.Edit;
        GrantEditing();
        manager.ChangeLevelState(_level_id, (int)LocalDB.LevelState.New);
    }
}
