using System.Globalization;

namespace Pelloro;

// The Publish panel by the level's state, the recording of a solution from the editor's side, and the
// ratings and feedback rows.
public partial class LevelEditor
{
    private static readonly Color Cyan = new(0, 1, 1, 1);
    private static readonly Color Green = new(0, 1, 0, 1);

    /// <summary>A restore over local edits waits for the designer to confirm it.</summary>
    private bool _confirmRestore;

    private void PublishPanel()
    {
        var manager = GameManager.instance!;
        var level = manager.level;
        if (level == null || _levelData == null)
            return;
        bool admin = manager.localDB.isAdmin;
        switch ((LocalDB.LevelState)level.state)
        {
            case LocalDB.LevelState.New:
                RecordingPanel(manager, level);
                break;
            case LocalDB.LevelState.InReview:
                GuiLayout.Label("This level is in review and available in the Showroom.", GuiOption.Width(300));
                ShowFeedbackStats();
                if (admin && GuiLayout.Button("Set Live", GuiOption.Width(200), GuiOption.Height(40)))
                {
                    manager.uploadError = null;
                    manager.ChangeLevelState(_level_id, (int)LocalDB.LevelState.Live);
                    level.state = (int)LocalDB.LevelState.Live;
                }
                SetupFeedbackButton();
                UploadOutcome(manager);
                break;
            case LocalDB.LevelState.Live:
                GuiLayout.Label("This level is published.", GuiOption.Width(300));
                if (level.stage_id > 0)
                    GuiLayout.Label("Stage " + level.stage_id, GuiOption.Width(300));
                GuiLayout.Label("Difficulty: " + DifficultyName(level.difficulty), GuiOption.Width(300));
                ShowFeedbackStats();
                SetupFeedbackButton();
                if (admin)
                {
                    GuiLayout.BeginHorizontal();
                    GuiLayout.Space(20);
                    Star3Row();
                    GuiLayout.Space(10);
                    if (GuiLayout.Button("Save", GuiOption.Width(90)))
                        StartSave(manager, level.state);
                    GuiLayout.EndHorizontal();
                }
                UploadOutcome(manager);
                break;
            case LocalDB.LevelState.Removed:
                GuiLayout.Label("This level was not qualified.", GuiOption.Width(300));
                ShowFeedbackStats();
                SetupFeedbackButton();
                break;
            case LocalDB.LevelState.Ready:
                SubmitPanel(manager);
                break;
        }
    }

    public static string DifficultyName(int difficulty) =>
        Enum.IsDefined((Difficulty)difficulty) ? ((Difficulty)difficulty).ToString() : difficulty.ToString(CultureInfo.InvariantCulture);

    private void StartSave(GameManager manager, int newState)
    {
        if (RefusedForUpload(manager))
            return;
        manager.SaveLevel(_levelData!, newState);
        _isUploading = true;
        _lastRestoreTime = -10000;
    }

    private void RecordingPanel(GameManager manager, LocalDB.Level level)
    {
        var solution = manager.solution;
        if (solution == null && manager.localDB.GetLevelSolution(_level_id) is { solution.Length: > 0 } stored)
            solution = GameManager.DecodeSolutionFromJsonString(stored.solution);
        if (solution == null)
            GuiLayout.Label("Record a solution and show that you can solve your level.", GuiOption.Width(300));
        if (manager.isRecordingSolution)
        {
            StopRecordingRow(manager, level);
        }
        else
        {
            var background = Gui.BackgroundColor;
            Gui.BackgroundColor = Cyan;
            if (GuiLayout.Button("Record Solution", GuiOption.Width(180)))
                Schedule(nameof(StartRecordSolution), 0.5f);
            Gui.BackgroundColor = background;
            GuiLayout.Space(30);
            if (level.uploaded == 0)
            {
                GuiLayout.BeginHorizontal();
                if (_isUploading)
                    GuiLayout.Label("Uploading...", GuiOption.Width(200));
                else if (GuiLayout.Button("Save", GuiOption.Width(90)))
                    StartSave(manager, (int)LocalDB.LevelState.New);
                if (_isRestoring)
                    GuiLayout.Label("Downloading...", GuiOption.Width(130));
                else if (_failedRestoring)
                    GuiLayout.Label(_restoreError ?? "No saved level found.", GuiOption.Width(_restoreError != null ? 300 : 130));
                else if (!_isUploading && !_confirmRestore && GuiLayout.Button("Restore", GuiOption.Width(90)))
                    _confirmRestore = true;
                GuiLayout.EndHorizontal();
                if (_confirmRestore)
                    ConfirmRestoreRow();
                UploadOutcome(manager);
            }
            else if (Time.GameTime - _lastRestoreTime < 30)
            {
                GuiLayout.Label(_failedRestoring ? "No saved level found." : "Level is restored.", GuiOption.Width(130));
            }
            else
            {
                GuiLayout.Label("Level is saved.", GuiOption.Width(130));
            }
        }
        GuiLayout.Space(10);
    }

