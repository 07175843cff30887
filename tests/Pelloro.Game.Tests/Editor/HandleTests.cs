/*
 * Simulates pointer, wheel and key input on the board and checks what it does to the level's
 * records, the selection, the camera and the stored row. Most tests open a level with one obstacle
 * through Open, find a knob with HandleOf and At, and move it with DragBoard, which takes board
 * positions. The obstacle objects in the level data are changed in place, so a reference taken
 * before a drag shows the result after it. Places are mostly chosen off the grid or on it on
 * purpose, because snapping is on unless a test turns it off.
 */
using System.Numerics;

namespace Pelloro.Game.Tests.Editor;

/// <summary>The edit handles' drags on a designer's own level: taps, copies, arrow keys, end points and the resize and turn knobs.</summary>
public sealed class HandleTests : OwnLevelFixture
{
    [Fact]
    public void AShortTapMovesAndRebuildsNothing()
    {
        var data = Open(new Obstacle { type = ObstacleType.Wall, pos = new Vector2(3.3f, 4.7f), length = 8 });
        var wall = data.obstacles[0];
        // Taken after opening, so that an equal number after the tap shows that the level was not
        // rebuilt.
        int generation = Manager.levelGeneration;
        // With snapping on, a tap would pull this off-grid wall to the grid, and the test could
        // not show that the tap alone moves nothing.
        Editor.snapToGrid = false;
        Tap(At(HandleOf(wall).positionHandle));
        Assert.Equal(new Vector2(3.3f, 4.7f), wall.pos);
        Assert.Equal(generation, Manager.levelGeneration);
    }

    [Fact]
    public void DraggingWithTheLeftAltKeyMovesACopyAndLeavesTheSource()
    {
        var data = Open(new Obstacle { type = ObstacleType.Wall, pos = new Vector2(0, 4), length = 8 });
        var source = data.obstacles[0];
        var knob = At(HandleOf(source).positionHandle);
        // The key goes down before the drag and up after it, so it is held when the knob is
        // grabbed.
        Input.KeyDown(KeyCode.LeftAlt);
        DragBoard(knob, knob + new Vector3(0, 6, 0));
        Input.KeyUp(KeyCode.LeftAlt);
        Assert.Equal(2, data.obstacles.Count);
        // The source keeps index 0 and its place; the copy is appended at index 1, takes the
        // drag's 6 units and becomes the selection.
        Assert.Equal(new Vector2(0, 4), data.obstacles[0].pos);
        Assert.Equal(new Vector2(0, 10), data.obstacles[1].pos);
        Assert.Same(data.obstacles[1], Editor.selectedObstacle);
        Assert.Equal(2, StoredRecord(LevelId)!.obstacles.Count);
    }

    [Fact]
    public void HeldArrowKeysNudgeTheSelectionEveryFrame()
    {
        var data = Open(new Obstacle { type = ObstacleType.Wall, pos = new Vector2(0, 4), length = 8 });
        var wall = data.obstacles[0];
        Select(wall);
        Input.KeyDown(KeyCode.UpArrow);
        StepFrames(3);
        Input.KeyUp(KeyCode.UpArrow);
        StepFrames(1);
        // One unit for each of the three held frames takes Y from 4 to 7.
        Assert.Equal(4 + 3, wall.pos.Y, 3);
        Input.KeyDown(KeyCode.LeftShift);
        Input.KeyDown(KeyCode.RightArrow);
        StepFrames(2);
        Input.KeyUp(KeyCode.RightArrow);
        Input.KeyUp(KeyCode.LeftShift);
        StepFrames(1);
        // With the shift key the step is finer: two frames give 0.1, which is 0.05 a frame.
        Assert.Equal(0.1f, wall.pos.X, 3);
        Assert.Equal(wall.pos, StoredRecord(LevelId)!.obstacles[0].pos);
    }

