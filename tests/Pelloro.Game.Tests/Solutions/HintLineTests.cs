using System.Numerics;
using Pelloro.Game.Tests.Game;

namespace Pelloro.Game.Tests.Solutions;

/// <summary>The hint line and the tutorial hand while a hint waits for the player's cut.</summary>
public sealed class HintLineTests : IDisposable
{
    private const int LevelId = 8301;

    private readonly HeadlessGame game = new();

    public void Dispose() => game.Dispose();

    private GameManager Manager => game.Manager;

    [Fact]
    public void A_waiting_hint_shows_its_line_and_starts_the_hand_once_per_section()
    {
        WaitForTheCut();
        game.Step(120);

        Assert.Single(Log.Lines, line => line.Text == "solutionSection:0");
        Assert.Equal(0, Manager.lastSectionIndex);
        var drag = Manager.dragList!;
        Assert.Equal(GameManager.DragPoint(drag[0]), Manager.startPosTut);
        Assert.Equal(GameManager.DragPoint(drag[^1]), Manager.endPosTut);
        Assert.True(Manager.cutTutTool!.drawing);
        Assert.True(Manager.tutHand!.CurrentState is "hand" or "handPressed");
    }

    [Fact]
    public void After_a_discarded_release_the_line_stays_and_the_hand_waits_for_the_next_section()
    {
        WaitForTheCut();
        var first = Manager.dragList![0].ToVector2();

        game.Drag(first, first, 1);
        game.Step(90);

        Assert.True(Manager.isShowingSolution);
        Assert.Equal(0, Manager.solutionSectionIndex);
        Assert.Equal(0, Manager.lastSectionIndex);
        Assert.True(Manager.cutTutTool!.drawing);
        Assert.Equal("Hidden", Manager.tutHand!.CurrentState);
    }

    [Fact]
    public void Leaving_the_game_view_stops_the_hand_loop()
    {
        WaitForTheCut();
        GameView.instance!.Hide();
        game.Step(40);
        var samples = new List<(string?, bool)>();
        for (int i = 0; i < 90; i++)
        {
            game.Step();
            samples.Add((Manager.tutHand!.CurrentState, Manager.tutHand.GetBool("Pressed")));
        }

        Assert.Single(samples.Distinct());
    }

    [Fact]
    public void A_section_without_a_drag_shows_no_line()
    {
        WaitForTheCut();
        Manager.solutionSectionIndex = 5;

        Manager.ShowSolutitonLine([], 0);

        Assert.Equal(0, Manager.lastSectionIndex);
    }

    [Fact]
    public void The_tutorial_hand_shows_its_parts_only_in_their_states()
    {
        var hand = Manager.tutHand!;
        var root = hand.Transform;

        hand.Play("Hidden");
        game.Step();
        Assert.All(new[] { "hand", "pickaxe", "shovel" }, part => Assert.False(root.Find(part)!.SceneObject.ActiveSelf));

        foreach (var state in new[] { "hand", "pickaxe", "shovel" })
        {
            hand.Play(state);
            game.Step();
            Assert.True(root.Find(state)!.SceneObject.ActiveSelf, state + " is shown in its state");
        }
    }

    [Fact]
    public void The_old_hint_line_draws_dots_and_an_end_arrow_and_clears_them()
    {
        var arrow = Manager.solutionArrow!;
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
        var (level, cut) = LevelScenarioTests.Build(LevelScenarioTests.Scenario.Plank, 1);
        game.AddLevel(LevelId, level);
        Assert.True(game.Open(LevelId));
        Assert.True(SolutionDriver.Record(game, [new ScriptedCut(10, cut.from, cut.to)]).Solved);
        Assert.True(game.Open(LevelId));
        Manager.HintButtonTapped(true);
        Log.Clear();
        Assert.True(game.StepUntil(() => Manager.isShowingSolution, 300));
        game.Step();
    }
}
