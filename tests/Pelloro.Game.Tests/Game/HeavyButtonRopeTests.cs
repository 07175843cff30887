/*
 * Hangs a heavy button on a rope, checks that it stays up, then cuts the rope with a drag and
 * waits for the fall. The cases vary where along the button the rope is fastened and which end of
 * the rope is listed first, since neither may change the outcome.
 */
using System.Numerics;
using static Pelloro.Game.Tests.Game.Levels;

namespace Pelloro.Game.Tests.Game;

/// <summary>A level's heavy button held by a rope, cut by the finger as a player cuts it.</summary>
public sealed class HeavyButtonRopeTests : IDisposable
{
    private const int LevelId = 8401;

    private readonly LevelHost _game = new();

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(0f, false)]
    [InlineData(1.5f, false)]
    [InlineData(0f, true)]
    public void AHeavyButtonHangsOnItsRopeAndFallsOnceTheRopeIsCut(float fastenedAt, bool ropeStartsAtTheButton)
    {
        var level = With(1, Frame().ToArray());
        // The ball sits on its own wall at x = -12, clear of the button, the rope and the cut.
        level.ballItems.Add(Ball(-12, 14, 12, -12));
        level.obstacles.Add(Make(ObstacleType.Wall, -12, 12, 6));
        level.obstacles.Add(new Obstacle { type = ObstacleType.HeavyButton, pos = new Vector2(0, 12), length = 4, radius = 0.5f });
        Vector2 top = new(fastenedAt, 22), end = new(fastenedAt, 12);
        level.obstacles.Add(ropeStartsAtTheButton ? Line(ObstacleType.Rope, end, top) : Line(ObstacleType.Rope, top, end));
        _game.AddLevel(LevelId, level);
        _game.Open(LevelId);
        _game.Step(90);
        var button = _game.Manager.obstaclesParent!.GetComponentsInChildren<HeavyButtonScript>().Single().SceneObject;
        // After 90 steps an unheld button would have dropped well away from its start at y = 12.
        Assert.InRange(button.Transform.Position.Y, 11, 13);

        // The drag crosses the rope at y = 17, halfway between its ends at 12 and 22.
        _game.Drag(new Vector2(fastenedAt - 3, 17), new Vector2(fastenedAt + 3, 17));
        Assert.True(_game.StepUntil(() => button.Transform.Position.Y < 5, 90), "the button fell");
    }
}
