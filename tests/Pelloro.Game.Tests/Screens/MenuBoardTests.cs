using System.Numerics;

namespace Pelloro.Game.Tests.Screens;

/// <summary>
/// The main menu's logo words ride on the bodies of the board behind the menu: they fall in tilted, land, and come
/// to rest under the layout's title place, in any window shape; a level played from the menu takes the board's
/// place and Home builds it again.
/// </summary>
public sealed class MenuBoardTests
{
    private const int Settled = 400;

    private static (LogoPelScript Pel, LogoOroScript Oro)? Bodies(ScreensHost game) =>
        game.Manager.obstaclesParent?.GetComponentInChildren<LogoPelScript>() is { } pel
        && game.Manager.obstaclesParent.GetComponentInChildren<LogoOroScript>() is { } oro ? (pel, oro) : null;

    private static float Turn(Transform t)
    {
        float z = t.LocalEulerAngles.Z;
        return z > 180 ? z - 360 : z;
    }

    private static Vector2 ScreenOf(SceneObject body)
    {
        var p = body.Transform.Position;
        var s = Camera.Main!.WorldToScreenPoint(new Vector3(p.X, p.Y, 0));
        return new Vector2(s.X, s.Y);
    }

    private static Vector2 CentreOfWord(RectTransform word) => ScreenPoints.CentreOf(word.GetComponentInChildren<Text>()!);

    [Theory]
    [InlineData(540, 960)]
    [InlineData(540, 1170)]
    [InlineData(1920, 1080)]
    public void TheWordsFallInTiltedWithTheirBodiesAndSettleUnderTheTitle(int width, int height)
    {
        using var game = new ScreensHost(width: width, height: height);
        Assert.True(game.StepUntil(() => Bodies(game) != null, 5), "the menu shows a board with both logo bodies");
        var menu = MainView.instance!;
        var (pel, oro) = Bodies(game)!.Value;
        // The camera fits the board's 40 units across the window, or across a 9:16 column of a wider one.

        // Falling: each word stands on its body's screen point (as the body stood when the frame began: the physics
        // moves it after) and turns with it, frame by frame.
        float unit = MathF.Min(width, height * 0.5625f) / 40;
        float tiltSeen = 0, start = 0;
        for (int frame = 0; frame < Settled; frame++)
        {
            game.Step();
            if (frame == 0)
                start = CentreOfWord(menu.logo_oro!).Y;
            foreach (var (body, word) in new[] { (pel.SceneObject, menu.logo_pel!), (oro.SceneObject, menu.logo_oro!) })
            {
                Assert.True(Vector2.Distance(ScreenOf(body), CentreOfWord(word)) < 0.4f * unit, "the word stays on its body at frame " + frame);
                Assert.Equal(Turn(body.Transform), Turn(word.Transform), 2);
                tiltSeen = MathF.Max(tiltSeen, MathF.Abs(Turn(word.Transform)));
            }
        }
        Assert.True(tiltSeen > 5, "the words tilt as they fall");

        // At rest: level, side by side under the title's place, meeting in one name, and whole on screen.
        var title = ScreenPoints.CentreOf(menu.logoPlace!);
        var pelCentre = CentreOfWord(menu.logo_pel!);
        var oroCentre = CentreOfWord(menu.logo_oro!);
        Assert.InRange(Turn(menu.logo_pel!.Transform), -0.5f, 0.5f);
        Assert.InRange(Turn(menu.logo_oro!.Transform), -0.5f, 0.5f);
        Assert.InRange(pelCentre.Y - title.Y, -unit, unit);
        Assert.InRange(oroCentre.Y - title.Y, -unit, unit);
        Assert.True(pelCentre.X < title.X && oroCentre.X > title.X);
        Assert.InRange((pelCentre.X + oroCentre.X) / 2 - title.X, -2 * unit, 2 * unit);
        Assert.True(start > oroCentre.Y + 5 * unit, "the second word fell in from well above its resting place");
        Assert.True(ScreensHost.WhollyOnScreen(menu.logo_pel!.GetComponentInChildren<Text>()!));
        Assert.True(ScreensHost.WhollyOnScreen(menu.logo_oro!.GetComponentInChildren<Text>()!));
        Assert.False(menu.logo_pel_china!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void APlayedLevelTakesTheBoardsPlaceAndHomeDropsTheWordsAgain()
    {
        using var game = new ScreensHost();
        Assert.True(game.StepUntil(() => Bodies(game) != null, 5));
        game.Step(Settled);
        var menu = MainView.instance!;
        var rested = CentreOfWord(menu.logo_oro!);

        game.Tap(menu.buttons[0]);
        Assert.Equal(GameState.gameView, UIManager.state);
        Assert.True(game.StepUntil(() => Bodies(game) == null && game.Manager.ballList.Count > 0, 10), "the level replaces the menu's board");
        game.Step(30);

        var home = GameView.instance!.container!.Transform.Find("BackButton")!.SceneObject.GetComponent<Button>()!;
        game.Tap(home);
        Assert.Equal(GameState.mainView, UIManager.state);
        Assert.True(game.StepUntil(() => Bodies(game) != null, 5), "home builds the menu's board again");
        Assert.Empty(game.Manager.ballList);
        game.Step(2);
        Assert.True(CentreOfWord(menu.logo_oro!).Y > rested.Y + 20, "the word starts above its resting place");
        game.Step(Settled);
        Assert.True(Vector2.Distance(rested, CentreOfWord(menu.logo_oro!)) < 2, "and lands where it rested before");

        // The stage picker and back leave the standing board as it is.
        var bodies = Bodies(game);
        game.Tap(menu.buttons[1]);
        UIManager.StateDidChange(GameState.mainView);
        game.Step(2);
        Assert.Equal(bodies, Bodies(game));
    }
}
