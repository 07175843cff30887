/*
 * Opens levels in a headless game and checks where the camera rig scrolls, when it rests and which
 * ball it follows. Open builds a long level with two balls and a wall and hands back the rig,
 * which two tests then step or drive by hand. The third test builds a plain framed level instead
 * and expects the rig not to move. xUnit creates the class anew for each case, so no level or
 * camera state passes between them.
 */
using System.Numerics;
using static Pelloro.Game.Tests.Game.Levels;

namespace Pelloro.Game.Tests.Game;

/// <summary>Long levels: the rig springs to its target inside the camera box, rests, and follows the fastest ball.</summary>
public sealed class CameraScrollTests : IDisposable
{
    private const int LevelId = 8501;

    private readonly LevelHost _game = new();

    public void Dispose() => _game.Dispose();

    private CameraScript Open(int cameraType)
    {
        var level = With(1);
        level.longLevel = true;
        level.cameraType = cameraType;
        level.ballItems.Add(Ball(0, 59.5f, 0, -12));
        level.ballItems.Add(Ball(8, 59.5f, 8, -12, BallColor.Blue));
        level.obstacles.Add(Make(ObstacleType.Wall, 4, 57.5f, 16));
        _game.AddLevel(LevelId, level);
        _game.Open(LevelId);
        return CameraScript.instance!;
    }

    [Theory]
    [InlineData(0, CameraScript.CameraState.ScrollToTarget)]
    [InlineData(1, CameraScript.CameraState.ContinuesScroll)]
    public void ALongLevelScrollsToItsFirstBallAndComesToRest(int cameraType, CameraScript.CameraState scrolling)
    {
        var rig = Open(cameraType);

        Assert.True(rig.scrollOn);
        Assert.Equal(scrolling, rig.state);
        // The target is the first ball's start pulled into the camera box, so the check holds
        // whether the box cuts that point off or not.
        var box = _game.Manager.cameraBounds;
        Assert.Equal(box.ClosestPoint(new Vector3(0, 59.5f, 0)), rig.scrollTo);

        Assert.True(_game.StepUntil(() => rig.state == CameraScript.CameraState.Still, 1200), "the rig never came to rest");
        // Rest does not mean arrival: the tolerance is 0.4 * 40 = 16 units, measured in x and y
        // only.
        Assert.True(Vector2.Distance(new Vector2(rig.currentPos.X, rig.currentPos.Y), new Vector2(rig.targetPos.X, rig.targetPos.Y)) < 0.4f * 40);
    }

    [Fact]
    public void ABallMuchFasterThanTheFocusTakesItOverAndABallInItsBasketHandsItOn()
    {
        var rig = Open(0);
        _game.Step(5);
        var (first, second) = (_game.Manager.ballList[0], _game.Manager.ballList[1]);
        rig.focusOnBall = first;

        // The two speeds bracket the takeover: 25 leaves the focus alone, 31 moves it. No step
        // runs in between, so physics cannot alter them.
        second.rigidBody!.Velocity = new Vector3(25, 0, 0);
        rig.RegisterBallPosition(second);
        Assert.Same(first, rig.focusOnBall);

        second.rigidBody.Velocity = new Vector3(31, 0, 0);
        rig.RegisterBallPosition(second);
        Assert.Same(second, rig.focusOnBall);

        second.inBasket = true;
        second.rigidBody.Velocity = Vector3.Zero;
        rig.RegisterBallPosition(first);
        Assert.Same(first, rig.focusOnBall);
    }

    [Fact]
    public void ALevelThatIsNotLongNeverScrolls()
    {
        var level = With(1, Frame().ToArray());
        level.ballItems.Add(Ball(0, 14, 0, -12));
        _game.AddLevel(LevelId, level);
        _game.Open(LevelId);
        var rig = CameraScript.instance!;
        var home = rig.Transform.Position;

        _game.Step(60);

        Assert.False(rig.scrollOn);
        Assert.Equal(home, rig.Transform.Position);
        // Opening has already run some steps, so this also rules out a move made before home was
        // read.
        Assert.Equal(MainScene.RigPosition, home);
    }
}
