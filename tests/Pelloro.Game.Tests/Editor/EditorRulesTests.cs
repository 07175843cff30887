/*
 * Compares the results of static helpers in EditorSnap, GameManager and LevelEditor with fixed
 * values. The class needs no login, host or stored level, and its tests share no state, so each
 * can be read and changed alone.
 */
using System.Numerics;

namespace Pelloro.Game.Tests.Editor;

/// <summary>The editor's rules that need no level: snapping, the screenshot strip, starting values, the feedback address.</summary>
public sealed class EditorRulesTests
{
    /// <summary>
    /// The count of steps is what rounds to even, not the value: 12.5 in steps of 5 is 2.5 steps,
    /// which gives 2 and so 10, while 17.5 is 3.5 steps, which gives 4 and so 20. Steps such as
    /// 0.05 have no exact float, hence the comparison to four decimals.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 1f, 2f)]
    [InlineData(3.5f, 1f, 4f)]
    [InlineData(-2.5f, 1f, -2f)]
    [InlineData(0.25f, 0.5f, 0f)]
    [InlineData(0.75f, 0.5f, 1f)]
    [InlineData(1.3f, 0.5f, 1.5f)]
    [InlineData(12.5f, 5f, 10f)]
    [InlineData(17.5f, 5f, 20f)]
    [InlineData(0.33f, 0.05f, 0.35f)]
    [InlineData(0.52f, 0.05f, 0.5f)]
    [InlineData(4.567f, 0.01f, 4.57f)]
    public void SnappingGoesToTheNearestStepAndHalvesToTheEvenOne(float value, float step, float snapped) =>
        Assert.Equal(snapped, EditorSnap.Snap(value, step), 4);

    /// <summary>
    /// The strip is 9/16 of the height wide, at most the full width. For 1536 by 2048 that is 1152,
    /// with (1536 - 1152) / 2 = 192 left at the side; for 541 by 961 the 540.56 is cut to 540.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0, 1080, 1920)]
    [InlineData(1536, 2048, 192, 1152, 2048)]
    [InlineData(1080, 2340, 0, 1080, 2340)]
    [InlineData(540, 960, 0, 540, 960)]
    [InlineData(541, 961, 0, 540, 960)]
    public void TheScreenshotIsTheCentredUprightStripOfTheFullHeight(int width, int height, int x, int w, int h) =>
        Assert.Equal((x, 0, w, h), GameManager.ScreenshotRect(width, height));

    [Fact]
    public void TheSubmittedPictureIsAJpegOf372By660()
    {
        // The frame is wider than the strip, so cropping and scaling both take part in reaching
        // the fixed size.
        var frame = new Texture2D(1536, 2048, "frame");
        frame.Fill(new Color(0.2f, 0.6f, 0.9f));
        var jpeg = GameManager.LevelScreenshotJpeg(frame);
        // These two bytes open a JPEG stream.
        Assert.Equal((0xFF, 0xD8), (jpeg[0], jpeg[1]));
        using var decoded = SkiaSharp.SKBitmap.Decode(jpeg);
        Assert.Equal((372, 660), (decoded.Width, decoded.Height));
    }

    /// <summary>
    /// A height of -1 means that the height is not checked, as for the arc wall.
    /// </summary>
    [Theory]
    [InlineData(ObstacleType.Wall, 8f, 8f, 0f, 3f)]
    [InlineData(ObstacleType.WoodBoard, 8f, 8f, 0f, 3f)]
    [InlineData(ObstacleType.WoodBox, 2f, 8f, 90f, 3f)]
    [InlineData(ObstacleType.TreeLog, 4f, 8f, 90f, 3f)]
    [InlineData(ObstacleType.MetalBox, 8f, 8f, 90f, 3f)]
    [InlineData(ObstacleType.ArcWall, 90f, -1f, 90f, 8f)]
    public void NewObstaclesStartWithTheirKindsValues(ObstacleType type, float length, float height, float rotation, float radius)
    {
        var o = LevelEditor.NewObstacle(type);
        Assert.Equal((length, rotation, radius), (o.length, o.rotation, o.radius));
        if (height >= 0)
            Assert.Equal(height, o.height);
    }

    [Fact]
    public void NewRopesAndChainsHangWithSlackAndBothEndsAnchored()
    {
        foreach (var type in new[] { ObstacleType.Rope, ObstacleType.Chain })
        {
            var o = LevelEditor.NewObstacle(type);
            Assert.Equal((0.5f, AnchorType.both), (o.offset, o.anchorType));
        }
    }

    [Fact]
    public void TheFeedbackAddressEncodesItsValues()
    {
        // The id holds "&", "=" and a space, which must come out as %26, %3D and %20; unescaped,
        // it would add a parameter of its own to the address.
        var url = LevelEditor.FeedbackUrl("12&admin=1 x", 345);
        Assert.EndsWith("?user_id=12%26admin%3D1%20x&level_id=345", url);
        Assert.StartsWith(GameGlobals.feedback_url, url);
    }

    /// <summary>
    /// A number without a name, here 7, is shown as its digits.
    /// </summary>
    [Theory]
    [InlineData(0, "Undefined")]
    [InlineData(3, "Hard")]
    [InlineData(7, "7")]
    public void DifficultiesShowByName(int difficulty, string name) => Assert.Equal(name, LevelEditor.DifficultyName(difficulty));
}
