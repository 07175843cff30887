/*
 * Opens one level in different states and checks the editor mode it lands in, the buttons and
 * texts on show, and the state kept locally and on the test backend. OpenLevel logs in, writes the
 * level's row and solution to the local database and opens it from the menu; the tests then press
 * controls by their text. OpenLevel writes no backend row, so a test that looks at the backend's
 * copy adds one with the same id to Data.Levels. Answers arrive over later frames, hence the Pump
 * calls before such checks.
 */
using System.Numerics;

namespace Pelloro.Game.Tests.Editor;

/// <summary>Which mode a level opens in and what picking "Edit" shows, by the level's state, its creator and the player's rights.</summary>
public sealed class EditorModeTests : EditorFixture
{
    /// <summary>
    /// Shared by the local row and the backend's row, so that a change sent for the one can be read
    /// back from the other.
    /// </summary>
    private const int LevelId = 62001;

    /// <summary>
    /// Logs in first because the row's creator depends on the account: with own set it is the
    /// logged-in user, otherwise user 7, who stands for another designer.
    /// </summary>
    private void OpenLevel(bool own, LocalDB.LevelState state, bool admin)
    {
        LogIn(admin ? AdminEmail : DesignerEmail, admin ? AdminPassword : DesignerPassword);
        var data = new LevelData { level_id = LevelId };
        data.ballItems.Add(new BallItem { startPos = new Vector2(0, 10), basketPos = new Vector2(0, 0) });
        int me = admin ? AdminId : DesignerId;
        Db.UpdateLevel(LevelId, 1, 1, own ? me : 7, "2024-05-30 10:00:00", (int)state, RecordJson.ToJson(data), 1, 1);
        // The solution's text is not empty, so a test can tell a dropped solution, stored as "",
        // from one left alone.
        Db.UpdateSolution(LevelId, "{\"sectionList\":[]}", "2024-05-30 10:00:00", 1);
        Menu.OpenLevel(LevelId);
        StepFrames(3);
    }

    /// <summary>
    /// The two modes are the one right after opening and the one after pressing "Edit"; a null text
    /// means no message is checked. In the second row a designer's own level in review opens in
    /// Play, and "Edit" leads to the InReview panel instead of to editing.
    /// </summary>
    [Theory]
    [InlineData(true, LocalDB.LevelState.New, false, LevelEditor.EditorMode.Edit, LevelEditor.EditorMode.Edit, null)]
    [InlineData(true, LocalDB.LevelState.InReview, false, LevelEditor.EditorMode.Play, LevelEditor.EditorMode.InReview, "Your level is in review")]
    [InlineData(true, LocalDB.LevelState.Ready, false, LevelEditor.EditorMode.Play, LevelEditor.EditorMode.Ready, "Your level is ready to publish")]
    [InlineData(true, LocalDB.LevelState.Removed, false, LevelEditor.EditorMode.Deleted, LevelEditor.EditorMode.Deleted, "Your level has been removed.")]
    [InlineData(true, LocalDB.LevelState.Live, false, LevelEditor.EditorMode.Play, LevelEditor.EditorMode.NotAllowed, "You cannot edit your level since it is live.")]
    [InlineData(false, LocalDB.LevelState.Live, false, LevelEditor.EditorMode.Play, LevelEditor.EditorMode.NotAllowed, "You can not edit someone else's levels")]
    [InlineData(false, LocalDB.LevelState.InReview, true, LevelEditor.EditorMode.Play, LevelEditor.EditorMode.InReview, "This is not your level – but since you are Admin")]
    [InlineData(true, LocalDB.LevelState.Live, true, LevelEditor.EditorMode.Play, LevelEditor.EditorMode.NotAllowed, "This level is LIVE – but since you are Admin")]
    public void ALevelOpensInTheModeItsStateAndRightsAllow(bool own, LocalDB.LevelState state, bool admin,
        LevelEditor.EditorMode opened, LevelEditor.EditorMode afterEdit, string? says)
    {
        OpenLevel(own, state, admin);
        Assert.Equal(opened, Editor.editorMode);
        // Handles must exist in Edit mode and be absent in the other modes, so both directions are
        // checked at once.
        Assert.Equal(opened == LevelEditor.EditorMode.Edit, Editor.handles!.Transform.ChildCount > 0);
        // A removed level stays in Deleted mode and "Edit" is not pressed there, so that row must
        // give the same mode twice.
        if (opened != LevelEditor.EditorMode.Deleted)
            Press("Edit");
        Assert.Equal(afterEdit, Editor.editorMode);
        if (says != null)
            Assert.True(Says(says), "the panel does not say \"" + says + "\"");
        // InReview and Ready offer the button to whoever reaches them, NotAllowed to an
        // administrator alone: of the two rows with an own live level, the one with admin set
        // shows it and the other does not.
        bool offersEditAnyway = afterEdit is LevelEditor.EditorMode.InReview or LevelEditor.EditorMode.Ready
            || (afterEdit == LevelEditor.EditorMode.NotAllowed && admin);
        Assert.Equal(offersEditAnyway, Shows("Edit anyway"));
    }

