namespace Pelloro;

/// <summary>
/// A basket carried by an animated character: it idles, waves once, then looks around now and then, and
/// cheers half a second after its ball arrives. The pauses between its moves are unseeded.
/// </summary>
public class BodyScript : BasketScript
{
    public Animator? animator;

    protected override void OnStart()
    {
        animator?.Play("Idle", 0, RandomSource.Range(0f, 1f));
        Schedule(nameof(Wave), RandomSource.Range(0.25f, 0.75f));
    }

    private void Wave()
    {
        animator?.SetBool("Waving", true);
        animator?.SetBool("Looking", false);
        if (!ballInCup)
            Schedule(nameof(Look), RandomSource.Range(2f, 4f));
    }

    private void Look()
    {
        animator?.SetBool("Looking", true);
        animator?.SetBool("Waving", false);
        if (!ballInCup)
            Schedule(nameof(StopLook), RandomSource.Range(1f, 3f));
    }

    private void StopLook()
    {
        animator?.SetBool("Waving", false);
        animator?.SetBool("Looking", false);
        if (!ballInCup)
            Schedule(nameof(Look), RandomSource.Range(3f, 6f));
    }

    private void Win() => animator?.SetBool("Winning", true);

    public override void BallEnteredBasket(BallItem basketItem)
    {
        if (!ReferenceEquals(basketItem, ballItem))
            return;
        CancelScheduled(nameof(Look));
        CancelScheduled(nameof(Wave));
        CancelScheduled(nameof(StopLook));
        Schedule(nameof(Win), 0.5f);
        ballInCup = true;
    }
}
