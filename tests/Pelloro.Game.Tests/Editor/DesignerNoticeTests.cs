using System.Numerics;
using Pelloro.Game.Tests.Records;

namespace Pelloro.Game.Tests.Editor;

/// <summary>
/// What the designer's windows say, and for how long, driven through the GUI pass with the injected pointer: why an
/// add was refused goes with the next change that is not an add; leaving the editor with changes not sent says they
/// stay on this device and how to send them; the admin page gives the settings popup it was opened from back.
/// </summary>
public sealed class DesignerNoticeTests : EditorFixture
{
    /// <summary>A level whose obstacles reach the limit, its first obstacle selected and a Duplicate of it refused.</summary>
    private LevelData LevelWithARefusedDuplicate()
    {
        CreateLevel();
        AddBallAndWall();
        var data = Manager.levelData!;
        for (int i = 1; i < LevelRecordLimits.MaxObstacles; i++)
            data.obstacles.Add(new Obstacle { type = ObstacleType.Wall, pos = new Vector2(-16 + 2 * (i % 16), 20 - 2 * (i / 16)), length = 1 });
        Editor.selectedObstacle = data.obstacles[0];
        Editor.UpdateScene(true);
        Manager.refreshLevelEditor = true;
        StepFrames(3);
        Press("Duplicate");
        Assert.True(Says("Not added: level record: "), "the Duplicate past the limit was not refused");
        return data;
    }

    [Theory]
    [InlineData("Remove")]
    [InlineData("a new selection")]
    [InlineData("Misc's move")]
    public void WhyAnAddWasRefusedGoesWithTheNextChangeThatIsNotAnAdd(string change)
    {
        var data = LevelWithARefusedDuplicate();
        switch (change)
        {
            case "Remove":
                Press("Remove");
                // Another obstacle selected shows the rows the line stood in.
                Editor.selectedObstacle = data.obstacles[0];
                break;
            case "a new selection":
                Press(">");
                Assert.Same(data.obstacles[1], Editor.selectedObstacle);
                break;
            case "Misc's move":
                Press("Misc");
                Press("L");
                Press("Done");
                break;
        }
        Settle();
        Assert.True(Shows("Duplicate"), "the obstacle's rows are not shown");
        Assert.False(Says("Not added:"), "the refusal still shows after " + change);

        // A refused add says so again (after a Remove there is room for one more).
        Press("Duplicate");
        Assert.Equal(change != "Remove", Says("Not added: level record: "));
    }

    [Fact]
    public void LeavingTheEditorWithChangesNotSentSaysTheyAreKeptHereAndHowToSendThem()
    {
        int id = CreateLevel();
        AddBallAndWall();
        GameView.instance!.BackButtonTapped();
        Assert.True(Pump(() => UIManager.state == GameState.levelEditorMenuView && Says("Editing")), "the menu does not list the level");
        string kept = "Level " + id + ": your changes are kept on this device but not sent. Open it and tap Save in Publish to send them.";
        Assert.True(Says(kept), "the menu does not say the changes stay unsent: " + string.Join(" | ", Controls.Select(c => c.Text)));
        Assert.Equal(0, Row(id)!.uploaded);

        // Saved, the level leaves nothing unsent, and the menu says nothing of it.
        Press(id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.False(Says(kept), "the notice stays once the level is opened again");
        Press("Publish");
        Press("Save");
        Assert.True(Pump(() => Says("Level is saved.")), "the save was not confirmed");
        GameView.instance!.BackButtonTapped();
        Assert.True(Pump(() => UIManager.state == GameState.levelEditorMenuView));
        Settle();
        Assert.False(Says("not sent"), "a saved level is said to be unsent");
    }

    /// <summary>
    /// A Ready level left unsent is to be submitted, as its Publish panel offers, unless the solution it holds has no
    /// section (the empty one a new level is made with, which a designers' sync may bring back): the panel then shows
    /// the solution missing and no Submit, and the line says how to record one.
    /// </summary>
    [Theory]
    [InlineData(true, "Open it and tap Submit in Publish to send them.")]
    [InlineData(false, ", and it has no solution to submit. Open it, tap Edit anyway in Edit, record a solution in Publish and tap Submit to send them.")]
    public void AReadyLevelLeftUnsentSaysWhatItsPanelOffers(bool recorded, string way)
    {
        int id = ReadyLevel();
        if (!recorded)
            Db.UpdateSolution(id, RecordJson.ToJson(new Solution()), "2024-06-01 12:00:00", 0);
        GameView.instance!.BackButtonTapped();
        Assert.True(Pump(() => UIManager.state == GameState.levelEditorMenuView));
        Settle();
        string said = "Level " + id + ": your changes are kept on this device but not sent" + (recorded ? ". " : "") + way;
        Assert.True(Says(said), "the menu says: " + string.Join(" | ", Controls.Select(c => c.Text)));

        Press(id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Press("Publish");
        Settle();
        Assert.Equal(recorded, Shows("Submit"));
        Assert.Equal(!recorded, Says("Solution (missing)"));
        if (recorded)
            return;
        // The way the line names leads to a Submit.
        Press("Edit");
        Press("Edit anyway");
        Assert.Equal(LevelEditor.EditorMode.Edit, Editor.editorMode);
        Press("Publish");
        Press("Record Solution");
        Assert.True(Pump(() => Manager.level?.state == (int)LocalDB.LevelState.Ready, 900), "the level did not become ready again");
        Settle();
        Assert.True(Shows("Submit"), "the recorded level offers no Submit: " + string.Join(" | ", Controls.Select(c => c.Text)));
    }

    [Fact]
    public void TheAdminPageGivesBackTheSettingsPopupItWasOpenedFrom()
    {
        Db.isAdmin = true;
        UIManager.StateDidChange(GameState.settingsView);
        StepFrames(2);
        SettingsView.instance!.AdminButtonTapped();
        StepFrames(2);
        Assert.True(AdminSettingsView.instance!.active);
        Assert.False(SettingsView.instance.active, "the settings popup still shows under the admin page");

        Press("Close");
        Assert.False(AdminSettingsView.instance.active);
        Assert.True(SettingsView.instance.active, "the settings popup did not come back");
        Assert.Equal(GameState.settingsView, UIManager.state);

        // Escape, the back button, closes the page the same way; again it closes the settings.
        SettingsView.instance.AdminButtonTapped();
        StepFrames(2);
        BackKey.Press();
        Assert.True(SettingsView.instance.active);
        BackKey.Press();
        Assert.False(SettingsView.instance.active);
        Assert.Equal(GameState.mainView, UIManager.state);
    }
}
