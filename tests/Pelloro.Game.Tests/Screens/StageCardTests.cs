/*
 * Checks a stage card in three situations: its theme picture, its look while locked, and its play
 * button once a video has opened its first level. The picture test uses the installed stages; the
 * other two replace them through StageContent.TwoStages before the picker opens, so that level
 * 7101 is the first of a locked second stage. The unlock test then follows one chain: tap, ad,
 * reward, database, card, level. Dispose resets the static AdsService along with the host.
 */
namespace Pelloro.Game.Tests.Screens;

/// <summary>A stage card's picture, its locked look and its play button after a video unlock.</summary>
public sealed class StageCardTests : IDisposable
{
    private readonly ScreensHost _game = new();

    public void Dispose()
    {
        _game.Dispose();
        AdsService.Reset();
    }

    [Fact]
    public void EachOfTheFirstThreeCardsShowsItsOwnThemesPicture()
    {
        var picker = _game.OpenStagePicker();
        var expected = new[] { "Meadow", "Woods", "Sunset" };
        var textures = new List<Texture2D>();
        for (int i = 0; i < expected.Length; i++)
        {
            var card = picker.stageSections[i];
            Assert.Equal(expected[i], card.theme!.title);
            card.UpdateThisStage();
            var theme = Assets.Load<Material>("BG/" + card.theme.path)!.MainTexture!;
            var shown = card.sandImage!.Sprite!;
            // Compares references, so the card has to show the very texture the theme's material
            // holds, not an equal copy.
            Assert.Same(theme, shown.Texture);
            // A band of the whole width, shaped as the card's picture is.
            var frame = RectTransform.Of(card.sandImage.SceneObject).Rect;
            Assert.Equal(theme.Width, shown.Rect.Width);
            // The band's height follows from the frame: a frame twice as wide as high would show
            // 540 rows of a texture 1080 wide. A mismatch would stretch the picture.
            Assert.Equal(frame.Width / frame.Height, shown.Rect.Width / shown.Rect.Height, 2);
            textures.Add(shown.Texture);
        }
        // Guards against themes that share one texture, which would pass the checks in the loop.
        Assert.Equal(expected.Length, textures.Distinct().Count());
    }

    [Fact]
    public void ALockedCardDrawsNoCurrentRingAroundItsCells()
    {
        StageContent.TwoStages(_game.Db, 4);
        // The picker opens on the stage of the player's level, here a locked one.
        _game.Manager.playerData.level_id = 7101;
        var card = _game.OpenStagePicker().stageSections[1];
        _game.Step(30);

        Assert.True(card.lockImage!.SceneObject.ActiveSelf);
        Assert.Equal(4, card.cells.Count);
        // Reads ActiveInHierarchy, so a ring hidden through an inactive parent counts as hidden.
        Assert.All(card.cells, cell => Assert.False(cell.currentImage!.SceneObject.ActiveInHierarchy, cell.SceneObject.Name + " has the current ring"));
    }

    [Fact]
    public void AVideoUnlockMakesTheCardsPlayButtonPlayTheOpenedLevel()
    {
        var db = _game.Db;
        StageContent.TwoStages(db, 3);
        var picker = _game.OpenStagePicker();
        // Long enough for the rewarded video to load.
        _game.Step(60);
        _game.Tap(picker.rightButton!);
        var card = picker.stageSections[1];
        // Waits for both, because the strip reaching the card and the unlock button appearing are
        // separate events.
        Assert.True(_game.StepUntil(() => picker.index == 1 && card.unlockButton!.ActiveInHierarchy, 60));
        Assert.False(card.bestButton!.Interactable);
        // Waits until the button is at full size before it is tapped.
        Assert.True(_game.StepUntil(() => card.unlockButton!.Transform.LocalScale.X == 1, 120), "the unlock button grows in");

        _game.Tap(card.unlockButton!.GetComponent<Button>()!);
        Assert.True(_game.StepUntil(() => AdsService.IsAdShowing, 10));
        AdsService.CloseShowingAd(watchedToEnd: true);
        // The pattern is false for missing stats as well, so the wait goes on until the row exists
        // and is unlocked.
        Assert.True(_game.StepUntil(() => db.GetLevelStats(7101) is { unlocked: 1 }, 60));
        // Leaves the card time to take over the unlock that the database already holds.
        _game.Step(40);
        Assert.True(card.cells[0].unlocked);
        Assert.True(card.bestButton.Interactable, "PLAY follows the opened cell");

        _game.Tap(card.bestButton);
        Assert.True(_game.StepUntil(() => UIManager.state == GameState.gameView && _game.Manager.level?.id == 7101, 10));
    }
}
