using System.Collections.Concurrent;
using System.Globalization;
using SkiaSharp;
using Xunit.Abstractions;

namespace Pelloro.Desktop.Tests;

/// <summary>
/// The screens a player meets in a maximised landscape window, shot under a virtual display with the banner up:
/// every control stands clear of the banner, the menu's balls are round, the level's backdrop runs on past its
/// picture's edges with no hard column where the picture ends, and the screens keep the portrait layout in the
/// window's middle. Beside the portrait window, no two controls overlap and none leaves the window.
/// </summary>
public sealed class WideWindowScreenshotTests(ITestOutputHelper output)
{
    /// <summary>The banner stand-in's strip colour.</summary>
    private static readonly SKColor Strip = new(60, 60, 70);

    /// <summary>The skip offer's colour.</summary>
    private static readonly SKColor SkipBlue = new(56, 140, 242);

    /// <summary>A step between neighbouring pixels larger than this (red, green and blue steps added) is an edge.</summary>
    private const int EdgeStep = 12;

    /// <summary>The portrait design's width in canvas units, which the canvas scales by the window's height.</summary>
    private const float DesignWidth = 540, DesignHeight = 960;

    /// <summary>Each window shape and screen is run once; the tests of this class read the same run.</summary>
    private static readonly ConcurrentDictionary<(int, int, string), Lazy<Run>> Runs = new();

    public static TheoryData<int, int, string> Screens()
    {
        var data = new TheoryData<int, int, string>();
        foreach (var (width, height) in new[] { (960, 540), (1920, 1080) })
            foreach (string screen in new[] { "menu", "stages", "stages-locked", "stages-back", "level", "skip", "complete" })
                data.Add(width, height, screen);
        return data;
    }

    /// <summary>The screens where most controls meet, at the portrait window and the two wide ones.</summary>
    public static TheoryData<int, int, string> Crowded()
    {
        var data = new TheoryData<int, int, string>();
        foreach (var (width, height) in new[] { (540, 960), (960, 540), (1920, 1080) })
            foreach (string screen in new[] { "menu", "stages-locked", "skip" })
                data.Add(width, height, screen);
        return data;
    }

    /// <summary>What the program printed and where it wrote the picture of its last frame.</summary>
    private sealed record Run(string PicturePath, List<string[]> Lines, string Printed);

    /// <summary>What the scene reported on its last frame, and the picture of that frame.</summary>
    private sealed record Shot(SKBitmap Picture, float Banner, List<(string Name, SKRect Rect)> Controls, List<(string Name, SKRect Rect)> Balls,
        (float Left, float Right)? Backdrop, List<string[]> Lines) : IDisposable
    {
        public void Dispose() => Picture.Dispose();
    }

