namespace Pelloro.Content.Tests;

/// <summary>
/// The later single strokes on a level whose board is at rest from the start: nothing is left to play there, and a
/// stroke that solves is caught at the moment it is drawn. On a level whose board comes to rest unlike it was at the
/// earlier moments, the strokes that would cut anew at that last moment are all played, not only the first few; on
/// one whose board never rests, those the last moment leaves are counted.
/// </summary>
public sealed class TimedSingleSearchTests
{
    [Fact]
    public void ALevelAtRestIsLaidAtItsFirstMomentsOnlyAndLeavesNothingToPlay()
    {
        var laid = TimedSingleSearch.Lay(GameGlobals.first_level_id);

        Assert.Equal([], TimedSingleSearch.PlayJobs(laid) ?? ["the lay failed: " + laid.Note]);
        Assert.Contains("at 2 moments (15 65)", laid.Note, StringComparison.Ordinal);
    }

    [Fact]
    public void AStrokeDrawnLaterThatSolvesTheLevelIsCaught()
    {
        int id = GameGlobals.first_level_id;
        // The long stroke straight down the board's middle halves the plank the ball rests on.
        int down = TimedSingleSearch.All(ContentFolder.Level(id)).FindIndex(s => MathF.Abs(s.From.X) < 0.01f && MathF.Abs(s.To.X) < 0.01f);

        var result = TimedSingleSearch.Play(id, 0, [(TimedPairSearch.Gaps[8], down)]);

        Assert.True(result.Solved && result.Stars == 3, result.Note);
        Assert.Contains("drawn " + TimedPairSearch.Gaps[8] + " frames after the level opens", result.Note, StringComparison.Ordinal);
    }

    [Fact]
    public void OnABoardAtRestAtTheLastMomentEveryStrokeThatWouldCutAnewIsPlayed()
    {
        // Its ball settles by the third moment, on a board unlike the first two's: most strokes there cut anew.
        const int settlesLate = 1028;
        var laid = TimedSingleSearch.Lay(settlesLate);
        var jobs = TimedSingleSearch.PlayJobs(laid) ?? throw new InvalidOperationException("the lay failed: " + laid.Note);
        var perMoment = PerMoment(jobs);

        Assert.True(perMoment.Count > 1, TimedSingleSearch.Laid(laid));
        Assert.All(perMoment.SkipLast(1), m => Assert.True(m.Count <= TimedSingleSearch.MostPerMoment, "at " + m.Moment + ": " + m.Count));
        Assert.True(perMoment[^1].Count > TimedSingleSearch.MostPerMoment, TimedSingleSearch.Laid(laid));
    }

    [Fact]
    public void OnABoardThatNeverRestsTheStrokesTheLastMomentLeavesAreCounted()
    {
        // A balloon pressed under a lid sways on all through the level's play: its moments run to the last.
        const int neverRests = 5007;
        var laid = TimedSingleSearch.Lay(neverRests);
        var jobs = TimedSingleSearch.PlayJobs(laid) ?? throw new InvalidOperationException("the lay failed: " + laid.Note);

        Assert.All(PerMoment(jobs), m => Assert.True(m.Count <= TimedSingleSearch.MostPerMoment, "at " + m.Moment + ": " + m.Count));
        Assert.Matches(@"; [1-9][0-9]* more that would cut at the last moment, on a board still moving, not played;", TimedSingleSearch.Laid(laid));
    }

    /// <summary>How many strokes the play jobs draw at each moment, in the order of the moments.</summary>
    private static List<(int Moment, int Count)> PerMoment(IEnumerable<string> jobs) =>
        [.. jobs.SelectMany(job => ContentWorker.Numbers(job).Skip(2).Chunk(2).Select(pair => pair[0]))
            .GroupBy(moment => moment).OrderBy(g => g.Key).Select(g => (g.Key, g.Count()))];
}
