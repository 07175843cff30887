/*
 * Pins the JSON form of level records and the values an obstacle works out from its stored fields.
 * RecordJson carries the stored fields both ways, while height, ballRadius and coinValue are
 * computed when read and stay out of the text. The copy constructor ties the two together by
 * storing the computed sizes in the new obstacle.
 */
using System.Numerics;

namespace Pelloro.Game.Tests.Data;

public class LevelRecordTests
{
    [Fact]
    public void ALevelWritesEveryFieldInOrderAndNoDerivedOnes()
    {
        var level = new LevelData(3, 1);
        level.ballItems.Add(new BallItem { ballColor = BallColor.Blue, startPos = new Vector2(1.5f, -2), basketPos = new Vector2(3, 4) });
        level.obstacles.Add(new Obstacle { type = ObstacleType.Balloon });
        var json = RecordJson.ToJson(level);
        // The whole text is compared, so a change of field order, enum number or default fails
        // here. The balloon's _ballRadius is written as the stored 0, not as the 1.8 that
        // ballRadius would read.
        Assert.Equal(
            "{\"ballItems\":[{\"ballColor\":2,\"startPos\":{\"x\":1.5,\"y\":-2},\"basketPos\":{\"x\":3,\"y\":4},\"isFull\":false,\"noHole\":false}],"
            + "\"obstacles\":[{\"type\":21,\"pos\":{\"x\":20,\"y\":20},\"endPos\":{\"x\":30,\"y\":20},\"power\":0,\"length\":6,\"time\":6,\"rotation\":0,"
            + "\"radius\":3,\"offset\":0,\"_ballRadius\":0,\"_height\":0,\"coinType\":0,\"anchorType\":0,\"mass\":5,\"childType\":0,\"skinType\":0,"
            + "\"ballColor\":0,\"version\":1}],\"extraRows\":0,\"level_id\":0,\"bannerAd\":false,\"creator\":\"\",\"zoomToFitWidth\":40,\"star3\":0,"
            + "\"longLevel\":false,\"cameraType\":0}", json);
        // Comparing text after a round trip shows a value lost in reading only where it differs
        // from its default, as the ball's positions do.
        Assert.Equal(json, RecordJson.ToJson(RecordJson.FromJson<LevelData>(json)));
    }

    [Fact]
    public void KeysMissingFromStoredJsonKeepTheirDefaults()
    {
        // A position given in part does not keep the rest of its default: y reads 0, though a new
        // obstacle starts at 20. Length, mass and version are absent and keep 6, 5 and 1.
        var obstacle = RecordJson.FromJson<LevelData>("{\"obstacles\":[{\"type\":3,\"pos\":{\"x\":1.25}}]}")!.obstacles[0];
        Assert.Equal((ObstacleType.WoodBoard, new Vector2(1.25f, 0), 6f, 5f, 1), (obstacle.type, obstacle.pos, obstacle.length, obstacle.mass, obstacle.version));
    }

    /// <summary>
    /// A stored height of 0 means unset, so a box of length 5 reads 5; for a cut hole 0 is a real
    /// height.
    /// </summary>
    [Theory]
    [InlineData(ObstacleType.WoodBox, 0f, 5f, 5f)]
    [InlineData(ObstacleType.WoodBox, 2f, 5f, 2f)]
    [InlineData(ObstacleType.CutHole, 0f, 5f, 0f)]
    public void HeightDefaultsToLengthExceptForCutHoles(ObstacleType type, float height, float length, float read) =>
        Assert.Equal(read, new Obstacle { type = type, _height = height, length = length }.height);

    [Fact]
    public void WritingAZeroHeightGoesIntoLengthExceptForCutHoles()
    {
        // Both fields start at different non-zero values, so the result shows which one the setter
        // wrote and that the other was left alone.
        var box = new Obstacle { type = ObstacleType.WoodBox, length = 5, _height = 3 };
        box.height = 0;
        Assert.Equal((0f, 3f), (box.length, box._height));
        var hole = new Obstacle { type = ObstacleType.CutHole, length = 5, _height = 3 };
        hole.height = 0;
        Assert.Equal((5f, 0f), (hole.length, hole._height));
    }

    /// <summary>
    /// A stored radius wins over the kind's default, as 3 does over the balloon's 1.8; a rope has
    /// no default and reads 0.
    /// </summary>
    [Theory]
    [InlineData(ObstacleType.Balloon, 0f, 1.8f)]
    [InlineData(ObstacleType.Bomb, 0f, 2.5f)]
    [InlineData(ObstacleType.StoneBall, 0f, 2.1f)]
    [InlineData(ObstacleType.Rope, 0f, 0f)]
    [InlineData(ObstacleType.Balloon, 3f, 3f)]
    public void BallRadiusFallsBackToTheKindsDefault(ObstacleType type, float stored, float read) =>
        Assert.Equal(read, new Obstacle { type = type, _ballRadius = stored }.ballRadius);

    [Theory]
    [InlineData(CoinType.c1, 1)]
    [InlineData(CoinType.c25, 25)]
    [InlineData((CoinType)7, 1)]
    public void CoinsAreWorthTheirValue(CoinType coin, int value) => Assert.Equal(value, new Obstacle { coinType = coin }.coinValue);

    [Fact]
    public void ADuplicateResolvesSizesAndStartsWithFreshKinds()
    {
        // The rope leaves _height at 0, so the 4 found in the copy came from its length through
        // the height property.
        var rope = new Obstacle { type = ObstacleType.Rope, anchorType = AnchorType.first, coinType = CoinType.c10, childType = ObstacleType.Bomb, length = 4, endPos = new Vector2(1, 2) };
        var copy = new Obstacle(rope);
        Assert.Equal((AnchorType.both, CoinType.c1, ObstacleType.Wall), (copy.anchorType, copy.coinType, copy.childType));
        Assert.Equal((4f, 4f, new Vector2(1, 2)), (copy._height, copy.length, copy.endPos));
        Assert.Equal(1.8f, new Obstacle(new Obstacle { type = ObstacleType.Balloon })._ballRadius);
    }
}
