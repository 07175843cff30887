namespace Pelloro;

/// <summary>The MinerBall's basket: when its ball arrives, the miner riding it starts cheering.</summary>
public class MinerBallBasketScript : BasketScript
{
    public BallScript? ball;
    public MinerBallScript? minerBall;

    public override void Setup(BallScript ball, int index)
    {
        this.ball = ball;
        base.Setup(ball, index);
        minerBall = ball.GetComponent<MinerBallScript>();
    }

    public override void BallEnteredBasket(BallItem basketItem)
    {
        if (!ReferenceEquals(basketItem, ballItem))
            return;
        minerBall?.StartWinning();
        ballInCup = true;
    }
}
