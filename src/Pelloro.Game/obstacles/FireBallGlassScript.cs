namespace Pelloro;

/// <summary>A basket whose cup is a glass of liquid in its ball's colour; the liquid splashes when its ball lands in it.</summary>
public class FireBallGlassScript : BasketScript, IContactHandler
{
    public GlassFillScript? fill;
    public GlassScript? glass;

    public override void Setup(BallScript ball, int index)
    {
        base.Setup(ball, index);
        fill?.UpdateColor(ball.color);
    }

    public override void BallEnteredBasket(BallItem basketItem)
    {
        if (basketItem != ballItem)
            return;
        ballInCup = true;
        glass?.Plask(20);
    }

    public void OnContactEnter(Contact contact)
    {
        if (contact.Rigidbody is { } body)
            fill?.Bounce(body.Velocity);
    }
}
