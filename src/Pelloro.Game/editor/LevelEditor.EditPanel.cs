/*
 * Draws two panels of the level editor as an immediate-mode GUI: each pass draws the controls
 * anew, and a click or a changed value is what the control returns in that pass. EditPanel shows
 * rows for the selected ball, cup and obstacle; an obstacle goes on through ObstacleRows to
 * KindRow, which picks the rows of its kind. Edits go straight into the level record, usually
 * followed by UpdateScene to show them and MarkForSave to have them stored. Additions that may
 * break a record limit are made first, then checked by RefusedAdd, which undoes them when refused.
 * MiscPanel works the same way on level-wide values until Done closes it.
 */
using System.Globalization;
using System.Numerics;

namespace Pelloro;

// The Edit panel (the selection and the properties the handles do not cover) and the Misc panel (level-wide settings).
// Sliders, the goal label and the child grid take at most their design width: a row that does not hold it gets
// what is left of it, so that no control reaches past the window's edge, where its far end could not be reached.
public partial class LevelEditor
{
    /// <summary>
    /// The names on the grid's buttons, in the same order as BigPackChildKinds: the index picked
    /// here is used to read the kind there, so an entry added to one belongs at the same place in
    /// the other.
    /// </summary>
    private static readonly string[] BigPackChildren = ["WoodBox", "WoodBall", "MetalBall", "StoneBall", "MiniBall"];
    private static readonly ObstacleType[] BigPackChildKinds =
        [ObstacleType.WoodBox, ObstacleType.WoodBall, ObstacleType.MetalBall, ObstacleType.StoneBall, ObstacleType.MiniBall];

