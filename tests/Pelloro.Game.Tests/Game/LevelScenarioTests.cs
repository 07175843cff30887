using System.Numerics;
using static Pelloro.Game.Tests.Game.Levels;

namespace Pelloro.Game.Tests.Game;

/// <summary>
/// Whole levels through the real road: records in the content database, the build, the finger's drags through
/// the engine's input, the physics, the basket's goal, the solve, the stars and the stats row, the next level.
/// </summary>
public sealed class LevelScenarioTests : IDisposable
{
    private const int LevelId = 8001;
    private const int NextLevelId = 8002;
    private const int FallFrames = 600;

    private readonly LevelHost _game = new();

    public void Dispose() => _game.Dispose();

    public enum Scenario
    {
        /// <summary>A ball resting on a plank across two pillars; one cut through the plank drops it into its basket.</summary>
        Plank,

        /// <summary>A ball hanging on a rope; one cut across the rope.</summary>
        Rope,

        /// <summary>A ball on a chain that hangs from a plank; the cut goes through the plank.</summary>
        ChainFromWood,

        /// <summary>A yellow ball drops into the green ball's basket.</summary>
        WrongColour,

        /// <summary>The ball drops past every basket and out of the level.</summary>
        FallsOut,

        /// <summary>The cut crosses a wall only.</summary>
        WallsOnly,
    }

