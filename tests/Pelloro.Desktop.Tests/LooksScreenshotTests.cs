/*
 * Runs the desktop program under a virtual X server, has it save a screenshot and judges single
 * pixels of the picture. Where the place to look at depends on the layout or the camera, the test
 * first works it out in a host inside its own process, disposes of that host and only then calls
 * Shoot. Screen size, level and camera must therefore be the same on both sides, or the wrong
 * pixels are read.
 */
using System.Globalization;
using System.Numerics;
using SkiaSharp;

namespace Pelloro.Desktop.Tests;

/// <summary>
/// What the desktop program draws around the board: the hint button above the banner strip, the theme's picture
/// running on to a wide window's edges, and a fire's particles as round, soft dots.
/// </summary>
public sealed class LooksScreenshotTests
{
    /// <summary>The banner stand-in's strip colour.</summary>
    private static readonly SKColor Strip = new(60, 60, 70);

    /// <summary>
    /// Gives every run a new data folder and a new folder for the picture, so no run sees another's
    /// state. A run that exits with anything but 0 fails the test here with its output; the caller
    /// disposes of the bitmap.
    /// </summary>
    private static SKBitmap Shoot(string[] arguments, string? scene = null)
    {
        string xvfbRun = DesktopRun.FindXvfbRun()
            ?? throw new InvalidOperationException("xvfb-run is not installed (bash .ci/run installs it); the screenshot test needs a virtual X server");
        string path = Path.Combine(ProgramTests.TempFolder(), "looks.png");
        var (exitCode, output, errors) = DesktopRun.Start(["--screenshot", path, "--data", ProgramTests.TempFolder(), .. arguments], withDisplay: true,
            underXvfb: xvfbRun, scene: scene);
        Assert.True(exitCode == 0, $"exit code {exitCode}\n{output}\n{errors}");
        return SKBitmap.Decode(path);
    }

    /// <summary>
    /// Each channel has to be within the tolerance by itself, the limit included; alpha is not
    /// compared.
    /// </summary>
    private static bool Near(SKColor a, SKColor b, int tolerance) =>
        Math.Abs(a.Red - b.Red) <= tolerance && Math.Abs(a.Green - b.Green) <= tolerance && Math.Abs(a.Blue - b.Blue) <= tolerance;

    /// <summary>
    /// Expects channels from 0 to 1: a blue of 0.25 becomes 63.75 and is rounded to 64.
    /// </summary>
    private static SKColor Sk(Color c) => new((byte)MathF.Round(c.r * 255), (byte)MathF.Round(c.g * 255), (byte)MathF.Round(c.b * 255));

    /// <summary>
    /// Green has to lead both other channels by more than 60, so white and grey fail however bright
    /// they are.
    /// </summary>
    private static bool IsHintGreen(SKColor c) => c.Green > 150 && c.Green > c.Red + 60 && c.Green > c.Blue + 60;

    [NeedsFact(MachineNeed.VirtualDisplay)]
    public void TheHintButtonIsWhollyDrawnAboveTheBannerStrip()
    {
        // The pixel column through the middle of the hint button, taken from the layout; the
        // picture is then read down this one column.
        int x;
        using (var layout = new ScreensScreenshotTests.Layout())
        {
            GameManager.instance!.SwitchToLevel(1012, false);
            layout.Host.RunFrames(5);
            x = (int)MathF.Round(ScreensScreenshotTests.Layout.Pixel(GameView.instance!.solutionButton!).X);
        }
        using var picture = Shoot(["--frames", "200", "--level", "1012"]);
        int height = picture.Height;
        Assert.True(Near(picture.GetPixel(x, height - 3), Strip, 4), $"the banner strip shows at the bottom: {picture.GetPixel(x, height - 3)}");
        // Climbs from the last row for as long as the row above still has the strip's colour. If
        // the strip fills rows 900 to 959, it stops at 900.
        int bannerTop = height - 1;
        while (bannerTop > 0 && Near(picture.GetPixel(x, bannerTop - 1), Strip, 4))
            bannerTop--;
        // The rows come in rising order, so the first is the button's top and the last its bottom.
        // The white bulb leaves a gap between them, which is why the height is taken from the two
        // ends and not from the count.
        var green = Enumerable.Range(0, height).Where(y => IsHintGreen(picture.GetPixel(x, y))).ToArray();
        Assert.NotEmpty(green);
        Assert.True(green[^1] < bannerTop, $"the hint button reaches row {green[^1]}, under the banner's top edge at {bannerTop}");
        // A 96-unit round button crossed through its middle, less its white bulb.
        Assert.True(green[^1] - green[0] >= 88, $"only rows {green[0]} to {green[^1]} of the hint button are drawn");
    }

