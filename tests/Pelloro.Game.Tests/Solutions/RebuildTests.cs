using System.Numerics;

namespace Pelloro.Game.Tests.Solutions;

/// <summary>
/// A level built again in the same game plays as its first build did: a hint, and any plan made on one build and
/// played on another, rely on it. The balloon levels are the ones whose play hangs on the smallest differences:
/// a balloon pressed against what holds it is struck again and again, just as its squish spacing runs out.
/// </summary>
public sealed class RebuildTests
{
    private const int Builds = 4;

    private const int FreeFrames = 600;

    [Theory]
    [InlineData(5007)]
    [InlineData(1023)]
    public void EveryBuildOfABalloonLevelPlaysAsTheFirstAndItsHintSolvesItAfterFreePlay(int id)
    {
        using var game = new HeadlessGame();
        game.Db.UnlockLevel(id);
        game.Manager.playerData.no_ads = true;
        var ends = new List<Vector3>();
        for (int build = 0; build < Builds; build++)
        {
            Assert.True(game.Open(id), $"build {build + 1} of level {id} never came");
            game.Step(FreeFrames);
            ends.Add(game.Manager.ballList[0].Transform.Position);

            var hint = SolutionDriver.ReplayHint(game);
            Assert.True(hint.Solved, $"the hint after free play on build {build + 1} left the balls at {string.Join(", ", hint.BallEnds)}");
        }
        Assert.All(ends, end => Assert.Equal(ends[0], end));
    }
}
