namespace Pelloro;

/// <summary>A blob shed by the ice-cream ball, in its least form: the body that the basket funnel pushes away.</summary>
public class IceCreamDropScript : Behaviour
{
    public Rigidbody? thisRigidbody;
}
