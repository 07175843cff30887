/*
 * Plays small levels in a headless game to check how a ball's life ends. Each test builds level
 * data, registers it under LevelId, opens it and then steps the game or blows a ball up directly.
 * The blast test does this twice, because the second blast must reuse the burst of the first, and
 * AssertStarsFlyOnTheViewOver measures both.
 */
using System.Numerics;
using Pelloro.Game.Tests.Game;

namespace Pelloro.Game.Tests.Pieces;

/// <summary>What a player sees of a ball's end: a face that beams in its own basket, and a ball that blows up.</summary>
public sealed class BallGoalAndBlastTests : IDisposable
{
    private const int LevelId = 5201;

    /// <summary>
    /// A new game for each test case, since xUnit creates the class anew; Dispose ends it.
    /// </summary>
    private readonly HeadlessGame _game = new();

    public void Dispose() => _game.Dispose();

    private GameManager Manager => _game.Manager;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFaceBeamsForGoodOnceItsBallLandsInABasketOfItsColour(bool ownBasket)
    {
        // The skin is chosen before the player data is initialised and the level opened, because
        // the ball must already have its face when it is read below.
        Preferences.SetInt("skinID", (int)Skin.BallFace);
        Manager.playerData.Init();
        var data = Levels.With(1, Levels.Frame().ToArray());
        // In the first case the ball's basket is straight below it. In the second that basket
        // moves to X 12 and the blue ball's basket takes the place below, so the green ball drops
        // into the wrong colour.
        data.ballItems.Add(Levels.Ball(0, 8, ownBasket ? 0 : 12, -8));
        if (!ownBasket)
            data.ballItems.Add(Levels.Ball(-12, 30, 0, -8, BallColor.Blue));
        _game.AddLevel(LevelId, data);
        Assert.True(_game.Open(LevelId));
        var ball = Manager.ballList[0];
        var face = ball.face!;
        Assert.NotNull(face);

        Assert.True(_game.StepUntil(() => ball.inBasket, 300), "the ball never reached a basket");
        // A bounce after the landing must not replace the happy face, which is what makes it last.
        face.Bounce();

        Assert.Equal(ownBasket, face.state == FaceState.happy);
        Assert.Equal(ownBasket, face.face!.Materials[^1]!.MainTexture == face.faces[(int)FaceState.happy]);
    }

    [Fact]
    public void AnExplodingBallFlashesAndBurstsWhereItIsAndLeavesPlay()
    {
        var data = Levels.With(1, Levels.Frame().ToArray());
        data.ballItems.Add(Levels.Ball(-6, 9, 6, -12));
        data.ballItems.Add(Levels.Ball(8, 20, -6, -12, BallColor.Blue));
        _game.AddLevel(LevelId, data);
        Assert.True(_game.Open(LevelId));
        var first = Manager.ballList[0];
        var second = Manager.ballList[1];
        Log.Clear();

        // The position is read before the blast, so the stars are compared with the place where
        // the ball was.
        var at = first.Transform.Position;
        first.Explode();

        Assert.Contains(Log.Lines, line => line.Text == "trigger bomb explosion");
        var flash = Assert.Single(Manager.BlastFlashes);
        Assert.True(flash.IsShowing);
        var burst = Assert.Single(Manager.BlastBursts);
        AssertStarsFlyOnTheViewOver(burst, at);
        Assert.Equal(Layers.NameToLayer("hidden"), first.SceneObject.Layer);
        Assert.Contains(Log.Lines, line => line.Text == "Animate Restart Button");

        // The burst that is over comes to life again at the next blast and moves over that one.
        Assert.True(_game.StepUntil(() => !burst.IsFlying, 300), "the stars never shrank away");
        at = second.Transform.Position;
        second.Explode();
        Assert.Same(burst, Assert.Single(Manager.BlastBursts));
        AssertStarsFlyOnTheViewOver(burst, at);
    }

    /// <summary>
    /// Works in canvas coordinates: the world point is projected to the screen and from there onto
    /// the burst's canvas. Each star must then start on the outline, within one unit, and not
    /// inside it.
    /// </summary>
    private static void AssertStarsFlyOnTheViewOver(StarParty burst, Vector3 world)
    {
        Assert.True(burst.IsFlying);
        Assert.Equal(GameView.instance!.Transform, burst.Transform.Parent);
        // Brings the layout up to date before rectangles are read from it.
        Canvas.ForceUpdateCanvases();
        var canvas = burst.rectTRN!.Canvas!;
        var screen = Camera.Main!.WorldToScreenPoint(world);
        var over = canvas.ScreenToCanvasPoint(new Vector2(screen.X, screen.Y));
        var outline = burst.rectTRN.CanvasRect;
        Assert.True(Vector2.Distance(over, outline.Center) < 1, $"the burst's outline {outline} is not over the blast at {over}");
        var stars = GameView.instance.GetComponentsInChildren<StarParticle>().Where(s => s.SceneObject.ActiveSelf).ToList();
        Assert.Equal(burst.amount, stars.Count);
        // The last stars may start up to a tenth of the perimeter past the top-left corner.
        float past = 0.1f * 2 * (outline.Width + outline.Height);
        Assert.All(stars, star =>
        {
            var off = Vector2.Abs(RectTransform.Of(star.SceneObject).CanvasRect.Center - over);
            Assert.True(off.X < outline.Width / 2 + 1 && off.Y < outline.Height / 2 + past, $"a star starts {off} away from the blast");
            Assert.True(off.X > outline.Width / 2 - 1 || off.Y > outline.Height / 2 - 1, $"a star starts inside the outline, {off} away from the blast");
        });
        // Counts what the active canvases really draw, as a star object can exist without being
        // drawn.
        Assert.Equal(burst.amount, Canvas.ActiveCanvases.SelectMany(c => c.Items).Count(i => i.Graphic.SceneObject.Name == UiStarBurst.StarName));
    }
}
