using System.Numerics;
using SkiaSharp;

namespace Pelloro.Desktop.Tests;

/// <summary>
/// The desktop program under a virtual X server draws the player's first packaged level: the ball, its basket,
/// the wooden plank and the sky where the game's own camera puts them; after a cut drawn by the finger the ball
/// has left the plank for its basket.
/// </summary>
public class ScreenshotTests
{
    private const int Frames = 40;
    private const int CutFrame = 70;
    // The ball is in by about 160 frames after the cut; the level-complete screen comes over the board 0.8 s later.
    private const int MaxFramesAfterCut = 300;

    [NeedsFact(MachineNeed.VirtualDisplay)]
    public void ThePackagedLevelIsDrawnWhereTheCameraPutsItsPieces()
    {
        string xvfbRun = XvfbRun();
        string folder = ProgramTests.TempFolder();
        string path = Path.Combine(folder, "level.png");
        string capture = Path.Combine(folder, "level.jpg");

        var (exitCode, output, errors) = DesktopRun.Start(["--frames", Frames.ToString(), "--screenshot", path, "--capture", capture,
            "--level", FirstLevel, "--data", ProgramTests.TempFolder()], withDisplay: true, underXvfb: xvfbRun);

        Assert.True(exitCode == 0, $"exit code {exitCode}\n{output}\n{errors}");
        using var picture = SKBitmap.Decode(path);
        Assert.Equal(DesktopApp.WindowWidth, picture.Width);
        Assert.Equal(DesktopApp.WindowHeight, picture.Height);
        var places = Places(Frames, null);
        AssertLooks(picture, places.Ball, "ball", IsGreen);
        AssertLooks(picture, places.Basket, "basket", IsGreen);
        AssertLooks(picture, places.Plank, "plank", IsWood);
        AssertLooks(picture, places.Sky, "sky", IsSky);

        // The engine's capture of the same frame, scaled and encoded as the level editor sends it, upright.
        using var captured = SKBitmap.Decode(capture);
        Assert.Equal(372, captured.Width);
        Assert.Equal(660, captured.Height);
        var scale = new Vector2(372f / DesktopApp.WindowWidth, 660f / DesktopApp.WindowHeight);
        AssertLooks(captured, places.Ball * scale, "captured ball", IsGreen);
        AssertLooks(captured, places.Plank * scale, "captured plank", IsWood);
    }

    [NeedsFact(MachineNeed.VirtualDisplay)]
    public void AfterACutTheBallHasLeftThePlankForItsBasket()
    {
        string xvfbRun = XvfbRun();
        string folder = ProgramTests.TempFolder();
        string path = Path.Combine(folder, "solved.png");
        var before = Places(CutFrame, null);
        var cut = CutOver(before);
        int frames = FramesUntilTheBallRests(cut);

        var (exitCode, output, errors) = DesktopRun.Start(["--frames", frames.ToString(), "--screenshot", path,
            "--drag", cut, "--level", FirstLevel, "--data", ProgramTests.TempFolder(), "--verbose"], withDisplay: true, underXvfb: xvfbRun);

        Assert.True(exitCode == 0, $"exit code {exitCode}\n{output}\n{errors}");
        Assert.Contains("level completed, STARS: 3", output);
        using var picture = SKBitmap.Decode(path);
        var after = Places(frames, cut);
        AssertLooks(picture, before.Ball, "the ball's old place", IsSky);
        Assert.True(Vector2.Distance(after.Ball, after.Basket) < 25, $"the ball at {after.Ball} is in the basket at {after.Basket}");
        AssertLooks(picture, after.Ball, "the ball in its basket", IsGreen);
    }

    /// <summary>The program opens on the main menu; the level is asked for as a deep link asks for it.</summary>
    private static string FirstLevel => GameGlobals.first_level_id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static string XvfbRun() => DesktopRun.FindXvfbRun()
        ?? throw new InvalidOperationException("xvfb-run is not installed (bash .ci/run installs it); the screenshot test needs a virtual X server");

    /// <summary>A drag straight down through the plank, just right of the ball's middle, as the program's --drag reads it.</summary>
    private static string CutOver((Vector2 Ball, Vector2 Basket, Vector2 Plank, Vector2 Sky) places) =>
        FormattableString.Invariant($"{places.Plank.X + 6},{places.Plank.Y - 45},{places.Plank.X + 6},{places.Plank.Y + 45},{CutFrame}");

