/*
 * Runs the whole headless game on a level with two bombs of different size and checks the image
 * shown over a blast. Each test gets its own game, opened in the constructor and disposed after
 * it. The expected place is worked out separately by OnCanvas, which projects the bomb's world
 * position through the main camera, and is compared with the flash's anchored position. The flash
 * is found through the manager's list, where a finished one stays to be used again.
 */
using System.Numerics;
using Pelloro.Game.Tests.Game;

namespace Pelloro.Game.Tests.Obstacles.Mechanics;

/// <summary>A blast's flash in the whole game: an image on the in-game view over the blast, sized by it, kept for the next blast.</summary>
public sealed class BlastFlashTests : IDisposable
{
    private const int LevelId = 8411;

    private readonly HeadlessGame _game = new();

    public BlastFlashTests()
    {
        var level = Levels.With(1, Levels.Frame().ToArray());
        level.ballItems.Add(Levels.Ball(0, 9, 0, -12));
        // A radius of 1.25 gives a scale of 0.5, as 2.5 is scale 1. The tests tell the two bombs
        // apart by a scale below or from 1.
        level.obstacles.Add(new Obstacle { type = ObstacleType.Bomb, pos = new Vector2(-8, 6), _ballRadius = 1.25f });
        level.obstacles.Add(Levels.Make(ObstacleType.Bomb, 10, 14));
        _game.AddLevel(LevelId, level);
        Assert.True(_game.Open(LevelId));
    }

    public void Dispose() => _game.Dispose();

    private GameManager Manager => _game.Manager;

    private BombScript[] Bombs() => Manager.obstaclesParent!.GetComponentsInChildren<BombScript>();

    /// <summary>Where the interface canvas shows a world point, from the canvas centre, in canvas units.</summary>
    private static Vector2 OnCanvas(Vector3 world)
    {
        // Viewport coordinates run from 0 to 1 from the lower left corner, so 0.5 is taken off to
        // measure from the centre: x = 0.75 becomes a quarter of the canvas width to the right.
        var p = Camera.Main!.WorldToViewportPoint(world);
        var canvas = UIManager.instance!.canvasTransform!.Rect;
        return new Vector2((p.X - 0.5f) * canvas.Width, (p.Y - 0.5f) * canvas.Height);
    }

    [Fact]
    public void TheFlashLiesOnTheInGameViewOverTheBombAtTheBombsSize()
    {
        var bomb = Bombs().Single(b => b.scale < 1);
        // The place is taken before the blast, so that nothing the explosion does to the bomb can
        // shift the expected value.
        var at = OnCanvas(bomb.Transform.Position);

        bomb.ExplodeNow();

        var flash = Assert.Single(Manager.BlastFlashes);
        var rect = RectTransform.Of(flash.SceneObject);
        Assert.Same(GameView.instance!.Transform, flash.Transform.Parent);
        Assert.Equal(at.X, rect.AnchoredPosition.X, 2);
        Assert.Equal(at.Y, rect.AnchoredPosition.Y, 2);
        Assert.Equal(-1f, flash.currentPos.Z);
        Assert.Equal(bomb.scale, flash.Transform.LocalScale.X, 4);
        Assert.NotNull(flash.image!.Sprite);
        Assert.False(flash.image.RaycastTarget);

        _game.Step(1);
        // The flash must have begun to grow and fade after one step, but without jumping: at most
        // half as large again.
        Assert.InRange(flash.Transform.LocalScale.X, bomb.scale * 1.01f, bomb.scale * 1.5f);
        Assert.InRange(flash.image.Color.a, 0f, 0.9999f);
        // The canvas is rebuilt by hand, so that the list of drawn items read next includes the
        // flash at its present size.
        Canvas.ForceUpdateCanvases();
        var drawn = GameView.instance.SceneObject.GetComponentInParent<Canvas>()!.Items;
        var item = Assert.Single(drawn, item => item.Graphic == flash.image);
        // The drawn rectangle is given by its corner, so half its size is added to compare
        // centres.
        Assert.Equal(at.X, item.Rect.X + item.Rect.Width / 2, 1);
        Assert.Equal(at.Y, item.Rect.Y + item.Rect.Height / 2, 1);
    }

    [Fact]
    public void AFlashThatIsOverIsShownAgainOverTheNextBlast()
    {
        var (small, large) = (Bombs().Single(b => b.scale < 1), Bombs().Single(b => b.scale >= 1));
        small.ExplodeNow();
        var flash = Assert.Single(Manager.BlastFlashes);
        // The second blast has to wait until the first flash is over, because one still showing
        // would not be free for reuse.
        Assert.True(_game.Host.RunUntil(() => !flash.IsShowing, 30));
        Assert.False(flash.SceneObject.ActiveSelf);

        large.ExplodeNow();

        Assert.Same(flash, Assert.Single(Manager.BlastFlashes));
        Assert.True(flash.IsShowing);
        // Place and size are checked again, since a reused flash still carries those of the small
        // bomb until they are set anew.
        Assert.Equal(OnCanvas(large.Transform.Position).X, RectTransform.Of(flash.SceneObject).AnchoredPosition.X, 2);
        Assert.Equal(large.scale, flash.Transform.LocalScale.X, 4);
    }
}