    [NeedsTheory(MachineNeed.VirtualDisplay)]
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
        if (screen is "level" or "skip" or "complete")
            AssertBackdropWhole(shot, bannerTop);
        AssertPortraitColumn(shot, screen);
    }

    [NeedsTheory(MachineNeed.VirtualDisplay)]
    [MemberData(nameof(Crowded))]
    public void NoTwoControlsOverlapAndEachLiesInTheWindow(int width, int height, string screen)
    {
        using var shot = Take(width, height, screen);
        var shown = shot.Controls.Where(c => c.Rect.Right > 0 && c.Rect.Left < width && c.Rect.Bottom > 0 && c.Rect.Top < height).ToList();
        output.WriteLine($"{width} x {height} {screen}: {string.Join(", ", shown.Select(c => c.Name))}");
        Assert.Contains(shown, c => c.Name == (screen switch { "menu" => "PlayButton", "stages-locked" => "Unlock", _ => "Skip" }));
        foreach (var (name, rect) in shown)
            Assert.True(rect.Left >= -0.5f && rect.Top >= -0.5f && rect.Right <= width + 0.5f && rect.Bottom <= height + 0.5f,
                FormattableString.Invariant($"{name} ({rect.Left:0.0}, {rect.Top:0.0}, {rect.Right:0.0}, {rect.Bottom:0.0}) leaves the {width} x {height} window"));
        for (int i = 0; i < shown.Count; i++)
            for (int j = i + 1; j < shown.Count; j++)
            {
                var overlap = SKRect.Intersect(shown[i].Rect, shown[j].Rect);
                Assert.True(overlap.Width < 0.5f || overlap.Height < 0.5f,
                    FormattableString.Invariant($"{shown[i].Name} and {shown[j].Name} overlap by {overlap.Width:0.0} x {overlap.Height:0.0} px"));
            }
    }

    /// <summary>
    /// With the skip offer shown, a click on the right half of the settings gear, where it shows, opens the
    /// settings and leaves the offer in place: the click reaches the gear and not the offer.
    /// </summary>
    [NeedsTheory(MachineNeed.VirtualDisplay)]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    [InlineData(1920, 1080)]
    public void AClickOnTheGearBesideTheSkipOfferOpensTheSettings(int width, int height)
    {
        // The layout with the offer shown, from the run without the click.
        using var shot = Take(width, height, "skip");
        var gear = shot.Controls.Single(c => c.Name == "SettingsButton").Rect;
        var point = new SKPointI((int)(gear.Left + gear.Width * 0.8f), (int)gear.MidY);
        int shownAt = int.Parse(shot.Lines.Single(l => l[0] == "screen")[4], CultureInfo.InvariantCulture);

        var run = Start(width, height, "skip", shownAt + 60, FormattableString.Invariant($"{point.X},{point.Y}"));
        string Reported(string key) => string.Join(' ', run.Lines.Single(l => l[0] == key).Skip(1));
        output.WriteLine($"{width} x {height}: a click at {point}: state {Reported("state")}, skip {Reported("skip")}");
        Assert.Equal("settingsView", Reported("state"));
        Assert.Equal("shown", Reported("skip"));
        Assert.False(Near(shot.Picture.GetPixel(point.X, point.Y), SkipBlue, 30), $"the skip offer is drawn over the gear at {point}");
    }

    /// <summary>
    /// The skip offer that a cut shrank is its icon: a square at the offer's right end with the white skip arrows
    /// in it, and it stays so through the next restart.
    /// </summary>
    [NeedsTheory(MachineNeed.VirtualDisplay)]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    public void TheSkipOfferACutShrankShowsItsIconThroughARestart(int width, int height)
    {
        using var shot = Take(width, height, "skip-cut");
        Assert.Equal("shown", string.Join(' ', shot.Lines.Single(l => l[0] == "skip").Skip(1)));
        var skip = shot.Controls.Single(c => c.Name == "Skip").Rect;
        output.WriteLine(FormattableString.Invariant($"{width} x {height}: the shrunk offer {skip.Width:0.0} x {skip.Height:0.0} at {skip.Left:0.0}, {skip.Top:0.0}"));
        Assert.InRange(skip.Width, skip.Height - 1.5f, skip.Height + 1.5f);
        int white = 0, blue = 0;
        for (int y = (int)skip.Top; y < (int)skip.Bottom; y++)
            for (int x = (int)skip.Left; x < (int)skip.Right; x++)
            {
                var pixel = shot.Picture.GetPixel(x, y);
                white += pixel.Red > 230 && pixel.Green > 230 && pixel.Blue > 230 ? 1 : 0;
                blue += Near(pixel, SkipBlue, 30) ? 1 : 0;
            }
        float area = skip.Width * skip.Height;
        output.WriteLine(FormattableString.Invariant($"  white {white / area:P0}, blue {blue / area:P0}"));
        Assert.True(blue > area * 0.3f, "the offer's blue is not there");
        Assert.True(white > area * 0.05f, "the shrunk offer shows no icon");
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

    /// <summary>
    /// On a wide window the screen keeps to the portrait design's column in the middle: every control lies in it,
    /// and on the pickers no card shows beyond it (the cards beside the one in view show their edges in the column).
    /// </summary>
    private void AssertPortraitColumn(Shot shot, string screen)
    {
        int width = shot.Picture.Width, height = shot.Picture.Height;
        float column = DesignWidth * height / DesignHeight;
        float left = (width - column) / 2, right = (width + column) / 2;
        output.WriteLine(FormattableString.Invariant($"  the design's column: {left:0.0} to {right:0.0}"));
        foreach (var (name, rect) in shot.Controls.Where(c => c.Rect.Bottom > 0 && c.Rect.Top < height))
            Assert.True(rect.Left >= left - 0.5f && rect.Right <= right + 0.5f,
                FormattableString.Invariant($"{name} ({rect.Left:0.0} to {rect.Right:0.0}) lies outside the design's column"));
        if (!screen.StartsWith("stages", StringComparison.Ordinal))
            return;
        // Beside the column the picker shows its backdrop only: no edge of a card, a cell or a letter there.
        var picture = shot.Picture;
        int top = height / 8, bottom = (int)(height - shot.Banner) - height / 16;
        foreach (var (from, to) in new[] { (2, (int)left - 2), ((int)right + 2, width - 3) })
            for (int y = top; y < bottom; y += 2)
                for (int x = from; x < to; x++)
                {
                    int step = Step(picture.GetPixel(x, y), picture.GetPixel(x + 1, y));
                    Assert.True(step <= EdgeStep, $"({x}, {y}) steps by {step} beside the column: a card shows there");
                }
    }

    private Shot Take(int width, int height, string screen)
    {
        var run = Runs.GetOrAdd((width, height, screen), key => new Lazy<Run>(() => Start(key.Item1, key.Item2, key.Item3, FramesFor(key.Item3))))
            .Value;
        float N(string text) => float.Parse(text, CultureInfo.InvariantCulture);
        SKRect Rect(string[] l) => SKRect.Create(N(l[2]), N(l[3]), N(l[4]), N(l[5]));
        var lines = run.Lines;
        var controls = lines.Where(l => l[0] == "control").Select(l => (l[1], Rect(l))).ToList();
        var balls = lines.Where(l => l[0] == "ball").Select(l => (l[1], Rect(l))).ToList();
        var banner = lines.Single(l => l[0] == "banner");
        var backdrop = lines.SingleOrDefault(l => l[0] == "picture") is { } p ? (N(p[1]), N(p[2])) : ((float, float)?)null;
        return new Shot(SKBitmap.Decode(run.PicturePath), N(banner[1]), controls, balls, backdrop, lines);
    }

    /// <summary>Frames enough for the scene's steps to reach the screen and its animations to settle.</summary>
    private static int FramesFor(string screen) => screen switch
    {
        "stages-locked" or "skip" => 220,
        "skip-cut" => 380,
        "stages-back" => 310,
        _ => 130,
    };

    private static Run Start(int width, int height, string screen, int frames, string? click = null)
    {
        string xvfbRun = DesktopRun.FindXvfbRun()
            ?? throw new InvalidOperationException("xvfb-run is not installed (bash .ci/run installs it); the screenshot test needs a virtual X server");
        string folder = ProgramTests.TempFolder();
        string path = Path.Combine(folder, "wide.png");
        var environment = new Dictionary<string, string?>
        {
            [WideWindow.SizeVariable] = FormattableString.Invariant($"{width}x{height}"),
            [WideWindow.ScreenVariable] = screen,
            [WideWindow.ClickVariable] = click,
        };
        string[] arguments = ["--screenshot", path, "--data", Path.Combine(folder, "data"), "--frames", frames.ToString(CultureInfo.InvariantCulture)];
        var (exitCode, printed, errors) = DesktopRun.Start(arguments, withDisplay: true, underXvfb: xvfbRun, scene: WideWindow.SceneName,
            environment: environment, xvfbScreen: FormattableString.Invariant($"{width + 64}x{height + 64}x24"));
        Assert.True(exitCode == 0, $"exit code {exitCode}\n{printed}\n{errors}");
        var lines = printed.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith(WideWindow.Mark, StringComparison.Ordinal))
            .Select(l => l[WideWindow.Mark.Length..].Trim().Split(' ')).ToList();
        Assert.True(lines.Any(l => l[0] == "screen" && l[1] == screen), $"the scene did not reach the {screen} screen:\n{printed}");
        return new Run(path, lines, printed);
    }

    private static int Step(SKColor a, SKColor b) => Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue);

    private static bool Near(SKColor a, SKColor b, int tolerance) =>
        Math.Abs(a.Red - b.Red) <= tolerance && Math.Abs(a.Green - b.Green) <= tolerance && Math.Abs(a.Blue - b.Blue) <= tolerance;
}
