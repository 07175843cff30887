using System.Globalization;
using System.Numerics;

namespace Pelloro.Game.Tests.Editor;

/// <summary>
/// What a finished recording leaves, seen through the editor's window and the menu: a level saved and then recorded
/// is unsent again, and leaving it says so; a level whose ball falls in with no cut keeps its three-star target unset
/// (never below it, whatever screen the recording started from and whatever solution the level held), the panel says the level solves
/// itself, and the played level shows no negative cut count.
/// </summary>
public sealed class RecordingOutcomeTests : EditorFixture
{
    [Fact]
    public void ARecordingAfterASaveLeavesTheLevelUnsentAndLeavingItSaysSo()
    {
        int id = CreateLevel();
        BallOnAPlank();
        Press("Publish");
        Press("Save");
        Assert.True(Pump(() => Says("Level is saved.")), "the save was not confirmed");

        Press("Record Solution");
        Assert.True(Pump(() => Manager.isRecordingSolution), "the recording did not start");
        StepFrames(2);
        DragBoard(new Vector3(0.5f, 15, 4), new Vector3(0.5f, 9, 4));
        Assert.True(Pump(() => Manager.level?.state == (int)LocalDB.LevelState.Ready, 900), "the recording did not finish");
        Settle();
        Assert.True(Shows("Submit"));
        Assert.False(Says(LevelEditor.SolvesItself), "a level solved by a cut is said to solve itself");
        Assert.Equal(0, Row(id)!.uploaded);

        Input.KeyDown(KeyCode.Escape);
        StepFrames(1);
        Input.KeyUp(KeyCode.Escape);
        Assert.True(Pump(() => UIManager.state == GameState.levelEditorMenuView), "Escape did not lead to the menu");
        Settle();
        string kept = "Level " + id + ": your changes are kept on this device but not sent. Open it and tap Submit in Publish to send them.";
        Assert.True(Says(kept), "the menu says: " + string.Join(" | ", Controls.Select(c => c.Text)));
    }

    /// <summary>
    /// The recording starts as Publish opens, or once the designer saw the ball fall in there (the level-complete
    /// screen up, which the recording's rebuild leaves for the game view, starting the level again), the level holding
    /// no stored solution or the one of no section a new level is made with, as a designers' sync may bring it back.
    /// </summary>
    [Theory]
    [InlineData("as Publish opens", false)]
    [InlineData("once it fell in", false)]
    [InlineData("once it fell in", true)]
    public void ALevelSolvedWithNoCutKeepsItsTargetUnsetAndIsSaidToSolveItself(string when, bool storedEmptySolution)
    {
        int id = CreateLevel();
        AddBallAndWall();
        // The wall goes aside so the ball falls straight into its basket.
        Manager.levelData!.obstacles[0].pos += new Vector2(12, 0);
        Editor.UpdateScene(true);
        Manager.refreshLevelEditor = true;
        StepFrames(2);
        if (storedEmptySolution)
            Db.UpdateSolution(id, RecordJson.ToJson(new Solution()), "2024-06-01 12:00:00", 0);
        Press("Publish");
        if (when == "once it fell in")
            Assert.True(Pump(() => UIManager.state == GameState.levelCompletedView, 600), "the level did not solve itself in Publish");
        Press("Record Solution");
        Assert.True(Pump(() => Manager.level?.state == (int)LocalDB.LevelState.Ready, 900), "the level did not become ready");
        Settle();

        Assert.True(Shows("Solution (1 sections)    "), "the panel shows: " + string.Join(" | ", Controls.Select(c => c.Text)));
        Assert.True(Says(LevelEditor.SolvesItself), "the panel does not say the level solves itself");
        Assert.Equal(0, Manager.levelData!.star3);
        Assert.Equal(0, StoredRecord(id)!.star3);
        Assert.True(Shows("0"), "the target row does not show 0");
        Press(">");
        Assert.Equal(1, Manager.levelData.star3);

        // A new recording says it again only when it too needs no cut; while it runs the line is gone.
        Press("Record new solution");
        Assert.True(Pump(() => Manager.isRecordingSolution), "the recording did not start");
        Settle();
        Assert.False(Says(LevelEditor.SolvesItself), "the line stays while a new recording runs");
        Assert.True(Pump(() => !Manager.isRecordingSolution && Manager.level?.state == (int)LocalDB.LevelState.Ready, 900));
        Settle();
        Assert.True(Says(LevelEditor.SolvesItself));

        // A record that holds a target below zero, as recordings once stored, shows 0 and plays as a target of 1:
        // solved with no cut in three stars, and no star reads a negative count.
        Manager.levelData.star3 = -1;
        Settle();
        Assert.True(Shows("0") && !Shows("-1"), "the panel shows: " + string.Join(" | ", Controls.Select(c => c.Text)));
        Press("Play");
        Assert.True(Pump(() => Logged("level completed, STARS: 3"), 600), "the level was not solved with three stars");
        StepFrames(60);
        var view = LevelCompleteView.instance!;
        Assert.All(new[] { view.star2Label, view.star3Label }, label => Assert.DoesNotContain("-", label?.Value ?? "", StringComparison.Ordinal));
    }
}
