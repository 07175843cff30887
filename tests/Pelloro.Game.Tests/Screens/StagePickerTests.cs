/*
 * Checks the strip of stage cards against small sets of stages written by StageContent: what cells
 * show, which stages get a card, how drags and arrows move the strip, and the walk into a newly
 * opened stage. The content has to be in the database before the picker opens, because the cards
 * are made from it then. The picker's index names the card aimed at, while its anchored X travels
 * towards aimPosX, so tests that need a resting strip wait for both. The second class plays the
 * last level of a stage to its end and follows the continue button.
 */
namespace Pelloro.Game.Tests.Screens;

/// <summary>The stage strip, its cards and cells as the player sees them.</summary>
public sealed class StagePickerTests : IDisposable
{
    private readonly ScreensHost _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void AListWithoutStagesShowsAnEmptyStrip()
    {
        StageContent.Clear(_game.Db);
        var picker = _game.OpenStagePicker();
        _game.Step(30);
        Assert.Empty(picker.stageSections);
        Assert.Equal(0, picker.index);
        Assert.False(picker.leftButton!.SceneObject.ActiveSelf);
        Assert.False(picker.rightButton!.SceneObject.ActiveSelf);
        Assert.True(picker.closeButton!.SceneObject.ActiveSelf);
        // Remembers the log's length so that only lines written by the drag are searched.
        int before = Log.Lines.Count;
        _game.Drag(new(400, 480), new(100, 480));
        _game.Step(30);
        // Leaving out the first letter lets the text match "Exception" and "exception" alike.
        Assert.DoesNotContain(Log.Lines.Skip(before), l => l.Text.Contains("xception", StringComparison.Ordinal));
        _game.Tap(picker.closeButton);
        Assert.Equal(GameState.mainView, UIManager.state);
    }

    [Fact]
    public void CellsShowLockedOpenCurrentAndSolvedAndASolvedLevelOpensTheNext()
    {
        var db = _game.Db;
        StageContent.Clear(db);
        StageContent.Stage(db, 1, 1);
        StageContent.Levels(db, 1, 7001, 4);
        db.UnlockLevel(7001);
        // Solved with two stars, which is why the cell is expected to show entry 2 of its star
        // sprites.
        db.DidSolveLevel(7001, 2);
        _game.Manager.playerData.level_id = 7002;
        var card = _game.OpenStagePicker().stageSections.Single();
        var cells = card.cells;
        Assert.Equal(4, cells.Count);

        Assert.True(cells[0].solved);
        Assert.Equal(card.cells[0].starSpriteList[2], cells[0].starsImage!.Sprite);
        Assert.Equal(cells[0].solvedColor, cells[0].buttonImage!.Color);
        Assert.False(cells[0].statusImage!.SceneObject.ActiveSelf);

        // The test unlocked just 7001, so 7002 can be open only because building the cells did it.
        Assert.True(cells[1].unlocked, "the level after a solved one opens as the cells are built");
        Assert.Equal(1, db.GetLevelStats(7002)?.unlocked);
        Assert.True(cells[1].currentImage!.SceneObject.ActiveSelf);
        Assert.Equal(cells[1].currentColor, cells[1].buttonImage!.Color);
        Assert.Equal("2", cells[1].levelLabel!.Value);

        Assert.False(cells[2].unlocked);
        Assert.Equal(cells[2].lockedColor, cells[2].buttonImage!.Color);
        Assert.Equal(cells[2].lockSprite, cells[2].statusImage!.Sprite);
        Assert.False(cells[2].levelLabel!.SceneObject.ActiveSelf);
        Assert.Same(cells[1], card.bestLevelButton);
        // Counts the solved level and the newly opened one: 7001 and 7002.
        Assert.Equal(2, card.unlockedLevels);

        _game.Tap(cells[2].buttonImage!);
        // A tap on a locked cell leaves the picker open and is answered by a log line alone.
        Assert.Equal(GameState.stageView, UIManager.state);
        Assert.Contains(Log.Lines, l => l.Text == "Level was locked, hold down ALT to unlock it");
    }

