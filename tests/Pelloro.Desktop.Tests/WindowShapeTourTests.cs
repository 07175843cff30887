namespace Pelloro.Desktop.Tests;

/// <summary>A window given a new shape, the level's title plate behind an ad and the menu's logo under the settings, as a player met them.</summary>
public class WindowShapeTourTests
{
    private static string[] Tour(string scene) => TourRun.Lines(scene, ["--frames", "3000"], "2000x1200x24");

    [NeedsFact(MachineNeed.VirtualDisplay)]
    public void ALevelsBoardIsFittedAgainAsSoonAsTheWindowTakesANewShape()
    {
        var lines = Tour(WindowShapeTour.LevelResized);
        Assert.Equal("done", lines[^1]);
        foreach (var (width, height) in WindowShapeTour.LevelShapes)
        {
            int resized = Array.IndexOf(lines, $"window to {width} x {height}");
            Assert.True(resized >= 0, string.Join('\n', lines));
            // The fit is logged as a level build logs it, and the board fills the window's width from the next frame on.
            Assert.StartsWith("log: camera fitted: aspect ", lines[resized + 1]);
            Assert.StartsWith($"at {width} x {height}: the board fits: yes", lines[resized + 2]);
        }
    }

    [NeedsFact(MachineNeed.VirtualDisplay)]
    public void TheLogoKeepsItsWordsTogetherWhenTheWindowGrowsTallerUnderTheSettings()
    {
        var lines = Tour(WindowShapeTour.SettingsResized);
        Assert.Equal(4, lines.Length);
        Assert.All(lines[..3], line => Assert.Contains(": the words lie in their places: yes", line));
        Assert.Equal(["before", "settings open", "settings closed"], lines[..3].Select(l => l[..l.IndexOf(':')]));
        Assert.Equal("done", lines[3]);
    }

    [NeedsFact(MachineNeed.VirtualDisplay)]
    public void TheLevelsTitlePlateShowsOnceTheInterstitialThatCoveredItsStartIsClosed()
    {
        var lines = Tour(WindowShapeTour.PlateAfterAd);
        Assert.Equal(["the interstitial shows", "after the ad the plate showed: yes (brightest 1.00)", "done"], lines);
    }
}
