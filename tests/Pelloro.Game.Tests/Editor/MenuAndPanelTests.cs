/*
 * Walks through the editor's menu as a designer or an administrator and through the panels around
 * playing, recording and submitting a level. The tests press controls by their text and read back
 * the window's texts, the local database, the preferences and the requests the test backend
 * received. Several lists are filled from work done off the main thread or after a sync, so a row
 * is awaited with Pump before the rest of the list is checked.
 */
using System.Globalization;
using System.Numerics;

namespace Pelloro.Game.Tests.Editor;

/// <summary>The editor menu's lists and the editor's Play and Ready panels.</summary>
public sealed class MenuAndPanelTests : EditorFixture
{
    /// <summary>
    /// Formats ids independently of the machine's culture, to match the text on a row's button.
    /// </summary>
    private static string Id(int id) => id.ToString(CultureInfo.InvariantCulture);

    [Fact]
    public void ANewDesignerIsWelcomedAndTheEmptyShowroomSaysSo()
    {
        LogIn(DesignerEmail, DesignerPassword);
        Assert.True(Says("Welcome to the Level Editor."));
        Assert.True(Shows("New Level"));
        Press("Showroom");
        Assert.True(Says("No levels found."));
        Assert.True(Shows("New Level"));
        Assert.False(Shows("All Stages"));
    }

