/*
 * Drives the editor and its menu headless and reads the database row back to check what was
 * stored. The storage tests mostly seed a row, open it, change the record through the GUI or
 * directly on Manager.levelData, and compare StoredRecord or the raw text in Row. A direct change
 * has to be followed by Manager.refreshLevelEditor = true, which stands in for the editor noticing
 * an edit. The later tests use the held or faulty replies of the backend double to cover login and
 * level creation.
 */
using System.Numerics;
using System.Text;

namespace Pelloro.Game.Tests.Editor;

/// <summary>Every edit that changes the level record reaches the database, also when the editor is left or the app quits at once; opening a level writes nothing.</summary>
public sealed class EditStorageTests : EditorFixture
{
    /// <summary>A New level of the designer's written into the database as a sync would leave it, opened from "My Levels".</summary>
    private int OpenOwnLevel(LevelData data, int levelId = 61001, string? rawText = null)
    {
        // The login comes first because the row is written under DesignerId and the menu offers
        // levels only to a logged-in designer. When rawText is given it is stored as it stands,
        // and data then plays no part in the row.
        LogIn(DesignerEmail, DesignerPassword);
        data.level_id = levelId;
        Db.UpdateLevel(levelId, 0, 1, DesignerId, "2024-05-30 10:00:00", (int)LocalDB.LevelState.New, rawText ?? RecordJson.ToJson(data), 0, 1);
        // The row was written without going through the menu, so the list the menu holds is
        // dropped before the level's button is looked for.
        Menu.levels = null;
        Press(levelId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(Pump(() => Editor.levelEditorEnabled && Manager.level?.id == levelId));
        StepFrames(3);
        return levelId;
    }

    private static LevelData With(params Obstacle[] obstacles)
    {
        // The ball starts straight above its basket at x = -10, apart from the obstacles the tests
        // place at x = 0 and x = 10.
        var data = new LevelData();
        data.ballItems.Add(new BallItem { startPos = new Vector2(-10, 20), basketPos = new Vector2(-10, -10) });
        data.obstacles.AddRange(obstacles);
        return data;
    }

    /// <summary>Selects an obstacle as a tap on its position knob does.</summary>
    private void Select(Obstacle o)
    {
        Assert.True(Manager.FindObstacleInstance(o)?.editorHandle != null, "no handle: " + string.Join(",", Manager.obstaclesParent!.Transform.Children.Select(c => c.SceneObject.Name + "/" + (c.SceneObject.GetComponent<ObstacleScript>()?.editorHandle != null))));
        // The knob's board point is projected to screen pixels, so the tap goes through the same
        // picking as a finger's. The frames stepped between move, press and release let the game
        // see each one separately.
        var knob = At(HandleOf(o).positionHandle);
        Input.MovePointer(ScreenOf(knob));
        StepFrames(2);
        Input.PressButton();
        StepFrames(1);
        Input.ReleaseButton();
        StepFrames(3);
        Assert.Same(o, Editor.selectedObstacle);
    }

    [Fact]
    public void DuplicateTheSeesawSliderAndTheRopeRowsAreStored()
    {
        var seesaw = new Obstacle { type = ObstacleType.SeeSaw, pos = new Vector2(0, 5), length = 10, offset = 0.5f };
        var rope = new Obstacle { type = ObstacleType.Rope, pos = new Vector2(10, 25), endPos = new Vector2(10, 15), offset = 0.5f };
        // The editor works on a record read from the stored text, not on the objects built above.
        // Both variables are pointed at the loaded instances, since Select finds handles and
        // compares selections by reference.
        int id = OpenOwnLevel(With(seesaw, rope));
        (seesaw, rope) = (Manager.levelData!.obstacles[0], Manager.levelData.obstacles[1]);

        Select(seesaw);
        Press("Duplicate");
        Assert.Equal(3, StoredRecord(id)!.obstacles.Count);
        // The copy is appended, so it sits at index 2, moved 2 to the right. It is also the
        // selected obstacle now, which is why the slider below changes its offset and not the
        // first seesaw's.
        var copy = Manager.levelData!.obstacles[2];
        Assert.Equal(seesaw.pos.X + 2, copy.pos.X);

        // The slider carries no text, so it is found by its kind. The press lands a tenth of the
        // way along it, away from the starting offset of 0.5.
        var slider = Control("", GuiControlKind.Slider);
        Input.MovePointer(PointerAt(new Vector2(slider.Rect.X + slider.Rect.Width * 0.1f, slider.Rect.Y + slider.Rect.Height / 2)));
        StepFrames(2);
        Input.PressButton();
        StepFrames(2);
        Input.ReleaseButton();
        StepFrames(3);
        Assert.NotEqual(0.5f, copy.offset);
        // The offset must be a multiple of 0.05: 0.1 × 20 = 2 passes, while 0.12 × 20 = 2.4 leaves
        // a remainder of 0.4 and fails.
        Assert.Equal(0, MathF.Round(copy.offset * 20) - copy.offset * 20, 3);
        Assert.Equal(copy.offset, StoredRecord(id)!.obstacles[2].offset);

        Select(rope);
        // Each toggle releases one end of the rope: without the first end the last remains, and
        // without that one none does.
        Press("Anchor First", GuiControlKind.Toggle);
        Assert.Equal(AnchorType.last, rope.anchorType);
        Assert.Equal(AnchorType.last, StoredRecord(id)!.obstacles[1].anchorType);
        Press("Anchor Last", GuiControlKind.Toggle);
        Assert.Equal(AnchorType.none, StoredRecord(id)!.obstacles[1].anchorType);
    }

    [Fact]
    public void LeavingTheEditorOrQuittingStoresAPendingEdit()
    {
        int id = OpenOwnLevel(With(new Obstacle { type = ObstacleType.Wall, pos = new Vector2(0, 0), length = 8 }));
        // No frame is stepped between the edit and leaving, so the edit is still pending when the
        // menu opens and leaving has to store it.
        Manager.levelData!.obstacles[0].length = 12;
        Manager.refreshLevelEditor = true;
        OpenEditorMenu();
        Assert.Equal(12, StoredRecord(id)!.obstacles[0].length);

        Menu.levels = null;
        Press(id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(Pump(() => Editor.levelEditorEnabled && Manager.level?.id == id));
        StepFrames(2);
        Manager.levelData!.obstacles[0].length = 14;
        Manager.refreshLevelEditor = true;
        // The same for quitting: the host's stopping hook pauses the app and then closes the
        // database connections, so 14 can be read back only if it was stored by then.
        Restart();
        Assert.Equal(14, StoredRecord(id)!.obstacles[0].length);
    }

    [Fact]
    public void OpeningALevelWritesNothingUntilItIsEdited()
    {
        var data = With(new Obstacle { type = ObstacleType.Wall, pos = new Vector2(0, 0), length = 8 });
        int id = OpenOwnLevel(data);
        var text = Row(id)!.leveldata;
        StepFrames(10);
        // The text was read after opening, so it only shows that idle frames change nothing. The
        // uploaded mark still being 1 covers the opening itself, as an edit drops it to 0, which
        // the last assertion shows.
        Assert.Equal((text, 1), (Row(id)!.leveldata, Row(id)!.uploaded));

        Press("Add obstacle");
        Press("WoodBoard");
        StepFrames(2);
        Assert.Equal(2, StoredRecord(id)!.obstacles.Count);
        Assert.Equal(0, Row(id)!.uploaded);
    }

    [Fact]
    public void ALevelWhoseTextCannotBeReadIsNotOpenedForEditingAndSaysWhy()
    {
        // The JSON breaks off inside the first ball, so it cannot be parsed.
        const string broken = "{\"ballItems\":[{\"startPos\":";
        int id = OpenOwnLevel(new LevelData(), rawText: broken);
        Assert.Equal(LevelEditor.EditorMode.Play, Editor.editorMode);

        Press("Edit");
        Assert.Equal(LevelEditor.EditorMode.NotAllowed, Editor.editorMode);
        Assert.True(Says(LevelEditor.UnreadableReason));
        Assert.False(Shows("Add obstacle"));
        Assert.False(Shows("Edit anyway"));
        // Leaving is a moment when edits are stored, so the unreadable text must come through it
        // unchanged rather than be replaced by an empty record.
        UIManager.StateDidChange(GameState.levelEditorMenuView);
        StepFrames(2);
        Assert.Equal(broken, Row(id)!.leveldata);
    }

    [Fact]
    public void SomeoneElsesLiveLevelIsNeverWritten()
    {
        LogIn(DesignerEmail, DesignerPassword);
        var data = With(new Obstacle { type = ObstacleType.Wall, pos = new Vector2(0, 0), length = 8 });
        data.level_id = 61002;
        string text = RecordJson.ToJson(data);
        // The row's creator is 7, not DesignerId, and its state is Live.
        Db.UpdateLevel(61002, 1, 1, 7, "2024-05-30 10:00:00", (int)LocalDB.LevelState.Live, text, 1, 1);
        Menu.OpenLevel(61002);
        StepFrames(3);
        Assert.Equal(LevelEditor.EditorMode.Play, Editor.editorMode);
        Press("Edit");
        Assert.True(Says("You can not edit someone else's levels"));
        // The record is changed behind the GUI, so the refusal has to hold where the level is
        // stored and not just in the panel.
        Manager.levelData!.obstacles[0].length = 3;
        Manager.refreshLevelEditor = true;
        StepFrames(2);
        Assert.Equal(text, Row(61002)!.leveldata);
    }

    [Fact]
    public void ALevelSyncKeepsALocalRowTheBackendHasNotConfirmed()
    {
        int id = CreateLevel();
        AddBallAndWall();
        var local = Row(id)!.leveldata;
        Preferences.SetString("my_levels", "2019-01-01 00:00:00");
        Db.SyncMyLevels();
        // The sync's answer arrives over later frames. Without waiting for its log line, the
        // comparisons below could pass before it had touched the row.
        Assert.True(Pump(() => Logged("my levels downloaded:")));
        Assert.Equal(local, Row(id)!.leveldata);
        Assert.Equal(0, Row(id)!.uploaded);
    }

    [Fact]
    public void ThePasswordIsInNoLogPreferenceDatabaseOrFile()
    {
        LogIn(DesignerEmail, DesignerPassword);
        Restart();
        Assert.DoesNotContain(Log.Lines, l => l.Text.Contains(DesignerPassword, StringComparison.Ordinal));
        // Files are searched as raw bytes for the UTF-8 form, which covers the database as well as
        // text files.
        var needle = Encoding.UTF8.GetBytes(DesignerPassword);
        foreach (var file in Directory.EnumerateFiles(DataPath, "*", SearchOption.AllDirectories))
        {
            byte[] bytes;
            // The restarted game may still hold these files open, so the stream shares reading,
            // writing and deleting; a stricter share mode could make the open fail.
            using (var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
            {
                bytes = new byte[stream.Length];
                stream.ReadExactly(bytes);
            }
            Assert.True(bytes.AsSpan().IndexOf(needle) < 0, "the password is in " + file);
        }
        // Single also fails if more than one login request was sent.
        var login = Backend.RequestsTo(WizardBackend.Login).Single();
        Assert.Equal(["email", "password"], login.Fields.Select(f => f.Key));
        Assert.True(login.ChecksumValid);
    }

    [Fact]
    public void ASecondNewLevelPressWhileOneIsBeingCreatedIsIgnored()
    {
        Preferences.SetInt("accepted_disclaimer", 1);
        LogIn(DesignerEmail, DesignerPassword);
        // Holding the upload's reply keeps the first creation under way while the second press
        // arrives.
        var gate = Backend.Hold(WizardBackend.Upload);
        Press("New Level");
        Press("New Level");
        Assert.Single(Backend.RequestsTo(WizardBackend.Upload));
        gate.Open();
        Assert.True(Pump(() => Editor.levelEditorEnabled));
        StepFrames(5);
        // Counted again after the reply, in case the second press was only put off until the first
        // had finished.
        Assert.Single(Backend.RequestsTo(WizardBackend.Upload));
        Assert.Single(Db.GetLevelsByCreator(DesignerId.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void AFailedLoginBringsTheButtonBackAndSaysSo()
    {
        OpenEditorMenu();
        TypeInto(0, DesignerEmail);
        TypeInto(1, "wrong");
        Press("Login");
        Assert.True(Pump(() => Shows("Login")));
        Assert.False(Db.isWizard);
        // The first failure is a refused password; this one is a reply that is plain text instead
        // of the expected data.
        Wizards.Fault(WizardBackend.Login, BackendReply.PlainTextPage());
        Press("Login");
        Assert.True(Pump(() => Says("Login failed")));
        Assert.True(Shows("Login"));
    }

    [Theory]
    [InlineData("500")]
    [InlineData("error")]
    public void AFailedNewLevelSaysSoAndTheButtonWorksAgain(string fault)
    {
        Preferences.SetInt("accepted_disclaimer", 1);
        LogIn(DesignerEmail, DesignerPassword);
        // The two cases fail at different levels: an HTTP server error, and a well-formed JSON
        // reply that carries an error.
        Wizards.Fault(WizardBackend.Upload, fault == "500" ? BackendReply.ServerError() : BackendReply.Json(new System.Text.Json.Nodes.JsonObject { ["error"] = 3 }));
        Press("New Level");
        Assert.True(Pump(() => Says("The level was not created")));
        Assert.False(Editor.levelEditorEnabled);
        Wizards.ClearFaults();
        Press("New Level");
        Assert.True(Pump(() => Editor.levelEditorEnabled));
        // One row after two attempts shows that the failed one left no level behind.
        Assert.Single(Db.GetLevelsByCreator(DesignerId.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }
}
