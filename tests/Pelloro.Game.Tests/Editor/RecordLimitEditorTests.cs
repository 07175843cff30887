using System.Numerics;
using Pelloro.Game.Tests.Records;

namespace Pelloro.Game.Tests.Editor;

/// <summary>
/// A designer's level is held to the record limits where the designer acts: an add past a limit is taken back and
/// said so in the chooser, a record grown past them is neither stored over the last good copy nor uploaded, and a
/// stored record the limits refuse, which opens empty, is never saved or submitted in that empty form.
/// </summary>
public sealed class RecordLimitEditorTests : EditorFixture
{
    private const int StoredLevel = 61501;

    /// <summary>Logs in and opens the designer's own level whose stored text is <paramref name="text"/>.</summary>
    private void OpenOwnLevel(string text, int state = (int)LocalDB.LevelState.New)
    {
        LogIn(DesignerEmail, DesignerPassword);
        Db.UpdateLevel(StoredLevel, 0, 1, DesignerId, "2024-05-30 10:00:00", state, text, 0, 0);
        Menu.levels = null;
        Press(StoredLevel.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(Pump(() => Editor.levelEditorEnabled && Manager.level?.id == StoredLevel));
        StepFrames(3);
    }

    [Fact]
    public void AnAddPastALimitIsTakenBackAndTheChooserSaysWhy()
    {
        int id = CreateLevel();
        AddBallAndWall();
        var data = Manager.levelData!;
        for (int i = 1; i < LevelRecordLimits.MaxBalls; i++)
            data.ballItems.Add(new BallItem { startPos = new Vector2(-16 + 3 * i, 24), basketPos = new Vector2(-16 + 3 * i, -14) });
        for (int i = 1; i < LevelRecordLimits.MaxObstacles; i++)
            data.obstacles.Add(new Obstacle { type = ObstacleType.Wall, pos = new Vector2(-16 + 2 * (i % 16), 20 - 2 * (i / 16)), length = 1 });
        Editor.UpdateScene(true);
        Manager.refreshLevelEditor = true;
        StepFrames(3);
        Assert.Equal(LevelRecordLimits.MaxObstacles, StoredRecord(id)!.obstacles.Count);

        Press("Add obstacle");
        Press("Wall");
        Assert.True(Says("Not added: level record: " + (LevelRecordLimits.MaxObstacles + 1) + " obstacles, more than " + LevelRecordLimits.MaxObstacles));
        Assert.Equal(LevelRecordLimits.MaxObstacles, data.obstacles.Count);
        Assert.Equal(LevelRecordLimits.MaxObstacles, Manager.obstaclesParent!.Transform.Children.Count(c => c.SceneObject.GetComponent<ObstacleScript>() != null));
        Press("Done");
        Assert.False(Says("Not added:"));

        Editor.selectedObstacle = data.obstacles[0];
        Press("Duplicate");
        Assert.True(Says("Not added: level record: " + (LevelRecordLimits.MaxObstacles + 1) + " obstacles, more than " + LevelRecordLimits.MaxObstacles));
        Assert.Equal(LevelRecordLimits.MaxObstacles, data.obstacles.Count);
        Assert.Same(data.obstacles[0], Editor.selectedObstacle);

        Press("Add ball");
        Press("Blue");
        Assert.True(Says("Not added: level record: " + (LevelRecordLimits.MaxBalls + 1) + " balls, more than " + LevelRecordLimits.MaxBalls));
        Assert.Equal(LevelRecordLimits.MaxBalls, data.ballItems.Count);
        Assert.Equal((LevelRecordLimits.MaxBalls, LevelRecordLimits.MaxObstacles), (StoredRecord(id)!.ballItems.Count, StoredRecord(id)!.obstacles.Count));
    }

    [Fact]
    public void ARecordOverTheLimitsIsNeitherStoredNorUploadedAndTheRefusalGoesWithItsCause()
    {
        int id = CreateLevel();
        AddBallAndWall();
        string stored = Row(id)!.leveldata;
        var data = Manager.levelData!;
        // A record can grow past the limits by other roads than an add: a drag that enlarges, a duplicate.
        for (int i = 0; i < LevelRecordLimits.MaxObstacles; i++)
            data.obstacles.Add(new Obstacle { type = ObstacleType.Wall, pos = new Vector2(-16 + 2 * (i % 16), 24 - 2 * (i / 16)), length = 1 });
        Manager.refreshLevelEditor = true;
        StepFrames(3);

        string refusal = "level record: " + (LevelRecordLimits.MaxObstacles + 1) + " obstacles, more than " + LevelRecordLimits.MaxObstacles;
        Assert.True(Logged("level " + id + " is not stored: " + refusal));
        Assert.Equal(stored, Row(id)!.leveldata);

        Backend.ClearRequests();
        Press("Publish");
        Assert.True(Pump(() => Shows("Save")));
        Press("Save");
        StepFrames(3);
        Assert.True(Says("The level is not uploaded: " + refusal));
        Assert.Empty(Backend.RequestsTo(WizardBackend.Upload));
        Assert.Equal(stored, Row(id)!.leveldata);

        data.obstacles.RemoveRange(1, LevelRecordLimits.MaxObstacles);
        Manager.refreshLevelEditor = true;
        StepFrames(3);
        Assert.False(Says("The level is not uploaded"));
        Press("Save");
        Assert.True(Pump(() => Backend.RequestsTo(WizardBackend.Upload).Count == 1));
    }

    // Each hostile record stored as the designer's own level: it opens empty, and Save sends nothing and writes nothing.
    [Theory]
    [MemberData(nameof(HostileLevelRecords.Cases), MemberType = typeof(HostileLevelRecords))]
    public void ALevelStoredOverTheLimitsIsNotSavedEmptyOverItsCopies(string record, string refusal)
    {
        string text = HostileLevelRecords.Json(record);
        OpenOwnLevel(text);
        Assert.Empty(Manager.levelData!.obstacles);
        Backend.ClearRequests();

        Press("Publish");
        Press("Save");
        StepFrames(3);

        Assert.True(Says("The level is not uploaded: its saved record is refused (level record: " + refusal), record);
        Assert.False(Says("Level is saved."));
        Assert.Empty(Backend.RequestsTo(WizardBackend.Upload));
        Assert.Equal(text, Row(StoredLevel)!.leveldata);
    }

    [Fact]
    public void AReadyLevelStoredOverTheLimitsIsNotSubmitted()
    {
        int id = ReadyLevel();
        string text = HostileLevelRecords.Json("21 overlapping bombs");
        Db.UpdateLevelData(id, text, 0);
        Menu.OpenLevel(id);
        StepFrames(3);
        Backend.ClearRequests();

        Press("Publish");
        Press("Submit");
        StepFrames(3);

        Assert.True(Says("The level is not uploaded: its saved record is refused (level record: 21 bombs, more than 20)"));
        Assert.Empty(Backend.RequestsTo(WizardBackend.Upload));
        Assert.Equal(text, Row(id)!.leveldata);
    }
}
