namespace Pelloro;

/// <summary>Marks a solid collider of a basket, so a ball that touches it knows whose basket it hit.</summary>
public class BasketPart : Behaviour
{
    public BasketScript? basket;
}
