/*
 * Exercises what the player sees while a hint has stopped to wait for a cut: the drawn line, the
 * animated hand, and the section index that keeps both from starting again. WaitForTheCut brings
 * most tests to that moment by recording a solution, reopening the level and tapping the hint
 * button. The tests then step frames or act on the manager and read its public state and the log.
 * Two tests need no waiting hint and drive the hand's animator or the older arrow directly.
 */
using System.Numerics;
using Pelloro.Game.Tests.Game;

namespace Pelloro.Game.Tests.Solutions;

/// <summary>The hint line and the tutorial hand while a hint waits for the player's cut.</summary>
public sealed class HintLineTests : IDisposable
{
    private const int LevelId = 8301;

    private readonly HeadlessGame _game = new();

    public void Dispose() => _game.Dispose();

    private GameManager Manager => _game.Manager;

    [Fact]
    public void AWaitingHintShowsItsLineAndStartsTheHandOncePerSection()
    {
        WaitForTheCut();
        // The extra frames give a restarted line time to betray itself: if the section were
        // started again on a later frame, its log line would appear more than once.
        _game.Step(120);

        Assert.Single(Log.Lines, line => line.Text == "solutionSection:0");
        Assert.Equal(0, Manager.lastSectionIndex);
        var drag = Manager.dragList!;
        Assert.Equal(GameManager.DragPoint(drag[0]), Manager.startPosTut);
        Assert.Equal(GameManager.DragPoint(drag[^1]), Manager.endPosTut);
        Assert.True(Manager.cutTutTool!.drawing);
        Assert.True(Manager.tutHand!.CurrentState is "hand" or "handPressed");
    }

    [Fact]
    public void AfterADiscardedReleaseTheLineStaysAndTheHandWaitsForTheNextSection()
    {
        WaitForTheCut();
        var first = Manager.dragList![0].ToVector2();

        // A drag from a point to itself has no length, so its release makes no cut. The hint must
        // keep waiting on section 0 with its line drawn, while the hand goes away.
        _game.Drag(first, first, 1);
        _game.Step(90);

        Assert.True(Manager.isShowingSolution);
        Assert.Equal(0, Manager.solutionSectionIndex);
        Assert.Equal(0, Manager.lastSectionIndex);
        Assert.True(Manager.cutTutTool!.drawing);
        Assert.Equal("Hidden", Manager.tutHand!.CurrentState);
    }

    [Fact]
    public void LeavingTheGameViewStopsTheHandLoop()
    {
        WaitForTheCut();
        GameView.instance!.Hide();
        _game.Step(40);
        // The loop is judged by sampling the hand's state and its Pressed flag over 90 frames. A
        // hand still cycling would give more than one distinct pair.
        var samples = new List<(string?, bool)>();
        for (int i = 0; i < 90; i++)
        {
            _game.Step();
            samples.Add((Manager.tutHand!.CurrentState, Manager.tutHand.GetBool("Pressed")));
        }

        Assert.Single(samples.Distinct());
    }

    [Fact]
    public void ASectionWithoutADragShowsNoLine()
    {
        WaitForTheCut();
        // Section 5 differs from the last section shown, 0, so the call is not turned away as a
        // repeat. With an empty drag the last index must still stay 0.
        Manager.solutionSectionIndex = 5;

        Manager.ShowSolutitonLine([], 0);

        Assert.Equal(0, Manager.lastSectionIndex);
    }

    [Fact]
    public void TheTutorialHandShowsItsPartsOnlyInTheirStates()
    {
        var hand = Manager.tutHand!;
        var root = hand.Transform;

        hand.Play("Hidden");
        _game.Step();
        Assert.All(new[] { "hand", "pickaxe", "shovel" }, part => Assert.False(root.Find(HintTemplates.HandLook + "/" + part)!.SceneObject.ActiveSelf));

        foreach (var state in new[] { "hand", "pickaxe", "shovel" })
        {
            hand.Play(state);
            _game.Step();
            Assert.True(root.Find(HintTemplates.HandLook + "/" + state)!.SceneObject.ActiveSelf, state + " is shown in its state");
        }
    }

    [Fact]
    public void TheOldHintLineDrawsDotsAndAnEndArrowAndClearsThem()
    {
        var arrow = Manager.solutionArrow!;
        // The points span 1.95 units in a straight line, for which the test expects ten dots and
        // one end arrow in the object list, and a line of two positions.
        var drag = new List<DragPos> { new(new Vector2(0, 0)), new(new Vector2(1, 0)), new(new Vector2(1.95f, 0)) };

        arrow.UpdateArrow1(drag, 1);

        Assert.Equal(1, arrow.lastDragIndex);
        Assert.Equal(10 + 1, arrow.objects.Count);
        Assert.Equal(2, arrow.line!.PositionCount);
        Assert.True(arrow.line.Enabled);

        arrow.CleanUp(true);
        Assert.Empty(arrow.objects);
        Assert.Equal(-1, arrow.lastDragIndex);
        Assert.Equal(0, arrow.line.PositionCount);
        Assert.False(arrow.line.Enabled);
    }

    // The road's plank level, recorded with one cut, with its hint started and waiting for that cut.
    private void WaitForTheCut()
    {
        // The level is opened twice because recording plays it through to the solve; the hint
        // needs a fresh build. The log is cleared after the tap, so tests count just the lines
        // written from then on.
        var (level, cut) = LevelScenarioTests.Build(LevelScenarioTests.Scenario.Plank, 1);
        _game.AddLevel(LevelId, level);
        Assert.True(_game.Open(LevelId));
        Assert.True(SolutionDriver.Record(_game, [new ScriptedCut(10, cut.from, cut.to)]).Solved);
        Assert.True(_game.Open(LevelId));
        Manager.HintButtonTapped(true);
        Log.Clear();
        Assert.True(_game.StepUntil(() => Manager.isShowingSolution, 300));
        _game.Step();
    }
}
