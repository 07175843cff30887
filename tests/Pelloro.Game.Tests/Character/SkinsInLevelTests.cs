/*
 * Opens one two-ball level under different skins and checks that the level build uses the skin's
 * ball template and basket type. The constructor registers the skin templates and the level; each
 * case then stores its skin, reloads the player data and opens the level, in that order.
 */
using Pelloro.Engine;
using Pelloro.Game.Tests.Game;

namespace Pelloro.Game.Tests.Character;

/// <summary>The player's skin through the level build: its ball template and, for skins that have one, its own basket.</summary>
public sealed class SkinsInLevelTests : IDisposable
{
    private const int LevelId = 4102;

    private readonly LevelHost _game = new();

    public SkinsInLevelTests()
    {
        SkinTemplates.Register();
        var level = Levels.With(1, [.. Levels.Frame()]);
        level.ballItems.Add(Levels.Ball(-6, 12, -6, -10, BallColor.Yellow));
        level.ballItems.Add(Levels.Ball(6, 12, 6, -10, BallColor.Blue));
        _game.AddLevel(LevelId, level);
    }

    [Theory]
    [InlineData(Skin.Panda, typeof(BodyScript))]
    [InlineData(Skin.MinerBall, typeof(MinerBallBasketScript))]
    [InlineData(Skin.Tennisball, typeof(BasketScript))]
    public void TheLevelBuildDressesTheBallsInTheSkinAndGivesThemTheSkinsBaskets(Skin skin, Type basket)
    {
        Preferences.SetInt("skinID", (int)skin);
        _game.Manager.playerData.Init();
        _game.Open(LevelId);

        Assert.Equal(2, _game.Manager.ballList.Count);
        // Of the three skins tried, only Panda has a face, so the others must come out without
        // one.
        Assert.All(_game.Manager.ballList, b => Assert.Equal(skin == Skin.Panda, b.face is not null));
        // Compares exact types: a BodyScript basket is also a BasketScript, and would wrongly pass
        // for the plain cup in a looser check.
        Assert.All(_game.Manager.basketList, b => Assert.Equal(basket, b.GetType()));
        // The first basket belongs to the first ball in the level, the yellow one, so its colour
        // is looked up in that ball's own palette.
        var yellow = _game.Manager.basketList[0];
        Assert.Equal(_game.Manager.ballList[0].ballColors[(int)BallColor.Yellow], yellow.thisRenderer!.Material!.Color);
    }

    public void Dispose() => _game.Dispose();
}
