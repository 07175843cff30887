using System.Globalization;
using SkiaSharp;
using Xunit.Abstractions;

namespace Pelloro.Desktop.Tests;

/// <summary>
/// The screens a player meets in a maximised landscape window, shot under a virtual display with the banner up:
/// every control stands clear of the banner, the menu's balls are round, and the level's backdrop runs on past
/// its picture's edges with no hard column where the picture ends.
/// </summary>
public sealed class WideWindowScreenshotTests(ITestOutputHelper output)
{
    /// <summary>The banner stand-in's strip colour.</summary>
    private static readonly SKColor Strip = new(60, 60, 70);

    /// <summary>A step between neighbouring pixels larger than this (red, green and blue steps added) is an edge.</summary>
    private const int EdgeStep = 12;

    public static TheoryData<int, int, string> Screens()
    {
        var data = new TheoryData<int, int, string>();
        foreach (var (width, height) in new[] { (960, 540), (1920, 1080) })
            foreach (string screen in new[] { "menu", "stages", "level", "complete" })
                data.Add(width, height, screen);
        return data;
    }

    /// <summary>What the scene reported on its last frame, and the picture of that frame.</summary>
    private sealed record Shot(SKBitmap Picture, float Banner, List<(string Name, SKRect Rect)> Controls, List<(string Name, SKRect Rect)> Balls,
        (float Left, float Right)? Backdrop) : IDisposable
    {
        public void Dispose() => Picture.Dispose();
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void TheScreenKeepsItsControlsClearOfTheBannerAndItsRoundThingsRound(int width, int height, string screen)
    {
        using var shot = Take(width, height, screen);
        var picture = shot.Picture;
        Assert.Equal((width, height), (picture.Width, picture.Height));

        // The banner as drawn: the strip's top edge along the left edge of the window.
        Assert.True(shot.Banner > 0, "the banner shows");
        int bannerTop = height;
        while (bannerTop > 0 && Near(picture.GetPixel(2, bannerTop - 1), Strip, 4))
            bannerTop--;
        output.WriteLine($"{width} x {height} {screen}: banner {height - bannerTop} px drawn, {shot.Banner:0.#} reported");
        Assert.InRange(height - bannerTop, MathF.Floor(shot.Banner), MathF.Ceiling(shot.Banner));

        var inWindow = shot.Controls.Where(c => c.Rect.Right > 0 && c.Rect.Left < width && c.Rect.Bottom > 0 && c.Rect.Top < height).ToList();
        Assert.NotEmpty(inWindow);
        float lowest = inWindow.Max(c => c.Rect.Bottom);
        output.WriteLine(FormattableString.Invariant(
            $"  {inWindow.Count} controls; the lowest ({inWindow.MaxBy(c => c.Rect.Bottom).Name}) ends at {lowest:0.0}, {bannerTop - lowest:0.0} px above the banner"));
        foreach (var (name, rect) in inWindow)
        {
            Assert.True(rect.Bottom <= bannerTop + 0.5f, FormattableString.Invariant($"{name} reaches row {rect.Bottom:0.0}, under the banner's top at {bannerTop}"));
            var centre = picture.GetPixel((int)Math.Clamp(rect.MidX, 0, width - 1), (int)Math.Clamp(rect.MidY, 0, height - 1));
            Assert.False(Near(centre, Strip, 4), $"{name}'s middle shows the banner's strip");
        }

        if (screen == "menu")
            AssertBallsRound(shot);
        if (screen is "level" or "complete")
            AssertBackdropWhole(shot, bannerTop);
    }

    /// <summary>Each ball of the menu is as tall as it is wide in the picture, and as large as its rectangle.</summary>
    private void AssertBallsRound(Shot shot)
    {
        Assert.Equal(3, shot.Balls.Count);
        foreach (var (name, rect) in shot.Balls)
        {
            int cx = (int)MathF.Round(rect.MidX), cy = (int)MathF.Round(rect.MidY);
            var colour = shot.Picture.GetPixel(cx, cy);
            int Run(int dx, int dy)
            {
                int n = 0;
                while (n < 500 && Near(shot.Picture.GetPixel(cx + dx * (n + 1), cy + dy * (n + 1)), colour, 40))
                    n++;
                return n;
            }
            int across = Run(-1, 0) + Run(1, 0) + 1, down = Run(0, -1) + Run(0, 1) + 1;
            output.WriteLine(FormattableString.Invariant($"  {name}: {across} px across, {down} px high ({down / (float)across:0.00}) in a {rect.Width:0.0} px square"));
            Assert.InRange(down / (float)across, 0.92f, 1.08f);
            // The circle sprite leaves a rim of a twenty-fourth of its square on each side.
            Assert.InRange(across, rect.Width * 0.8f, rect.Width);
        }
    }

    /// <summary>
    /// Around each edge of the backdrop picture (where a portrait picture used to end in a flat colour) no column
    /// steps in colour over most rows, and beyond it the window's side continues the picture's own colours.
    /// </summary>
    private void AssertBackdropWhole(Shot shot, int bannerTop)
    {
        var picture = shot.Picture;
        var (left, right) = shot.Backdrop ?? throw new Xunit.Sdk.XunitException("the scene reported no backdrop picture");
        Assert.True(left > 40 && right < picture.Width - 40, $"the picture spans {left:0}..{right:0}: no side of the window to continue it");
        int reach = picture.Width / 32;
        var rows = Enumerable.Range(0, 40).Select(i => (int)(picture.Height * 0.1f + i * (bannerTop - picture.Height * 0.2f) / 40)).ToArray();
        bool Hidden(int x, int y) => shot.Controls.Any(c => x >= c.Rect.Left - 4 && x <= c.Rect.Right + 4 && y >= c.Rect.Top - 4 && y <= c.Rect.Bottom + 4);
        foreach (float edge in new[] { left, right })
        {
            int worstColumn = 0, worstRows = 0, largest = 0;
            for (int x = (int)edge - reach; x < (int)edge + reach; x++)
            {
                int stepped = 0;
                foreach (int y in rows)
                {
                    if (Hidden(x, y) || Hidden(x + 1, y))
                        continue;
                    int step = Step(picture.GetPixel(x, y), picture.GetPixel(x + 1, y));
                    largest = Math.Max(largest, step);
                    if (step > EdgeStep)
                        stepped++;
                }
                if (stepped > worstRows)
                    (worstColumn, worstRows) = (x, stepped);
            }
            string worst = worstRows == 0 ? "no column steps more" : $"the worst column ({worstColumn}) steps more in {worstRows} of {rows.Length} rows";
            output.WriteLine($"  backdrop edge at {edge:0}: largest step {largest} within {reach} px; {worst}");
            Assert.True(worstRows <= rows.Length / 4, $"column {worstColumn} by the picture's edge at {edge:0} steps by more than {EdgeStep} in {worstRows} of {rows.Length} rows");
        }
        // The ground just above the banner: the window's sides show the picture's ground, not a flat sky.
        int ground = bannerTop - picture.Height / 40;
        var inside = picture.GetPixel((int)left + 2, ground);
        foreach (int x in new[] { (int)left / 2, (int)(right + picture.Width) / 2 })
        {
            var side = picture.GetPixel(x, ground);
            output.WriteLine($"  row {ground}: side ({x}) {side}, picture's edge {inside}");
            Assert.True(Step(side, inside) < 40, $"the side at ({x}, {ground}) is {side}, the picture beside it {inside}");
        }
    }

    private Shot Take(int width, int height, string screen)
    {
        string xvfbRun = DesktopRun.FindXvfbRun()
            ?? throw new InvalidOperationException("xvfb-run is not installed (bash .ci/run installs it); the screenshot test needs a virtual X server");
        string folder = ProgramTests.TempFolder();
        string path = Path.Combine(folder, "wide.png");
        var environment = new Dictionary<string, string?>
        {
            [WideWindow.SizeVariable] = FormattableString.Invariant($"{width}x{height}"),
            [WideWindow.ScreenVariable] = screen,
        };
        var (exitCode, printed, errors) = DesktopRun.Start(["--screenshot", path, "--data", Path.Combine(folder, "data"), "--frames", "130"],
            withDisplay: true, underXvfb: xvfbRun, scene: WideWindow.SceneName, environment: environment,
            xvfbScreen: FormattableString.Invariant($"{width + 64}x{height + 64}x24"));
        Assert.True(exitCode == 0, $"exit code {exitCode}\n{printed}\n{errors}");
        var lines = printed.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith(WideWindow.Mark, StringComparison.Ordinal))
            .Select(l => l[WideWindow.Mark.Length..].Trim().Split(' ')).ToList();
        Assert.True(lines.Any(l => l[0] == "screen" && l[1] == screen), $"the scene did not reach the {screen} screen:\n{printed}");
        float N(string text) => float.Parse(text, CultureInfo.InvariantCulture);
        SKRect Rect(string[] l) => SKRect.Create(N(l[2]), N(l[3]), N(l[4]), N(l[5]));
        var controls = lines.Where(l => l[0] == "control").Select(l => (l[1], Rect(l))).ToList();
        var balls = lines.Where(l => l[0] == "ball").Select(l => (l[1], Rect(l))).ToList();
        var banner = lines.Single(l => l[0] == "banner");
        var backdrop = lines.SingleOrDefault(l => l[0] == "picture") is { } p ? (N(p[1]), N(p[2])) : ((float, float)?)null;
        return new Shot(SKBitmap.Decode(path), N(banner[1]), controls, balls, backdrop);
    }

    private static int Step(SKColor a, SKColor b) => Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue);

    private static bool Near(SKColor a, SKColor b, int tolerance) =>
        Math.Abs(a.Red - b.Red) <= tolerance && Math.Abs(a.Green - b.Green) <= tolerance && Math.Abs(a.Blue - b.Blue) <= tolerance;
}
