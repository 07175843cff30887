using SkiaSharp;

namespace Pelloro.Desktop.Tests;

/// <summary>
/// The main menu's first logo word as the window draws it: tilted with its body while it falls onto the board
/// behind the menu, level once it has landed.
/// </summary>
public class MenuLogoScreenshotTests
{
    /// <summary>
    /// The word falls tilted until about frame 35 and lies still well before frame 240. Its letters lean one way by
    /// their shapes alone, so the tilt is told by the level picture's slope taken from the falling one's.
    /// </summary>
    [NeedsFact(MachineNeed.VirtualDisplay)]
    public void TheFirstWordIsDrawnTiltedWhileItFallsAndLevelOnceItLies()
    {
        float falling = SlopeOfOrange(Shot(20)), lying = SlopeOfOrange(Shot(240));
        // Turned clockwise (its right end down) as its body starts: tan 6° is about 0.1.
        Assert.InRange(falling - lying, 0.07f, 0.14f);
        Assert.Equal(lying, SlopeOfOrange(Shot(300)), 3);
    }

    private static SKBitmap Shot(int frames)
    {
        string xvfbRun = DesktopRun.FindXvfbRun()
            ?? throw new InvalidOperationException("xvfb-run is not installed (bash .ci/run installs it); the screenshot test needs a virtual X server");
        string path = Path.Combine(ProgramTests.TempFolder(), "menu.png");
        var (exitCode, output, errors) = DesktopRun.Start(["--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--screenshot", path, "--data", ProgramTests.TempFolder()], withDisplay: true, underXvfb: xvfbRun);
        Assert.True(exitCode == 0, $"exit code {exitCode}\n{output}\n{errors}");
        return SKBitmap.Decode(path);
    }

    /// <summary>The least-squares slope of the word's orange pixels in the top rows (down the screen per pixel across).</summary>
    private static float SlopeOfOrange(SKBitmap shot)
    {
        using var picture = shot;
        int rows = picture.Height / 3;
        double n = 0, sx = 0, sy = 0, sxx = 0, sxy = 0;
        for (int y = 0; y < rows; y++)
        {
            for (int x = 0; x < picture.Width; x++)
            {
                var c = picture.GetPixel(x, y);
                if (c.Red < 200 || c.Green < 110 || c.Green > 190 || c.Blue > 90)
                    continue;
                n++;
                sx += x;
                sy += y;
                sxx += (double)x * x;
                sxy += (double)x * y;
            }
        }
        Assert.True(n > 500, "the orange word is drawn");
        return (float)((n * sxy - sx * sy) / (n * sxx - sx * sx));
    }
}
