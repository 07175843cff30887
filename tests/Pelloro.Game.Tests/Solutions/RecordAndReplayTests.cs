/*
 * Drives a headless game through recording, storing and replaying solutions of a small level added
 * under one fixed id. Open builds the level and returns the cuts for it, SolutionDriver.Record
 * plays them while the manager records, and the tests read the stored row back or open the level
 * again for its hint. Other tests hold the finger down, record over a waiting hint, restart during
 * a recording and delete the solution. xUnit makes a new instance for each test case, so each has
 * its own HeadlessGame.
 */
using System.Numerics;
using Pelloro.Game.Tests.Game;
using static Pelloro.Game.Tests.Game.Levels;

namespace Pelloro.Game.Tests.Solutions;

/// <summary>Levels solved by injected drags while recording, stored in the database, and solved again through their hint.</summary>
public sealed class RecordAndReplayTests : IDisposable
{
    private const int LevelId = 8101;

    private readonly HeadlessGame _game = new();

    public void Dispose() => _game.Dispose();

    public enum Play
    {
        /// <summary>The ball drops straight into its basket; nothing is cut.</summary>
        NoCut,

        /// <summary>One cut through the plank the ball rests on.</summary>
        OneCut,

        /// <summary>A cut through spare wood first, then the plank.</summary>
        TwoCuts,
    }

    /// <summary>
    /// A recording has one section more than it has cuts, since the last section runs on to the
    /// basket without a drag. A star3 of 0 takes the number of cuts, so TwoCuts gives 3 sections
    /// and a star3 of 2; a star3 of 1 already set stays 1, although two cuts were made.
    /// </summary>
    public static TheoryData<Play, int, int, int> Plays() => new()
    {
        // play, star3 of the level, sections recorded, star3 after the recording
        { Play.NoCut, 0, 1, 0 },
        { Play.OneCut, 0, 2, 1 },
        { Play.TwoCuts, 0, 3, 2 },
        { Play.TwoCuts, 1, 3, 1 },
    };

    [Theory]
    [MemberData(nameof(Plays))]
    public void ARecordingReplaysThroughTheHintToTheSameStarsAndBallEnds(Play play, int star3, int sections, int star3After)
    {
        var cuts = Open(play, star3);

        var recorded = SolutionDriver.Record(_game, cuts);

        Assert.True(recorded.Solved);
        var solution = _game.Manager.solution!;
        Assert.Equal(sections, solution.sectionList.Count);
        Assert.Empty(solution.sectionList[^1].dragList);
        Assert.All(solution.sectionList.SkipLast(1), section => Assert.NotEmpty(section.dragList));
        Assert.Contains(solution.sectionList[^1].playbackFrames, f => f.pList.Any(e => e.action == PlaybackAction.EnterBasket));
        Assert.Equal(star3After, _game.Manager.levelData!.star3);

        var stored = _game.Db.GetLevelSolution(LevelId)!;
        Assert.False(SolutionText.IsJson(stored.solution));
        Assert.Equal(0, stored.uploaded);
        // The stored text is not JSON, so it is decoded and both sides are written out as JSON,
        // which compares their content and not their references.
        Assert.Equal(RecordJson.ToJson(solution), RecordJson.ToJson(SolutionText.Decode(stored.solution)!));

        Assert.True(_game.Open(LevelId));
        var replayed = SolutionDriver.ReplayHint(_game);

        Assert.True(replayed.Solved);
        Assert.Equal(sections - 1, replayed.Cuts);
        Assert.Equal(recorded.Stars, replayed.Stars);
        Assert.Contains(Log.Lines, line => line.Text == "solution playback done!");
        for (int i = 0; i < recorded.BallEnds.Count; i++)
            Assert.True(Vector3.Distance(recorded.BallEnds[i], replayed.BallEnds[i]) < 1e-3f,
                "ball " + i + " ends at " + replayed.BallEnds[i] + ", recorded " + recorded.BallEnds[i]);
    }

