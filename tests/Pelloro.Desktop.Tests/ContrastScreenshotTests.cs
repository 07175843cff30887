using System.Globalization;
using SkiaSharp;
using Xunit.Abstractions;

namespace Pelloro.Desktop.Tests;

/// <summary>
/// High contrast keeps the colours of a level apart: stage 1's level 17 has a green and a blue ball beside each other's
/// baskets; in contrast mode the green ones are drawn dark and the blue ones dark with a light band, with the plain
/// ball and with a skin.
/// </summary>
public sealed class ContrastScreenshotTests(ITestOutputHelper output)
{
    private const int LevelId = 1021;

    /// <summary>How much of a piece is drawn dark (near black) and how much light (near white).</summary>
    private sealed record Tones(float Dark, float Light)
    {
        public override string ToString() => FormattableString.Invariant($"dark {Dark:P0}, light {Light:P0}");
    }

    [NeedsTheory(MachineNeed.VirtualDisplay)]
    [InlineData(null)]
    [InlineData((int)Skin.Cat)]
    public void EveryColourOfTheLevelIsDrawnInItsOwnTonesInContrastMode(int? skin)
    {
        string xvfbRun = DesktopRun.FindXvfbRun()
            ?? throw new InvalidOperationException("xvfb-run is not installed (bash .ci/run installs it); the screenshot test needs a virtual X server");
        string folder = ProgramTests.TempFolder();
        string path = Path.Combine(folder, "contrast.png");
        var environment = new Dictionary<string, string?> { [ContrastBoard.SkinVariable] = skin?.ToString(CultureInfo.InvariantCulture) };
        var (exitCode, printed, errors) = DesktopRun.Start(["--screenshot", path, "--data", Path.Combine(folder, "data"), "--frames", "90",
            "--level", LevelId.ToString(CultureInfo.InvariantCulture)], withDisplay: true, underXvfb: xvfbRun, scene: ContrastBoard.SceneName,
            environment: environment);
        Assert.True(exitCode == 0, $"exit code {exitCode}\n{printed}\n{errors}");
        var lines = printed.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith(ContrastBoard.Mark, StringComparison.Ordinal))
            .Select(l => l[ContrastBoard.Mark.Length..].Trim().Split(' ')).ToList();
        using var picture = SKBitmap.Decode(path);
        float N(string text) => float.Parse(text, CultureInfo.InvariantCulture);

        foreach (string kind in new[] { "ball", "basket" })
        {
            var pieces = lines.Where(l => l[0] == kind).Select(l => (Colour: l[1], Tones: kind == "ball"
                ? Disc(picture, N(l[2]), N(l[3]), N(l[4]) * 0.85f) : Box(picture, N(l[2]), N(l[3]), N(l[4]), N(l[5])))).ToList();
            foreach (var (colour, tones) in pieces)
                output.WriteLine($"{kind} {colour}: {tones}");
            var colours = pieces.GroupBy(p => p.Colour).ToList();
            Assert.True(colours.Count >= 2, $"the level shows {kind}s of {colours.Count} colour(s)");
            // Pieces of one colour look alike; each colour's look is told from every other's by its share of light.
            var looks = colours.Select(g => (Colour: g.Key, Light: g.Average(p => p.Tones.Light), Dark: g.Average(p => p.Tones.Dark))).ToList();
            foreach (var (colour, light, dark) in looks)
                Assert.True(dark > 0.3f, $"the {colour} {kind}s are drawn dark only over {dark:P0}");
            for (int i = 0; i < looks.Count; i++)
                for (int j = i + 1; j < looks.Count; j++)
                    Assert.True(MathF.Abs(looks[i].Light - looks[j].Light) > 0.1f,
                        $"the {looks[i].Colour} and {looks[j].Colour} {kind}s look alike: light over {looks[i].Light:P0} and {looks[j].Light:P0}");
        }
    }

    private static bool IsDark(SKColor c) => c.Red + c.Green + c.Blue < 3 * 45;

    private static bool IsLight(SKColor c) => c.Red > 170 && c.Green > 170 && c.Blue > 170;

    private static Tones Disc(SKBitmap picture, float x, float y, float radius) =>
        Count(picture, x - radius, y - radius, 2 * radius, 2 * radius, (px, py) => (px - x) * (px - x) + (py - y) * (py - y) <= radius * radius);

    private static Tones Box(SKBitmap picture, float left, float top, float width, float height) =>
        Count(picture, left, top, width, height, (_, _) => true);

    /// <summary>The tones of the pixels within a rectangle for which <paramref name="inside"/> holds.</summary>
    private static Tones Count(SKBitmap picture, float left, float top, float width, float height, Func<int, int, bool> inside)
    {
        int dark = 0, light = 0, all = 0;
        for (int py = (int)top; py <= (int)(top + height); py++)
            for (int px = (int)left; px <= (int)(left + width); px++)
            {
                if (px < 0 || py < 0 || px >= picture.Width || py >= picture.Height || !inside(px, py))
                    continue;
                var c = picture.GetPixel(px, py);
                all++;
                dark += IsDark(c) ? 1 : 0;
                light += IsLight(c) ? 1 : 0;
            }
        return new Tones(dark / (float)Math.Max(1, all), light / (float)Math.Max(1, all));
    }
}