    /// <summary>
    /// Where the ball, its basket, the plank and a patch of sky land in the 540 × 960 picture (top-left pixels) after
    /// <paramref name="frames"/> frames of the same level in a headless game with the same drag.
    /// </summary>
    private static (Vector2 Ball, Vector2 Basket, Vector2 Plank, Vector2 Sky) Places(int frames, string? drag)
    {
        bool backend = GameGlobals.server_backend;
        GameGlobals.server_backend = false;
        try
        {
            using var host = HeadlessTwin(drag, out var step);
            for (int frame = 0; frame < frames; frame++)
                step(frame);
            var manager = GameManager.instance!;
            var camera = Camera.Main!;
            Vector2 Picture(Vector3 world)
            {
                var screen = camera.WorldToScreenPoint(world);
                return new Vector2(screen.X, DesktopApp.WindowHeight - screen.Y);
            }
            Assert.Equal(GameGlobals.first_level_id, manager.level?.id);
            var ball = manager.ballList[0].Transform.Position;
            var basket = manager.basketList[0].Transform.Position;
            var plank = manager.levelObjects!.First(o => o.Name.StartsWith("WoodBoard", StringComparison.Ordinal)).Transform.Position;
            // The front of the ball faces the camera; the cup's front wall is a little below its middle.
            return (Picture(ball - new Vector3(0, 0, 1.4f)), Picture(basket + new Vector3(0, -0.5f, -2.4f)), Picture(plank + new Vector3(-2.5f, 0, -0.5f)),
                Picture(new Vector3(0, 38, 4)));
        }
        finally
        {
            GameGlobals.server_backend = backend;
        }
    }

    /// <summary>
    /// The frames of a headless run with the same cut until the ball rests in its basket: the picture is taken then,
    /// while the board still shows and the level-complete screen has yet to come over it.
    /// </summary>
    private static int FramesUntilTheBallRests(string drag)
    {
        bool backend = GameGlobals.server_backend;
        GameGlobals.server_backend = false;
        try
        {
            using var host = HeadlessTwin(drag, out var step);
            for (int frame = 0; frame < CutFrame + MaxFramesAfterCut; frame++)
            {
                step(frame);
                var manager = GameManager.instance!;
                if (manager.ballsLeft == 0 && manager.ballList is [{ inBasket: true } ball, ..] && ball.Transform.LocalPosition == Vector3.Zero)
                {
                    Assert.False(LevelCompleteView.instance!.active, "the level-complete screen has come over the board before the ball rests");
                    return frame + 1;
                }
            }
            throw new Xunit.Sdk.XunitException("the cut " + drag + " never brought the ball to rest in its basket");
        }
        finally
        {
            GameGlobals.server_backend = backend;
        }
    }

    /// <summary>The program's first level in a headless game of the window's size; <paramref name="step"/> runs one frame with the drag's part.</summary>
    private static GameHost HeadlessTwin(string? drag, out Action<int> step)
    {
        var host = new GameHost(new HostOptions
        {
            ScreenWidth = DesktopApp.WindowWidth,
            ScreenHeight = DesktopApp.WindowHeight,
            PersistentDataPath = ProgramTests.TempFolder(),
        });
        host.AddService(new UiService());
        host.LoadScene(MainScene.SceneName, () => MainScene.Build(GameGlobals.first_level_id));
        var scripted = drag is null ? null : ScriptedDrag.TryParse(drag);
        var input = InputInjector.For(host);
        step = frame =>
        {
            scripted?.Inject(input, frame, DesktopApp.WindowHeight);
            host.Step();
        };
        return host;
    }

    private static bool IsGreen(SKColor c) => c.Green > 120 && c.Green > 1.4 * c.Red && c.Green > 1.4 * c.Blue;

    private static bool IsWood(SKColor c) => c.Red > 110 && c.Red > c.Green && c.Green > c.Blue && c.Blue < 0.7 * c.Red;

    private static bool IsSky(SKColor c) => c.Blue > 150 && c.Blue >= c.Green && c.Blue > c.Red + 20;

    private static void AssertLooks(SKBitmap picture, Vector2 at, string what, Func<SKColor, bool> looksRight)
    {
        var pixel = picture.GetPixel((int)MathF.Round(at.X), (int)MathF.Round(at.Y));
        Assert.True(looksRight(pixel), $"the {what} at {at} is drawn as {pixel}");
    }
}
