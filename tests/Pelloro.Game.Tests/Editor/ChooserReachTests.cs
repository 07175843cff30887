/*
 * Checks what a designer meets after a normal start: the login on the menu, with no call to
 * update, and a chooser whose buttons can all be reached. Each obstacle kind gets a new level of
 * its own, so the single obstacle found afterwards is the one just added.
 */
namespace Pelloro.Game.Tests.Editor;

/// <summary>The editor a designer reaches on a healthy start: its menu, and every kind of its chooser within its window.</summary>
public sealed class ChooserReachTests : EditorFixture
{
    /// <summary>
    /// Each text is both the button's label and the name of an ObstacleType member, since the test
    /// parses it as one.
    /// </summary>
    public static TheoryData<string> AddableKinds => new()
    {
        "Wall", "WoodBoard", "WoodBox", "MetalBox", "StoneBox", "TreeLog", "WoodBall", "MetalBall", "StoneBall", "Peg",
        "ArcWall", "Rope", "Chain",
    };

    [Theory]
    [MemberData(nameof(AddableKinds))]
    public void EveryKindIsAddedByAPressAtItsCentre(string kind)
    {
        CreateLevel();
        Press("Add obstacle");
        Assert.True(Pump(() => Shows(kind), 10));
        var control = Control(kind, GuiControlKind.Button);
        var window = Editor.ScreenRect();
        // Checked before the press, so a button outside the window fails here with its position in
        // the message.
        Assert.True(window.Contains(Centre(control)), kind + " at " + control.Rect + " lies outside the window " + window);

        Press(kind, GuiControlKind.Button);

        Assert.Equal(Enum.Parse<ObstacleType>(kind), Manager.levelData!.obstacles.Single().type);
    }

    [Fact]
    public void AHealthyStartOffersTheLoginAndTellsOfNoNewVersion()
    {
        Assert.Equal(AppVersionNumber.Current, AppInfo.Version);
        OpenEditorMenu();
        Assert.True(Pump(() => Shows("Login"), 60), "the menu shows: " + string.Join(", ", Controls.Select(c => "\"" + c.Text + "\"")));
        Assert.False(Says("You need to update"));
        Assert.False(Logged("A new version is available"));
    }
}
