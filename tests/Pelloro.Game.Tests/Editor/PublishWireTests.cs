/*
 * Reads back the upload posts recorded by the backend double and compares their fields and parts
 * with what the editor holds. The levels are made in the editor or written straight to the local
 * database, then saved, submitted or opened through the menu. Two tests look at the other side of
 * the exchange: the local row after a submit, and the solution requests that opening a level
 * causes.
 */
using System.Globalization;

namespace Pelloro.Game.Tests.Editor;

/// <summary>What the editor's posts carry on the wire, and what the level's local row keeps of an upload.</summary>
public sealed class PublishWireTests : EditorFixture
{
    /// <summary>The solution the backend keeps of a level made by the menu: its creation sends one of no sections.</summary>
    private const string NoSections = "{\"sectionList\":[]}";

    [Fact]
    public void ANewLevelWhoseSolutionHasNoSectionsIsSavedWithEmptySolutionText()
    {
        int id = CreateLevel();
        AddBallAndWall();
        // The stored solution is replaced behind the editor's back, so the level has to be
        // reopened from the menu for Manager.solution to come from this text.
        Db.UpdateSolution(id, NoSections, "2024-06-01 12:00:00", 1);
        UIManager.StateDidChange(GameState.levelEditorMenuView);
        OpenEditorMenu();
        Menu.levels = null;
        Press(id.ToString(CultureInfo.InvariantCulture));
        Assert.True(Pump(() => Editor.levelEditorEnabled && Manager.level?.id == id));
        Assert.Empty(Manager.solution!.sectionList);

        Press("Publish");
        Press("Save");
        Assert.True(Pump(() => Says("Level is saved.")));
        var save = Backend.RequestsTo(WizardBackend.Upload).Last();
        Assert.Equal("", save.Field("solution"));
        // The compressed field is made from the same empty text, not from the JSON with its empty
        // section list.
        Assert.Equal(SolutionText.Compress(""), save.Field("solution_zip"));
    }

    [Fact]
    public void ASubmitSendsTheScreenshotAsTheThirdPart()
    {
        ReadyLevel();
        Press("Submit");
        Assert.True(Pump(() => Manager.level?.state == (int)LocalDB.LevelState.InReview), "the submit was not answered");

        var submit = Backend.RequestsTo(WizardBackend.Upload).Last();
        // Order matters here too: the screenshot stands between the first user_id and leveldata,
        // and unlike a save the post has no new_state.
        Assert.Equal(["frameCount", "user_id", "screenshot", "leveldata", "solution", "solution_zip", "level_id", "user_id"], submit.Parts);
    }

    [Fact]
    public void AfterASubmitTheRowMarkedUploadedHoldsTheRecordThatWasUploaded()
    {
        int id = ReadyLevel();
        // The precondition that gives the test its meaning: the ball is full in the row before the
        // submit and not full after it, so setting the uploaded flag alone would not pass.
        Assert.True(StoredRecord(id)!.ballItems.Single().isFull, "the recording left no ball in its basket in the stored record");

        Press("Submit");
        Assert.True(Pump(() => Manager.level?.state == (int)LocalDB.LevelState.InReview), "the submit was not answered");
        StepFrames(3);

        Assert.Equal(1, Row(id)!.uploaded);
        Assert.Equal(1, Manager.level!.uploaded);
        Assert.Equal(Wizards.LevelRow(id)!["leveldata"]!.GetValue<string>(), Row(id)!.leveldata);
        Assert.False(StoredRecord(id)!.ballItems.Single().isFull);
    }

    /// <summary>
    /// Without a stored solution the level is fetched once by get_solution and never synced; with
    /// one it is synced once and not fetched.
    /// </summary>
    [Theory]
    [InlineData(false, 1, 0)]
    [InlineData(true, 0, 1)]
    public void OpeningALevelFromTheMenuAsksForItsSolutionOnce(bool storedSolution, int getSolution, int syncSolution)
    {
        LogIn(DesignerEmail, DesignerPassword);
        const int id = 61010;
        var data = new LevelData { level_id = id };
        data.ballItems.Add(new BallItem { startPos = new System.Numerics.Vector2(-10, 20), basketPos = new System.Numerics.Vector2(-10, -10) });
        Db.UpdateLevel(id, 0, 1, DesignerId, "2024-05-30 10:00:00", (int)LocalDB.LevelState.New, RecordJson.ToJson(data), 0, 1);
        if (storedSolution)
            Db.UpdateSolution(id, NoSections, "2024-05-30 10:00:00", 1);
        Menu.levels = null;

        Press(id.ToString(CultureInfo.InvariantCulture));
        Assert.True(Pump(() => Editor.levelEditorEnabled && Manager.level?.id == id));
        // The editor is already open here; the extra frames give a repeated request time to appear
        // in the counts.
        StepFrames(30);

        Assert.Equal(getSolution, Backend.RequestsTo("get_solution.php").Count(r => r.IntField("level_id") == id));
        Assert.Equal(syncSolution, Backend.RequestsTo("wizards/sync_solution.php").Count(r => r.IntField("level_id") == id));
    }
}
