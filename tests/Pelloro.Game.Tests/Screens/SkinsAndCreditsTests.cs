/*
 * Checks which skins the player owns, how a free offer adds one, where closing the skins view
 * leads, and how the credits text moves. The skin tests reach the view through OpenSkins or from
 * the level-complete screen and then read its grids, whose boxes carry the selected, locked and
 * skin images. Ownership is held in Skins.skins and mirrored in the "skins" preference as a
 * comma-separated list of ids. Roulette, page turns and scrolling take frames, so the tests step
 * the host until the result appears or a frame limit runs out.
 */
namespace Pelloro.Game.Tests.Screens;

/// <summary>The skins view owns, chooses and offers skins; the credits scroll and drag; the report of a solved game.</summary>
public sealed class SkinsAndCreditsTests : IDisposable
{
    private readonly ScreensHost _game = new();

    public void Dispose() => _game.Dispose();

    private static SkinsView Skins => SkinsView.instance!;

    /// <summary>
    /// Takes the player's route: menu button 1 opens the stage view, whose header holds the skins
    /// button. The stage view therefore lies underneath, and closing the skins returns to it.
    /// </summary>
    private void OpenSkins()
    {
        _game.Step(3);
        _game.Tap(MainView.instance!.buttons[1]);
        var skinsButton = StageView.instance!.container!.GetComponentsInChildren<Button>().Single(b => b.SceneObject.Name == "SkinsButton");
        _game.Tap(skinsButton);
        Assert.True(Skins.active);
    }

