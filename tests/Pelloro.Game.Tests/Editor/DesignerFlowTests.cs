using System.Numerics;

namespace Pelloro.Game.Tests.Editor;

/// <summary>The designer's way from the login to a live level, driven through the editor's and the menu's windows against the backend double.</summary>
public sealed class DesignerFlowTests : EditorFixture
{
    [Fact]
    public void ANewLevelIsCreatedOnTheBackendAndOpensInEdit()
    {
        int id = CreateLevel();

        var create = Backend.RequestsTo(WizardBackend.Upload).Single();
        Assert.Equal(["frameCount", "user_id", "leveldata", "solution", "solution_zip", "level_id", "user_id", "state"], create.Fields.Select(f => f.Key));
        Assert.Equal("0", create.Field("level_id"));
        Assert.Equal(LevelEditor.EditorMode.Edit, Editor.editorMode);
        Assert.Equal(DesignerId, Row(id)!.creator);
        Assert.Equal(1, Preferences.GetInt("accepted_disclaimer", 0));
        Assert.True(Shows("Add ball") && Shows("Add obstacle") && Shows("Misc"));
    }

    [Fact]
    public void ADesignerBuildsRecordsAndSubmitsALevelThatAnAdministratorSetsLive()
    {
        int id = CreateLevel();
        var centre = Camera.Main!.Transform.Position;
        var (ball, wall) = AddBallAndWall();

        // On an empty board the ball starts at the view's centre and its basket 8 below; the wall is 8 long.
        Assert.Equal(new Vector2(centre.X, centre.Y), ball.startPos);
        Assert.Equal(ball.startPos + new Vector2(0, -8), ball.basketPos);
        Assert.Equal(BallColor.Green, ball.ballColor);
        Assert.Equal((ObstacleType.Wall, 8f), (wall.type, wall.length));
        Assert.Equal(wall.pos + new Vector2(0, -8), wall.endPos);
        Assert.Same(wall, Editor.selectedObstacle);
        Assert.Equal(2, StoredRecord(id)!.ballItems.Count + StoredRecord(id)!.obstacles.Count);

        // The wall is moved well aside with the grid on: whole units.
        var start = wall.pos;
        DragBoard(At(HandleOf(wall).positionHandle), At(HandleOf(wall).positionHandle) + new Vector3(10.3f, 3.2f, 0));
        Assert.Equal(new Vector2(MathF.Round(start.X + 10.3f), MathF.Round(start.Y + 3.2f)), wall.pos);
        Assert.Equal(wall.pos, StoredRecord(id)!.obstacles[0].pos);

        // With the left Shift key held the grid halves.
        var knob = At(HandleOf(wall).positionHandle);
        Input.KeyDown(KeyCode.LeftShift);
        DragBoard(knob, knob + new Vector3(1.3f, -0.8f, 0));
        Input.KeyUp(KeyCode.LeftShift);
        Assert.Equal(0, wall.pos.X * 2 % 1);
        Assert.Equal(0, wall.pos.Y * 2 % 1);

        // Without the grid, steps of a hundredth.
        Press("Snap to grid", GuiControlKind.Toggle);
        Assert.False(Editor.snapToGrid);
        knob = At(HandleOf(wall).positionHandle);
        var before = wall.pos;
        DragBoard(knob, knob + new Vector3(0.537f, 0.261f, 0));
        Assert.Equal(before.X + 0.54f, wall.pos.X, 0.011f);
        Assert.Equal(before.Y + 0.26f, wall.pos.Y, 0.011f);

        // The width knob dragged to twice its distance from the centre doubles the wall.
        var handle = HandleOf(wall);
        DragBoard(At(handle.widthHandle), At(handle.positionHandle) + 2 * (At(handle.widthHandle) - At(handle.positionHandle)));
        Assert.Equal(16f, wall.length, 0.02f);

        // The rotation knob turned a quarter counter-clockwise about the centre turns the wall by 90 degrees.
        handle = HandleOf(wall);
        var c = At(handle.positionHandle);
        var r = At(handle.rotationHandle) - c;
        DragBoard(c + r, c + new Vector3(-r.Y, r.X, r.Z), frames: 20);
        Assert.Equal(90f, wall.rotation, 0.5f);
        Assert.Equal(wall.rotation, StoredRecord(id)!.obstacles[0].rotation);

        // Publish: a solution is recorded with a cut across empty board, and the level becomes Ready.
        Press("Publish");
        Press("Record Solution");
        Assert.True(Pump(() => Manager.isRecordingSolution), "the recording did not start");
        StepFrames(2);
        DragBoard(new Vector3(centre.X - 18, centre.Y + 12, 4), new Vector3(centre.X - 8, centre.Y + 12, 4));
        Assert.True(Pump(() => !Manager.isRecordingSolution && Manager.level?.state == (int)LocalDB.LevelState.Ready, 900),
            "the recording did not finish: " + string.Join(" | ", Log.Lines.TakeLast(10).Select(l => l.Text)));
        Assert.Equal(Manager.solution!.sectionList.Count - 1, Manager.levelData!.star3);
        Assert.Equal((int)LocalDB.LevelState.Ready, Row(id)!.state);

        // Submit: the level goes up with its screenshot and is in review.
        Press("Submit");
        Assert.True(Pump(() => Manager.level?.state == (int)LocalDB.LevelState.InReview), "the submit was not answered");
        var submit = Backend.RequestsTo(WizardBackend.Upload).Last();
        Assert.Equal(["frameCount", "user_id", "leveldata", "solution", "solution_zip", "level_id", "user_id"], submit.Fields.Select(f => f.Key));
        var jpeg = Assert.Single(submit.Files);
        Assert.Equal(("screenshot", "level.jpg", "image/jpg"), (jpeg.FieldName, jpeg.FileName, jpeg.ContentType));
        Assert.Equal(1, Wizards.LevelRow(id)!["state"]!.GetValue<int>());
        StepFrames(2);
        Assert.Equal(1, Row(id)!.uploaded);

        // A player rates the level from the showroom; an administrator sees the rating and sets it live.
        Db.SetLevelRating(id, 4);
        StepFrames(3);

        // After a restart the designer is still signed in and the level is listed in review.
        Restart();
        OpenEditorMenu();
        Assert.True(Pump(() => Shows(id.ToString(System.Globalization.CultureInfo.InvariantCulture)) && Says("In review")));

        // The administrator works on a device of their own.
        Restart(o => o.PersistentDataPath = Path.Combine(DataPath, "admin-device"));
        LogIn(AdminEmail, AdminPassword);
        Press("Showroom");
        Press(id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(Pump(() => Editor.levelEditorEnabled && Manager.level?.id == id));
        Assert.Equal(LevelEditor.EditorMode.Play, Editor.editorMode);
        Press("Publish");
        Assert.True(Pump(() => Says("Average rating: 4.00 (1 ratings)")), "no ratings row");
        Press("Set Live");
        Assert.True(Pump(() => Wizards.LevelRow(id)!["state"]!.GetValue<int>() == (int)LocalDB.LevelState.Live));
    }
}
