using System.Globalization;
using System.Numerics;

namespace Pelloro.Game.Tests.Game;

/// <summary>The tests' own small levels (Fixtures/levels) can be played to their end: their cuts drop each ball into its basket.</summary>
public sealed class FixtureLevelTests : IDisposable
{
    private readonly LevelHost _game = new();

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(1009, "0.5,15,0.5,9")]
    [InlineData(1010, "-12,25,-4,25")]
    [InlineData(1011, "6.3,18,6.3,14")]
    [InlineData(1012, "0.3,19,0.3,13;10.3,19,10.3,13")]
    [InlineData(1013, "7.3,21,7.3,15")]
    [InlineData(1014, "0.3,19,0.3,13")]
    public void AFixtureLevelIsSolvedByItsCuts(int id, string cuts)
    {
        FixtureLevels.Add(_game, id);
        // The player has seen the tutorial levels' hint, which would otherwise play instead of the cuts.
        _game.Db.UnlockLevel(id);
        _game.Db.UnlockSolution(id);
        _game.Open(id);
        // A player looks at the level for a second before the first cut.
        _game.Step(60);
        var drags = cuts.Split(';');
        foreach (var cut in drags)
        {
            var n = cut.Split(',').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
            _game.Drag(new Vector2(n[0], n[1]), new Vector2(n[2], n[3]));
            _game.Step(10);
        }
        var manager = _game.Manager;

        Assert.True(_game.StepUntil(() => manager.ballsLeft == 0, 600),
            "balls left at " + string.Join(", ", manager.ballList.Select(b => b.Transform.Position)));
        Assert.Equal(drags.Length, manager.sliceNum);
        Assert.Equal(1, _game.Db.GetLevelStats(id)!.solved);
    }
}