    /// <summary>A restore writes the backend's copy over the local one: the designer's local edits go, so it asks first.</summary>
    private void ConfirmRestoreRow()
    {
        GuiLayout.Label("Restoring replaces your local changes with the saved level.", GuiOption.Width(300));
        GuiLayout.BeginHorizontal();
        if (GuiLayout.Button("Replace my changes"))
        {
            _confirmRestore = false;
            RestoreLevel(_level_id);
            _isRestoring = true;
            _lastRestoreTime = Time.GameTime;
        }
        if (GuiLayout.Button("Cancel"))
            _confirmRestore = false;
        GuiLayout.EndHorizontal();
    }

    /// <summary>The panel's refusal of the last save or submit, while it stands; null once its cause is gone.</summary>
    private string? _uploadRefusal;

    /// <summary>The revision and the row the refusal was last weighed against: a new one of either may have mended it.</summary>
    private (int Revision, LocalDB.Level? Row) _refusalWeighed;

    /// <summary>
    /// A record outside the limits is not sent: every player's game would refuse it. Nor is anything sent for a level
    /// whose stored record was refused: the editor shows it empty, and that empty record would go over the backend's
    /// copy and the local text alike. The panel says why.
    /// </summary>
    private bool RefusedForUpload(GameManager manager)
    {
        if (UploadRefusal(manager) is not { } refusal)
            return false;
        Log.Error("level " + _level_id + " is not uploaded: " + refusal);
        manager.uploadError = _uploadRefusal = "The level is not uploaded: " + refusal;
        _refusalWeighed = (editRevision, manager.level);
        return true;
    }

    private string? UploadRefusal(GameManager manager)
    {
        if (manager.level is { } row && row.id == _level_id && !LevelRecordLimits.Accepts(row.leveldata, out string stored))
            return "its saved record is refused (" + stored + "), and the empty level shown in its place would replace it";
        return LevelRecordLimits.Accepts(RecordJson.ToJson(_levelData!), out string refusal) ? null : refusal;
    }

    /// <summary>Says why the last save or submit failed, until the next one starts or, for a refusal, until its cause is gone.</summary>
    private void UploadOutcome(GameManager manager)
    {
        if (_uploadRefusal != null && manager.uploadError == _uploadRefusal && _refusalWeighed != (editRevision, manager.level))
        {
            _refusalWeighed = (editRevision, manager.level);
            if (UploadRefusal(manager) == null)
                manager.uploadError = _uploadRefusal = null;
        }
        if (!_isUploading && manager.uploadError is { } error)
            GuiLayout.Label(error, GuiOption.Width(300));
    }

    private void StopRecordingRow(GameManager manager, LocalDB.Level level)
    {
        GuiLayout.BeginHorizontal();
        GuiLayout.Label("Recording...");
        if (GuiLayout.Button("Stop Recording"))
        {
            manager.EndRecordSolution(false);
            level.state = (int)LocalDB.LevelState.New;
            manager.DeleteSolution(_level_id);
            manager.localDB.UpdateLevelState(_level_id, (int)LocalDB.LevelState.New, 0);
        }
        GuiLayout.EndHorizontal();
    }

