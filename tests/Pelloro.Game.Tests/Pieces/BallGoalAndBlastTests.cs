using Pelloro.Game.Tests.Game;

namespace Pelloro.Game.Tests.Pieces;

/// <summary>What a player sees of a ball's end: a face that beams in its own basket, and a ball that blows up.</summary>
public sealed class BallGoalAndBlastTests : IDisposable
{
    private const int LevelId = 5201;

    private readonly HeadlessGame _game = new();

    public void Dispose() => _game.Dispose();

    private GameManager Manager => _game.Manager;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFaceBeamsForGoodOnceItsBallLandsInABasketOfItsColour(bool ownBasket)
    {
        Preferences.SetInt("skinID", (int)Skin.BallFace);
        Manager.playerData.Init();
        var data = Levels.With(1, Levels.Frame().ToArray());
        data.ballItems.Add(Levels.Ball(0, 8, ownBasket ? 0 : 12, -8));
        if (!ownBasket)
            data.ballItems.Add(Levels.Ball(-12, 30, 0, -8, BallColor.Blue));
        _game.AddLevel(LevelId, data);
        Assert.True(_game.Open(LevelId));
        var ball = Manager.ballList[0];
        var face = ball.face!;
        Assert.NotNull(face);

        Assert.True(_game.StepUntil(() => ball.inBasket, 300), "the ball never reached a basket");
        face.Bounce();

        Assert.Equal(ownBasket, face.state == FaceState.happy);
        Assert.Equal(ownBasket, face.face!.Materials[^1]!.MainTexture == face.faces[(int)FaceState.happy]);
    }

    [Fact]
    public void AnExplodingBallFlashesAndBurstsWhereItIsAndLeavesPlay()
    {
        var data = Levels.With(1, Levels.Frame().ToArray());
        data.ballItems.Add(Levels.Ball(-6, 9, 6, -12));
        _game.AddLevel(LevelId, data);
        Assert.True(_game.Open(LevelId));
        var ball = Manager.ballList[0];
        var at = ball.Transform.Position;
        Log.Clear();

        ball.Explode();

        Assert.Contains(Log.Lines, line => line.Text == "trigger bomb explosion");
        var flash = Assert.Single(Manager.BlastFlashes);
        Assert.True(flash.IsShowing);
        var burst = Assert.Single(Manager.BlastBursts);
        Assert.True(burst.IsFlying);
        Assert.Equal(at, burst.Transform.Position);
        Assert.Equal(Layers.NameToLayer("hidden"), ball.SceneObject.Layer);
        Assert.Contains(Log.Lines, line => line.Text == "Animate Restart Button");
    }
}
