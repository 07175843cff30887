using System.Numerics;
using Pelloro.Game.Tests.Game;
using static Pelloro.Game.Tests.Game.Levels;

namespace Pelloro.Game.Tests.Pieces;

/// <summary>
/// A stroke drawn by the finger across a rope that hangs still is cut however flat it lies along the rope: the cut
/// box, turned along the stroke, meets the bones' capsules wherever the stroke crosses the rope's line.
/// </summary>
public sealed class ShallowRopeCutTests : IDisposable
{
    private const int LevelId = 5303;
    private static readonly Vector2 Fixed = new(0, 24);
    private static readonly Vector2 BallAt = new(0, 14);

    private readonly LevelHost _game = new();

    public void Dispose() => _game.Dispose();

    public enum Crossing
    {
        /// <summary>Through the middle of a gap, where the capsule is widest.</summary>
        MidGap,

        /// <summary>Through a bone's own point, where two capsules meet end to end.</summary>
        AtABone,
    }

    [Theory]
    [InlineData(90f, 3f, Crossing.MidGap, 1)]
    [InlineData(10f, 3f, Crossing.MidGap, 8)]
    [InlineData(5f, 3f, Crossing.AtABone, 8)]
    [InlineData(2f, 3f, Crossing.MidGap, 1)]
    [InlineData(2f, 3f, Crossing.AtABone, 12)]
    [InlineData(1f, 30f, Crossing.MidGap, 8)]
    [InlineData(-3f, 12f, Crossing.AtABone, 24)]
    public void AStrokeAtAShallowAngleAcrossAStillRopeCutsIt(float degreesOffTheRope, float strokeLength, Crossing crossing, int dragFrames)
    {
        var level = With(1);
        var line = Line(ObstacleType.Rope, Fixed, BallAt);
        line.length = Vector2.Distance(Fixed, BallAt);
        level.obstacles.Add(line);
        level.ballItems.Add(Ball(BallAt.X, BallAt.Y, -12, -12));
        _game.AddLevel(LevelId, level);
        _game.Open(LevelId);
        var rope = _game.Manager.obstaclesParent!.GetComponentInChildren<RopeScript>()!;
        Assert.Same(_game.Manager.ballList[0].SceneObject, rope.endObject);
        var bones = rope.bonesT.Select(t => new Vector2(t.Position.X, t.Position.Y)).ToArray();
        var across = crossing == Crossing.MidGap ? (bones[4] + bones[5]) / 2 : bones[5];

        var along = Vector2.Normalize(bones[^1] - bones[0]);
        float turn = degreesOffTheRope * MathF.PI / 180;
        var stroke = new Vector2(along.X * MathF.Cos(turn) - along.Y * MathF.Sin(turn), along.X * MathF.Sin(turn) + along.Y * MathF.Cos(turn));
        _game.Drag(across - stroke * strokeLength / 2, across + stroke * strokeLength / 2, dragFrames);

        Assert.Equal(1, _game.Manager.sliceNum);
        Assert.Equal(2, _game.Manager.obstaclesParent.GetComponentsInChildren<RopeScript>().Length);
        Assert.Null(rope.endObject);
    }
}