    private void SubmitPanel(GameManager manager)
    {
        var level = manager.level!;
        if (manager.solution is not { sectionList.Count: > 0 } solution)
        {
            GuiLayout.Label("Solution (missing)");
            return;
        }
        GuiLayout.Label("Solution (" + solution.sectionList.Count + " sections)    ");
        if (_solvedUncutLevelId == _level_id && !manager.isRecordingSolution)
            GuiLayout.Label(SolvesItself, GuiOption.Width(300));
        if (manager.isRecordingSolution)
            StopRecordingRow(manager, level);
        else if (GuiLayout.Button("Record new solution"))
            Schedule(nameof(StartRecordSolution), 0.5f);
        if (_isUploading)
        {
            GuiLayout.Label("Uploading...");
        }
        else if (!manager.isRecordingSolution)
        {
            var background = Gui.BackgroundColor;
            Gui.BackgroundColor = Green;
            GuiLayout.Label("Your level is ready. Tap Submit to upload the level and share it with other players.", GuiOption.Width(300));
            // The three-star row goes under the button: beside it, it would run past the window's edge.
            GuiLayout.BeginHorizontal();
            GuiLayout.Space(60);
            bool submit = GuiLayout.Button("Submit", GuiOption.Width(200), GuiOption.Height(40));
            GuiLayout.EndHorizontal();
            GuiLayout.BeginHorizontal();
            GuiLayout.Space(60);
            Star3Row();
            GuiLayout.EndHorizontal();
            Gui.BackgroundColor = background;
            if (submit && !RefusedForUpload(manager))
            {
                UpdateScene(true);
                manager.PausePhysics();
                manager.UploadLevel(_levelData!);
                _isUploading = true;
            }
            UploadOutcome(manager);
        }
        GuiLayout.Space(10);
    }

    private void Star3Row()
    {
        var data = _levelData!;
        GuiLayout.Label("Star3: ", GuiOption.Width(50));
        if (GuiLayout.Button("<") && data.star3 > 1)
        {
            data.star3--;
            MarkForSave();
        }
        GuiLayout.Label(Math.Max(0, data.star3).ToString(CultureInfo.InvariantCulture));
        if (GuiLayout.Button(">"))
        {
            // A target is at least one cut: from an unset one (or one stored below it) the first step is 1.
            data.star3 = Math.Max(1, data.star3 + 1);
            MarkForSave();
        }
    }

    /// <summary>After a recording in which every ball reached its basket: the level is stored and becomes Ready.</summary>
    public void FinishRecording()
    {
        var manager = GameManager.instance;
        if (manager?.levelData is not { } data || data.level_id != _level_id)
            return;
        // The row is written as not uploaded: the level held in memory says so too, or leaving it would not say
        // that its changes stay unsent.
        if (manager.level != null)
        {
            manager.level.state = (int)LocalDB.LevelState.Ready;
            manager.level.uploaded = 0;
        }
        // Its cuts cut nothing: the level solves itself, which the designer is told.
        _solvedUncutLevelId = manager.sliceNum == 0 ? _level_id : -1;
        // The record and the state it earned are written together, or neither is.
        if (!StoreLevelRecord((int)LocalDB.LevelState.Ready))
            manager.localDB.UpdateLevelState(_level_id, (int)LocalDB.LevelState.Ready, 0);
    }

    public void StartRecordSolution()
    {
        _solvedUncutLevelId = -1;
        GameManager.instance?.BeginRecordSolution();
    }

    /// <summary>The level whose last recording reached every basket with no cut that cut anything; -1 for none.</summary>
    private int _solvedUncutLevelId = -1;

    /// <summary>What the submit panel says of a level whose recording needed no cut.</summary>
    public const string SolvesItself = "Your level solves itself: every ball reached its basket with no cut. Change it so that it needs a cut,"
        + " then record a new solution.";

    public void ShowFeedbackStats()
    {
        if (_levelFeedback == null)
            return;
        float avg = _levelFeedback["avg_rating"] is { } a && float.TryParse(a.ToString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : 0;
        int sum = _levelFeedback["sum_rating"] is { } b && int.TryParse(b.ToString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
        GuiLayout.Label("Average rating: " + avg.ToString("0.00", CultureInfo.InvariantCulture) + " (" + sum + " ratings)");
    }

    public void SetupFeedbackButton()
    {
        var manager = GameManager.instance;
        if (manager == null)
            return;
        GuiLayout.BeginHorizontal();
        if (GuiLayout.Button("Feedback", GuiOption.Width(100)))
        {
            if (manager.localDB.HasUnreadFeedback(_level_id))
                manager.localDB.SetFeedbackIsRead(_level_id);
            AppInfo.OpenUrl(FeedbackUrl(manager.localDB.user_id, _level_id));
        }
        if (manager.localDB.HasUnreadFeedback(_level_id) && LevelEditorMenu.instance?.ChatBalloonTexture is { } balloon)
            GuiLayout.Texture(balloon, 20);
        GuiLayout.EndHorizontal();
    }

    /// <summary>The designers' feedback page of a level, its query values encoded.</summary>
    public static string FeedbackUrl(string user_id, int level_id) =>
        GameGlobals.feedback_url + "?user_id=" + Uri.EscapeDataString(user_id) + "&level_id=" + level_id.ToString(CultureInfo.InvariantCulture);
}