    [Fact]
    public void AFirstStartOwnsThePlainBallAndOpensOnTheAnimals()
    {
        OpenSkins();
        Assert.Equal("0", Preferences.GetString("skins"));
        Assert.Equal("Animals", Skins.titleLabel!.Value);
        var ball = Skins.grids[0].boxes[0];
        Assert.True(ball.selectedImage!.SceneObject.ActiveSelf);
        Assert.False(ball.locked);
        Assert.True(Skins.grids[0].boxes[1].lockedImage!.SceneObject.ActiveSelf);
        // A locked box hides its skin picture as well as showing the lock.
        Assert.False(Skins.grids[0].boxes[1].skinImage!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AFreeOfferUnlocksASkinOfThePageAfterTheRouletteAndATapChoosesIt()
    {
        OpenSkins();
        // Puts the offer up directly, so the test need not earn it through play.
        Skins.ShowOffer();
        _game.Step(5);
        Assert.Equal(SkinShopOffer.free, Skins.offer);
        Assert.True(Skins.freeButton!.SceneObject.ActiveInHierarchy);
        Assert.True(Skins.freeButton.interactable);
        _game.Tap(Skins.freeButton);
        Assert.True(Skins.unlocking);
        // Hide is called in mid-roulette on purpose: the view has to refuse it until unlocking
        // ends.
        Skins.Hide();
        Assert.True(Skins.active, "the view cannot close during the roulette");
        Assert.True(_game.StepUntil(() => !Skins.unlocking, 400));
        Assert.Equal(2, Skins.skins.Count);
        // The used offer is stored as 0; the fallback of -1 tells that apart from a key never
        // written.
        Assert.Equal(0, Preferences.GetInt("skinsOffer", -1));
        Assert.False(Skins.freeButton.SceneObject.ActiveSelf);
        int won = Skins.skins[1];
        // Skin 0 is already owned, so the prize has to be one of the other ids of the first page,
        // where a box's index equals its skin id.
        Assert.InRange(won, 1, 8);
        var box = Skins.grids[0].boxes[won];
        _game.Tap(box);
        Assert.Equal(won, _game.Manager.playerData.skinID);
        Assert.True(box.selectedImage!.SceneObject.ActiveSelf);
        Assert.False(Skins.grids[0].boxes[0].selectedImage!.SceneObject.ActiveSelf);
        // The new id is appended after the plain ball: winning 4 stores "0,4".
        Assert.Equal("0," + won, Preferences.GetString("skins"));
    }

    [Fact]
    public void ALockedSkinCannotBeChosenAndThePagesTurn()
    {
        OpenSkins();
        _game.Tap(Skins.grids[0].boxes[3]);
        // The tap on locked box 3 must leave the chosen skin at 0.
        Assert.Equal(0, _game.Manager.playerData.skinID);
        _game.Tap(Skins.picker!.rightButton!);
        Assert.True(_game.StepUntil(() => Skins.titleLabel!.Value == "Sports", 60));
        Assert.Same(Skins.grids[1], Skins.grid);
        var close = Skins.picker.closeButton!;
        _game.Tap(close);
        Assert.False(Skins.active);
        // The skins view opens over the stage view without a state of its own, so the state is
        // still stageView after closing.
        Assert.Equal(GameState.stageView, UIManager.state);
    }

    [Fact]
    public void ClosingTheSkinsOpenedFromTheLevelCompleteScreenGoesOnToTheNextLevel()
    {
        _game.Step(3);
        _game.Tap(MainView.instance!.buttons[0]);
        _game.Step(5);
        int level = _game.Manager.playerData.level_id;
        Assert.True(_game.Db.DidSolveLevel(level, 3));
        UIManager.LevelCompleted(level, true, 3);
        var complete = LevelCompleteView.instance!;
        Assert.True(_game.StepUntil(() => complete.active, 60));
        var skinsButton = complete.container!.GetComponentsInChildren<Button>().Single(b => b.SceneObject.Name == "SkinsButton");
        _game.Tap(skinsButton);
        Assert.True(Skins.active);
        _game.Tap(Skins.picker!.closeButton!);
        // The expected level comes from the database, so the test does not depend on the installed
        // level ids.
        int next = _game.Db.FindNextLevelInfo(level).level_id;
        Assert.True(_game.StepUntil(() => UIManager.state == GameState.gameView && _game.Manager.level?.id == next, 10));
        Assert.False(Skins.active);
    }

    [Fact]
    public void SkinIdsThatNameNoSkinAreDroppedFromTheStoredList()
    {
        // One entry for each way to fail: the empty one and "x" are no numbers, 99 names no skin,
        // and the second 5 is a duplicate. What remains is 0 and 5, in stored order.
        Preferences.SetString("skins", "0,,5,99,x,5");
        Skins.LoadSkins();
        Assert.Equal([0, 5], Skins.skins);
    }

    [Fact]
    public void TheCreditsScrollUpWrapAroundAndFollowADrag()
    {
        _game.Step(3);
        _game.Tap(MainView.instance!.buttons[2]);
        var credits = CreditsView.instance!;
        Assert.True(credits.active);
        Assert.StartsWith("\n\n\n\n<b>PRODUCTION TEAM</b>", credits.textbody!.GetComponent<Text>()!.Value);
        float y0 = credits.scrollContent!.AnchoredPosition.Y;
        _game.Step(120);
        float y1 = credits.scrollContent.AnchoredPosition.Y;
        Assert.True(y1 > y0, "the credits move up");
        var middle = new System.Numerics.Vector2(270, 480);
        // Screen Y grows upwards, so subtracting 200 drags down. The check asks for more than 100
        // units of movement, which leaves room for scaling and for the scroll that goes on
        // meanwhile.
        _game.Drag(middle, middle - new System.Numerics.Vector2(0, 200), 5);
        Assert.True(credits.scrollContent.AnchoredPosition.Y < y1 - 100, "a drag down pulls the text down");
        credits.speedY = 1;
        // Places the text half a unit past its own height, moving up at speed 1, so the very next
        // frame must wrap it to one parent height below the start.
        credits.pos = credits.pos with { Y = credits.scrollContent.Size.Y + 0.5f };
        _game.Step();
        Assert.Equal(-credits.scrollParent!.Size.Y, credits.scrollContent.AnchoredPosition.Y, 2);
        Assert.True(_game.StepUntil(() => Math.Abs(credits.speedY - 1) < 0.01f, 240), "the speed eases back to its slow rate");
    }
}
