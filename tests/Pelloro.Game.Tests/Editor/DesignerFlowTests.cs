using System.Numerics;

namespace Pelloro.Game.Tests.Editor;

/// <summary>The designer's way from the login to a live level, driven through the editor's and the menu's windows against the backend double.</summary>
public sealed class DesignerFlowTests : EditorFixture
{
    /// <summary>Logs in, accepts the disclaimer and creates a level; the editor opens on it in Edit.</summary>
    private int CreateLevel()
    {
        LogIn(DesignerEmail, DesignerPassword);
        Press("New Level");
        PressStartingWith("I accept", GuiControlKind.Toggle);
        Press("OK");
        Assert.True(Pump(() => Editor.levelEditorEnabled && Manager.levelData?.level_id > 0), "the new level did not open");
        StepFrames(3);
        return Manager.levelData!.level_id;
    }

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
}