    public static TheoryData<Scenario, int, int, bool, int, int> Cases() => new()
    {
        // scenario, star3, wasted cuts through spare wood, solved, cuts counted, stars
        { Scenario.Plank, 0, 0, true, 1, 3 },
        { Scenario.Plank, 1, 1, true, 2, 2 },
        { Scenario.Plank, 2, 1, true, 2, 3 },
        { Scenario.Plank, 1, 2, true, 3, 1 },
        { Scenario.Plank, 2, 2, true, 3, 2 },
        { Scenario.Rope, 0, 0, true, 1, 3 },
        { Scenario.Rope, 0, 1, true, 2, 2 },
        { Scenario.ChainFromWood, 1, 0, true, 1, 3 },
        { Scenario.WrongColour, 1, 0, false, 1, 0 },
        { Scenario.FallsOut, 1, 0, false, 1, 0 },
        { Scenario.WallsOnly, 1, 0, false, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ALevelIsPlayedThroughTheRoad(Scenario scenario, int star3, int wastedCuts, bool solves, int cuts, int stars)
    {
        var (level, cut) = Build(scenario, star3);
        _game.AddLevel(LevelId, level, sort: 50);
        _game.AddLevel(NextLevelId, Build(Scenario.Plank, 1).Level, sort: 51);
        _game.Open(LevelId);
        var manager = _game.Manager;
        Assert.Equal(level.ballItems.Count, manager.ballList.Count);
        _game.Step(30);

        for (int i = 0; i < wastedCuts; i++)
        {
            float y = SpareWoodY[i];
            _game.Drag(new Vector2(12.3f, y + 2), new Vector2(12.3f, y - 2));
            _game.Step(20);
        }
        int indexBefore = manager.nextFreeObjectIndex;
        _game.Drag(cut.from, cut.to);

        bool solved = _game.StepUntil(() => manager.ballsLeft == 0, FallFrames);
        Assert.Equal(solves, solved);
        Assert.Equal(cuts, manager.sliceNum);
        var stats = _game.Db.GetLevelStats(LevelId);
        if (solves)
        {
            Assert.Equal(GameState.levelCompletedView, UIManager.state);
            Assert.Equal(Math.Max(1, star3), manager.levelData!.star3);
            Assert.NotNull(stats);
            Assert.Equal(1, stats.solved);
            Assert.Equal(stars, stats.stars);
            Assert.Equal(1, stats.solved_times);
            Assert.True(_game.StepUntil(() => LevelCompleteView.instance!.active, 120), "the level-complete screen shows");
            LevelCompleteView.instance!.ContinueButtonTapped();
            Assert.True(_game.StepUntil(() => manager.level?.id == NextLevelId && UIManager.state == GameState.gameView, 300),
                "the solved level leads on to the next one");
            Assert.Equal(NextLevelId, manager.playerData.level_id);
        }
        else
        {
            Assert.Equal(GameState.gameView, UIManager.state);
            Assert.NotEqual(1, stats?.solved ?? 0);
            Assert.True(manager.ballsLeft > 0);
            if (scenario == Scenario.WallsOnly)
                Assert.Equal(indexBefore + 1, manager.nextFreeObjectIndex);
            int generation = manager.levelGeneration;
            manager.LevelUp(false, false);
            Assert.True(_game.StepUntil(() => manager.levelGeneration > generation + 1, 10));
            Assert.Equal(LevelId, manager.level?.id);
            Assert.Equal(0, manager.sliceNum);
        }
        if (scenario == Scenario.FallsOut)
            Assert.Contains(Log.Lines, l => l.Text == "Animate Restart Button");
        if (scenario == Scenario.WrongColour)
            Assert.Contains(Log.Lines, l => l.Text == "wrong ball in wrong basket");
    }

    private static readonly float[] SpareWoodY = [2, 12];

    /// <summary>The level of a scenario and its one deciding cut, in board units.</summary>
    internal static (LevelData Level, (Vector2 from, Vector2 to) Cut) Build(Scenario scenario, int star3)
    {
        var level = With(star3, Frame().ToArray());
        // Spare wood on shelves to the right, for cuts that hit wood but decide nothing.
        foreach (float y in SpareWoodY)
        {
            level.obstacles.Add(Make(ObstacleType.Wall, 12, y - 1.5f, 6));
            level.obstacles.Add(Make(ObstacleType.WoodBox, 12, y, 2));
        }
        var plankCut = (new Vector2(0.3f, 9.3f), new Vector2(0.3f, 4.7f));
        switch (scenario)
        {
            case Scenario.Plank:
                level.ballItems.Add(Ball(0, 9, 0, -12));
                PlankOnPillars(level, 7);
                return (level, plankCut);
            case Scenario.Rope:
                level.ballItems.Add(Ball(0, 8, 0, -12));
                level.obstacles.Add(Line(ObstacleType.Rope, new Vector2(0, 18), new Vector2(0, 8)));
                return (level, (new Vector2(-2.5f, 13), new Vector2(2.5f, 13)));
            case Scenario.ChainFromWood:
                level.ballItems.Add(Ball(0, 10, 0, -12));
                PlankOnPillars(level, 20);
                level.obstacles.Add(Line(ObstacleType.Chain, new Vector2(0, 19.5f), new Vector2(0, 10)));
                return (level, (new Vector2(0.3f, 22.3f), new Vector2(0.3f, 17.7f)));
            case Scenario.WrongColour:
                level.ballItems.Add(Ball(-12, 12, 0, -12));
                level.ballItems.Add(Ball(0, 9, -12, -12, BallColor.Yellow));
                level.obstacles.Add(Make(ObstacleType.Wall, -12, 10, 6));
                PlankOnPillars(level, 7);
                return (level, plankCut);
            case Scenario.FallsOut:
                level.ballItems.Add(Ball(0, 9, -12, -12));
                PlankOnPillars(level, 7);
                return (level, plankCut);
            default:
                level.ballItems.Add(Ball(0, 9, -12, -12));
                PlankOnPillars(level, 7);
                return (level, (new Vector2(-7, 2), new Vector2(-2, 2)));
        }
    }

    // A plank 10 long whose ends rest on two pillars; cut in the middle, each half tips off inwards.
    private static void PlankOnPillars(LevelData level, float y)
    {
        level.obstacles.Add(Make(ObstacleType.Wall, -4.5f, y - 3, 5, 90));
        level.obstacles.Add(Make(ObstacleType.Wall, 4.5f, y - 3, 5, 90));
        level.obstacles.Add(Make(ObstacleType.WoodBoard, 0, y, 10));
    }
}