    [Fact]
    public void WhileTheFingerIsDownNoStepIsRecordedAndEveryFrameAddsADragPoint()
    {
        var (level, cut) = LevelScenarioTests.Build(LevelScenarioTests.Scenario.Plank, 0);
        _game.AddLevel(LevelId, level);
        Assert.True(_game.Open(LevelId));
        var manager = _game.Manager;
        manager.BeginRecordSolution();
        _game.Step(10);
        Assert.True(manager.playbackFrames!.Count > 0);

        _game.Input.MovePointer(HeadlessGame.ScreenOf(cut.from));
        _game.Input.PressButton();
        // This step takes in the press and the first drag point. The 40 steps after it add one
        // each, hence the 41 below, while the frame count taken here must not move.
        _game.Step();
        int frames = manager.playbackFrames.Count;
        _game.Step(40);

        Assert.Equal(frames, manager.playbackFrames.Count);
        Assert.Equal(41, manager.dragList!.Count);
        Assert.True(manager.physicsPaused);
        _game.Input.ReleaseButton();
        _game.Step();
        // The release closes the section that held the drag and starts the one after the cut,
        // which makes two, and physics runs again.
        Assert.Equal(2, manager.solution!.sectionList.Count);
        Assert.False(manager.physicsPaused);
    }

    [Fact]
    public void ARecordingBegunWhileAHintWaitsRunsTheSimulation()
    {
        var cuts = Open(Play.OneCut, 1);
        Assert.True(SolutionDriver.Record(_game, cuts).Solved);
        Assert.True(_game.Open(LevelId));
        var manager = _game.Manager;
        manager.HintButtonTapped(true);
        Assert.True(_game.StepUntil(() => manager.isShowingSolution, 300));
        // The waiting hint leaves the simulation off. The recording has to turn it on again, or
        // the ball would not fall and the level could not be solved.
        Assert.False(Physics.AutoSimulation);

        var recorded = SolutionDriver.Record(_game, cuts);

        Assert.True(Physics.AutoSimulation);
        Assert.True(recorded.Solved);
    }

    [Fact]
    public void TheRestartButtonAbandonsARecordingAndKeepsTheStoredSolution()
    {
        var cuts = Open(Play.OneCut, 1);
        Assert.True(SolutionDriver.Record(_game, cuts).Solved);
        Assert.True(_game.Open(LevelId));
        var before = _game.Db.GetLevelSolution(LevelId)!;
        var manager = _game.Manager;

        manager.BeginRecordSolution();
        _game.Step(20);
        manager.RestartButtonTapped();
        _game.Step(3);

        Assert.False(manager.isRecordingSolution);
        var after = _game.Db.GetLevelSolution(LevelId)!;
        // The same text and date show that the abandoned recording left the row as it was; the two
        // sections checked below are those of the one-cut recording made first.
        Assert.Equal(before.solution, after.solution);
        Assert.Equal(before.last_change, after.last_change);
        Assert.Equal(GameManager.MarkerRest, manager.marker!.Transform.Position);
        Assert.Equal(2, SolutionText.Decode(after.solution)!.sectionList.Count);
    }

    [Fact]
    public void DeletingASolutionStoresAnEmptyUploadedOneOfTheOldestDate()
    {
        var cuts = Open(Play.OneCut, 1);
        Assert.True(SolutionDriver.Record(_game, cuts).Solved);

        _game.Manager.DeleteSolution(LevelId);

        var row = _game.Db.GetLevelSolution(LevelId)!;
        // The row is blanked and not removed, so the lookup still returns one. It counts as
        // uploaded, where a fresh recording is stored with 0.
        Assert.Equal("", row.solution);
        Assert.Equal(1, row.uploaded);
        Assert.Equal("2019-01-01 00:00:00", row.last_change);
        Assert.Null(_game.Manager.solution);
    }

    // The plank level of the road's scenarios; the spare wood on the right takes a cut that decides nothing.
    private IReadOnlyList<ScriptedCut> Open(Play play, int star3)
    {
        var (level, cut) = LevelScenarioTests.Build(LevelScenarioTests.Scenario.Plank, star3);
        // NoCut swaps in a level of just the frame and a ball above its basket, so the cut taken
        // from the plank scenario is not returned.
        if (play == Play.NoCut)
        {
            level = With(star3, Frame().ToArray());
            level.ballItems.Add(Ball(0, 9, 0, -12));
        }
        _game.AddLevel(LevelId, level);
        Assert.True(_game.Open(LevelId));
        var plank = new ScriptedCut(20, cut.from, cut.to);
        return play switch
        {
            Play.NoCut => [],
            Play.OneCut => [plank],
            _ => [new ScriptedCut(20, new Vector2(12.3f, 4), new Vector2(12.3f, 0)), plank],
        };
    }
}