    [Fact]
    public void ARopesEndKnobSnapsTheEndAndMovingItsStartLeavesTheEnd()
    {
        var data = Open(new Obstacle { type = ObstacleType.Rope, pos = new Vector2(10, 25), endPos = new Vector2(10, 15), offset = 0.5f });
        var rope = data.obstacles[0];
        Select(rope);
        var end = At(HandleOf(rope).endPosHandle);
        Assert.Equal(new Vector2(10, 15), new Vector2(end.X, end.Y));
        // The drop point (13.3, 14.6) is off the grid, so the end lands on (13, 15).
        DragBoard(end, new Vector3(13.3f, 14.6f, 4));
        Assert.Equal(new Vector2(13, 15), rope.endPos);
        Assert.Equal(new Vector2(13, 15), StoredRecord(LevelId)!.obstacles[0].endPos);

        var start = At(HandleOf(rope).positionHandle);
        // The end is stored as a place of its own, not relative to the start: moving the start by
        // -3 gives (7, 25) and leaves (13, 15) alone.
        DragBoard(start, start + new Vector3(-3, 0, 0));
        Assert.Equal((new Vector2(7, 25), new Vector2(13, 15)), (rope.pos, rope.endPos));
    }

    [Fact]
    public void ATrapdoorsRecordKeepsTheBoardsEndHalfALengthBehindItsHandle()
    {
        var data = Open(new Obstacle { type = ObstacleType.Trapdoor, pos = new Vector2(0, 0), length = 6, rotation = 0 });
        var door = data.obstacles[0];
        var knob = At(HandleOf(door).positionHandle);
        // The handle sits at the board's middle: with length 6 and rotation 0 that is 3 to the
        // right of pos. Dragging it by (2, 1) must move pos by the same amount, to (2, 1), and not
        // put pos where the handle is.
        Assert.Equal(new Vector2(3, 0), new Vector2(knob.X, knob.Y));
        DragBoard(knob, knob + new Vector3(2, 1, 0));
        Assert.Equal(new Vector2(2, 1), door.pos);
    }

    [Fact]
    public void AnArcsLengthWrapsAcrossZero()
    {
        // An arc's length is an angle in degrees, and its knob lies on the circle of the radius at
        // that angle, here 8 * cos(10) to the right of the centre.
        var data = Open(new Obstacle { type = ObstacleType.ArcWall, pos = new Vector2(0, 0), length = 10, radius = 8, rotation = 0 });
        var arc = data.obstacles[0];
        Select(arc);
        var handle = HandleOf(arc);
        var c = At(handle.positionHandle);
        var knob = At(handle.arcLengthHandle);
        Assert.Equal(8 * VXMath.Cos(10), knob.X - c.X, 2);
        // The drag runs from 10 degrees past zero to -20, which must be stored as 360 - 20 = 340
        // and not as a negative length.
        DragBoard(knob, c + new Vector3(8 * VXMath.Cos(-20), 8 * VXMath.Sin(-20), 0), frames: 15);
        Assert.Equal(340f, arc.length, 0.01f);
    }

    [Fact]
    public void ABallRadiusKnobScalesWithinItsLimits()
    {
        var data = Open(new Obstacle { type = ObstacleType.StoneBall, pos = new Vector2(6, 6), _ballRadius = 2 });
        var ball = data.obstacles[0];
        Select(ball);
        var handle = HandleOf(ball);
        var c = At(handle.positionHandle);
        var knob = At(handle.scaleHandle);
        // The radius follows the knob's distance from the centre, so twice the distance turns 2
        // into 4.
        DragBoard(knob, c + 2 * (knob - c));
        Assert.Equal(4f, ball.ballRadius, 0.01f);
        // The knob is looked up again because the first drag changed its place; the centre c still
        // holds, as the ball itself did not move.
        handle = HandleOf(ball);
        knob = At(handle.scaleHandle);
        // A tenth of the distance would give 0.4, but the radius stops at its lower limit of 1.
        DragBoard(knob, c + 0.1f * (knob - c));
        Assert.Equal(1f, ball.ballRadius, 0.01f);
    }