    [Fact]
    public void EditAnywayMakesAnotherDesignersLevelNewHereAndOnTheBackendAndDropsItsSolution()
    {
        // Creator and state match the local row written next; without this row the backend would
        // have no level whose state could change.
        Data.Levels.Add(DataBackend.Level(LevelId, -1, 1, "2024-05-30 10:00:00", state: 1, creator: 7));
        OpenLevel(own: false, LocalDB.LevelState.InReview, admin: true);
        Press("Edit");
        Press("Edit anyway");
        Assert.True(Pump(() => Backend.RequestsTo(WizardBackend.ChangeState).Count == 1));

        Assert.Equal(LevelEditor.EditorMode.Edit, Editor.editorMode);
        Assert.Equal((int)LocalDB.LevelState.New, Row(LevelId)!.state);
        Assert.Equal("", Db.GetLevelSolution(LevelId)!.solution);
        var change = Backend.RequestsTo(WizardBackend.ChangeState).Single();
        // The field is compared as the text sent, "0" being the number of the New state, and the
        // request's checksum has to be valid too.
        Assert.Equal(("0", true), (change.Field("state"), change.ChecksumValid));
        // The preference is set after the request is seen, so it needs its own wait. The backend's
        // last_change is read afresh on each try, as the state change may alter it.
        Assert.True(Pump(() => Preferences.GetString("my_levels", "") == (string?)Wizards.LevelRow(LevelId)!["last_change"]));
    }

    [Fact]
    public void PickingPublishFromEditEndsEditModeAndResumesTheLevel()
    {
        // A designer's own New level opens straight in Edit mode with physics paused, which is the
        // starting point this test needs.
        OpenLevel(own: true, LocalDB.LevelState.New, admin: false);
        Assert.True(Manager.physicsPaused);
        Press("Publish");
        Assert.Equal(LevelEditor.EditorMode.Publish, Editor.editorMode);
        Assert.Equal(0, Editor.handles!.Transform.ChildCount);
        Assert.False(Manager.physicsPaused);
        Assert.True(Shows("Record Solution"));
    }

    [Fact]
    public void NonAdminsSeeOnlyZoomMoveAndDoneInTheMiscPanel()
    {
        OpenLevel(own: true, LocalDB.LevelState.New, admin: false);
        Press("Misc");
        Assert.False(Shows("Long Level"));
        Assert.True(Shows("U") && Shows("D") && Shows("L") && Shows("R") && Shows("Done"));
        var ball = Manager.levelData!.ballItems[0];
        // Vector2 is a value type, so this pair keeps the old places while the ball item itself is
        // changed by the button.
        var before = (ball.startPos, ball.basketPos);
        Press("L");
        // "L" shifts start and basket together by 2: (0, 10) becomes (-2, 10) and (0, 0) becomes
        // (-2, 0).
        Assert.Equal((before.startPos - new Vector2(2, 0), before.basketPos - new Vector2(2, 0)), (ball.startPos, ball.basketPos));
        Press("Done");
        // The stored row is compared after "Done", which must leave the shifted place in it.
        Assert.Equal(ball.startPos, StoredRecord(LevelId)!.ballItems[0].startPos);
        Assert.True(Shows("Add ball"));
    }

    [Theory]
    [InlineData("error")]
    [InlineData("500")]
    [InlineData("plain text")]
    public void ASetLiveTheBackendRefusesLeavesTheLevelInReviewAndSaysSo(string fault)
    {
        Data.Levels.Add(DataBackend.Level(LevelId, -1, 1, "2024-05-30 10:00:00", state: 1, creator: 7));
        OpenLevel(own: false, LocalDB.LevelState.InReview, admin: true);
        // Set after the level is open, so that the fault meets the "Set Live" request. The "error"
        // case takes the last arm, a well-formed answer that carries an error number.
        Wizards.Fault(WizardBackend.ChangeState, fault switch
        {
            "500" => BackendReply.ServerError(),
            "plain text" => BackendReply.PlainTextPage(),
            _ => BackendReply.Json(new System.Text.Json.Nodes.JsonObject { ["error"] = 9 }),
        });
        Press("Publish");
        Press("Set Live");
        Assert.True(Pump(() => Says("The level's state was not changed")), "no failure shown");
        // The level in memory and the backend's row must both keep the old state, and "Set Live"
        // must stay on offer for another try.
        Assert.Equal((int)LocalDB.LevelState.InReview, Manager.level!.state);
        Assert.True(Shows("Set Live"));
        Assert.Equal(1, Wizards.LevelRow(LevelId)!["state"]!.GetValue<int>());
    }

    [Fact]
    public void OnlyAnAdministratorSetsALevelLiveOnTheBackend()
    {
        LogIn(DesignerEmail, DesignerPassword);
        Data.Levels.Add(DataBackend.Level(LevelId, -1, 1, "2024-05-30 10:00:00", state: 1, creator: DesignerId));
        // Calls the manager directly, since the panel's buttons are not what is tested; the
        // refusal has to show in uploadError and leave the backend's row at state 1.
        Manager.ChangeLevelState(LevelId, (int)LocalDB.LevelState.Live);
        Assert.True(Pump(() => Manager.uploadError != null));
        Assert.Equal(1, Wizards.LevelRow(LevelId)!["state"]!.GetValue<int>());
    }

    [Fact]
    public void AnAdministratorMakesALevelLongWithAContinuousCamera()
    {
        OpenLevel(own: true, LocalDB.LevelState.New, admin: true);
        Press("Misc");
        // The camera toggle appears once the level is long, so the two toggles have to be pressed
        // in this order, each awaited in the stored record.
        Assert.False(Shows("Continuous camera"));
        Press("Long Level", GuiControlKind.Toggle);
        Assert.True(Pump(() => StoredRecord(LevelId)!.longLevel));
        Press("Continuous camera", GuiControlKind.Toggle);
        Assert.True(Pump(() => StoredRecord(LevelId)!.cameraType == 1));
        Assert.True(CameraScript.instance!.scrollOn);
    }
}
