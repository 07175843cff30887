/*
 * Checks layout that depends on the window by starting a ScreensHost at a given pixel size,
 * stepping frames until things have settled, and reading positions from the live screens. The
 * three classes cover controls staying inside the window from the menu to level completion, the
 * inset at the top of the in-game view, and the size and colours of the gradient behind the board.
 * Screens are reached through static instances, so a host must exist and have been stepped before
 * they are read.
 */
namespace Pelloro.Game.Tests.Screens;

/// <summary>The screens keep every control on screen when the window is not the 540 × 960 of the design.</summary>
public sealed class WindowSizeTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(720, 1280)]
    [InlineData(960, 540)]
    [InlineData(540, 1170)]
    [InlineData(400, 960)]
    public void TheMenuThePickerAndTheLevelCompleteScreenFitTheWindow(int width, int height)
    {
        using var game = new ScreensHost(width: width, height: height);
        game.Step(3);
        var menu = MainView.instance!;
        foreach (var button in menu.buttons.Where(b => b.SceneObject.ActiveSelf))
            Assert.True(ScreensHost.WhollyOnScreen(button), button.SceneObject.Name + " leaves the window");
        // The logo words fall onto the board behind the menu before they stand still.
        game.Step(400);
        Assert.True(ScreensHost.WhollyOnScreen(menu.logo_pel!.GetComponentInChildren<Text>()!));
        Assert.True(ScreensHost.WhollyOnScreen(menu.logo_oro!.GetComponentInChildren<Text>()!));

        // From here the screens form one walk, each step needing the one before: the second menu
        // button leads to the stage picker, the first cell of the card in view starts a level, and
        // the complete view is shown with that level's id.
        game.Tap(menu.buttons[1]);
        var picker = StageView.instance!.stagePicker!;
        var card = picker.stageSections[picker.index];
        Assert.True(ScreensHost.WhollyOnScreen(card), "the card in view leaves the window");
        Assert.True(ScreensHost.WhollyOnScreen(picker.closeButton!));
        game.Tap(card.cells[0].buttonImage!);
        Assert.True(game.StepUntil(() => UIManager.state == GameState.gameView, 5));

        var complete = LevelCompleteView.instance!;
        complete.Show(game.Manager.playerData.level_id, 3);
        Assert.True(game.StepUntil(() => complete.active, 60));
        Assert.True(ScreensHost.WhollyOnScreen(complete.standardView!.GetComponent<Image>()!));
        Assert.True(ScreensHost.WhollyOnScreen(complete.continueButton!));
    }
}

/// <summary>The in-game view's safe zone on tall screens.</summary>
public sealed class SafeZoneTests
{
    [Theory]
    [InlineData(540, 960, 0)]
    [InlineData(540, 1170, 29)]
    public void TallScreensKeepTheInGameButtons29UnitsBelowTheTop(int width, int height, float inset)
    {
        using var game = new ScreensHost(width: width, height: height);
        game.Step(3);
        game.Tap(MainView.instance!.buttons[0]);
        game.Step(2);
        var zone = GameView.instance!.container!.GetComponent<SafeZone>()!;
        // OffsetMax.Y turns negative as the top edge moves down from its anchor, so an inset of 29
        // reads as -29. The bottom offset must stay 0, which shows that the zone shrinks instead
        // of sliding down.
        Assert.Equal(-inset, RectTransform.Of(zone.SceneObject).OffsetMax.Y, 2);
        Assert.Equal(0, RectTransform.Of(zone.SceneObject).OffsetMin.Y, 2);
    }
}

/// <summary>The theme's gradient behind the board, as the camera sees it.</summary>
public sealed class GradientBackdropTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(540, 1170)]
    [InlineData(960, 540)]
    [InlineData(1600, 500)]
    public void TheGradientIsTwiceAsWideAsTheViewAndExactlyAsHighJustInsideTheFarPlane(int width, int height)
    {
        using var game = new ScreensHost(width: width, height: height);
        game.Step(3);
        var gradient = GradientSprite.instance!;
        var camera = Camera.Main!;
        float depth = camera.FarClipPlane - 1;
        Assert.Equal(depth, gradient.Transform.LocalPosition.Z, 2);
        // Viewport coordinates run from 0 to 1, so the corner less the middle is half the view's
        // width and height at the gradient's own depth. Half the gradient's scale must match that
        // in height and be double in width.
        var corner = camera.ViewportToWorldPoint(new System.Numerics.Vector3(1, 1, depth));
        var middle = camera.ViewportToWorldPoint(new System.Numerics.Vector3(0.5f, 0.5f, depth));
        var half = gradient.Transform.LossyScale / 2;
        Assert.Equal(corner.Y - middle.Y, half.Y, 0);
        Assert.Equal(2 * (corner.X - middle.X), half.X, 0);
    }

    [Fact]
    public void AWindowGrownWiderThanNineBySixteenWidensTheGradientAndAThemeGivesItsColours()
    {
        using var game = new ScreensHost();
        game.Step(3);
        var gradient = GradientSprite.instance!;
        float portrait = gradient.Transform.LocalScale.X;
        Screen.SetSize(1920, 1080);
        game.Step(2);
        // The width must follow the aspect ratio: 1920 / 1080 is about 1.78 and 540 / 960 is
        // 0.5625, so the scale grows about 3.16 times.
        Assert.Equal(portrait * (1920f / 1080) / (540f / 960), gradient.Transform.LocalScale.X, 0);

        game.Manager.SwitchToLevel(1029, false);
        game.Step(5);
        var block = new MaterialPropertyBlock();
        gradient.GetComponent<MeshRenderer>()!.GetPropertyBlock(block);
        Assert.Equal(game.Manager.backgroundColor1, block.GetColor(GradientSprite.TopColorProperty));
        Assert.Equal(game.Manager.backgroundColor2, block.GetColor(GradientSprite.BottomColorProperty));
        // If the theme's two colours were equal, swapping top and bottom would go unnoticed by the
        // two checks above.
        Assert.NotEqual(block.GetColor(GradientSprite.TopColorProperty), block.GetColor(GradientSprite.BottomColorProperty));
    }
}
