using System.Numerics;

namespace Pelloro.Game.Tests.Editor;

/// <summary>
/// What the designer does in the editor reaches the level's stored row, or the window says why not: a copy past the
/// record limits is refused however it is made, a save the limits refuse is told, a level built again from its row
/// keeps no selection of records it no longer holds, and a tap that snaps an item stores the place it shows.
/// </summary>
public sealed class EditorLossTests : OwnLevelFixture
{
    private static Obstacle Box(float x, float y) => new() { type = ObstacleType.WoodBox, pos = new Vector2(x, y), length = 2, _height = 2 };

    private int ObstaclesOnTheBoard => Manager.obstaclesParent!.Transform.Children.Count(c => c.SceneObject.GetComponent<ObstacleScript>() != null);

    [Fact]
    public void AnAltDragPastTheSolidsLimitIsRefusedAsDuplicateIsAndLaterMovesAreStored()
    {
        var data = Open([.. Enumerable.Range(0, LevelRecordLimits.MaxSolids).Select(i => Box(-14 + 4 * (i % 8), 4 + 6 * (i / 8)))]);
        var source = data.obstacles[0];
        var knob = At(HandleOf(source).positionHandle);

        Input.KeyDown(KeyCode.LeftAlt);
        DragBoard(knob, knob + new Vector3(0, -3, 0));
        Input.KeyUp(KeyCode.LeftAlt);
        StepFrames(2);

        string refusal = "level record: " + (LevelRecordLimits.MaxSolids + 1) + " boxes, logs and wooden balls, more than " + LevelRecordLimits.MaxSolids;
        Assert.True(Says("Not added: " + refusal), "the window shows: " + string.Join(", ", Controls.Select(c => "\"" + c.Text + "\"")));
        Assert.Equal((LevelRecordLimits.MaxSolids, LevelRecordLimits.MaxSolids), (data.obstacles.Count, ObstaclesOnTheBoard));
        Assert.Equal(new Vector2(-14, 4), source.pos);
        Assert.Same(source, Editor.selectedObstacle);
        Assert.False(Logged("is not stored"));

        Press("Duplicate");
        Assert.True(Says("Not added: " + refusal));
        Assert.Equal(LevelRecordLimits.MaxSolids, data.obstacles.Count);

        knob = At(HandleOf(source).positionHandle);
        DragBoard(knob, knob + new Vector3(0, -3, 0));
        Assert.Equal(new Vector2(-14, 1), source.pos);
        Assert.Equal(new Vector2(-14, 1), StoredRecord(LevelId)!.obstacles[0].pos);
        Assert.Equal(LevelRecordLimits.MaxSolids, StoredRecord(LevelId)!.obstacles.Count);
    }

    [Fact]
    public void ASaveTheLimitsRefuseIsToldInTheWindowAndTheNextThatFitsIsStored()
    {
        // Four boxes heaped at one point, as many as may lie there, and a fifth beside them.
        var data = Open(Box(0.5f, 10), Box(0.5f, 10), Box(0.5f, 10), Box(0.5f, 10), Box(8, 10));
        var fifth = data.obstacles[4];
        DragBoard(At(HandleOf(fifth).positionHandle), new Vector3(1, 10, 4));
        StepFrames(2);

        Assert.Equal(new Vector2(1, 10), fifth.pos);
        Assert.True(Says("Not saved: level record: 5 obstacles lie at (0.5, 10), more than 4"),
            "the window shows: " + string.Join(", ", Controls.Select(c => "\"" + c.Text + "\"")));
        Assert.Equal(new Vector2(8, 10), StoredRecord(LevelId)!.obstacles[4].pos);

        Press("Publish");
        Assert.True(Says("Not saved: level record: 5 obstacles lie"), "the Publish panel hides it");
        Press("Edit");

        var knob = At(HandleOf(fifth).positionHandle);
        DragBoard(knob + new Vector3(0.6f, 0, 0), new Vector3(6.6f, 12, 4));
        StepFrames(2);
        Assert.Equal(new Vector2(6, 12), StoredRecord(LevelId)!.obstacles[4].pos);
        Assert.False(Says("Not saved"));
    }

    [Fact]
    public void AfterAnAdTheLevelBuiltFromItsRowKeepsItsSelectionAndRemoveRemovesThePlank()
    {
        var data = Open(new Obstacle { type = ObstacleType.WoodBoard, pos = new Vector2(4, 6), length = 8 });
        Select(data.obstacles[0]);
        Press("Publish");
        AdsService.LoadSeconds = 0.005;
        // The minute between two ads passes; the next build of the level in Play brings one.
        Host.Step(61);
        Press("Play");
        Assert.True(Pump(() => AdsService.IsAdShowing, 300), "no ad came");
        Host.Step(3);
        AdsService.CloseShowingAd();
        Assert.True(Pump(() => Manager.levelData != data && Manager.levelData?.obstacles.Count == 1), "the level was not built again from its row");

        Press("Edit");
        var plank = Manager.levelData!.obstacles[0];
        Assert.Same(plank, Editor.selectedObstacle);
        Assert.True(Says("1. WoodBoard"));
        Press("Remove");
        StepFrames(2);

        Assert.Empty(Manager.levelData!.obstacles);
        Assert.Equal(0, ObstaclesOnTheBoard);
        Assert.Empty(StoredRecord(LevelId)!.obstacles);
        Assert.Null(Editor.selectedObstacle);
    }

    [Fact]
    public void ATapWithSnapStoresTheSnappedPlaceThatThePanelShows()
    {
        var data = Open(new Obstacle { type = ObstacleType.Wall, pos = new Vector2(-0.238f, 8.979f), length = 8 });
        Assert.True(Editor.snapToGrid);
        Select(data.obstacles[0]);

        Assert.True(Says("Position x:0 y:9"), "the window shows: " + string.Join(", ", Controls.Select(c => "\"" + c.Text + "\"")));
        Assert.Equal(new Vector2(0, 9), StoredRecord(LevelId)!.obstacles[0].pos);
        Press("Publish");
        Assert.False(Says("Level is saved."));
        Assert.True(Shows("Save"));
    }
}
