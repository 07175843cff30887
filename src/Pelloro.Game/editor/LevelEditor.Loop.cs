using System.Numerics;

namespace Pelloro;

// The per-frame loop while a designer has a level open: zoom, drag scrolling of long levels, the autosave of
// the level record and the end of an upload.
public partial class LevelEditor
{
    /// <summary>Grows with every stored change of the level record; an upload that carried an older one leaves the row pending.</summary>
    public int editRevision;

    /// <summary>The level the player was found allowed to edit (its creator before it went live, or an admin who chose to).</summary>
    private int _editGrantedLevelId = -1;

    /// <summary>The level whose stored text could not be read: its record is never written over that text.</summary>
    private int _unreadableLevelId = -1;

    protected override void OnFrame()
    {
        if (!levelEditorEnabled)
        {
            // The screens may switch the editor off without it; what was pending is stored all the same.
            if (_wasEnabled)
            {
                FlushPendingSave();
                SayWhatStaysUnsent();
                _wasEnabled = false;
                editorMode = EditorMode.Play;
                addObstacleMode = false;
                addBallMode = false;
            }
            return;
        }
        _wasEnabled = true;
        var manager = GameManager.instance;
        if (manager == null)
            return;
        PressKnobs();
        WheelZoom();
        PinchZoom();
        DragScroll(manager);
        Autosave(manager);
        if (_isUploading && !manager.isUploading)
        {
            _isUploading = false;
            if (manager.level != null && manager.uploadError == null && manager.uploadedRevision == editRevision)
                manager.level.uploaded = 1;
        }
    }

    // After the frame's routines, which may have built the level again from its row, and before the window's pass.
    protected override void OnLateFrame()
    {
        if (levelEditorEnabled)
            KeepSelectionOnRecords();
    }

    /// <summary>The knobs of the edit handles shown now; a press on the board goes to the one under it.</summary>
    internal readonly List<HandleButton> knobs = new();

    private void PressKnobs()
    {
        if (editorMode != EditorMode.Edit || !Input.GetMouseButtonDown(0))
            return;
        var m = Input.MousePosition;
        if (WindowShowsAt(new Vector2(m.X, Screen.Height - m.Y))
            || GameHost.Current?.GetService<GuiService>()?.Pass.Context.PointerOverGui == true)
            return;
        var p = BoardPoint(new Vector2(m.X, m.Y));
        HandleButton.DispatchPress(knobs, new Vector2(p.X, p.Y));
    }

    private void Autosave(GameManager manager)
    {
        var data = manager.levelData;
        if (data == null)
            return;
        if (data.level_id != _level_id)
        {
            _level_id = data.level_id;
            _unreadableLevelId = RecordIsUnreadable(manager.level) ? _level_id : -1;
            if (_unreadableLevelId == _level_id)
                Log.Error("level " + _level_id + " holds text that is not a level record; the editor will not write over it");
        }
        if (manager.refreshLevelEditor)
        {
            manager.refreshLevelEditor = false;
            StoreLevelRecord();
        }
    }

    /// <summary>Stores the current level record when a pending edit asked for it or its last save was not written: before leaving, quitting or switching off.</summary>
    private void FlushPendingSave()
    {
        if (GameManager.instance is not { } manager || !(manager.refreshLevelEditor || IsUnsaved(manager.levelData)))
            return;
        manager.refreshLevelEditor = false;
        StoreLevelRecord();
    }

    /// <summary>A save of this level that was not written: the level, the state it carried, and why, as the window tells it.</summary>
    private (int LevelId, bool WithState, string Reason)? _unsaved;

    private bool IsUnsaved(LevelData? data) => data != null && _unsaved?.LevelId == data.level_id;

    /// <summary>
    /// Writes the game core's level record into its row as not uploaded, with the level's state when given, when the
    /// player may edit it and its text was readable. Each save writes the whole record, so one that was not written is
    /// written by the next; until then the window says so.
    /// </summary>
    private bool StoreLevelRecord(int? state = null)
    {
        var manager = GameManager.instance;
        var data = manager?.levelData;
        if (manager == null || data == null)
            return false;
        if (!MayEdit(manager, data.level_id))
        {
            Log.Warning("level " + data.level_id + " was not opened for editing; its record is not stored");
            return false;
        }
        if (data.level_id == _unreadableLevelId)
        {
            Log.Error("level " + data.level_id + " is not stored: its saved text could not be read");
            return false;
        }
        string json = RecordJson.ToJson(data);
        if (!LevelRecordLimits.Accepts(json, out string refusal))
        {
            Log.Error("level " + data.level_id + " is not stored: " + refusal);
            _refusedSave = (data.level_id, refusal);
            return false;
        }
        int id = data.level_id;
        _refusedSave = null;
        // A state that was not written goes with the next save, as the level stands then.
        if (state == null && _unsaved is { WithState: true } unsaved && unsaved.LevelId == id)
            state = manager.level?.state;
        manager.localDB.SaveLevelRecord(id, json, state, result => Saved(id, state != null, result));
        editRevision++;
        return true;
    }

    private void Saved(int id, bool withState, int result)
    {
        if (result == LocalDB.Done)
        {
            if (_unsaved?.LevelId == id)
            {
                _unsaved = null;
                Log.Info("level " + id + " is saved");
            }
            return;
        }
        string reason = SaveFailure(result);
        _unsaved = (id, withState || _unsaved is { WithState: true } u && u.LevelId == id, reason);
        Log.Error("level " + id + " was not saved: " + reason + "; the editor keeps the changes and saves them with the next one");
    }