    [Fact]
    public void ShowroomRowsOfADayShareOneHeading()
    {
        // Three levels: two an hour apart on the same day and one from the day before. Their times
        // are converted to UTC and written in a fixed format, as the backend's dates are text.
        Data.Levels.Add(DataBackend.Level(66001, -1, 1, Today.ToUniversalTime().ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture), state: 1, creator: 3));
        Data.Levels.Add(DataBackend.Level(66002, -1, 1, Today.AddHours(-1).ToUniversalTime().ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture), state: 1, creator: 9));
        Data.Levels.Add(DataBackend.Level(66003, -1, 1, Today.AddDays(-1).ToUniversalTime().ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture), state: 1, creator: 9));
        LogIn(DesignerEmail, DesignerPassword);
        Press("Showroom");
        // The oldest level is awaited first, since counting the headings makes sense once the list
        // has arrived. Exactly one "Today" for two rows shows that the heading is not repeated for
        // each row.
        Assert.True(Pump(() => Shows(Id(66003))), "the showroom did not list the synced levels");
        Assert.Single(Controls, c => c.Kind == GuiControlKind.Label && c.Text == "Today");
        Assert.Single(Controls, c => c.Kind == GuiControlKind.Label && c.Text == "Yesterday");
        // A row's creator is read on a worker a few frames after the row is first drawn.
        Assert.True(Pump(() => Says("Ivo (Studio)")));
        // Each row's time and creator stand apart by a bullet the font draws, not by the "?" of a missing glyph.
        var gui = GuiService.For(Host).Pass.Context;
        var row = Assert.Single(Controls, c => c.Text.EndsWith(" • Ivo (Studio)", StringComparison.Ordinal));
        Assert.All(row.Text, c => Assert.True(gui.HasGlyph(c), "the font has no '" + c + "'"));
    }

    [Fact]
    public void TheLoginAsksForTheEmailUnderNameAndItsCloseLeadsBackToTheMainMenu()
    {
        // The login is reached through the main view and its button, so that "Close" has a view to
        // go back to.
        UIManager.StateDidChange(GameState.mainView);
        StepFrames(2);
        MainView.instance!.LevelEditorButtonTapped();
        StepFrames(2);
        Assert.True(Says("Name:"));
        Assert.True(Says("Password:"));
        Press("Close");
        Assert.Equal(GameState.mainView, UIManager.state);
        Assert.False(Menu.menuEnabled);
        Assert.True(MainView.instance.active);
        Assert.DoesNotContain(Controls, c => c.Text == "Login");

        // The first field's text goes to the backend as the e-mail.
        LogIn(DesignerEmail, DesignerPassword);
        // Single also checks that opening and closing the form sent no login of its own.
        var login = Backend.RequestsTo("login_with_email.php").Single();
        Assert.Equal(DesignerEmail, login.Field("email"));
    }

    // The list is read off the main thread: each row still shows its state, a live one its place in its stage (read
    // there too), and the list is read again once a sync stores the designer's new level.
    [Fact]
    public void MyLevelsShowEachRowsStateAndALiveLevelsPlace()
    {
        var first = Db.GetLevelForID(GameGlobals.first_level_id)!;
        Db.UpdateLevel(67001, 0, 1, DesignerId, "2024-05-30 10:00:00", (int)LocalDB.LevelState.New, "", 0, 1);
        // A sort order one below that of the first level puts this level in front of it in the
        // same stage, which is why it must show as "Level 1 - 1".
        Db.UpdateLevel(67002, first.stage_id, first.sort_order - 1, DesignerId, "2024-05-30 10:00:00", (int)LocalDB.LevelState.Live, "", 0, 1);
        LogIn(DesignerEmail, DesignerPassword);
        Assert.True(Pump(() => Shows(Id(67002))), "my levels were not listed");
        Assert.True(Says("Editing"));
        Assert.True(Says("Level 1 - 1"));
        Data.Levels.Add(DataBackend.Level(67003, -1, 1, "2024-06-01 12:30:00", state: 1, creator: DesignerId));
        Data.Now = "2024-06-01 13:00:00";
        // The sync is started by hand and no control is pressed after it, so the new row can
        // appear only if the menu rereads its list by itself.
        Db.SyncMyLevels();
        Assert.True(Pump(() => Shows(Id(67003)) && Says("In review")), "the stored level was not listed");
        Assert.True(Shows(Id(67001)));
    }

    [Fact]
    public void AnAdministratorBrowsesStagesAndFindsALevelById()
    {
        LogIn(AdminEmail, AdminPassword);
        Press("All Stages");
        Assert.True(Says("Picker:"));
        Assert.False(Shows("<"));
        Press("Default");
        // The stage's rows and its solutions are read on a worker.
        Assert.True(Pump(() => Says(" solutions") && Shows(Id(GameGlobals.first_level_id))));
        var stage = Db.GetStageLevels(Db.GetLevelForID(GameGlobals.first_level_id)!.stage_id);
        // The expected number is counted from the stage's rows in the local database, so the test
        // holds when the stage's content changes.
        Assert.True(Says(stage.Count(l => Db.GetLevelSolution(l.id) != null) + " solutions"));
        Assert.True(Says("1."));

        Press("Admin");
        TypeInto(0, "1012");
        Press("Search");
        Assert.True(Shows("1012"));
        // Text that is not a number must leave the level found before on show.
        TypeInto(0, "x");
        Press("Search");
        Assert.True(Shows("1012"));
    }

    [Fact]
    public void WithTheInterfaceOffPlayHidesTheWindowUntilThreeSecondsAfterTheLevelIsSolved()
    {
        int id = CreateLevel();
        AddBallAndWall();
        // Shifts the wall 12 to the right and rebuilds the scene, so that the level can be solved
        // in Play without a cut.
        Manager.levelData!.obstacles[0].pos += new Vector2(12, 0);
        Editor.UpdateScene(true);
        Manager.refreshLevelEditor = true;
        AdminSettingsView.instance!.UIButtonTapped();
        Press("Play");
        StepFrames(2);
        Assert.False(Shows("Publish"));
        Assert.True(Pump(() => Logged("level completed, STARS"), 600), "the level was not solved");
        // The level-complete screen waits for a tap here, as the player's does.
        LevelCompleteView.instance?.StopAllRoutines();
        Assert.False(Shows("Publish"));
        int frames = 0;
        // The counter goes up only on tries where "Publish" is still hidden, so it measures how
        // long the window stays away. Passing 400 also ends the wait, and the second condition
        // then fails the test.
        Assert.True(Pump(() => Shows("Publish") || ++frames > 400, 400) && frames <= 400, "the window did not come back");
        // Three seconds at sixty frames a second are 180 frames; the range leaves a little room on
        // both sides.
        Assert.InRange(frames, 170, 200);
        Assert.True(Logged("levelRunning = false"));
    }

    [Fact]
    public void StopRecordingInAReadyLevelMakesItNewWithoutItsSolution()
    {
        int id = ReadyLevel();
        Assert.True(Shows("Submit"));
        // No cut was needed: the target is 0, and "<" never takes it below 1.
        Assert.Equal(0, Manager.levelData!.star3);
        // The target goes from 0 to 1 with ">", stays at 1 with "<", and the next ">" makes it 2.
        Press(">");
        Press("<");
        Assert.Equal(1, Manager.levelData.star3);
        Press(">");
        // Kept to show at the end that dropping the solution does not touch the star target in the
        // stored record.
        int star3 = Manager.levelData.star3;
        Assert.Equal(2, star3);

        Press("Record new solution");
        Assert.True(Pump(() => Manager.isRecordingSolution));
        Assert.False(Shows("Play"));
        Press("Stop Recording");
        Assert.False(Manager.isRecordingSolution);
        // Stopping before the level is solved does not bring the old solution back: the level in
        // memory and its row both become New, and the stored solution is empty text.
        Assert.Equal((int)LocalDB.LevelState.New, Manager.level!.state);
        Assert.Equal((int)LocalDB.LevelState.New, Row(id)!.state);
        Assert.Equal("", Db.GetLevelSolution(id)!.solution);
        Assert.True(Shows("Record Solution"));
        Assert.Equal(star3, StoredRecord(id)!.star3);
    }

    [Fact]
    public void TheDisclaimersOkDoesNothingUntilItIsAcceptedAndTheAcceptanceIsKeptAtOnce()
    {
        LogIn(DesignerEmail, DesignerPassword);
        Press("New Level");
        // Pressed before accepting: the disclaimer must stay and no upload may be sent.
        Press("OK");
        Assert.True(Says("Disclaimer"));
        Assert.Empty(Backend.RequestsTo(WizardBackend.Upload));
        PressStartingWith("I accept", GuiControlKind.Toggle);
        Assert.Equal(1, Preferences.GetInt("accepted_disclaimer", 0));
        // The restart comes without pressing "OK", so the acceptance can survive only if the
        // toggle itself stored it.
        Restart();
        OpenEditorMenu();
        Press("New Level");
        Assert.True(Pump(() => Editor.levelEditorEnabled), "the second New Level went to the disclaimer again");
    }
}