    [NeedsFact(MachineNeed.VirtualDisplay)]
    public void TheThemesPictureRunsOnToTheEdgesOfAWideWindow()
    {
        // The second stage's first level, in the theme whose picture has pines and hills under a shaded sky.
        using var picture = Shoot(["--frames", "60", "--level", "1029"], WideWindow.SceneName);
        Assert.Equal(WideWindow.Width, picture.Width);
        Assert.Equal(WideWindow.Height, picture.Height);
        // The picture spans 286 to 674 px; at these points it shows only its sky, clear of the board.
        int left = 380, right = 580;
        // Mismatches are gathered and reported together, so one failing run shows every point that
        // is off.
        var report = new List<string>();
        foreach (int y in new[] { 150, 200 })
        {
            // Each point is compared with the picture's sky in the same row, so the sky's shading
            // from top to bottom does not count as a difference.
            foreach (int x in new[] { 1, 150 })
                if (!Near(picture.GetPixel(x, y), picture.GetPixel(left, y), 10))
                    report.Add($"({x}, {y}) is {picture.GetPixel(x, y)}, the picture's sky {picture.GetPixel(left, y)}");
            foreach (int x in new[] { WideWindow.Width - 150, WideWindow.Width - 2 })
                if (!Near(picture.GetPixel(x, y), picture.GetPixel(right, y), 10))
                    report.Add($"({x}, {y}) is {picture.GetPixel(x, y)}, the picture's sky {picture.GetPixel(right, y)}");
        }
        // Under the sky the sides carry on the ground the picture shows by its edges.
        foreach (var (x, edge) in new[] { (1, 300), (150, 300), (WideWindow.Width - 150, 660), (WideWindow.Width - 2, 660) })
            if (!Near(picture.GetPixel(x, 470), picture.GetPixel(edge, 470), 20))
                report.Add($"({x}, 470) is {picture.GetPixel(x, 470)}, the picture's ground by its edge {picture.GetPixel(edge, 470)}");
        Assert.True(report.Count == 0, string.Join("\n", report));
    }

    [NeedsFact(MachineNeed.VirtualDisplay)]
    public void AFiresParticlesAreRoundSoftDotsInTheirColour()
    {
        Vector2 centre, box;
        float radius;
        using (var host = new GameHost(new HostOptions { ScreenWidth = DesktopApp.WindowWidth, ScreenHeight = DesktopApp.WindowHeight }))
        {
            Camera? camera = null;
            // The camera is set only when the scene's builder runs, so Pixel must not be called
            // before the scene is loaded.
            host.LoadScene(FireBoard.SceneName, () => camera = FireBoard.BuildCamera());
            host.Step();
            Vector2 Pixel(Vector3 at)
            {
                var screen = camera!.WorldToScreenPoint(at);
                // The camera's screen y counts from the bottom and a bitmap's rows from the top,
                // so y is turned over.
                return new Vector2(screen.X, DesktopApp.WindowHeight - screen.Y);
            }
            centre = Pixel(FireBoard.FlamePlace);
            // Half of FlameSize to the right of the centre is the edge of the particle's square,
            // which makes the radius a length in pixels.
            radius = Pixel(FireBoard.FlamePlace + new Vector3(FireBoard.FlameSize / 2, 0, 0)).X - centre.X;
            // The box is 4 units high, so 2 above its centre is its top.
            box = Pixel(FireBoard.BoxPlace + new Vector3(0, 2, 0));
        }
        using var picture = Shoot(["--frames", "30"], FireBoard.SceneName);
        var sky = Sk(FireBoard.Sky);
        // Offsets are in radii from the flame's centre, with y pointing down: (1, 0) is the middle
        // of the square's right edge.
        SKColor At(float dx, float dy) => picture.GetPixel((int)MathF.Round(centre.X + dx * radius), (int)MathF.Round(centre.Y + dy * radius));

        var middle = At(0, 0);
        Assert.True(middle.Red > 200 && middle.Green > 170 && middle.Blue < 150, $"the flame's middle is {middle}, not its yellow");
        // The lower bound fails a dot that is too small, the upper bound a disc of even colour
        // with a hard edge.
        foreach (var (dx, dy) in new[] { (0.5f, 0f), (-0.5f, 0f), (0f, 0.5f), (0f, -0.5f) })
        {
            var half = At(dx, dy);
            Assert.True(half.Red > sky.Red + 40 && half.Red < middle.Red - 20, $"half-way out ({dx}, {dy}) the flame is {half}: not fading from {middle} to the sky");
        }
        // The four corner points are about 1.13 radii out, inside the square but outside the
        // circle, so a square particle fails there. The last two lie just within the circle, where
        // the fading must be almost complete.
        foreach (var (dx, dy) in new[] { (0.8f, 0.8f), (-0.8f, 0.8f), (0.8f, -0.8f), (-0.8f, -0.8f), (0.97f, 0f), (0f, -0.97f) })
            Assert.True(Near(At(dx, dy), sky, 14), $"at ({dx}, {dy}) of the flame's square the sky should show: {At(dx, dy)}");

        // The burning box's flames rise over its top edge.
        int bright = 0;
        // Samples every second pixel, 41 columns by 31 rows, from 60 pixels above the point on the
        // box's top down to it.
        for (int dx = -40; dx <= 40; dx += 2)
            for (int dy = -60; dy <= 0; dy += 2)
                if (picture.GetPixel((int)box.X + dx, (int)box.Y + dy) is var p && p.Red > sky.Red + 80)
                    bright++;
        Assert.True(bright > 10, string.Format(CultureInfo.InvariantCulture, "{0} flame pixels over the burning box", bright));
    }
}
