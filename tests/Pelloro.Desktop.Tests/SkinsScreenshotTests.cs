/*
 * Runs the desktop program on the skins board in a virtual X server, saves a screenshot, and
 * compares small blocks of its pixels. Places builds the board's camera again in a host inside the
 * test process, so the sampling points follow the board's layout. Block cuts out the pixels around
 * each point and Difference reduces two blocks to one number. Balls or a cup that look too much
 * alike are gathered in a list, so that one run names them all.
 */
using System.Numerics;
using SkiaSharp;

namespace Pelloro.Desktop.Tests;

public class SkinsScreenshotTests
{
    /// <summary>Half the side of the square of pixels compared around a ball's centre: inside the ball's disc.</summary>
    private const int Reach = 14;

    [NeedsFact(MachineNeed.VirtualDisplay)]
    public void EverySkinAndTheGlassCupAreDrawnOnTheBoardAndLookUnlikeTheBackgroundAndThePlainBall()
    {
        string xvfbRun = DesktopRun.FindXvfbRun()
            ?? throw new InvalidOperationException("xvfb-run is not installed (bash .ci/run installs it); the screenshot test needs a virtual X server");
        string path = Path.Combine(Path.GetTempPath(), $"pelloro-skins-{Guid.NewGuid():N}.png");
        try
        {
            var (exitCode, output, errors) = DesktopRun.Start(["--frames", "5", "--screenshot", path], withDisplay: true, underXvfb: xvfbRun,
                scene: SkinsBoard.SceneName);
            Assert.True(exitCode == 0, $"exit code {exitCode}\n{output}\n{errors}");
            using var picture = SKBitmap.Decode(path);
            Assert.Equal(DesktopApp.WindowWidth, picture.Width);

            var places = Places();
            var background = picture.GetPixel(DesktopApp.WindowWidth / 2, 8);
            var plain = Block(picture, places.Balls[Skin.Ball]);
            var report = new List<string>();
            foreach (var skin in Enum.GetValues<Skin>())
            {
                var block = Block(picture, places.Balls[skin]);
                // The single background pixel is repeated to the block's length because Zip stops
                // at the shorter sequence.
                float fromBackground = Difference(block, [.. Enumerable.Repeat(background, block.Length)]);
                float fromPlain = Difference(block, plain);
                // The plain ball is measured against itself, which gives 0, so only the background
                // check applies to it. Another skin at 50 from the background but 3 from the plain
                // ball is still reported.
                if (fromBackground < 40 || skin != Skin.Ball && fromPlain < 4)
                    report.Add($"{skin}: {fromBackground:0.0} from the background, {fromPlain:0.0} from the plain ball");
            }
            // The cup's liquid, in the fire ball's colour, shows through the glass.
            var cup = Block(picture, places.Cup);
            float cupFromBackground = Difference(cup, [.. Enumerable.Repeat(background, cup.Length)]);
            if (cupFromBackground < 25)
                report.Add($"glass cup: {cupFromBackground:0.0} from the background");
            Assert.True(report.Count == 0, string.Join("\n", report));
        }
        finally
        {
            // Deleting a file that does not exist does not throw, so a run that failed before its
            // screenshot still shows its own error.
            File.Delete(path);
        }
    }

    /// <summary>Where each skin's ball centre and the cup's liquid land in the 540 × 960 picture (pixels from the top left), as the engine's camera puts them.</summary>
    private static (Dictionary<Skin, Vector2> Balls, Vector2 Cup) Places()
    {
        // The host takes the window's size so that its projection matches the picture's pixels.
        using var host = new GameHost(new HostOptions { ScreenWidth = DesktopApp.WindowWidth, ScreenHeight = DesktopApp.WindowHeight });
        Camera? camera = null;
        host.LoadScene(SkinsBoard.SceneName, () => camera = SkinsBoard.BuildCamera());
        host.Step();
        Vector2 OnScreen(Vector3 at)
        {
            var screen = camera!.WorldToScreenPoint(at);
            // Screen points count up from the bottom and bitmap rows down from the top: a height
            // of 900 becomes row 60 of 960.
            return new Vector2(screen.X, DesktopApp.WindowHeight - screen.Y);
        }
        return (Enum.GetValues<Skin>().ToDictionary(s => s, s => OnScreen(SkinsBoard.Place(s))), OnScreen(SkinsBoard.CupPlace - new Vector3(0, 1.2f * SkinsBoard.CupScale, 0)));
    }

    /// <summary>
    /// Gives 29 × 29 = 841 pixels in a fixed row order, so equal indexes in two blocks mean the
    /// same offset from their centres, which Difference relies on.
    /// </summary>
    private static SKColor[] Block(SKBitmap picture, Vector2 centre)
    {
        var pixels = new List<SKColor>();
        for (int dy = -Reach; dy <= Reach; dy++)
            for (int dx = -Reach; dx <= Reach; dx++)
                pixels.Add(picture.GetPixel((int)MathF.Round(centre.X) + dx, (int)MathF.Round(centre.Y) + dy));
        return [.. pixels];
    }

    /// <summary>The mean difference of two blocks, per channel, in 0 … 255.</summary>
    private static float Difference(SKColor[] a, SKColor[] b) =>
        (float)a.Zip(b, (x, y) => (Math.Abs(x.Red - y.Red) + Math.Abs(x.Green - y.Green) + Math.Abs(x.Blue - y.Blue)) / 3.0).Average();
}
