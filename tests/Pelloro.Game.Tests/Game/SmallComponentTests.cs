using System.Numerics;

namespace Pelloro.Game.Tests.Game;

/// <summary>The lost-ball volume under a level and the component that keeps a child upright.</summary>
public sealed class SmallComponentTests : IDisposable
{
    private const int LevelId = 1501;

    private readonly LevelHost _game = new();

    public void Dispose() => _game.Dispose();

    private bool Alerted() => Log.Lines.Any(l => l.Text.Contains("Animate Restart Button", StringComparison.Ordinal));

    [Fact]
    public void ABallFallingOffTheBoardIsLostWhereALooseBoxIsNot()
    {
        // A ball on a shelf, its basket beside it, and a box with nothing under it.
        var level = Levels.With(1, Levels.Make(ObstacleType.Wall, -8, 0, 8), Levels.Make(ObstacleType.WoodBox, 10, 12, 2, height: 2));
        level.ballItems.Add(Levels.Ball(-8, 1.6f, 8, -12));
        _game.AddLevel(LevelId, level);
        _game.Open(LevelId);
        var box = _game.Manager.obstaclesParent!.GetComponentsInChildren<ObstacleScript>().Single(o => o.obstacle.type == ObstacleType.WoodBox);
        var trigger = _game.Manager.gameOverTrigger!.Transform.Position.Y;
        Assert.True(_game.StepUntil(() => box.Transform.Position.Y < trigger - 5, 600), "the box fell through the lost-ball volume");
        Assert.False(Alerted());

        // Pushed off its shelf, the ball falls into the volume 10 below the level's lowest point.
        var ball = _game.Manager.ballList.Single();
        ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(-12, 0, 0);
        Assert.True(_game.StepUntil(Alerted, 600), "the ball was not lost");
        Assert.InRange(ball.Transform.Position.Y, trigger - 4, trigger + 4);
    }

    [Fact]
    public void AChildThatNeverRotatesStaysUprightUnderATurningParent()
    {
        var parent = new SceneObject("Turning");
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        var child = new SceneObject("Label");
        child.Transform.SetParent(parent.Transform, keepWorld: false);
        child.Transform.LocalPosition = new Vector3(2, 0, 0);
        child.AddComponent<NeverRotateScript>();
        for (int turn = 1; turn <= 3; turn++)
        {
            parent.Transform.LocalEulerAngles = new Vector3(0, 0, 30 + 50 * turn);
            _game.Step();
            Assert.True(Quaternion.Dot(Quaternion.Identity, child.Transform.Rotation) > 0.99999f, "the child turned at step " + turn);
        }
        // It keeps its place on the parent: only its turn is undone.
        Assert.Equal(2, Vector3.Distance(parent.Transform.Position, child.Transform.Position), 3);
    }
}
