/*
 * Stores a level holding only the given walls, opens it through the menu and asks the editor for
 * free places on the board built from it. Three tests hand FindFreePosNear a start point and
 * expect one exact point back. The last calls FindFreePos, whose result depends on the VXRandom
 * seed, so it compares two runs from one seed and bounds the distance instead of naming a point.
 */
using System.Numerics;

namespace Pelloro.Game.Tests.Editor;

/// <summary>The free-place searches of the choosers over a built board.</summary>
public sealed class PlacementTests : EditorFixture
{
    private void OpenWithWalls(params Obstacle[] walls)
    {
        LogIn(DesignerEmail, DesignerPassword);
        var data = new LevelData { level_id = 63001 };
        data.obstacles.AddRange(walls);
        Db.UpdateLevel(63001, 0, 1, DesignerId, "2024-05-30 10:00:00", 0, RecordJson.ToJson(data), 0, 1);
        Menu.OpenLevel(63001);
        StepFrames(4);
    }

    private static Obstacle Wall(float x, float y, float length, float rotation = 0) =>
        new() { type = ObstacleType.Wall, pos = new Vector2(x, y), length = length, rotation = rotation };

    [Fact]
    public void TheScanWalksToTheRightEdgeAndClimbs()
    {
        // The wall lies over the start at x 15, so the scan goes right along y 0 as far as 17,
        // which the log line shows, and finds room at y 2.
        OpenWithWalls(Wall(14, 0, 12));
        Assert.Equal(new Vector2(17, 2), Editor.FindFreePosNear(new Vector2(15, 0), 1, 1, 0, 0));
        Assert.True(Logged("FindFreePosNear 17,0 try:1"));
    }

    [Fact]
    public void TheScanWalksLeftToTheLeftEdgeAndClimbs()
    {
        OpenWithWalls(Wall(-14, 0, 12));
        Assert.Equal(new Vector2(-17, 2), Editor.FindFreePosNear(new Vector2(-15, 0), 1, -1, 0, 0));
    }

    [Fact]
    public void AFreePointIsTheStart()
    {
        OpenWithWalls(Wall(-14, 0, 12));
        Assert.Equal(new Vector2(5, 5), Editor.FindFreePosNear(new Vector2(5, 5), 1, 1, 0, 0));
    }

    [Fact]
    public void AnOccupiedCentreScattersRepeatablyFromTheSeed()
    {
        var centre = Camera.Main!.Transform.Position;
        OpenWithWalls(Wall(centre.X, centre.Y, 6), Wall(centre.X, centre.Y, 6, 90));
        VXRandom.SetSeed(63001);
        var first = Editor.FindFreePos(2, 0);
        VXRandom.SetSeed(63001);
        var again = Editor.FindFreePos(2, 0);
        Assert.Equal(first, again);
        Assert.NotEqual(new Vector2(centre.X, centre.Y), first);
        // Up to 21 units along each axis is at most 21 * sqrt(2), about 29.7, on the diagonal.
        Assert.True(Vector2.Distance(first, new Vector2(centre.X, centre.Y)) <= 21 * MathF.Sqrt(2));
    }
}