    /// <summary>
    /// A stored value as a float's seven significant digits show it: a value snapped to 0.05 reads "0.45", not
    /// the "0.45000002" its nearest float writes out in full.
    /// </summary>
    private static string Num(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    /// <summary>
    /// A row of numbers takes as much of the window's width as it holds: unsnapped values ("Position x:-13.28571
    /// y:-11.71171", an arc's three) stay on one line, so the window keeps its height while a drag changes them.
    /// </summary>
    private const float NumberRowWidth = 350;

    private static void PositionRow(Vector2 pos) =>
        GuiLayout.Label("Position x:" + Num(pos.X) + " y:" + Num(pos.Y), GuiOption.MaxWidth(NumberRowWidth));

    /// <summary>
    /// Only raises a flag on the game manager and stores nothing itself, so calling it several
    /// times in one pass does no more than calling it once. Without a manager it does nothing.
    /// </summary>
    private static void MarkForSave()
    {
        if (GameManager.instance is { } manager)
            manager.refreshLevelEditor = true;
    }

    private void EditPanel()
    {
        var data = _levelData;
        if (data == null)
            return;
        GuiLayout.BeginHorizontal();
        // Opening a chooser also clears the last refusal, so it does not start out showing the
        // reason for an earlier failed add.
        if (GuiLayout.Button("Add ball"))
            (addBallMode, _addRefusal) = (true, null);
        if (GuiLayout.Button("Add obstacle"))
            (addObstacleMode, _addRefusal) = (true, null);
        if (GuiLayout.Button("Misc"))
            miscMode = true;
        GuiLayout.EndHorizontal();

        if (selectedBall is { } ball)
        {
            GuiLayout.BeginHorizontal();
            GuiLayout.Label(ball.ballColor + " Ball", GuiOption.Width(100));
            // The record holds the opposite of what the toggle shows, so the two being equal means
            // a click. With noHole false the toggle is drawn ticked; a click returns false, equal
            // to noHole, and noHole becomes true.
            bool hole = GuiLayout.Toggle(!ball.noHole, "Hole", GuiOption.Width(100));
            if (hole == ball.noHole)
            {
                ball.noHole = !hole;
                MarkForSave();
                UpdateScene(true);
            }
            if (GuiLayout.Button("Remove"))
            {
                // A ball and its cup are one item of the record, so this removes both.
                data.ballItems.Remove(ball);
                selectedBall = null;
                UpdateScene(true);
                MarkForSave();
            }
            GuiLayout.EndHorizontal();
            // Asks the field again, not the local ball, because Remove may have cleared the
            // selection a few lines above.
            if (selectedBall != null)
                PositionRow(ball.startPos);
        }
        if (selectedBasket is { } basket)
        {
            GuiLayout.BeginHorizontal();
            GuiLayout.Label(basket.ballColor + " Cup", GuiOption.Width(100));
            // The click is kept until the row is closed, and then decides between removing the
            // item and showing its position.
            bool removed = GuiLayout.Button("Remove");
            GuiLayout.EndHorizontal();
            if (removed)
            {
                data.ballItems.Remove(basket);
                selectedBasket = null;
                UpdateScene(true);
                MarkForSave();
            }
            else
            {
                PositionRow(basket.basketPos);
            }
        }
        // ObstacleRows runs only when an obstacle is selected, and draws its rows as part of this
        // test. After a removal the pass ends here, without the snap toggle.
        if (selectedObstacle is { } obstacle && !ObstacleRows(data, obstacle))
            return;
        if (selectedBall != null || selectedBasket != null || selectedObstacle != null)
            snapToGrid = GuiLayout.Toggle(snapToGrid, "Snap to grid", GuiOption.Width(150));
    }

    /// <summary>The rows of the selected obstacle; false when it was removed and the panel ends for this pass.</summary>
    private bool ObstacleRows(LevelData data, Obstacle obstacle)
    {
        // Counts from zero, while the label shows n + 1. An obstacle that is not in the list gives
        // -1: the label then reads 0, and the previous button does nothing.
        int n = data.obstacles.IndexOf(obstacle);
        GuiLayout.BeginHorizontal();
        if (GuiLayout.Button("<") && n > 0)
        {
            // Changes only the field. The parameter still holds the old obstacle, so the rest of
            // this pass shows that one and the next pass shows the new selection.
            selectedObstacle = data.obstacles[n - 1];
            UpdateScene(false);
        }
        GuiLayout.Space(3);
        GuiLayout.Label((n + 1) + ". " + obstacle.type, GuiOption.Width(110));
        GuiLayout.Space(3);
        if (GuiLayout.Button(">") && n < data.obstacles.Count - 1)
        {
            selectedObstacle = data.obstacles[n + 1];
            UpdateScene(false);
        }
        GuiLayout.Space(10);
        // Both clicks are acted on only after EndHorizontal, so the row is complete before the
        // list or the selection changes.
        bool duplicate = GuiLayout.Button("Duplicate");
        GuiLayout.Space(10);
        bool remove = GuiLayout.Button("Remove");
        GuiLayout.Space(10);
        GuiLayout.EndHorizontal();
        if (duplicate)
        {
            Log.Info("height of sel obj:" + Num(obstacle.height));
            var copy = DuplicateObstacle(obstacle);
            // Shifts the copy two units to the right, so that it does not lie exactly on its
            // source.
            copy.pos.X += 2;
            Log.Info("height of dup:" + Num(copy.height));
            var original = obstacle;
            // The copy is already in the list and selected when the limits are checked, so a
            // refusal has to undo both. When it is accepted, obstacle becomes the copy, and the
            // position and kind rows below show the copy in this same pass.
            if (!RefusedAdd(() => TakeBack(data, copy, original)))
            {
                UpdateScene(true);
                MarkForSave();
                obstacle = copy;
            }
        }
        AddRefusalRow();
        if (remove)
        {
            data.obstacles.Remove(obstacle);
            selectedObstacle = null;
            UpdateScene(true);
            MarkForSave();
            return false;
        }
        PositionRow(obstacle.pos);
        KindRow(obstacle);
        return true;
    }

    /// <summary>
    /// Shows what matters for the obstacle's kind: plain labels for some, controls for others, and
    /// no row for a kind without a case, such as Peg. The field offset has a different meaning by
    /// kind: a see-saw's offset, the slack of a rope or chain, or the goal limit of a glass or
    /// flower pot. A new case has to read it accordingly.
    /// </summary>
    private void KindRow(Obstacle o)
    {
        switch (o.type)
        {
            case ObstacleType.Wall or ObstacleType.WoodBoard or ObstacleType.Trapdoor or ObstacleType.Cross or ObstacleType.StoneBox
                or ObstacleType.MetalBoard or ObstacleType.Shredder or ObstacleType.FireBoard:
                GuiLayout.Label("Width:" + Num(o.length) + " Rot:" + Num(o.rotation), GuiOption.MaxWidth(NumberRowWidth));
                break;
            case ObstacleType.WoodBox or ObstacleType.TreeLog or ObstacleType.MetalBox:
                GuiLayout.Label("W:" + Num(o.length) + "H:" + Num(o.height) + " Rot:" + Num(o.rotation), GuiOption.MaxWidth(NumberRowWidth));
                break;
            case ObstacleType.Bomb or ObstacleType.Balloon or ObstacleType.StoneBall:
                GuiLayout.Label("Radius:" + Num(o.ballRadius), GuiOption.Width(200));
                break;
            case ObstacleType.Turbine or ObstacleType.Bumper:
                GuiLayout.Label("Rot:" + Num(o.rotation), GuiOption.Width(200));
                break;
            case ObstacleType.ArcWall:
                GuiLayout.Label("Rot:" + Num(o.rotation) + " Length:" + Num(o.length) + " Radius:" + Num(o.radius), GuiOption.MaxWidth(NumberRowWidth));
                break;
            case ObstacleType.SeeSaw:
                {
                    GuiLayout.BeginHorizontal();
                    GuiLayout.Label("Offset: " + Num(o.offset), GuiOption.Width(110));
                    float offset = GuiLayout.HorizontalSlider(o.offset, 0, 1, GuiOption.MaxWidth(250));
                    GuiLayout.EndHorizontal();
                    // Compares the raw slider value with the stored one, so an unchanged slider
                    // causes no update or save. A changed one is snapped before it is stored: 0.47
                    // / 0.05 is 9.4, which rounds to 9 and gives 0.45.
                    if (offset != o.offset)
                    {
                        o.offset = EditorSnap.Snap(offset, 0.05f);
                        UpdateScene(true);
                        MarkForSave();
                    }
                    break;
                }
            case ObstacleType.Chain or ObstacleType.Rope:
                AnchorRow(o);
                break;
            case ObstacleType.BigPack:
                // Wall here means that no child has been chosen yet. The grid shows only in that
                // state, so a successful pick makes it disappear from the next pass on.
                if (o.childType == ObstacleType.Wall)
                {
                    GuiLayout.Label("Child obstacle:");
                    int picked = GuiLayout.SelectionGrid(-1, BigPackChildren, 5, GuiOption.MaxWidth(450));
                    if (picked >= 0)
                    {
                        // Set before the check because the limits are judged on the record as it
                        // would be. A refusal puts Wall back, which keeps the grid open with the
                        // reason below it.
                        o.childType = BigPackChildKinds[picked];
                        // A pack's pieces count as obstacles of their kind: too many of a capped kind fill nothing.
                        if (!RefusedAdd(() => o.childType = ObstacleType.Wall))
                        {
                            MarkForSave();
                            UpdateScene(true);
                        }
                    }
                    AddRefusalRow();
                }
                // Tested after the grid, so picking MiniBall brings up the skin and colour rows in
                // the same pass.
                if (o.childType == ObstacleType.MiniBall)
                    PickBall(o);
                break;
            case ObstacleType.MiniBall:
                PickBall(o);
                break;
            case ObstacleType.Glass or ObstacleType.FlowerPot:
                GuiLayout.BeginHorizontal();
                PickBall(o);
                GuiLayout.BeginVertical();
                GuiLayout.Label("Goal Limit: " + Num(o.offset), GuiOption.MaxWidth(250));
                // Written back on each pass without a comparison or snapping, so the limit can be
                // a fraction. It needs no MarkForSave of its own, because PickBall above has
                // already raised the flag in this pass.
                o.offset = GuiLayout.HorizontalSlider(o.offset, 1, 200, GuiOption.MaxWidth(250));
                GuiLayout.EndVertical();
                GuiLayout.EndHorizontal();
                break;
        }
    }

    private void AnchorRow(Obstacle o)
    {
        // Splits the one anchor value into two independent ticks; both counts for each of them,
        // and none leaves both clear.
        bool first = o.anchorType is AnchorType.both or AnchorType.first;
        bool last = o.anchorType is AnchorType.both or AnchorType.last;
        GuiLayout.BeginHorizontal();
        bool newFirst = GuiLayout.Toggle(first, "Anchor First", GuiOption.Width(100));
        bool newLast = GuiLayout.Toggle(last, "Anchor Last", GuiOption.Width(100));
        GuiLayout.BeginVertical();
        GuiLayout.Label("Slack: " + Num(o.offset), GuiOption.Width(110));
        float slack = GuiLayout.HorizontalSlider(o.offset, 0, 1, GuiOption.MaxWidth(250));
        GuiLayout.EndVertical();
        GuiLayout.EndHorizontal();
        if (newFirst == first && newLast == last && slack == o.offset)
            return;
        // Joins the two ticks into one value again: clearing the first tick while both are set
        // leaves last, and clearing that one too gives none. The slack is snapped here even when
        // only a tick changed.
        o.anchorType = newFirst && newLast ? AnchorType.both : newFirst ? AnchorType.first : newLast ? AnchorType.last : AnchorType.none;
        o.offset = EditorSnap.Snap(slack, 0.05f);
        UpdateScene(true);
        MarkForSave();
    }

    /// <summary>The skin and colour rows of an obstacle that carries a ball; the record is stored once a frame while they show.</summary>
    public Obstacle PickBall(Obstacle selected)
    {
        // The counts serve as the modulus for stepping through the values, which relies on both
        // enums being numbered from zero without gaps.
        int skins = Enum.GetValues<Skin>().Length;
        int colors = Enum.GetValues<BallColor>().Length;
        GuiLayout.BeginVertical();
        GuiLayout.BeginHorizontal();
        if (GuiLayout.Button("<"))
        {
            // Adds the count before subtracting one, because the remainder of a negative number is
            // negative in C#. With five skins, stepping back from 0 gives (0 + 5 - 1) % 5 = 4, the
            // last one.
            selected.skinType = (Skin)(((int)selected.skinType + skins - 1) % skins);
            UpdateScene(false);
        }
        GuiLayout.Space(3);
        GuiLayout.Label(((int)selected.skinType + 1) + ". " + selected.skinType, GuiOption.Width(110));
        GuiLayout.Space(3);
        if (GuiLayout.Button(">"))
        {
            selected.skinType = (Skin)(((int)selected.skinType + 1) % skins);
            UpdateScene(false);
        }
        GuiLayout.EndHorizontal();
        GuiLayout.BeginHorizontal();
        if (GuiLayout.Button("<"))
        {
            selected.ballColor = (BallColor)(((int)selected.ballColor + colors - 1) % colors);
            UpdateScene(false);
        }
        GuiLayout.Space(3);
        GuiLayout.Label(((int)selected.ballColor + 1) + ". " + selected.ballColor, GuiOption.Width(110));
        GuiLayout.Space(3);
        if (GuiLayout.Button(">"))
        {
            selected.ballColor = (BallColor)(((int)selected.ballColor + 1) % colors);
            UpdateScene(false);
        }
        GuiLayout.EndHorizontal();
        GuiLayout.EndVertical();
        MarkForSave();
        return selected;
    }

    /// <summary>Takes a refused duplicate back out of the record; the original stays selected.</summary>
    private void TakeBack(LevelData data, Obstacle copy, Obstacle original)
    {
        data.obstacles.Remove(copy);
        selectedObstacle = original;
    }

    /// <summary>Appends a copy of the record to the level, at the source's position, and selects it.</summary>
    public Obstacle DuplicateObstacle(Obstacle srcObstacle)
    {
        var copy = new Obstacle(srcObstacle);
        // Adds to the game manager's level. With no level loaded nothing is added, yet the copy is
        // still selected and returned. Limits are not checked here; callers do that with
        // RefusedAdd and undo with TakeBack.
        GameManager.instance?.levelData?.obstacles.Add(copy);
        selectedObstacle = copy;
        selectedBall = null;
        selectedBasket = null;
        return copy;
    }

    /// <summary>
    /// Shifts the whole level by the same amount, end positions and cups included, so the distances
    /// between all pieces stay as they are. Without a loaded level it does nothing.
    /// </summary>
    public void MoveAllObstacles(float dx, float dy)
    {
        var data = GameManager.instance?.levelData;
        if (data == null)
            return;
        var d = new Vector2(dx, dy);
        foreach (var o in data.obstacles)
        {
            o.pos += d;
            o.endPos += d;
        }
        foreach (var b in data.ballItems)
        {
            b.startPos += d;
            b.basketPos += d;
        }
        UpdateScene(true);
        MarkForSave();
    }

    private void MiscPanel()
    {
        var data = _levelData;
        var manager = GameManager.instance;
        if (data == null || manager == null)
            return;
        GuiLayout.BeginHorizontal();
        GuiLayout.Label("Camera zoom: " + Num(data.zoomToFitWidth), GuiOption.Width(110));
        float zoom = GuiLayout.HorizontalSlider(data.zoomToFitWidth, 20, 50, GuiOption.MaxWidth(250));
        GuiLayout.EndHorizontal();
        // Acts only when the slider returns a new value; the zoom is stored as it comes, without
        // snapping.
        if (zoom != data.zoomToFitWidth)
        {
            data.zoomToFitWidth = zoom;
            UpdateScene(true);
            MarkForSave();
        }
        if (manager.localDB.isAdmin)
        {
            bool longLevel = GuiLayout.Toggle(data.longLevel, "Long Level", GuiOption.Width(100));
            if (longLevel != data.longLevel)
            {
                data.longLevel = longLevel;
                LevelWideChange(data);
            }
            // Reads the record after the toggle above may have changed it, so the camera row
            // appears or goes in the same pass as the click.
            if (data.longLevel)
            {
                bool continuous = GuiLayout.Toggle(data.cameraType == 1, "Continuous camera", GuiOption.Width(200));
                // Only 1 shows as ticked. Any other stored value shows as unticked and stays as it
                // is until the toggle is clicked, which then writes 1 or 0.
                if (continuous != (data.cameraType == 1))
                {
                    data.cameraType = continuous ? 1 : 0;
                    LevelWideChange(data);
                }
            }
        }
        GuiLayout.Label("Move everything:", GuiOption.Width(150));
        // The four buttons form a cross at fixed places in the window, outside the automatic
        // layout, so they do not move with the rows above. Each click shifts the level by two
        // units.
        if (Gui.Button(new Rect(230, 60, 20, 20), "U"))
            MoveAllObstacles(0, 2);
        if (Gui.Button(new Rect(230, 90, 20, 20), "D"))
            MoveAllObstacles(0, -2);
        if (Gui.Button(new Rect(200, 75, 20, 20), "L"))
            MoveAllObstacles(-2, 0);
        if (Gui.Button(new Rect(260, 75, 20, 20), "R"))
            MoveAllObstacles(2, 0);
        // Keeps room for the cross, which the layout does not know about; without it Done would
        // move up towards those buttons. Change it together with their rectangles.
        GuiLayout.Space(50);
        if (GuiLayout.Button("Done"))
        {
            miscMode = false;
            // Stores the record directly as the panel closes, instead of only raising the flag.
            StoreLevelRecord();
            UpdateScene(false);
        }
    }

    /// <summary>
    /// Shared by the long-level and camera toggles: besides the usual update and save, the camera
    /// sets up its scrolling again for the level's current length setting. Without a camera script
    /// that last step is skipped.
    /// </summary>
    private void LevelWideChange(LevelData data)
    {
        UpdateScene(true);
        MarkForSave();
        CameraScript.instance?.SetupScroll(data.longLevel);
    }
}
