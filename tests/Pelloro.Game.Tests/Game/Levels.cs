using System.Numerics;

namespace Pelloro.Game.Tests.Game;

/// <summary>Small levels made of records, in board units (the view spans x from −20 to 20).</summary>
public static class Levels
{
    public static LevelData With(int star3, params Obstacle[] obstacles)
    {
        var data = new LevelData { star3 = star3 };
        data.obstacles.AddRange(obstacles);
        return data;
    }

    public static BallItem Ball(float x, float y, float basketX, float basketY, BallColor color = BallColor.Green) =>
        new() { startPos = new Vector2(x, y), basketPos = new Vector2(basketX, basketY), ballColor = color };

    public static Obstacle Make(ObstacleType type, float x, float y, float length = 6, float rotation = 0, float height = 0) =>
        new() { type = type, pos = new Vector2(x, y), length = length, rotation = rotation, _height = height };

    /// <summary>A rope or chain from one point to another; an offset of 0.5 hangs it straight.</summary>
    public static Obstacle Line(ObstacleType type, Vector2 from, Vector2 to, AnchorType anchor = AnchorType.both, float offset = 0.5f) =>
        new() { type = type, pos = from, endPos = to, anchorType = anchor, offset = offset };

    /// <summary>The board's frame: a floor well below the baskets' row and two side walls.</summary>
    public static IEnumerable<Obstacle> Frame()
    {
        yield return Make(ObstacleType.Wall, -19, 0, 50, 90);
        yield return Make(ObstacleType.Wall, 19, 0, 50, 90);
    }
}
