using System.Numerics;

namespace Pelloro.Game.Tests.Editor;

/// <summary>A designer's level grown past the limits is neither stored over the last good copy nor uploaded; the editor goes on.</summary>
public sealed class RecordLimitEditorTests : EditorFixture
{
    [Fact]
    public void ARecordOverTheLimitsIsNeitherStoredNorUploaded()
    {
        int id = CreateLevel();
        AddBallAndWall();
        string stored = Row(id)!.leveldata;
        var data = Manager.levelData!;
        for (int i = 0; i < LevelRecordLimits.MaxObstacles; i++)
            data.obstacles.Add(new Obstacle { type = ObstacleType.Wall, pos = new Vector2(-16 + 2 * (i % 16), 24 - 2 * (i / 16)), length = 1 });

        Press("Add obstacle");
        Press("Wall");
        StepFrames(3);

        string refusal = "level record: " + (LevelRecordLimits.MaxObstacles + 2) + " obstacles, more than " + LevelRecordLimits.MaxObstacles;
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
    }
}
