using System.Numerics;
using Pelloro.Desktop.Fixture;
using SkiaSharp;

namespace Pelloro.Desktop.Tests;

public class ScreenshotTests
{
    [Fact]
    public void TheFixtureSceneIsDrawnWithItsColoursWhereTheCameraPutsThem()
    {
        string xvfbRun = DesktopRun.FindXvfbRun()
            ?? throw new InvalidOperationException("xvfb-run is not installed (bash .ci/run installs it); the screenshot test needs a virtual X server");
        string path = Path.Combine(Path.GetTempPath(), $"pelloro-fixture-{Guid.NewGuid():N}.png");
        string capture = Path.ChangeExtension(path, ".jpg");
        try
        {
            var (exitCode, output, errors) = DesktopRun.Start(["--frames", "5", "--screenshot", path, "--capture", capture], withDisplay: true, underXvfb: xvfbRun);
            Assert.True(exitCode == 0, $"exit code {exitCode}\n{output}\n{errors}");
            using var picture = SKBitmap.Decode(path);
            Assert.Equal(DesktopApp.WindowWidth, picture.Width);
            Assert.Equal(DesktopApp.WindowHeight, picture.Height);

            var (ball, basket, button, background) = ExpectedPlaces();
            AssertDominant(picture, ball, "ball", c => c.Red > 150 && c.Red > 3 * c.Green && c.Red > 3 * c.Blue);
            AssertDominant(picture, basket, "basket", c => c.Blue > 150 && c.Blue > 2 * c.Red && c.Blue > 1.5 * c.Green);
            AssertDominant(picture, button, "button", c => c.Green > 150 && c.Green > 3 * c.Red && c.Green > 2.5 * c.Blue);
            var expected = FixtureScene.Background;
            var seen = picture.GetPixel((int)background.X, (int)background.Y);
            Assert.True(Math.Abs(seen.Red - expected.r * 255) < 6 && Math.Abs(seen.Green - expected.g * 255) < 6 && Math.Abs(seen.Blue - expected.b * 255) < 6,
                $"background at {background} is {seen}");

            // The engine's capture of the same frame, scaled and encoded as the level editor sends it, upright.
            using var captured = SKBitmap.Decode(capture);
            Assert.Equal(372, captured.Width);
            Assert.Equal(660, captured.Height);
            var scale = new Vector2(372f / DesktopApp.WindowWidth, 660f / DesktopApp.WindowHeight);
            AssertDominant(captured, ball * scale, "captured ball", c => c.Red > 150 && c.Red > 3 * c.Green && c.Red > 3 * c.Blue);
            AssertDominant(captured, button * scale, "captured button", c => c.Green > 150 && c.Green > 3 * c.Red && c.Green > 2.5 * c.Blue);
        }
        finally
        {
            File.Delete(path);
            File.Delete(capture);
        }
    }

    /// <summary>Where the fixture's ball, basket, button and an empty spot land in a 540 × 960 picture (top-left pixels).</summary>
    private static (Vector2 Ball, Vector2 Basket, Vector2 Button, Vector2 Background) ExpectedPlaces()
    {
        using var host = new GameHost(new HostOptions { ScreenWidth = DesktopApp.WindowWidth, ScreenHeight = DesktopApp.WindowHeight });
        host.AddService(new Pelloro.Engine.UI.UiService());
        host.LoadScene(FixtureScene.SceneName, () => FixtureScene.Build());
        host.Step();
        var camera = Camera.Main!;
        Vector2 Picture(Vector3 screen) => new(screen.X, DesktopApp.WindowHeight - screen.Y);
        var ball = Picture(camera.WorldToScreenPoint(FixtureScene.BallCenter - new Vector3(0, 0, FixtureScene.BallRadius)));
        var basket = Picture(camera.WorldToScreenPoint(FixtureScene.BasketFront));
        var canvas = Pelloro.Engine.UI.Canvas.ActiveCanvases.Single();
        var button = Picture(new Vector3(canvas.CanvasToScreenPoint(FixtureScene.ButtonPoint), 0));
        return (ball, basket, button, new Vector2(DesktopApp.WindowWidth / 2f, 250));
    }

    private static void AssertDominant(SKBitmap picture, Vector2 at, string what, Func<SKColor, bool> looksRight)
    {
        var pixel = picture.GetPixel((int)MathF.Round(at.X), (int)MathF.Round(at.Y));
        Assert.True(looksRight(pixel), $"the {what} at {at} is drawn as {pixel}");
    }
}