    [Fact]
    public void AComingSoonStageEndsTheStripAndShowsEveryCellLocked()
    {
        var db = _game.Db;
        StageContent.Clear(db);
        StageContent.Stage(db, 1, 1);
        // The third stage is live but lies behind the unreleased one; the strip must stop at the
        // second, giving two cards for three stages.
        StageContent.Stage(db, 2, 2, StageContent.ReleasedIn(TimeSpan.FromHours(2)));
        StageContent.Stage(db, 3, 3);
        StageContent.Levels(db, 1, 7001, 2);
        StageContent.Levels(db, 2, 7101, 3);
        StageContent.Levels(db, 3, 7201, 2);
        // Opens and solves levels of the unreleased stage on purpose, to show that its cells stay
        // locked whatever the player's stats say.
        foreach (int id in new[] { 7001, 7101, 7102 })
            db.UnlockLevel(id);
        db.DidSolveLevel(7101, 3);
        _game.Manager.playerData.SetScore(40);
        Log.Clear();
        var picker = _game.OpenStagePicker();
        Assert.Equal(2, picker.stageSections.Count);
        var soon = picker.stageSections[1];
        Assert.True(soon.timeLeft > 0);
        // Of the two cards, only the first has stage data too short to hold a release date.
        Assert.Single(Log.Lines, l => l.Text == "stage data was null");

        _game.Tap(picker.rightButton!);
        // The card's cells may not be there when the strip arrives, so the wait includes their
        // count.
        Assert.True(_game.StepUntil(() => picker.index == 1 && soon.cells.Count == 3, 60));
        _game.Step(40);
        Assert.All(soon.cells, cell => Assert.False(cell.unlocked));
        Assert.True(soon.comingSoon!.ActiveSelf);
        Assert.Equal("Coming Soon", soon.ComingSoonLabel!.Value);
        Assert.Contains("02:00:00", soon.stageBody!.Value);
        // Moves the game's clock 90 seconds on: 7200 seconds less 90 leaves 7110, shown as
        // 01:58:30.
        Time.NowOverride = Time.Now.AddSeconds(90);
        _game.Step(10);
        Assert.Contains("01:58:30", soon.stageBody.Value);
        // The coming-soon sign takes the place of the lock, and no level is offered to play.
        Assert.False(soon.lockImage!.SceneObject.ActiveSelf);
        Assert.Null(soon.bestLevelButton);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APickerSentToAStageNoCardShowsStaysOnTheFirstCardAndDragsOn(bool insane)
    {
        var db = _game.Db;
        StageContent.Clear(db);
        for (int s = 1; s <= 2; s++)
        {
            // The picker id decides which strip a stage belongs to: 1 for the stage view, 2 for
            // the insane view.
            StageContent.Stage(db, s, s, picker: insane ? 2 : 1);
            StageContent.Levels(db, s, 7000 + 100 * s, 2);
        }
        _game.Step(3);
        StagePicker2 picker;
        if (insane)
        {
            // No stage has id 99, so the strip has nothing to go to and must fall back to index 0.
            InsaneView.instance!.GoToStage(99, true);
            picker = InsaneView.instance.stagePicker!;
        }
        else
        {
            StageView.instance!.GoToStage(99, true);
            picker = StageView.instance.stagePicker!;
        }
        Assert.Equal(0, picker.index);
        int before = Log.Lines.Count;
        // Drags 120 pixels to the left in four frames; the strip has to leave the fallback card as
        // usual.
        _game.Drag(new(420, 500), new(300, 500), 4);
        // The index can change while the strip is still moving, so equal positions are needed to
        // prove it has settled.
        Assert.True(_game.StepUntil(() => picker.index == 1 && picker.rTRN!.AnchoredPosition.X == picker.aimPosX, 60));
        Assert.DoesNotContain(Log.Lines.Skip(before), l => l.Text.Contains("xception", StringComparison.Ordinal));
    }

    [Fact]
    public void AFastDragThrowsTheStripToTheNextCard()
    {
        var db = _game.Db;
        StageContent.Clear(db);
        for (int s = 1; s <= 3; s++)
        {
            StageContent.Stage(db, s, s);
            StageContent.Levels(db, s, 7000 + 100 * s, 2);
        }
        var picker = _game.OpenStagePicker();
        Assert.Equal(0, picker.index);
        _game.Drag(new(420, 500), new(300, 500), 4);
        Assert.True(_game.StepUntil(() => picker.index == 1 && picker.rTRN!.AnchoredPosition.X == picker.aimPosX, 60), "the card thrown to is centred");
        // The card's centre less half its width is its left edge, which must lie at the margin.
        // With a card 400 wide centred at 270, the edge is at 70.
        Assert.Equal(picker.margin, ScreenPoints.CentreOf(picker.stageSections[1]).X - ViewsCanvas.CardWidth / 2, 0.5f);
        Assert.True(picker.leftButton!.SceneObject.ActiveSelf);
        _game.Tap(picker.leftButton);
        Assert.True(_game.StepUntil(() => picker.index == 0 && picker.rTRN!.AnchoredPosition.X == picker.aimPosX, 60));
    }
}

/// <summary>The walk into a stage that a solve has just opened.</summary>
public sealed class StageUnlockWalkTests : IDisposable
{
    private readonly ScreensHost _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void TheEighteenthSolveOpensStageTwoAndContinueWalksIntoIt()
    {
        var db = _game.Db;
        StageContent.Clear(db);
        StageContent.Stage(db, 1, 1);
        StageContent.Stage(db, 2, 2);
        StageContent.Levels(db, 1, 7001, 18);
        StageContent.Levels(db, 2, 7101, 2);
        // Solves 7001 to 7017, seventeen levels, and leaves 7018 open as the one that completes
        // the stage.
        for (int id = 7001; id < 7018; id++)
        {
            db.UnlockLevel(id);
            db.DidSolveLevel(id, 3);
        }
        db.UnlockLevel(7018);
        _game.Step(3);
        _game.Manager.playerData.level_id = 7018;
        _game.Tap(MainView.instance!.buttons[0]);
        _game.Step(5);
        Assert.Equal(7018, _game.Manager.level?.id);
        Assert.True(db.DidSolveLevel(7018, 3));
        UIManager.LevelCompleted(7018, true, 3);
        var complete = LevelCompleteView.instance!;
        Assert.True(_game.StepUntil(() => complete.active, 120));
        // Stage two's first level is already unlocked when the complete screen shows, before
        // continue is tapped.
        Assert.Equal(1, db.GetLevelStats(7101)?.unlocked);

        _game.Tap(complete.continueButton!);
        var picker = StageView.instance!.stagePicker!;
        Assert.True(StageView.instance.active);
        // The player's level moves on at the tap; the walk that follows only shows it.
        Assert.Equal(7101, _game.Manager.playerData.level_id);
        Assert.True(picker.unlocking);
        // The walk has to begin with the first card at the margin: the strip's X is the margin
        // less that card's own offset within it.
        Assert.Equal(picker.margin - picker.stageSections[0].rTRN!.AnchoredPosition.X, picker.pos.X);
        // The arrow and the next-level button stay hidden while the strip walks, and come back
        // once it has arrived.
        Assert.False(picker.leftButton!.SceneObject.ActiveSelf);
        var second = picker.stageSections[1];
        Assert.False(second.nextLevelButton!.ActiveSelf);
        Assert.True(_game.StepUntil(() => !picker.unlocking, 90), "the walk takes about a second");
        Assert.Equal(1, picker.index);
        Assert.True(second.nextLevelButton.ActiveSelf);
        Assert.False(second.lockImage!.SceneObject.ActiveSelf);
        Assert.True(second.cells[0].unlocked);
        // The arrow may return a little after the walk ends, so it gets up to 30 more frames.
        Assert.True(_game.StepUntil(() => picker.leftButton.SceneObject.ActiveSelf, 30));

        _game.Tap(second.nextLevelButton.GetComponent<Button>()!);
        Assert.True(_game.StepUntil(() => UIManager.state == GameState.gameView && _game.Manager.level?.id == 7101, 10));
        Assert.False(StageView.instance.active);
        Assert.False(complete.active);
    }
}
