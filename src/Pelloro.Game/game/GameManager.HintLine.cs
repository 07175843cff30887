using System.Collections;
using System.Numerics;

namespace Pelloro;

// While a hint waits, the tutorial cut tool shows the cut to make and the hand presses, slides and lifts along it.
public partial class GameManager
{
    public Vector3 startPosTut;
    public Vector3 endPosTut;

    /// <summary>The section whose hint line was last shown; -1 when none was since the level was set up.</summary>
    public int lastSectionIndex = -1;

    public SolutionScript? solutionArrow;
    public TutHandScript? tutHandObj;
    public Animator? tutHand;

    /// <summary>Shows the current section's hint line and starts the hand, once per section.</summary>
    public void ShowSolutitonLine(List<DragPos> dragList, int solutionDragIndex)
    {
        if (solutionSectionIndex == lastSectionIndex || !InGameViewShown() || dragList.Count == 0)
            return;
        startPosTut = DragPoint(dragList[0]);
        endPosTut = DragPoint(dragList[^1]);
        lastSectionIndex = solutionSectionIndex;
        Log.Info("solutionSection:" + solutionSectionIndex);
        tutHand?.SetBool("Pressed", false);
        StopRoutine("Tutorial_CR");
        StartRoutine("Tutorial_CR", 0f);
    }

    public IEnumerator Tutorial_CR(float wait)
    {
        cutTutTool?.Hide();
        yield return new WaitSeconds(wait);
        bool viewShown = InGameViewShown();
        if (cutTutTool != null)
        {
            // The same stretch the gesture gives the live tool.
            cutTutTool.Stretch(startPosTut, endPosTut);
            cutTutTool.Pressed(true);
        }
        yield return Wait.EndOfFrame;
        if (tutHandObj?.GetComponent<TutHandLook>() is { } look)
            look.turn = TutHandLook.TurnAwayFrom(Flat(startPosTut), Flat(endPosTut), BallDiscs());
        // Press at the start, slide to the end, lift; the loop ends at its next step once the view has gone.
        while (viewShown && InGameViewShown())
        {
            tutHand?.Play("hand");
            tutHand?.SetBool("Pressed", true);
            tutHandObj?.MoveToPosDirectly(cutTutTool?.startTRN?.Position ?? startPosTut);
            yield return new WaitSeconds(0.1f);
            if (!InGameViewShown())
                yield break;
            tutHandObj?.MoveToPosEaseIn(cutTutTool?.endTRN?.Position ?? endPosTut, 0.05f);
            yield return new WaitSeconds(0.5f);
            if (!InGameViewShown())
                yield break;
            tutHand?.SetBool("Pressed", false);
            yield return new WaitSeconds(0.5f);
        }
    }

    private static bool InGameViewShown() => GameView.instance?.active == true;

    private static Vector2 Flat(Vector3 point) => new(point.X, point.Y);

    // The balls as the board shows them: where each is and how large.
    private List<(Vector2 Centre, float Radius)> BallDiscs() =>
        ballList.Where(ball => ball).Select(ball => (Flat(ball.Transform.Position), PieceTemplates.BallRadius * ball.Transform.LossyScale.X)).ToList();

    public void HideTutorial()
    {
        StopRoutine("Tutorial_CR");
        tutHand?.Play("Hidden");
        if (tutHandObj?.GetComponent<TutHandLook>() is { } look)
            look.turn = 0;
        cutTutTool?.Released(false);
    }
}
