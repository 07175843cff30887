namespace Pelloro;

/// <summary>Marks a solid collider of a basket, so that a ball that hits it finds its basket.</summary>
public sealed class BasketPart : Behaviour, IContactHandler
{
    public BasketScript? basket;

    private readonly HashSet<MiniBallScript> _touched = [];

    /// <summary>A mini ball that first touches the basket is let off the board plane, so that it can tumble in.</summary>
    public void OnContactEnter(Contact contact)
    {
        if (contact.SceneObject.GetComponent<MiniBallScript>() is { } mini && _touched.Add(mini) && mini.thisRigidbody is { } body)
            body.Constraints = RigidbodyConstraints.None;
    }
}
