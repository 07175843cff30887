using System.Numerics;

namespace Pelloro.Desktop.Tests;

/// <summary>A stroke runs from where the finger went down to where it came up, however quick it is against the frames.</summary>
public class QuickStrokeTests
{
    // A poll's raw events: "mX,Y" a motion (either value may be missing), "b" a button event.
    private static List<PointerTrail.Step> Steps(string events) => [.. events.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(e =>
        e == "b" ? new PointerTrail.Step(null, null, false)
            : e[1..].Split(',') is [var x, var y] ? new PointerTrail.Step(x == "" ? null : float.Parse(x, System.Globalization.CultureInfo.InvariantCulture), y == "" ? null : float.Parse(y, System.Globalization.CultureInfo.InvariantCulture), true)
            : throw new ArgumentException(e))];

    public static TheoryData<string, string> Polls => new()
    {
        // Places (the last one is where the pointer is): each button where the motion before it went.
        { "m100,100 b m110,100 m120,100 b", "100,100 120,100" },
        // A button before any motion of the poll is where the last poll left the pointer.
        { "b m120,100 b", "50,50 120,100" },
        // Moves (the last one is not where the pointer is): walked back from the pointer's place.
        { "b m5,0 m5,0 b m10,0", "100,100 110,100" },
        // A move of one axis only.
        { "b m,20 b", "120,80 120,100" },
        // No motion at all: every button where the pointer is.
        { "b b", "120,100 120,100" },
    };

    [Theory]
    [MemberData(nameof(Polls))]
    public void EachButtonEventIsPlacedWhereThePointerWasThen(string events, string places)
    {
        // After the poll the pointer is at (120, 100) of the screen; the last poll left it at (50, 50).
        var found = PointerTrail.AtButtons(Steps(events), new Vector2(120, 100), new Vector2(50, 50));
        Assert.Equal(places, string.Join(' ', found.Select(p => $"{p.X},{p.Y}")));
    }

    [NeedsTheory(MachineNeed.VirtualDisplay)]
    [InlineData(QuickStrokeTour.OneFrame)]
    [InlineData(QuickStrokeTour.TwoFrames)]
    public void AStrokeQuickerThanAFrameCutsTheLineFromItsPressToItsRelease(string scene)
    {
        var lines = TourRun.Lines(scene, ["--frames", "2000", "--level", QuickStrokeTour.LevelId.ToString(System.Globalization.CultureInfo.InvariantCulture)],
            "1200x1200x24");
        Assert.Equal(["cuts 1; solved: yes", "done"], lines);
    }
}
