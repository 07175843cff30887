using System.Numerics;

namespace Pelloro.Game.Tests.Screens;

/// <summary>The star bursts of the screens: an opened insane entry, an opened stage and a won skin.</summary>
public sealed class ScreenBurstTests : IDisposable
{
    private readonly ScreensHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>Opens what the case names the way a player does and answers its burst and the element it bursts from.</summary>
    private (StarParty Party, RectTransform Element) Unlock(string what)
    {
        _game.Step(3);
        switch (what)
        {
            case "insane button":
                _game.Manager.playerData.SetScore(GameGlobals.unlockInsaneLimit);
                MainView.instance!.Show();
                // The popup drops in with a bounce; the player taps its button once it has landed.
                _game.Step(70);
                _game.Tap(PopupView.instance!.okButton!);
                return (MainView.instance.insaneParty!, RectTransform.Of(MainView.instance.insaneButton!.SceneObject));
            case "stage card":
                var db = _game.Db;
                StageContent.TwoStages(db, 2);
                db.UnlockLevel(7101);
                StageView.instance!.GoToStage(2, true);
                var picker = StageView.instance.stagePicker!;
                Assert.True(_game.StepUntil(() => !picker.unlocking, 120));
                var card = picker.stageSections[1];
                return (card.party!, card.party!.partyTRN!);
            default:
                SkinsView.instance!.Show();
                _game.Step(2);
                var box = SkinsView.instance.grids[0].boxes[4];
                SkinsView.instance.UnlockSkinTapped(box);
                return (box.party!, RectTransform.Of(box.SceneObject));
        }
    }

    [Theory]
    [InlineData("insane button")]
    [InlineData("stage card")]
    [InlineData("skin")]
    public void AnOpeningThrowsStarsFromTheOutlineOfItsElementOverTheScreen(string what)
    {
        var (party, element) = Unlock(what);
        Assert.True(party.IsFlying, "the burst plays");
        Canvas.ForceUpdateCanvases();
        Assert.Equal(party.amount, ScreensHost.Drawn().Count(name => name == UiStarBurst.StarName));
        var around = element.CanvasRect;
        // The outline is the element's own rectangle, not as a bounce scales it.
        var half = element.Rect.Size / 2;
        var stars = party.parentTRN!.GetComponentsInChildren<StarParticle>().Where(s => s.SceneObject.ActiveSelf).ToList();
        Assert.Equal(party.amount, stars.Count);
        foreach (var star in stars)
        {
            var at = RectTransform.Of(star.SceneObject).CanvasRect.Center;
            var off = Vector2.Abs(at - around.Center);
            Assert.True(off.X < half.X + 60 && off.Y < half.Y + 60, $"a star at {at} has left {around} far behind already");
            Assert.True(off.X > half.X - 2 || off.Y > half.Y - 2, $"a star at {at} starts inside {around}, not on its outline");
        }
        Assert.True(_game.StepUntil(() => !party.IsFlying, 300), "every star shrinks away within three seconds");
        Canvas.ForceUpdateCanvases();
        Assert.DoesNotContain(UiStarBurst.StarName, ScreensHost.Drawn());
    }
}