    [Fact]
    public void ABallDraggedOntoAWallShowsTheWarningWhileItOverlaps()
    {
        var data = Open(new Obstacle { type = ObstacleType.Wall, pos = new Vector2(0, 0), length = 12 });
        var ballItem = data.ballItems[0];
        var handle = HandleOf(ballItem);
        var from = At(handle.positionHandle);
        bool warned = false;
        // The icon is read while the knob is held, and each held frame overwrites the flag, so
        // what counts is the state in the last of them.
        DragBoard(from, new Vector3(0, 0.5f, 4), frames: 12, whileHeld: () => warned = handle.warningIcon.ActiveSelf);
        Assert.True(warned);
        Assert.Equal(new Vector2(0, 1), ballItem.startPos);
    }

    [Fact]
    public void AMetalBoxsHeightKnobStretchesItsHeightOnly()
    {
        var data = Open(new Obstacle { type = ObstacleType.MetalBox, pos = new Vector2(4, 6), length = 4, _height = 3 });
        var box = data.obstacles[0];
        Select(box);
        var handle = HandleOf(box);
        var c = At(handle.positionHandle);
        var knob = At(handle.heightHandle);
        // The knob lies half the height above the centre, 1.5 for a height of 3. Doubling that
        // distance doubles the height to 6, and the length has to stay 4.
        Assert.Equal(1.5f, knob.Y - c.Y, 2);
        DragBoard(knob, c + 2 * (knob - c));
        Assert.Equal((4f, 6f), (box.length, box.height));
        Assert.Equal(6f, StoredRecord(LevelId)!.obstacles[0].height);
    }

    [Fact]
    public void AMovedSeesawShowsTheCircleItSweeps()
    {
        var data = Open(new Obstacle { type = ObstacleType.SeeSaw, pos = new Vector2(0, 6), length = 10, offset = 0.5f });
        var seesaw = data.obstacles[0];
        var handle = HandleOf(seesaw);
        var knob = At(handle.positionHandle);
        int dots = 0;
        // The dots are counted during the drag, because the circle belongs to the movement and not
        // to the seesaw at rest.
        DragBoard(knob, knob + new Vector3(3, 0, 0), whileHeld: () => dots = handle.linePoints.Count);
        Assert.Equal(35, dots);
        Assert.Equal(new Vector2(3, 6), seesaw.pos);
    }

    [Fact]
    public void TheWheelZoomsInTowardsThePointerAndBackNeverPastTheStart()
    {
        Open();
        var camera = Camera.Main!.Transform;
        var start = camera.Position;
        Input.MovePointer(ScreenOf(new Vector3(5, 10, 4)));
        Input.Scroll(3);
        StepFrames(3);
        Assert.True(camera.Position.Z > start.Z, "the wheel did not zoom in");
        // Scrolls back far more than the 3 steps in, so the camera must stop at its start. The
        // pointer is away from the centre, so any sideways shift from zooming has to be undone as
        // well for the positions to be equal.
        for (int i = 0; i < 20; i++)
        {
            Input.Scroll(-5);
            StepFrames(1);
        }
        StepFrames(2);
        Assert.Equal(start, camera.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ADragOnEmptyBoardScrollsOnlyALongLevel(bool longLevel)
    {
        // The row is written by hand because longLevel has to be set before the level opens. Ball
        // and basket stand at x = -14, so the drag at x = 8 starts on empty board.
        LogIn(DesignerEmail, DesignerPassword);
        var data = new LevelData { level_id = LevelId, longLevel = longLevel };
        data.ballItems.Add(new BallItem { startPos = new Vector2(-14, 60), basketPos = new Vector2(-14, -14) });
        Db.UpdateLevel(LevelId, 0, 1, DesignerId, "2024-05-30 10:00:00", 0, RecordJson.ToJson(data), 0, 1);
        Menu.OpenLevel(LevelId);
        StepFrames(4);
        var rig = CameraScript.instance!;
        var before = rig.currentPos;
        DragBoard(new Vector3(8, 10, 4), new Vector3(8, 0, 4));
        Assert.Equal(longLevel, rig.currentPos != before);
    }
}
