namespace Pelloro.Content.Tests;

/// <summary>
/// The later single strokes on a level whose board is at rest from the start: nothing is left to play there, and a
/// stroke that solves is caught at the moment it is drawn.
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
}