    /// <summary>Why a save was not written, in the designer's words, from the database's result code.</summary>
    private static string SaveFailure(int result) => result switch
    {
        13 => "there is no space left on this device",
        8 or 10 or 14 => "the game's data folder cannot be written",
        5 or 6 => "the level's file was busy",
        LocalDB.NoRow => "the level is no longer stored on this device",
        _ => "the database refused it (error " + result + ")",
    };

    /// <summary>The level whose record the limits refused at its last save, and the limit it broke.</summary>
    private (int LevelId, string Refusal)? _refusedSave;

    /// <summary>What the window says while the level's last save is not written.</summary>
    internal string? UnsavedMessage =>
        _refusedSave is { } r && r.LevelId == _level_id
            ? "Not saved: " + r.Refusal + ". The level stays stored as it was until your changes bring it within the limits."
            : _unsaved is { } u && u.LevelId == _level_id ? "Not saved: " + u.Reason + ". Your changes are kept and saved with your next change." : null;

    /// <summary>The creator of a level that is not live, or an admin who chose to edit this one.</summary>
    private bool MayEdit(GameManager manager, int id)
    {
        if (id == _editGrantedLevelId)
            return true;
        var row = manager.level;
        return row != null && row.id == id && row.state != (int)LocalDB.LevelState.Live
            && row.creator == LocalDB.UserIdNumber(manager.localDB.user_id);
    }

    private void GrantEditing()
    {
        if (GameManager.instance?.levelData is { } data)
            _editGrantedLevelId = data.level_id;
    }

    // A stored record outside the limits opens empty: saving that would write over what the designer had.
    private static bool RecordIsUnreadable(LocalDB.Level? row) => row != null && !LevelRecordLimits.Accepts(row.leveldata, out _);

    private float BoardZ => GameManager.instance?.obstaclesParent?.Transform.Position.Z is { } z && z != 0 ? z : 4;

    /// <summary>The board point under a screen point (pixels from the bottom left).</summary>
    internal Vector3 BoardPoint(Vector2 screen)
    {
        var camera = mainCamera ?? Camera.Main;
        if (camera == null)
            return new Vector3(screen, 0);
        float depth = BoardZ - camera.Transform.Position.Z;
        return camera.ScreenToWorldPoint(new Vector3(screen, depth));
    }

    private void WheelZoom()
    {
        if (mainCamera == null)
            return;
        var p = BoardPoint(new Vector2(Input.MousePosition.X, Input.MousePosition.Y));
        float w = Input.MouseScrollDelta.Y;
        if (w == 0)
            return;
        Log.Info(" scrollWheel:" + w + " srcollTo:" + p);
        float d = w * _zoomSpeed * Time.FrameTime;
        ZoomBy(p, w > 0 ? 2 * d : -2 * d, w > 0);
    }

    private void PinchZoom()
    {
        if (mainCamera == null || Input.TouchCount != 2)
            return;
        var t0 = Input.GetTouch(0);
        var t1 = Input.GetTouch(1);
        if (t0.Phase != TouchPhase.Moved || t1.Phase != TouchPhase.Moved)
            return;
        var curDist = t0.Position - t1.Position;
        var prevDist = (t0.Position - t0.DeltaPosition) - (t1.Position - t1.DeltaPosition);
        float touchDelta = curDist.Length() - prevDist.Length();
        var m = BoardPoint((t0.Position + t1.Position) * 0.5f);
        if (touchDelta > 0)
            ZoomBy(m, touchDelta * 5 * Time.FrameTime, true);
        else if (touchDelta < 0)
            ZoomBy(m, -touchDelta * Time.FrameTime, false);
    }

    /// <summary>Moves the camera towards the board point (zooming in, never closer than 16 from the board) or back towards where it started.</summary>
    private void ZoomBy(Vector3 towards, float step, bool zoomIn)
    {
        var t = mainCamera!.Transform;
        float board = BoardZ;
        if (zoomIn)
        {
            if (t.Position.Z - board >= -10)
                return;
            var q = MoveTowards(t.Position, towards, step);
            if (q.Z - board < -16)
                t.Position = q;
        }
        else
        {
            t.Position = MoveTowards(t.Position, _srcCamPos, step);
        }
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var delta = to - from;
        float length = delta.Length();
        return length <= maxStep || length == 0 ? to : from + delta / length * maxStep;
    }

    private Vector3 _mouseDragPos;

    /// <summary>The press held now scrolls the board: it went down off the window.</summary>
    private bool _scrollHeld;

    private void DragScroll(GameManager manager)
    {
        if (manager.levelData is { longLevel: false })
            return;
        if (!Input.GetMouseButton(0) && currentDragHandle != null)
        {
            currentDragHandle = null;
            Log.Info("DragHandle was released");
        }
        if (currentDragHandle != null || editorMode != EditorMode.Edit)
            return;
        if (Input.GetMouseButtonDown(0))
        {
            // A drag of the window moves the window, not the board under it.
            var m = Input.MousePosition;
            _scrollHeld = !WindowShowsAt(new Vector2(m.X, Screen.Height - m.Y));
            _mouseDragPos = m;
            if (_scrollHeld)
                Log.Info("startDrag:" + _mouseDragPos);
        }
        else if (Input.GetMouseButton(0) && _scrollHeld)
        {
            CameraScript.instance?.ScrollDrag(Input.MousePosition - _mouseDragPos);
            _mouseDragPos = Input.MousePosition;
        }
    }
}
